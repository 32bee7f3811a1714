using System.Numerics;

namespace Rondo.Engine;

/// <summary>
/// Draws a sprite of the <see cref="SpriteLibrary"/> by id in the world: <see cref="Size"/> world units centred on
/// <see cref="Offset"/>, turned and scaled with the object, tinted by <see cref="Renderer.Color"/>, optionally mirrored.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2 _lastPlace = new(float.NaN);

    public string? Sprite { get; set; }

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>
    /// While the sprite moves on screen it is placed on whole pixels, so a backend that keeps pictures keeps one of
    /// it for every place instead of one for each sub-pixel phase (which a moving sprite never asks for twice); once
    /// it holds still it sits exactly where it is. For sprites that move fast enough that half a pixel is not seen.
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
            if (place != _lastPlace)
            {
                _lastPlace = place;
                m.M31 = MathF.Round(m.M31);
                m.M32 = MathF.Round(m.M32);
            }
        }

        SpriteLibrary.Draw(context.Graphics, Sprite, m, Color);
    }
}
