using System.Globalization;
using System.Text;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>View bus request: recount the deck's battle power (and log it when <see cref="ShowResult"/>).</summary>
public sealed class EventRequestUpdateBattlePower : EventBase
{
    public EventRequestUpdateBattlePower(bool showResult) => ShowResult = showResult;

    public bool ShowResult { get; }
}

/// <summary>
/// Keeps the deck's battle power (<see cref="MetaViewVars.GlobalBattlePower"/>) up to date: the sum of the powers
/// of the deck heroes' current stats, recounted after the progress loads, every equip, gear upgrade, slot upgrade,
/// talent draw and the gear recalculation that follows a load.
/// </summary>
[ServiceInfo(Priority = -2000)]
public sealed class BattlePowerService : Service
{
    public const string ResultFormat = "Battle Power: {0}";

    private HeroesService? _heroes;
    private bool _canShowResult;

    public bool CanShowResult => _canShowResult;

    /// <summary>Recounts the global battle power; logs it when asked and more than a second has passed since loading.</summary>
    public int UpdateBattlePower(bool showResult)
    {
        int sum = 0;
        if (_heroes != null)
        {
            foreach (var slot in _heroes.BattleDeck)
            {
                if (slot.HeroInSlot != null)
                {
                    sum += BattlePowerUtils.GetPowerFromStats(slot.HeroInSlot.ViewOrigin.Stats);
                }
            }
        }

        MetaViewVars.Current.GlobalBattlePower.Value = sum;
        if (showResult && _canShowResult)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, ResultFormat, sum));
        }

        return sum;
    }

    protected internal override void Init()
    {
        base.Init();
        _heroes = ServiceLocator.Get<HeroesService>();
        Subscribe<EventProgressLoaded>(OnProgressLoaded);
        SubscribeOnView<EventRequestUpdateBattlePower>(e => UpdateBattlePower(e.ShowResult));
        SubscribeOnView<EventGearUpgraded>(_ => UpdateBattlePower(true));
        SubscribeOnView<EventHeroSlotUpgraded>(_ => UpdateBattlePower(true));

        // A draw announces itself before the heroes' stats take the new talent: the count follows a frame later.
        SubscribeOnView<EventTalentUpgraded>(_ => CoroutineHelper.NextUpdate(() => UpdateBattlePower(true)));
        SubscribeOnView<EventCheatCalculateLevelHeroesPower>(_ => LogLevelHeroesPower());
    }

    private void OnProgressLoaded(EventProgressLoaded e)
    {
        UpdateBattlePower(true);
        CoroutineHelper.After(1f, () => _canShowResult = true);
    }

    /// <summary>The power of every hero ball in the running level, from the numbers it fights with now.</summary>
    private static void LogLevelHeroesPower()
    {
        var text = new StringBuilder();
        int total = 0;
        foreach (var hero in BattleLevelVars.Current.HeroesOnLevel)
        {
            var economy = hero.Weapon.Economy;
            var stats = new List<StatValueData>();
            foreach (var stat in economy.Stats)
            {
                float value = stat.StatType is StatType.RotationSpeed or StatType.Damage ? hero.Weapon.GetStat(stat.StatType) : hero.GetStat(stat.StatType);
                stats.Add(new StatValueData { StatType = stat.StatType, StatValue = value });
            }

            int power = BattlePowerUtils.GetPowerFromStats(stats);
            total += power;
            var parts = stats.Select(s => string.Format(CultureInfo.InvariantCulture, "{0}:{1:N2}", s.StatType, s.StatValue));
            text.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0} power: {1} ({2})", economy.WeaponType, power, string.Join(", ", parts)));
        }

        text.Append(string.Format(CultureInfo.InvariantCulture, "Total power: {0}", total));
        Log.Info(text.ToString());
    }
}
