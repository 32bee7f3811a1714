using Rondo.Battle;
using Rondo.Core;

namespace Rondo.Meta;

/// <summary>
/// The application-wide view state that the meta progression writes: the wallet's balances, the meta heroes, the
/// hero the last campaign level unlocked and the campaign level to play next. The game flow's application-wide
/// view state derives from this class; the newest instance made in a run is <see cref="Current"/> (a plain one is
/// made on first use when the flow has made none, as in tests). A newer instance takes over the state the earlier one already holds, so services that
/// wrote before the flow made its own lose nothing.
/// </summary>
public class MetaViewVars
{
    private static readonly EngineScoped<Holder> Scoped = new(static () => new Holder());

    public MetaViewVars()
    {
        var earlier = Scoped.Value.Vars;
        if (earlier != null)
        {
            Currencies = earlier.Currencies;
            Tokens = earlier.Tokens;
            MetaHeroes = earlier.MetaHeroes;
            NewUnlockedWeaponType = earlier.NewUnlockedWeaponType;
            GlobalBattlePower = earlier.GlobalBattlePower;
            GearChests = earlier.GearChests;
            TalentsOrigin = earlier.TalentsOrigin;
            ActiveFeatures = earlier.ActiveFeatures;
            NextLevelToPlay = earlier.NextLevelToPlay;
        }

        Scoped.Value.Vars = this;
    }

    public static MetaViewVars Current => Scoped.Value.Vars ??= new MetaViewVars();

    /// <summary>Which features are unlocked (the feature-unlock service): a feature is active while its key holds true.</summary>
    public ObservableDictionary<FeatureContentType, bool> ActiveFeatures { get; } = new();

    /// <summary>True only while the feature is active.</summary>
    public bool IsFeatureActive(FeatureContentType type) => ActiveFeatures.TryGetValue(type, out bool active) && active;

    /// <summary>Balances of the currencies, kept equal to the currency service's.</summary>
    public ObservableDictionary<CurrencyType, long> Currencies { get; } = new();

    /// <summary>Amounts of the tokens, kept equal to the token service's.</summary>
    public ObservableDictionary<TokenType, long> Tokens { get; } = new();

    /// <summary>The meta heroes in the order of the heroes economy.</summary>
    public List<MetaHeroCharacter> MetaHeroes { get; } = new();

    /// <summary>The deck's battle power (the battle-power service).</summary>
    public EventVariable<int> GlobalBattlePower { get; } = new(0);

    /// <summary>One record per gear-chest kind, in the order of the chest rows (the gear-chest service).</summary>
    public EventVariable<List<GearChestOrigin>> GearChests { get; } = new(new List<GearChestOrigin>());

    /// <summary>The kind of the hero the last completed campaign level unlocked, until the campaign screen has announced it.</summary>
    public WeaponType? NewUnlockedWeaponType { get; set; }

    /// <summary>The campaign level the campaign screen's start button plays (the meta load sub-stage and the meta stage).</summary>
    public LevelViewOrigin? NextLevelToPlay { get; set; }

    /// <summary>The talents' view model (the talents service).</summary>
    public TalentsOrigin? TalentsOrigin { get; set; }

    private sealed class Holder
    {
        public MetaViewVars? Vars;
    }
}
