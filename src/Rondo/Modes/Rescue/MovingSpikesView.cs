using System.Numerics;
using Rondo.Engine;

namespace Rondo.Modes;

/// <summary>
/// Spikes that travel from their start to their end over <see cref="Duration"/> seconds of game time while moving,
/// with a strip drawn from the start to the moving part.
/// </summary>
public sealed class MovingSpikesView : Component
{
    private bool _isMoving;

    public float ElapsedTime { get; set; }

    public float Duration { get; set; }

    public Transform? StartPosition { get; set; }

    public Transform? EndPosition { get; set; }

    /// <summary>The moving part.</summary>
    public Transform? SpikesHolder { get; set; }

    /// <summary>The strip between the start and the moving part (optional).</summary>
    public ShapeRenderer? FillRenderer { get; set; }

    /// <summary>The strip grows in height rather than in width.</summary>
    public bool IsVertical { get; set; }

    public bool IsMoving => _isMoving;

    public void SetSpikesMoving(bool moving) => _isMoving = moving;

    /// <summary>How far along their path the spikes stand after <paramref name="time"/> seconds (0 to 1).</summary>
    public float FractionAt(float time)
    {
        if (Duration <= 0f)
        {
            // Spikes without a travel time are at their end as soon as they move at all.
            return time > 0f ? 1f : 0f;
        }

        return Math.Clamp(time / Duration, 0f, 1f);
    }

    public void SetElapsedTime(float time)
    {
        ElapsedTime = time;
        if (StartPosition == null || EndPosition == null || SpikesHolder == null)
        {
            return;
        }

        var start = StartPosition.Position;
        var end = EndPosition.Position;
        SpikesHolder.Position = start + FractionAt(time) * (end - start);
        UpdateStrip();
    }

    protected override void Update()
    {
        if (_isMoving)
        {
            SetElapsedTime(ElapsedTime + Time.DeltaTime);
        }
    }

    private void UpdateStrip()
    {
        if (FillRenderer == null)
        {
            return;
        }

        var start = StartPosition!.Position;
        var holder = SpikesHolder!.Position;
        float d = Vector3.Distance(start, holder);
        var size = FillRenderer.Size;
        FillRenderer.Size = IsVertical ? new Vector2(size.X, d) : new Vector2(d, size.Y);
        FillRenderer.Transform.Position = (start + holder) * 0.5f;
    }
}
