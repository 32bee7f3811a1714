/*
 * Collects the worn pieces of one gear theme and turns the theme's bonus on once their count
 * reaches the row's GearRequired. AddGear ties piece and set to each other and recounts;
 * ClearSetBonus cuts those ties before GearSetBonusService builds fresh sets for the deck slot.
 */
using System.Globalization;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Persistence.Economy;

namespace Rondo.Meta;

/// <summary>One theme's set state on one deck slot: the worn pieces of the theme and whether they switch its bonus on.</summary>
public sealed class GearSetBonus
{
    private readonly List<GearViewOrigin> _gears = new();

    public GearSetBonus(GearSetEconomy economy) => Economy = economy ?? throw new ArgumentNullException(nameof(economy));

    public GearSetEconomy Economy { get; }

    public GearThemeType Theme => Economy.Theme;

    public StatType StatType => Economy.BonusStatType;

    /// <summary>The share added to the stat (0.1 = +10 %).</summary>
    public float BonusValue => Economy.BonusStatValue;

    public EventVariable<int> GearCount { get; } = new(0);

    public EventVariable<bool> IsBonusActive { get; } = new(false);

    public IReadOnlyList<GearViewOrigin> Gears => _gears;

    public void AddGear(GearViewOrigin gear)
    {
        ArgumentNullException.ThrowIfNull(gear);
        gear.SetBonusFromSet(this);
        _gears.Add(gear);
        SetGearCount(_gears.Count);
    }

    /// <summary>
    /// The threshold is inclusive: with GearRequired 2, one piece leaves the bonus off and the
    /// second turns it on.
    /// </summary>
    public void SetGearCount(int count)
    {
        GearCount.Value = count;
        IsBonusActive.Value = count >= Economy.GearRequired;
    }

    public void ClearSetBonus()
    {
        foreach (var gear in _gears)
        {
            // A piece may already point to another set; only a link that still leads here is cut.
            if (ReferenceEquals(gear.SetBonus, this))
            {
                gear.SetBonusFromSet(null);
            }
        }

        _gears.Clear();
        SetGearCount(0);
    }

    /// <summary>
    /// Without a Description the text falls back to worn/required, such as "1/2".
    /// </summary>
    public string GetBonusDescription() =>
        string.Format(CultureInfo.InvariantCulture, Economy.Description ?? "{0}/{1}", _gears.Count, Economy.GearRequired);
}
