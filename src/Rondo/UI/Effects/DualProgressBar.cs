using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>
/// A two-layer progress bar: a fast back layer and a slightly delayed front layer move to a new fill, so a gain
/// reads as a short trail. A drop below the back layer (a new milestone) refills both from empty.
/// </summary>
public sealed class DualProgressBar : Component
{
    private Tween? _backTween;
    private Tween? _frontTween;

    public Image? BackBar { get; set; }

    public Image? FrontBar { get; set; }

    public float BackDuration { get; set; } = 0.15f;

    public float FrontDuration { get; set; } = 0.25f;

    public float FrontDelay { get; set; } = 0.05f;

    public Ease Ease { get; set; } = Ease.OutQuad;

    public bool IsAnimating => _backTween is { IsActive: true, IsComplete: false } || _frontTween is { IsActive: true, IsComplete: false };

    /// <summary>current / max clamped to 0..1; 0 when max is not above 0.</summary>
    public void SetProgress(int current, int max) => SetProgress01(max > 0 ? Math.Clamp(current / (float)max, 0f, 1f) : 0f);

    public void SetProgress01(float value01)
    {
        float value = Math.Clamp(float.IsFinite(value01) ? value01 : 0f, 0f, 1f);
        float back = BackBar?.FillAmount ?? 0f;
        float front = FrontBar?.FillAmount ?? 0f;
        if (Approximately(value, back) && Approximately(value, front))
        {
            return;
        }

        Kill();
        if (value < back)
        {
            SetFills(0f);
        }

        if (BackBar != null)
        {
            var bar = BackBar;
            _backTween = Tween.To(() => bar.FillAmount, f => bar.FillAmount = f, value, BackDuration).SetEase(Ease).SetTarget(this);
        }

        if (FrontBar != null)
        {
            var bar = FrontBar;
            _frontTween = Tween.To(() => bar.FillAmount, f => bar.FillAmount = f, value, FrontDuration).SetDelay(FrontDelay).SetEase(Ease).SetTarget(this);
        }
    }

    public void SetInstant(float value01)
    {
        Kill();
        SetFills(Math.Clamp(float.IsFinite(value01) ? value01 : 0f, 0f, 1f));
    }

    /// <summary>The engine's approximate comparison of two floats.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    protected override void OnDisable() => Kill();

    private void SetFills(float value)
    {
        if (BackBar != null)
        {
            BackBar.FillAmount = value;
        }

        if (FrontBar != null)
        {
            FrontBar.FillAmount = value;
        }
    }

    private void Kill()
    {
        _backTween?.Kill();
        _frontTween?.Kill();
        _backTween = null;
        _frontTween = null;
    }
}
