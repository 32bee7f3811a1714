using Rondo.Core;

namespace Rondo.Battle;

/// <summary>The observable state of one ball, owned by its character and shared with its view.</summary>
public abstract class CharacterViewOrigin
{
    protected CharacterViewOrigin(WeaponViewOrigin weaponOrigin) => WeaponOrigin = weaponOrigin;

    public abstract CharacterType CharacterType { get; }

    public WeaponType WeaponType { get; set; }

    /// <summary>The very state object of the character's weapon.</summary>
    public WeaponViewOrigin WeaponOrigin { get; }

    /// <summary>Set by the maker for the HUD.</summary>
    public string? WeaponName { get; set; }

    /// <summary>1 unless a wave sets its scale factor.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Current health.</summary>
    public EventVariable<float> Health { get; } = new(0f);

    /// <summary>Set by the sandbox editor to select the ball; cleared at destruction.</summary>
    public Action? OnBallClicked { get; set; }

    /// <summary>The view's release hangs here.</summary>
    public event Action? OnDestroy;

    /// <summary>The view's hit reaction, told whether to freeze.</summary>
    public event Action<bool>? OnGetHitByEnemy;

    public void Destroy()
    {
        OnBallClicked = null;
        OnDestroy?.Invoke();
    }

    public void TriggerGetHitByEnemy(bool needSlow) => OnGetHitByEnemy?.Invoke(needSlow);
}

public sealed class HeroCharacterViewOrigin : CharacterViewOrigin
{
    public HeroCharacterViewOrigin(WeaponViewOrigin weaponOrigin) : base(weaponOrigin) { }

    public override CharacterType CharacterType => CharacterType.Hero;

    /// <summary>True until the hero falls.</summary>
    public EventVariable<bool> IsAlive { get; } = new(true);

    /// <summary>Sprite id of the hero's icon, set by the heroes service for the HUD.</summary>
    public string? Icon { get; set; }
}

public sealed class EnemyCharacterViewOrigin : CharacterViewOrigin
{
    public EnemyCharacterViewOrigin(WeaponViewOrigin weaponOrigin) : base(weaponOrigin) { }

    public override CharacterType CharacterType => CharacterType.Enemy;

    /// <summary>The enemy row's id.</summary>
    public string? EnemyId { get; set; }
}
