using Rondo.Core;
using Rondo.Modes;
using Rondo.Persistence;
using Rondo.Platform;
using Rondo.Tests.Meta;

namespace Rondo.Tests.Modes;

/// <summary>A settable local clock for the side modes' daily checks.</summary>
public sealed class FakeLocalClock
{
    public DateTime Now { get; set; } = new(2030, 3, 14, 12, 0, 0, DateTimeKind.Local);

    public DateTime Read() => Now;
}

/// <summary>A rewarded-video stand-in: records each request and pays it when <see cref="Watch"/> is set.</summary>
public sealed class FakeRewardedVideo : IRewardedVideoService
{
    public bool IsRewardedVideoAvailable => true;

    public bool Watch { get; set; } = true;

    public List<string> Placements { get; } = new();

    public void StartRewardedVideo(string placement, Action? rewardCallback, Action? closeVideoCallback, Action? failVideoCallback)
    {
        Placements.Add(placement);
        if (Watch)
        {
            rewardCallback?.Invoke();
        }
    }
}

/// <summary>
/// The meta fixture with the game clock and the two side-mode services, their clocks set to <see cref="Clock"/>
/// and the ads to <see cref="Ads"/> before the progress is announced.
/// </summary>
public sealed class ModesFixture : IDisposable
{
    public ModesFixture(Action<ProgressData>? prepare = null, Action<ModesFixture>? beforeAnnounce = null)
    {
        Meta = new MetaFixture(prepare, announce: false,
            extraServices: new[] { typeof(GameTimeService), typeof(RescueLevelService), typeof(SimulationEnergyService) });
        Rescue.LocalClock = Clock.Read;
        Energy.LocalClock = Clock.Read;
        Rescue.Ads = Ads;
        Energy.Ads = Ads;
        beforeAnnounce?.Invoke(this);
        Meta.Announce();
        ViewEventBus.Subscribe<EventRequestLoadLevel>(e => LoadRequests.Add(e.LevelOrigin));
    }

    public MetaFixture Meta { get; }

    public FakeLocalClock Clock { get; } = new();

    public FakeRewardedVideo Ads { get; } = new();

    public List<LevelViewOrigin?> LoadRequests { get; } = new();

    public RescueLevelService Rescue => MetaFixture.Service<RescueLevelService>();

    public SimulationEnergyService Energy => MetaFixture.Service<SimulationEnergyService>();

    public ProgressData Progress => Meta.Progress.ProgressData;

    public DungeonViewOrigin Line(LevelType type) => RescueLevelService.Lines.Single(l => l.LevelType == type);

    public int Tokens(TokenType type) => Meta.Tokens.GetToken(type);

    /// <summary>Runs a little more than one second of game time, so the once-a-second checks run.</summary>
    public void RunASecond() => Meta.Step(61);

    /// <summary>Lets the batched save interval pass and answers whether a write was queued meanwhile.</summary>
    public bool SavedWithinInterval(int writesBefore)
    {
        Meta.Step(6 * 60 + 1);
        return Meta.Writes > writesBefore;
    }

    public void Dispose() => Meta.Dispose();
}
