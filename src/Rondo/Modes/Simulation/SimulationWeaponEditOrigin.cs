using Rondo.Core;
using Rondo.Persistence.Economy;
using Rondo.Persistence.Settings;

namespace Rondo.Modes;

/// <summary>
/// An editable template of one sandbox weapon: the row it comes from, its editor icon and the three values the
/// player may change (health, size, spin), each starting at the row's default. The sandbox keeps one per row for
/// the whole run and gives copies to the balls on the field.
/// </summary>
public sealed class SimulationWeaponEditOrigin
{
    public SimulationWeaponEditOrigin(SimulationHeroEconomy economy, string? icon = null)
    {
        Economy = economy ?? throw new ArgumentNullException(nameof(economy));
        Icon = icon;
        Health = new EventVariable<float>(economy.HealthMinMaxData?.DefaultValue ?? 0f);
        Scale = new EventVariable<float>(economy.ScaleMinMaxData?.DefaultValue ?? 1f);
        Rotation = new EventVariable<float>(economy.RotationMinMaxData?.DefaultValue ?? 0f);
    }

    /// <summary>The weapon row (shared, read only).</summary>
    public SimulationHeroEconomy Economy { get; }

    /// <summary>The editor icon (sprite id); none when the icon settings have no entry for the weapon.</summary>
    public string? Icon { get; }

    public WeaponType WeaponType => Economy.WeaponType;

    public EventVariable<float> Health { get; }

    public EventVariable<float> Scale { get; }

    public EventVariable<float> Rotation { get; }

    public void SetNewHealth(float value) => Health.Value = Clamp(value, Economy.HealthMinMaxData);

    public void SetNewScale(float value) => Scale.Value = Clamp(value, Economy.ScaleMinMaxData);

    public void SetNewRotation(float value) => Rotation.Value = Clamp(value, Economy.RotationMinMaxData);

    /// <summary>
    /// The run's templates: when <paramref name="templates"/> is empty it is first filled with one template per
    /// weapon row, in row order; filled, it is left as it is, so edits last for the whole run.
    /// </summary>
    public static List<SimulationWeaponEditOrigin> EnsureTemplates(List<SimulationWeaponEditOrigin> templates,
        HeroesEconomy? economy, IconsSettings? icons)
    {
        if (templates.Count > 0 || economy == null)
        {
            return templates;
        }

        foreach (var row in economy.SimulationHeroes)
        {
            if (row != null)
            {
                templates.Add(new SimulationWeaponEditOrigin(row, icons?.GetSimulationWeaponIcon(row.WeaponType)));
            }
        }

        return templates;
    }

    /// <summary>A copy with the same row, icon and current values, for one ball on the field.</summary>
    public SimulationWeaponEditOrigin Copy()
    {
        var copy = new SimulationWeaponEditOrigin(Economy, Icon);
        copy.Health.Value = Health.Value;
        copy.Scale.Value = Scale.Value;
        copy.Rotation.Value = Rotation.Value;
        return copy;
    }

    private static float Clamp(float value, MinMaxValueData? range)
    {
        if (range == null)
        {
            return value;
        }

        if (value < range.MinValue)
        {
            return range.MinValue;
        }

        return value > range.MaxValue ? range.MaxValue : value;
    }
}
