using System.Numerics;

namespace Rondo.Engine;

/// <summary>
/// Draws a sprite of the <see cref="SpriteLibrary"/> by id in the world: <see cref="Size"/> world units centred on
/// <see cref="Offset"/>, turned and scaled with the object, tinted by <see cref="Renderer.Color"/>, optionally mirrored.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2 _lastPlace = new(float.NaN);
    private Vector2 _lastSize = new(float.NaN);

    public string? Sprite { get; set; }

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>
    /// While the sprite moves on screen or changes size (a ball rolling, shrinking away) it is placed and sized on
    /// whole pixels, so a backend that keeps pictures keeps one of it for every place and a few sizes instead of one
    /// for each sub-pixel phase and size (which a moving sprite never asks for twice); once it holds still it sits
    /// exactly where and as large as it is. For sprites that change fast enough that half a pixel is not seen.
    /// </summary>
    public bool SnapWhileMoving { get; set; }

    /// <summary>Sets the height and takes the width from the sprite's own aspect.</summary>
    public void SetNativeSize(float height = 1f) => Size = new Vector2(height * SpriteLibrary.AspectOf(Sprite ?? string.Empty), height);

    public override void Render(RenderContext context)
    {
        if (string.IsNullOrEmpty(Sprite) || Size.X == 0 || Size.Y == 0 || Color.A <= 0)
        {
            return;
        }

        var unit = Matrix3x2.CreateScale(Size.X * (FlipX ? -1 : 1), Size.Y * (FlipY ? -1 : 1))
                   * Matrix3x2.CreateTranslation(Offset);
        var m = unit * context.LocalToScreen(Transform);
        if (SnapWhileMoving && MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f)
        {
            var place = new Vector2(m.M31, m.M32);
            var size = new Vector2(m.M11, m.M22);
            if (place != _lastPlace || size != _lastSize)
            {
                _lastPlace = place;
                _lastSize = size;
                m.M31 = MathF.Round(m.M31);
                m.M32 = MathF.Round(m.M32);
                m.M11 = WholePixels(m.M11);
                m.M22 = WholePixels(m.M22);
            }
        }

        SpriteLibrary.Draw(context.Graphics, Sprite, m, Color);
    }

    /// <summary>A side rounded to whole pixels, its sign kept (a mirrored sprite), never below one pixel.</summary>
    private static float WholePixels(float side) => MathF.CopySign(MathF.Max(1f, MathF.Round(MathF.Abs(side))), side);
}
