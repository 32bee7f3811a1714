/*
 * Prices the next upgrade of each worn gear piece by looking up the row for its current level,
 * then writes costs and flags onto the piece and its deck slot. The rows arrive with
 * EventProgressLoaded through SetRows, and changes of coins, Dust, hero slots or gear lead back to
 * RecalculateUpgradableGear. UpgradeGear does not rely on those flags: it checks the conditions
 * again, spends, raises the slot level, then recalculates, saves and announces the result.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>
/// What each worn piece costs to upgrade, whether the deck is strong enough for it and whether the player can pay,
/// kept fresh after every change of coins, Dust, hero levels or gear; and the upgrade itself, which raises the deck
/// slot's gear-slot level. An upgrade past the top level or one the deck's lowest hero does not allow is refused.
/// </summary>
public sealed class GearUpgradeService : Service
{
    private List<GearUpgradeEconomy> _rows = new();
    /// <summary>
    /// Stays 0 until rows are set, so with no rows UpgradeGear refuses every piece.
    /// </summary>
    private int _topLevel;
    private CurrencySystem? _currencies;
    private TokenSystem? _tokens;
    private HeroesService? _heroes;
    private GearService? _gear;
    private ProgressService? _progressService;

    public EventVariable<bool> CanUpgradeAnyGear { get; } = new(false);

    /// <summary>The largest gear level of the upgrade rows.</summary>
    public int TopLevel => _topLevel;

    /// <summary>
    /// Null counts as an empty table. The top level is counted again from 0, so a shorter table
    /// also lowers it.
    /// </summary>
    public void SetRows(List<GearUpgradeEconomy>? rows)
    {
        _rows = rows ?? new List<GearUpgradeEconomy>();
        _topLevel = 0;
        foreach (var row in _rows)
        {
            if (row != null && row.GearLevel > _topLevel)
            {
                _topLevel = row.GearLevel;
            }
        }
    }

    /// <summary>
    /// Returns the first row with exactly this level, or null when there is none; levels are not
    /// rounded to a neighbour.
    /// </summary>
    public GearUpgradeEconomy? RowFor(int level) => _rows.Find(r => r != null && r.GearLevel == level);

    public void RecalculateUpgradableGear()
    {
        if (_heroes == null)
        {
            return;
        }

        // A missing currency or token service counts as a balance of 0, and a missing gear service
        // as a locked feature.
        long soft = _currencies?.GetCurrency(CurrencyType.Soft) ?? 0;
        int dust = _tokens?.GetToken(TokenType.Dust) ?? 0;
        int lowest = _heroes.GetHeroMinLevelInDeck();
        bool unlocked = _gear?.IsGearUnlocked ?? false;
        bool any = false;
        foreach (var deckSlot in _heroes.BattleDeck)
        {
            bool slotAny = false;
            foreach (var slot in Enum.GetValues<GearSlotType>())
            {
                if (!deckSlot.Origin.EquippedGear.TryGetValue(slot, out var piece) || piece == null)
                {
                    // Written on each pass so that a piece taken off does not leave its old flag
                    // on the slot.
                    deckSlot.Origin.UpgradableGear[slot] = false;
                    continue;
                }

                var row = RowFor(piece.Level.Value);
                if (row == null)
                {
                    Log.Warning("Check gear upgrade economy, no economy found for level " + piece.Level.Value);
                    continue;
                }

                piece.DustCost.Value = row.DustCost;
                piece.LockedByDeckLevel.Value = row.MinBallLevelRequired;
                // The weakest deck hero decides: with heroes at 9, 7 and 4, a row that needs 5 is
                // locked.
                piece.IsLockedByDeckLevel.Value = lowest < row.MinBallLevelRequired;
                piece.CanUpgrade.Value = unlocked && lowest >= row.MinBallLevelRequired && soft >= row.UpgradeCost && dust >= row.DustCost;
                piece.IsMaxLevel.Value = piece.Level.Value >= _topLevel;
                deckSlot.Origin.UpgradableGear[slot] = piece.CanUpgrade.Value;
                // Set after the other values, so a listener to the cost reads flags and Dust cost
                // that are already current.
                piece.UpgradeCost.Value = row.UpgradeCost;
                piece.UpgradeCost.ForceEvent();
                slotAny |= piece.CanUpgrade.Value;
            }

            deckSlot.Origin.CanUpgradeAnyGear.Value = slotAny;
            any |= slotAny;
        }

        CanUpgradeAnyGear.Value = any;
    }

    /// <summary>
    /// Upgrades a worn piece: refused (false) when no deck hero wears it, at the top level, while the deck's lowest
    /// hero is below the level the step needs, or when coins or Dust are short (nothing is spent then).
    /// </summary>
    public bool UpgradeGear(GearViewOrigin gear)
    {
        ArgumentNullException.ThrowIfNull(gear);
        // The wearer is matched by object identity. Slots without a hero are skipped first, so a
        // piece with no HeroOrigin cannot match an empty slot.
        var deckSlot = _heroes?.BattleDeck.Find(s => s.HeroInSlot != null && ReferenceEquals(s.HeroInSlot.ViewOrigin, gear.HeroOrigin));
        if (deckSlot == null || _currencies == null || _tokens == null)
        {
            return false;
        }

        var row = RowFor(gear.Level.Value);
        // The top level has a row of its own, so finding a row is not enough: with rows for levels
        // 1 to 10, a level 10 piece is still refused.
        if (row == null || gear.Level.Value >= _topLevel)
        {
            Log.Warning($"Gear {gear.Type} at level {gear.Level.Value} is at the top level; it was not upgraded.");
            return false;
        }

        if (_heroes!.GetHeroMinLevelInDeck() < row.MinBallLevelRequired)
        {
            Log.Warning($"Gear {gear.Type} needs every deck hero at level {row.MinBallLevelRequired}; it was not upgraded.");
            return false;
        }

        // Dust is only checked here, before the coins are spent in the same condition. With 500
        // coins and 3 Dust against a cost of 100 and 5, the first test fails and the coins stay
        // untouched.
        if (!_tokens.IsEnoughTokens(TokenType.Dust, row.DustCost) || !_currencies.TryWasteCurrency(CurrencyType.Soft, row.UpgradeCost, OperationSourceType.GearUpgrade))
        {
            return false;
        }

        _tokens.TryWasteToken(TokenType.Dust, row.DustCost, OperationSourceType.GearUpgrade);
        // The level must rise before the stats and costs are worked out, since both depend on it;
        // the event goes out last, when listeners can read the finished state.
        deckSlot.UpgradeGearSlot(gear);
        deckSlot.HeroInSlot!.UpdateTotalStats();
        RecalculateUpgradableGear();
        _progressService?.SaveProgress(true);
        ViewEventBus.Publish(new EventGearUpgraded(gear));
        return true;
    }

    protected internal override void Init()
    {
        base.Init();
        _currencies = ServiceLocator.Get<CurrencySystem>();
        _tokens = ServiceLocator.Get<TokenSystem>();
        _heroes = ServiceLocator.Get<HeroesService>();
        // The two gear services use each other: this one reads only IsGearUnlocked, while
        // GearService calls RecalculateUpgradableGear after gear changes.
        _gear = ServiceLocator.Get<GearService>();
        _progressService = ServiceLocator.Get<ProgressService>();
        if (_currencies != null)
        {
            _currencies.CurrencyValueChanged += (type, _) =>
            {
                // Only Soft currency enters the upgrade price, so changes to other currencies need
                // no recalculation.
                if (type == CurrencyType.Soft)
                {
                    RecalculateUpgradableGear();
                }
            };
        }

        if (_tokens != null)
        {
            _tokens.TokenValueChanged += (type, _) =>
            {
                if (type == TokenType.Dust)
                {
                    RecalculateUpgradableGear();
                }
            };
        }

        Subscribe<EventProgressLoaded>(_ =>
        {
            // The new rows must be in place before the recalculation, which looks up each piece's
            // level in them.
            SetRows(EconomyUtils.GetEconomy<GearsEconomy>().GearUpgrade);
            RecalculateUpgradableGear();
        });
        SubscribeOnView<EventHeroSlotUpgraded>(_ => RecalculateUpgradableGear());
        SubscribeOnView<EventRequestUpgradeGear>(e => UpgradeGear(e.Gear));
        SubscribeOnView<EventRequestShowGearInfoPopup>(e => PopupManager.Instance?.ShowPopup(PopupType.GearInfoPopup, e.Gear));
        SubscribeOnView<EventRequestShowGearUpgradePopup>(e => PopupManager.Instance?.ShowPopup(PopupType.GearUpgradePopup, e.Gear));
    }
}
