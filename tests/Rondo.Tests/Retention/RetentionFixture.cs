using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Retention;
using Rondo.Tests.Meta;
using Rondo.Tests.Persistence;
using Rondo.UI;

namespace Rondo.Tests.Retention;

/// <summary>
/// The retention services over the meta fixture, on a trusted clock that the test moves: the device clock is a
/// fake, trusted from the start, and <see cref="SetLocalTime"/> jumps it (the local offset is zero).
/// </summary>
public sealed class RetentionFixture : IDisposable
{
    public static readonly DateTime Monday = new(2030, 3, 4, 12, 0, 0, DateTimeKind.Utc);

    private static readonly Type[] Extra =
    {
        typeof(GameStatisticService), typeof(GameTimeService), typeof(TalentsService), typeof(PopupQueueService),
        typeof(ContentUnlockService), typeof(DailyQuestsService), typeof(DailyRewardsService),
        typeof(PassiveIncomeService), typeof(BadgeNotificationService), typeof(GearService), typeof(GearUpgradeService), typeof(GearChestsService),
    };

    private readonly IDeviceClock _previousClock = NetworkTimeHelper.DeviceClock;

    private readonly bool _offline;

    /// <param name="trustedTime">False: the time server cannot be reached, so the game never gets the checked clock.</param>
    public RetentionFixture(Action<ProgressData>? prepare = null, DateTime? start = null, bool withUi = false, bool trustedTime = true)
    {
        _offline = !trustedTime;
        NetworkTimeHelper.Offline = _offline;
        Device = new FakeDeviceClock { UtcNow = start ?? Monday };
        NetworkTimeHelper.DeviceClock = Device;
        Meta = new MetaFixture(null, announce: false, extraServices: Extra, withUi: withUi);
        if (withUi)
        {
            RetentionTemplates.Register(Meta.Host);
        }

        if (trustedTime)
        {
            NetworkTimeHelper.DisableNetworkTime();
        }

        prepare?.Invoke(Progress);
        Meta.Announce();
    }

    public FakeDeviceClock Device { get; }

    public MetaFixture Meta { get; }

    public ProgressData Progress => Meta.Progress.ProgressData;

    public DailyQuestsService Quests => MetaFixture.Service<DailyQuestsService>();

    public DailyRewardsService Rewards => MetaFixture.Service<DailyRewardsService>();

    public PassiveIncomeService Income => MetaFixture.Service<PassiveIncomeService>();

    public ContentUnlockService Unlocks => MetaFixture.Service<ContentUnlockService>();

    public long Soft => Meta.Currencies.GetCurrency(CurrencyType.Soft);

    /// <summary>The trusted local time now.</summary>
    public DateTime Now => NetworkTimeHelper.GetLocalTime();

    /// <summary>Moves the trusted clock to <paramref name="local"/> (local time equals UTC here) and runs one game-clock tick.</summary>
    public void SetLocalTime(DateTime local)
    {
        Device.UtcNow = DateTime.SpecifyKind(local, DateTimeKind.Utc);
        NetworkTimeHelper.DisableNetworkTime();
        Tick();
    }

    /// <summary>Runs frames for a little over one second of game time: one whole-second tick.</summary>
    public void Tick() => Meta.Host.RunFrames(62);

    public void Step(int frames = 1) => Meta.Host.RunFrames(frames);

    public void Dispose()
    {
        Meta.Dispose();
        NetworkTimeHelper.DeviceClock = _previousClock;
        if (_offline)
        {
            NetworkTimeHelper.Offline = false;
        }
    }
}
