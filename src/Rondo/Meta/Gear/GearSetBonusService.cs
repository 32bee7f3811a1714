using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Meta;

/// <summary>
/// Groups each deck slot's worn pieces by theme: one bonus per theme worn, switched on when enough of its pieces
/// are worn together, multiplying one stat of that hero. Pieces on different heroes never count together.
/// </summary>
public sealed class GearSetBonusService : Service
{
    private HeroesService? _heroes;
    private List<GearSetEconomy>? _rows;

    /// <summary>The set rows; the gears economy's unless a test sets them.</summary>
    public List<GearSetEconomy> Rows
    {
        get => _rows ??= EconomyUtils.GetEconomy<GearsEconomy>().GearSets ?? new List<GearSetEconomy>();
        set => _rows = value;
    }

    public void RecalculateSetBonuses()
    {
        if (_heroes == null)
        {
            return;
        }

        foreach (var slot in _heroes.BattleDeck)
        {
            UpdateGearBonusInSlot(slot);
            UpdateHeroStatsInSlot(slot);
        }
    }

    public void UpdateGearBonusInSlot(BattleDeckSlot deckSlot)
    {
        ArgumentNullException.ThrowIfNull(deckSlot);
        foreach (var old in deckSlot.Origin.GearSetBonuses.Value)
        {
            old.ClearSetBonus();
        }

        var bonuses = new List<GearSetBonus>();
        foreach (var slot in Enum.GetValues<GearSlotType>())
        {
            if (!deckSlot.Origin.EquippedGear.TryGetValue(slot, out var piece) || piece == null)
            {
                continue;
            }

            var bonus = bonuses.Find(b => b.Theme == piece.Theme);
            if (bonus == null)
            {
                bonus = CreateGearSetBonus(piece.Theme);
                if (bonus == null)
                {
                    continue;
                }

                bonuses.Add(bonus);
            }

            bonus.AddGear(piece);
        }

        deckSlot.Origin.GearSetBonuses.Value = bonuses;
    }

    public static void UpdateHeroStatsInSlot(BattleDeckSlot deckSlot) => deckSlot?.HeroInSlot?.UpdateTotalStats();

    public GearSetBonus? CreateGearSetBonus(GearThemeType theme)
    {
        var row = Rows.Find(r => r != null && r.Theme == theme);
        if (row == null)
        {
            Log.Error("No GearSetEconomy found for theme: " + theme);
            return null;
        }

        return new GearSetBonus(row);
    }

    protected internal override void Init()
    {
        base.Init();
        _heroes = ServiceLocator.Get<HeroesService>();
        Subscribe<EventProgressLoaded>(_ => _rows = null);
    }
}
