using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence.Settings;

namespace Rondo.Battle;

/// <summary>
/// The katana's slash across a ball, in the katana's colour: at a random angle a line grows over 0.2 s (in-cubic),
/// then fades out in 0.1 s, and the effect goes back to its pool. It runs in game time.
/// </summary>
public sealed class KatanaSlashEffect : AbstractBaseView
{
    private const float GrowTime = 0.2f;
    private const float FadeTime = 0.1f;
    private const float Thickness = 0.15f;

    private float _elapsed;
    private bool _running;
    private Color _colour;

    public SpriteRenderer? Renderer { get; set; }

    public override void SwitchOn()
    {
        base.SwitchOn();
        if (Renderer == null)
        {
            return;
        }

        Renderer.Transform.LocalRotation = Rng.Range(0f, 360f);
        _colour = SettingsScriptableObject<ColorSettings>.Asset?.GetWeaponColor(WeaponType.Katana)?.BackColor ?? Color.White;
        _elapsed = 0f;
        _running = true;
        Apply();
    }

    public override void OnReleased()
    {
        _running = false;
        base.OnReleased();
    }

    protected override void Update()
    {
        if (!_running || !IsActive)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        Apply();
        if (_elapsed >= GrowTime + FadeTime)
        {
            _running = false;
            ViewGenerator.ReleaseItemView(this);
        }
    }

    private void Apply()
    {
        var renderer = Renderer!;
        float grow = Eases.Evaluate(Ease.InCubic, Math.Clamp(_elapsed / GrowTime, 0f, 1f));
        float fade = Math.Clamp((_elapsed - GrowTime) / FadeTime, 0f, 1f);
        renderer.Size = new Vector2(grow, Thickness);
        renderer.Color = _colour.WithAlpha(_colour.A * (1f - fade));
    }
}

/// <summary>Spawns the katana's slash on a ball.</summary>
public static class KatanaSlash
{
    /// <summary>A pooled slash under <paramref name="target"/> at its centre, scaled to the level's scale tier.</summary>
    public static void SpawnVfxAt(Transform target)
    {
        var effect = ViewGenerator.GetOrCreateItemView<KatanaSlashEffect>(BattlePaths.KatanaSlashEffect);
        if (effect == null)
        {
            return;
        }

        effect.Transform.SetParent(target, false);
        effect.Transform.LocalPosition = Vector3.Zero;
        float scale = BattleLevelVars.Current.CurrentScaleTier;
        effect.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
