using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// The logic of one ball: its weapon, its observable state and its destruction. Destroying runs the one-shot
/// destroy handlers, gives the view back to its pool and announces the destruction; a ball is destroyed once.
/// </summary>
public abstract class BaseCharacter<TViewOrigin> : ICharacter where TViewOrigin : CharacterViewOrigin
{
    private readonly List<Action> _onNextDestroy = new();

    protected BaseCharacter(BaseWeapon weapon, CharacterType side)
    {
        Weapon = weapon ?? throw new ArgumentNullException(nameof(weapon));
        Weapon.ApplyStartValues();
        Weapon.WeaponOrigin.CharacterType = side;
        ViewOrigin = CreateViewOrigin();
    }

    public TViewOrigin ViewOrigin { get; }

    public BaseWeapon Weapon { get; }

    /// <summary>True once <see cref="Destroy"/> has run; nothing happens to the ball afterwards.</summary>
    public bool IsDestroyed { get; private set; }

    public event Action OnNextDestroy
    {
        add => _onNextDestroy.Add(value);
        remove => _onNextDestroy.Remove(value);
    }

    public abstract CharacterType Type();

    public virtual void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        BeforeDestroy();
        var handlers = _onNextDestroy.ToArray();
        _onNextDestroy.Clear();
        foreach (var handler in handlers)
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        ViewOrigin.Destroy();
        ViewEventBus.Publish(new EventCharacterDestroyed(this));
    }

    public abstract ISortingGroupOrderView? GetSortingGroupOrderView();

    public abstract float GetStat(StatType statType);

    protected abstract TViewOrigin CreateViewOrigin();

    /// <summary>The death burst; nothing in the base.</summary>
    protected virtual void SpawnDeathVfx()
    {
    }

    /// <summary>What a kind undoes before the shared destroy steps.</summary>
    protected virtual void BeforeDestroy()
    {
    }

    /// <summary>Health 0, the fallen flag, the sound, a pulse, the burst and the destruction; only once.</summary>
    protected void Die()
    {
        if (IsDestroyed)
        {
            return;
        }

        ViewOrigin.Health.Value = 0f;
        OnDeath();
        BattleFeedback.PlaySound(BattleFeedback.BallDead);
        BattleFeedback.Haptic();
        SpawnDeathVfx();
        Destroy();
    }

    protected virtual void OnDeath()
    {
    }

    /// <summary>The pooled death burst at a view, scaled and coloured.</summary>
    protected static void SpawnDeathVfxAt<TOrigin>(GenericCharacterView<TOrigin>? view, float scale) where TOrigin : CharacterViewOrigin
    {
        if (view == null)
        {
            return;
        }

        var effect = ViewGenerator.GetOrCreateItemView<BallDeathEffect>(BattlePaths.BallDeathEffect);
        if (effect == null)
        {
            return;
        }

        effect.SetPosition(view.WorldPosition);
        effect.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        effect.SetColor(view.WeaponColor);
    }
}
