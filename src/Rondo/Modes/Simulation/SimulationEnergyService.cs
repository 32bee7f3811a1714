using Rondo.Core;
using Rondo.Engine;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Modes;

/// <summary>
/// Decides how a sandbox fight is started: free, for one unit of the day's energy, or after a rewarded ad. The
/// daily energy comes from the remote switch "Simulation_energy" (below 0: every start is free; 0: every start
/// needs an ad; above 0: that many starts a day, then ads). The energy is kept in the progress and refilled on the
/// first check of each local day.
/// </summary>
public sealed class SimulationEnergyService : Service
{
    private ProgressService? _progressService;
    private GameTimeService? _gameTimeService;
    private SimulationModel? _simulationModel;

    /// <summary>How the next start is paid (the start button's look).</summary>
    public EventVariable<SimulationStartState> StartButtonState { get; } = new(SimulationStartState.Default);

    public EventVariable<int> AvailableEnergy { get; } = new(0);

    /// <summary>The daily energy, read from the remote configuration at each progress load.</summary>
    public int MaxEnergy { get; private set; }

    /// <summary>Rewarded videos (the advertising service, found at start).</summary>
    public IRewardedVideoService? Ads { get; set; }

    /// <summary>The trusted local time; a test puts a fake clock here.</summary>
    public Func<DateTime> LocalClock { get; set; } = static () => NetworkTimeHelper.GetLocalTime();

    /// <summary>Where the daily energy is read; the publisher's remote configuration unless a test says otherwise.</summary>
    public Func<int> RemoteMaxEnergy { get; set; } = static () => QuillKit.GameConfig.Simulation_energy;

    /// <summary>Pays for one start by the current state and runs <paramref name="onStarted"/> once it is paid.</summary>
    public void StartSimulation(Action onStarted)
    {
        ArgumentNullException.ThrowIfNull(onStarted);
        switch (StartButtonState.Value)
        {
            case SimulationStartState.Energy:
                AvailableEnergy.Value = Math.Max(AvailableEnergy.Value - 1, 0);
                if (_simulationModel != null)
                {
                    _simulationModel.Energy = AvailableEnergy.Value;
                }

                _progressService?.SaveProgress();
                onStarted();
                UpdateStartState();
                break;
            case SimulationStartState.Ads:
                if (!UiSharedState.Current.IsRewardedVideoAvailable.Value)
                {
                    return;
                }

                if (Ads == null)
                {
                    Log.Warning($"No rewarded video for {AdPlacements.RV_SIMULATION_START}: the sandbox did not start.");
                    return;
                }

                Ads.StartRewardedVideo(AdPlacements.RV_SIMULATION_START, onStarted, null, null);
                break;
            default:
                onStarted();
                break;
        }
    }

    /// <summary>Refills the energy on the first check of a new local day; true when it did.</summary>
    public bool CheckNewDate()
    {
        if (_simulationModel == null)
        {
            return false;
        }

        var today = LocalClock().Date;
        if (_simulationModel.LastDate >= today)
        {
            return false;
        }

        _simulationModel.LastDate = today;
        _simulationModel.Energy = MaxEnergy;
        _progressService?.SaveProgress();
        AvailableEnergy.Value = _simulationModel.Energy;
        UpdateStartState();
        return true;
    }

    protected internal override void Init()
    {
        base.Init();
        _progressService = ServiceLocator.Get<ProgressService>();
        _gameTimeService = ServiceLocator.Get<GameTimeService>();
        Ads ??= ModesServices.Find<IRewardedVideoService>();
        Subscribe<EventProgressLoaded>(OnProgressLoaded);
    }

    private void OnProgressLoaded(EventProgressLoaded e)
    {
        _simulationModel = _progressService?.ProgressData?.SimulationModel;
        if (_simulationModel == null)
        {
            Log.Error("No sandbox record in the progress; sandbox starts are free.");
            return;
        }

        AvailableEnergy.Value = _simulationModel.Energy;
        MaxEnergy = RemoteMaxEnergy();
        if (_gameTimeService != null)
        {
            _gameTimeService.OnRealTimeSecond -= OnRealTimeSecond;
            _gameTimeService.OnRealTimeSecond += OnRealTimeSecond;
        }

        CheckNewDate();
        UpdateStartState();
    }

    private void OnRealTimeSecond() => CheckNewDate();

    private void UpdateStartState()
    {
        StartButtonState.Value = MaxEnergy switch
        {
            > 0 => AvailableEnergy.Value > 0 ? SimulationStartState.Energy : SimulationStartState.Ads,
            0 => SimulationStartState.Ads,
            _ => SimulationStartState.Default,
        };
    }
}
