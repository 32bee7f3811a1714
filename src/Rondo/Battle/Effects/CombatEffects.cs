using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence.Settings;

namespace Rondo.Battle;

/// <summary>A ball's death burst; it goes back to its pool after <see cref="Duration"/> seconds of game time.</summary>
public sealed class BallDeathEffect : AbstractBaseView
{
    private float _remaining;

    public float Duration { get; set; } = 1f;

    public ParticleSystem? Particles { get; set; }

    public List<ParticleSystem> Tinted { get; } = new();

    public void SetColor(Color color)
    {
        foreach (var system in Tinted)
        {
            system.StartColor = color;
            system.StartColorAlt = Color.Lerp(color, Color.White, 0.5f);
        }
    }

    public override void SwitchOn()
    {
        base.SwitchOn();
        _remaining = Duration;
        Particles?.Play();
    }

    protected override void Update()
    {
        if (!IsActive)
        {
            return;
        }

        _remaining -= Time.DeltaTime;
        if (_remaining <= 0f)
        {
            ViewGenerator.ReleaseItemView(this);
        }
    }
}

/// <summary>A short particle effect (sparks of a clash) that goes back to its pool when its first system is done.</summary>
public sealed class SimpleVFX : AbstractBaseView
{
    private float _remaining;
    private float _callbackRemaining;
    private Action? _endCallback;

    public float ReleaseDelay { get; set; }

    public float CallbackDelay { get; set; }

    public List<ParticleSystem> ParticleSystems { get; } = new();

    public void SetEndCallback(Action? callback) => _endCallback = callback;

    public override void SwitchOn()
    {
        base.SwitchOn();
        float duration = ParticleSystems.Count > 0 ? ParticleSystems[0].Duration : 0f;
        _remaining = duration + ReleaseDelay;
        _callbackRemaining = CallbackDelay;
        if (ParticleSystems.Count > 0)
        {
            ParticleSystems[0].Play();
        }
    }

    public override void OnReleased()
    {
        _endCallback = null;
        base.OnReleased();
    }

    protected override void Update()
    {
        if (!IsActive)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (_endCallback != null)
        {
            _callbackRemaining -= dt;
            if (_callbackRemaining <= 0f)
            {
                var callback = _endCallback;
                _endCallback = null;
                callback();
            }
        }

        _remaining -= dt;
        if (_remaining <= 0f && ParticleSystems.TrueForAll(static p => !p.IsRunning))
        {
            ViewGenerator.ReleaseItemView(this);
        }
    }
}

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
        var colour = SettingsScriptableObject<ColorSettings>.Asset?.GetWeaponColor(WeaponType.Katana)?.BackColor ?? Color.White;
        _colour = Color.Lerp(colour, Color.White, 0.35f);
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

/// <summary>The fireball's shock ring: it grows linearly to the blast radius, coloured along its gradient, then goes back to its pool.</summary>
public sealed class FireballExplosionEffect : AbstractBaseView
{
    private float _elapsed;
    private bool _running;

    public RingRenderer? Ring { get; set; }

    public ParticleSystem? Flash { get; set; }

    public Gradient WaveGradient { get; set; } = new((0f, Color.Hex("#FFF3B0")), (0.4f, Color.Hex("#FF8A3D")), (1f, Color.Hex("#FF3D2E").WithAlpha(0f)));

    public float StartRadius { get; set; } = 0.3f;

    public float Duration { get; set; } = 1f;

    public float TargetRadius { get; private set; }

    public void Animate(float targetRadius)
    {
        TargetRadius = targetRadius;
        Flash?.Play(false);
        _elapsed = 0f;
        _running = true;
        Draw(0f);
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
        float v = Duration <= 0f ? 1f : _elapsed / Duration;
        Draw(v);
        if (v >= 1f)
        {
            _running = false;
            ViewGenerator.ReleaseItemView(this);
        }
    }

    private void Draw(float v)
    {
        if (Ring == null)
        {
            return;
        }

        Ring.Radius = StartRadius + Math.Clamp(v, 0f, 1f) * (TargetRadius - StartRadius);
        var colour = WaveGradient.Evaluate(v);
        Ring.StartColor = colour;
        Ring.EndColor = colour;
    }
}

/// <summary>The divine shield around a hero: opaque at first, fading out over its last seconds (in real time).</summary>
public sealed class DivineShieldEffect : AbstractBaseView
{
    private Tween? _fade;

    public SpriteRenderer? SpriteRenderer { get; set; }

    public float HideDuration { get; set; } = 2f;

    public void SetDuration(float duration)
    {
        _fade?.Kill();
        if (SpriteRenderer == null)
        {
            return;
        }

        var renderer = SpriteRenderer;
        renderer.Color = Color.White;
        float delay = MathF.Max(0f, duration - HideDuration);
        _fade = renderer.TweenAlpha(0f, HideDuration).SetDelay(delay).SetEase(Ease.InQuad).SetUpdate(true).SetTarget(this);
    }

    public override void OnReleased()
    {
        _fade?.Kill();
        _fade = null;
        base.OnReleased();
    }
}

/// <summary>
/// A ball's hit flash: when its object is switched on, a white disc over the ball fades out quickly and the ball
/// swells a little; switching it off and on again restarts it.
/// </summary>
public sealed class HitFlash : Component
{
    private float _time;

    public SpriteRenderer? Disc { get; set; }

    public Transform? Swell { get; set; }

    public float Duration { get; set; } = 0.16f;

    public float SwellAmount { get; set; } = 0.12f;

    protected override void OnEnable() => Restart();

    /// <summary>Starts the flash again from full.</summary>
    public void Restart()
    {
        _time = 0f;
        Apply(0f);
    }

    protected override void OnDisable() => Apply(1f);

    protected override void Update()
    {
        if (_time >= Duration)
        {
            return;
        }

        _time += Time.DeltaTime;
        Apply(Math.Clamp(_time / Duration, 0f, 1f));
    }

    private void Apply(float t)
    {
        if (Disc != null)
        {
            Disc.Color = new Color(1f, 1f, 1f, 0.85f * (1f - t));
        }

        if (Swell != null)
        {
            float s = 1f + SwellAmount * MathF.Sin(MathF.PI * t);
            Swell.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
