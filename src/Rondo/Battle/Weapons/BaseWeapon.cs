using System.Globalization;
using Rondo.Core;
using Rondo.Persistence.Economy;

namespace Rondo.Battle;

/// <summary>
/// The rules of one ball's weapon: damage per hit, spin and the kind's special value, computed from the ball's
/// numbers, the hits landed so far, the stat multipliers of stat power-ups and the weapon power-up in force, and
/// published in <see cref="WeaponOrigin"/>. Every counted hit makes the weapon grow.
/// </summary>
public abstract class BaseWeapon
{
    // Room for the statistics text written on the stack; a longer one is made the ordinary way.
    private const int StatisticsRoom = 256;

    protected BaseWeapon(WeaponEconomy economy)
    {
        Economy = economy ?? throw new ArgumentNullException(nameof(economy));
        WeaponOrigin = new WeaponViewOrigin(economy.WeaponType);
        BaseWeaponValue = economy.BaseWeaponValue;
        WeaponValuePerHit = economy.WeaponValuePerHit;
    }

    public WeaponEconomy Economy { get; }

    public WeaponViewOrigin WeaponOrigin { get; }

    /// <summary>The weapon power-up in force, or null.</summary>
    public WeaponPowerUp? WeaponPowerUp { get; private set; }

    public float BaseWeaponValue { get; }

    public float WeaponValuePerHit { get; }

    /// <summary>Stat multipliers; a stat without an entry has multiplier 1.</summary>
    public Dictionary<StatType, float> StatPowerUps { get; } = new();

    public abstract WeaponType WeaponType { get; }

    /// <summary>The stat whose power-up makes this kind recompute its value at once; null for kinds that only store it.</summary>
    protected virtual StatType? RecomputedByStat => null;

    /// <summary>h: the counted hits.</summary>
    protected int Hits => WeaponOrigin.WeaponHitsCount.Value;

    /// <summary>u: the weapon value of the power-up in force, 0 without one.</summary>
    protected float PowerUpValue => WeaponPowerUp?.WeaponValue ?? 0f;

    protected string? Label => Economy.StatDescription;

    /// <summary>The economy's value of a stat (0 when it lacks one) times the weapon's multiplier for it.</summary>
    public float GetStat(StatType statType) => EconomyStat(statType) * Multiplier(statType);

    /// <summary>Spin and interval from the stats, then damage and the kind's value.</summary>
    public virtual void ApplyStartValues()
    {
        WeaponOrigin.RotationSpeed.Value = GetStat(StatType.RotationSpeed);
        WeaponOrigin.SpawnInterval.Value = GetStat(StatType.SpawnInterval);
        UpdateDamage();
        UpdateWeaponValue();
    }

    /// <summary>Stores the multiplier of the power-up's stat (replacing an earlier one); some kinds recompute at once.</summary>
    public virtual void ApplyStatPowerUp(StatPowerUp powerUp)
    {
        ArgumentNullException.ThrowIfNull(powerUp);
        StatPowerUps[powerUp.StatType] = powerUp.StatValue;
        if (RecomputedByStat == powerUp.StatType)
        {
            RecomputeForStatPowerUp();
        }
    }

    /// <summary>Puts the weapon power-up in force (replacing an earlier one) and recomputes.</summary>
    public virtual void ApplyWeaponPowerUp(WeaponPowerUp powerUp)
    {
        WeaponPowerUp = powerUp ?? throw new ArgumentNullException(nameof(powerUp));
        UpdateDamage();
        UpdateWeaponValue();
    }

    /// <summary>One counted hit: the weapon grows.</summary>
    public virtual void OnHitEnemy()
    {
        WeaponOrigin.WeaponHitsCount.Value++;
        UpdateDamage();
        UpdateWeaponValue();
    }

    /// <summary>Restores a hit count and recomputes, as if that many hits had been counted.</summary>
    public void SetWeaponHitsCount(int hits)
    {
        WeaponOrigin.WeaponHitsCount.Value = hits;
        UpdateDamage();
        UpdateWeaponValue();
    }

    protected abstract void UpdateWeaponValue();

    /// <summary>M(Damage) × S(Damage) × (DMGPerHit × h + 1).</summary>
    protected virtual void UpdateDamage() =>
        WeaponOrigin.Damage.Value = Multiplier(StatType.Damage) * EconomyStat(StatType.Damage) * (Economy.DMGPerHit * Hits + 1f);

    /// <summary>What a recomputing kind does right after storing a stat multiplier.</summary>
    protected virtual void RecomputeForStatPowerUp() => UpdateWeaponValue();

    protected float EconomyStat(StatType statType) => BattleStats.Find(Economy.Stats, statType);

    protected float Multiplier(StatType statType) => StatPowerUps.TryGetValue(statType, out float m) ? m : 1f;

    /// <summary>Half to even, to a whole number.</summary>
    protected static int RoundHalfEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// The statistics text "Label:value" and a suffix ("Scythe:1.5s"), the value in <paramref name="format"/>. It is
    /// written on the stack first: a hit that leaves the text as it was (a count that rounds the same, a delay that
    /// does not grow) makes no new string.
    /// </summary>
    protected void SetStatistics<T>(T value, string? format = null, string suffix = "") where T : ISpanFormattable
    {
        var culture = CultureInfo.CurrentCulture;
        Span<char> text = stackalloc char[StatisticsRoom];
        var label = Label.AsSpan();
        int start = label.Length + 1;
        if (start < text.Length && value.TryFormat(text[start..], out int written, format, culture)
            && start + written + suffix.Length <= text.Length)
        {
            label.CopyTo(text);
            text[label.Length] = ':';
            suffix.CopyTo(text[(start + written)..]);
            Show(text[..(start + written + suffix.Length)]);
            return;
        }

        WeaponOrigin.StatisticsDescription.Value = Label + ":" + value.ToString(format, culture) + suffix;
    }

    /// <summary>"Label:" and the stat's value as <see cref="EnumUtils.GetStatStringValue"/> writes it, made only when the text changes.</summary>
    protected void SetStatStatistics(StatType statType, float value)
    {
        Span<char> text = stackalloc char[StatisticsRoom];
        var label = Label.AsSpan();
        if (label.Length + 1 < text.Length && EnumUtils.TryWriteStatValue(statType, value, text[(label.Length + 1)..], out int written))
        {
            label.CopyTo(text);
            text[label.Length] = ':';
            Show(text[..(label.Length + 1 + written)]);
            return;
        }

        WeaponOrigin.StatisticsDescription.Value = Label + ":" + EnumUtils.GetStatStringValue(statType, value);
    }

    private void Show(ReadOnlySpan<char> text)
    {
        var shown = WeaponOrigin.StatisticsDescription;
        if (shown.Value != null && text.SequenceEqual(shown.Value))
        {
            return;
        }

        shown.Value = new string(text);
    }
}
