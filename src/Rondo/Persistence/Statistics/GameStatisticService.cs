using System.Collections;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Persistence;

/// <summary>
/// Keeps the per-device statistics of "generalStatistic.bin" (written every ten seconds and at once on request),
/// the per-run session record, and counts the player's play time into the progress, one per game-clock second.
/// </summary>
[ServiceInfo(Priority = 1100)]
public sealed class GameStatisticService : Service
{
    public const string FileName = "generalStatistic";
    public const string Extension = ".bin";
    private const int MandatorySaveInterval = 10;

    private ProgressService? _progressService;
    private GameTimeService? _gameTimeService;
    private int _secondToNextSave = 3;
    private int _mandatorySave = MandatorySaveInterval;
    private bool _needIntervalSave;
    private Routine? _saver;

    public GeneralStatistic GeneralStatistic { get; private set; } = new();

    public SessionStatistic SessionStatistic { get; private set; } = new();

    /// <summary>Named moments kept in the statistics file.</summary>
    public Dictionary<string, DateTime> ActionTimeData => GeneralStatistic.ActionTimeData;

    public static string GeneralStatisticPath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Writes queued by this service (for tests and diagnostics).</summary>
    internal int WritesQueued { get; private set; }

    protected internal override void PreInit(EventVariable<int> lockInteger)
    {
        base.PreInit(lockInteger);
        SessionStatistic = new SessionStatistic();
        GeneralStatistic = StorageUtils.TryLoadData<GeneralStatistic>(GeneralStatisticPath, out var loaded, Extension, true) && loaded != null
            ? loaded
            : new GeneralStatistic { IsUseCloudSave = true };
    }

    protected internal override void Init()
    {
        base.Init();
        _progressService = ServiceLocator.Get<ProgressService>();
        _gameTimeService = ServiceLocator.Get<GameTimeService>();
        if (_gameTimeService != null)
        {
            _gameTimeService.OnRealTimeSecond += CountPlayTime;
        }

        // The progress service stamps the running version in its own Init, which comes after this one.
        SessionStatistic.LastAppVersion = _progressService?.ProgressData?.LastAppVersion;

        if (GeneralStatistic.CurrentNetworkTime != 0
            && !NetworkTimeHelper.CheckIsSystemHaveValidTime(GeneralStatistic.CurrentUnixTime, GeneralStatistic.EnvironmentTicks, GeneralStatistic.CurrentNetworkTime))
        {
            GeneralStatistic.CurrentNetworkTime = 0;
        }

        Subscribe<EventProgressLoaded>(static _ => { });
    }

    protected internal override void OnStart()
    {
        base.OnStart();
        _saver ??= StartRoutine(PeriodicSavingRoutine());
    }

    /// <summary>At quit the statistics are written as they stand; the progress service waits for the writer afterwards.</summary>
    protected internal override void OnAppQuit()
    {
        base.OnAppQuit();
        SaveProgress();
    }

    /// <summary>Writes the statistics file now and starts the ten-second rhythm again.</summary>
    public void SaveProgress()
    {
        _mandatorySave = MandatorySaveInterval;
        WritesQueued++;
        StorageUtils.Save(GeneralStatisticPath, GeneralStatistic, Extension, true);
    }

    private void CountPlayTime()
    {
        var progress = _progressService?.ProgressData;
        if (progress != null)
        {
            progress.UserTotalPlayTime++;
        }
    }

    private IEnumerator PeriodicSavingRoutine()
    {
        var second = new WaitForSecondsRealtime(1f);
        while (true)
        {
            yield return second;
            _secondToNextSave--;
            _mandatorySave--;
            if (_secondToNextSave <= 0)
            {
                _secondToNextSave = 1;
                if (_mandatorySave <= 0 || _needIntervalSave)
                {
                    SaveProgress();
                }

                _needIntervalSave = false;
            }
        }
    }
}
