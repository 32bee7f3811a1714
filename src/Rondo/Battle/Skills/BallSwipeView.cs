using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence.Settings;

namespace Rondo.Battle;

/// <summary>
/// The aim of a swipe on a hero: a row of dots from the ball along the drag, in the hero's weapon colour, and the
/// impulse it will get on release — from <see cref="MinForce"/> to <see cref="MaxForce"/> as the drag grows to
/// <see cref="MaxDotsDistance"/>. The drag is measured in world units, so the cap is far beyond any field and the
/// force stays close to the minimum; that is how the skill is tuned.
/// </summary>
public sealed class BallSwipeView : AbstractBaseView
{
    private float _distance;
    private Vector2 _forceToApply;
    private HeroCharacter? _heroCharacter;

    public float MinForce { get; set; } = 5f;

    public float MaxForce { get; set; } = 20f;

    public float MaxDotsDistance { get; set; } = 200f;

    public List<SpriteRenderer> Dots { get; } = new();

    /// <summary>One multiplier colour per dot.</summary>
    public List<Color> AddColor { get; } = new();

    public float Distance => _distance;

    public Vector2 ForceToApply => _forceToApply;

    public HeroCharacter? Hero => _heroCharacter;

    public void SetHero(HeroCharacter hero)
    {
        _heroCharacter = hero ?? throw new ArgumentNullException(nameof(hero));
        var colour = SettingsScriptableObject<ColorSettings>.Asset?.GetWeaponColor(hero.Weapon.WeaponType)?.BackColor ?? Color.White;
        for (int i = 0; i < Dots.Count; i++)
        {
            var add = i < AddColor.Count ? AddColor[i] : Color.White;
            Dots[i].Color = new Color(colour.R * add.R, colour.G * add.G, colour.B * add.B, colour.A * add.A);
        }
    }

    /// <summary>Aims with the world-space drag <paramref name="v"/>: places the dots and computes the force.</summary>
    public void Aim(Vector2 v)
    {
        float length = v.Length();
        _distance = MathF.Min(length, MaxDotsDistance);
        var direction = length <= 0.00001f ? Vector2.Zero : v / length;
        var origin = Transform.Position2D;
        int n = Dots.Count;
        for (int i = 0; i < n; i++)
        {
            Dots[i].Transform.Position2D = origin + direction * _distance * (i + 1) / n;
        }

        _forceToApply = direction * (MinForce + (MaxForce - MinForce) * Math.Clamp(_distance / MaxDotsDistance, 0f, 1f));
    }

    /// <summary>Stops the hero, gives it the impulse, lights its trail and goes back to the pool.</summary>
    public void ApplyForceAndRelease()
    {
        var view = _heroCharacter?.CurrentView;
        if (view?.Body != null)
        {
            view.Body.Velocity = Vector2.Zero;
            view.Body.AddForce(_forceToApply, ForceMode.Impulse);
            view.ActivateTrail(true);
        }

        ViewGenerator.ReleaseItemView(this);
    }

    public override void OnReleased()
    {
        _heroCharacter = null;
        _distance = 0f;
        _forceToApply = Vector2.Zero;
        base.OnReleased();
    }
}
