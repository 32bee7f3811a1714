using System.Collections;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Persistence;

/// <summary>
/// Owns the one progress document of the run, kept in "progress.bin": loads it (or makes a fresh one) while the
/// services are prepared, stamps the running version on it, and writes it through a batched saver that ticks
/// once per real second: an ordinary request is written when the five-second countdown runs out, an urgent one
/// at the next tick. At quit the document is written as it stands and the writer is given a moment to finish.
/// A document read from a file is repaired before anyone sees it (<see cref="ProgressRepair"/>) and saved again when it needed repairs.
/// </summary>
public sealed class ProgressService : Service
{
    public const string FileName = "progress";
    public const string Extension = ".bin";
    private const int SaveInterval = 5;

    private bool _needIntervalSave;
    private int _secondToNextSave = SaveInterval;
    private bool _isProgressInited;
    private bool _repairedOnLoad;
    private Routine? _saver;
    private int _batchDepth;
    private bool _batchedWrite;

    /// <summary>The document; the same object for the whole run.</summary>
    public ProgressData ProgressData { get; private set; } = null!;

    public bool IsProgressInited => _isProgressInited;

    public bool SavingEnabled { get; private set; } = true;

    public static string ProgressDataPath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Writes queued by this service (for tests and diagnostics).</summary>
    internal int WritesQueued { get; private set; }

    protected internal override void PreInit(EventVariable<int> lockInteger)
    {
        base.PreInit(lockInteger);
        if (StorageUtils.TryLoadData<ProgressData>(ProgressDataPath, out var loaded, Extension, true, out bool leftOut) && loaded != null)
        {
            ProgressData = loaded;

            // Values that did not read were left out (the file as it was is kept aside): the document as read is
            // written back once the services have started, so the next start reads it whole.
            _repairedOnLoad = leftOut;

            // A damaged record would fail every service that reads it at every start: mend it now, and write
            // the mended document once the services have started.
            int repairs;
            try
            {
                repairs = ProgressRepair.Repair(ProgressData);
            }
            catch (Exception e)
            {
                // A repair that trips on something unforeseen must not stop the start: the services guard their own reads.
                Log.Exception(e);
                repairs = 1;
            }

            if (repairs > 0)
            {
                Log.Warning($"The progress file held {repairs} damaged values; they were repaired and the progress is saved again.");
                StorageUtils.KeepCopy(ProgressDataPath + Extension);
                _repairedOnLoad = true;
            }
        }
        else
        {
            ProgressData = CreateNewProgress();
        }
    }

    protected internal override void Init()
    {
        base.Init();
        ProgressData.LastAppVersion = Application.Version;
    }

    protected internal override void OnStart()
    {
        base.OnStart();
        _saver ??= StartRoutine(PeriodicSavingRoutine());
        if (_repairedOnLoad)
        {
            _repairedOnLoad = false;
            SaveProgress(highPriority: true);
        }
    }

    protected internal override void OnAppQuit()
    {
        base.OnAppQuit();
        // The document changes without a request too (the play time counts every second): write it as it is
        // now, and give the writer a bounded moment to put every queued file on disk.
        _needIntervalSave = false;
        ForceSaveProgress();

        if (!StorageUtils.WaitForPendingSaves(StorageUtils.QuitDrainBound))
        {
            Log.Error("Quit before every save was written.");
        }

        if (StorageUtils.HeldSaves > 0)
        {
            Log.Error($"Quit with {StorageUtils.HeldSaves} saves kept only in memory: the scramble key never reached the disk.");
        }
    }

    /// <summary>A fresh document: a new UserID, the running version and a wallet of Hard 0 and Soft 0.</summary>
    public ProgressData CreateNewProgress()
    {
        var progress = new ProgressData
        {
            UserID = Guid.NewGuid().ToString("D"),
            LastAppVersion = Application.Version,
            Currencies = new Dictionary<CurrencyType, int>
            {
                [CurrencyType.Hard] = 0,
                [CurrencyType.Soft] = 0,
            },
        };
        return progress;
    }

    /// <summary>Asks for a batched save: within five seconds, or at the next tick (within a second) when urgent.</summary>
    public void SaveProgress(bool highPriority = false)
    {
        if (!SavingEnabled)
        {
            return;
        }

        if (_batchDepth > 0)
        {
            _batchedWrite = true;
            return;
        }

        _needIntervalSave = true;
        if (highPriority)
        {
            _secondToNextSave = 1;
        }
    }

    /// <summary>Queues a write of the document now (when saving is on). A request pending meanwhile still writes once more.</summary>
    public void ForceSaveProgress()
    {
        if (!SavingEnabled)
        {
            return;
        }

        if (_batchDepth > 0)
        {
            _batchedWrite = true;
            return;
        }

        WritesQueued++;
        StorageUtils.Save(ProgressDataPath, ProgressData, Extension, true);
    }

    /// <summary>
    /// Holds back every save asked for until the returned scope ends, then writes the document once. Changes that
    /// belong together (a reward and the record that it was paid) thus reach the file in one write: a run killed
    /// in between finds either none of them or all of them. Scopes nest; the outermost one writes.
    /// </summary>
    public SaveBatch BatchSaves()
    {
        _batchDepth++;
        return new SaveBatch(this);
    }

    private void EndBatch()
    {
        if (_batchDepth == 0)
        {
            return;
        }

        _batchDepth--;
        if (_batchDepth == 0 && _batchedWrite)
        {
            _batchedWrite = false;
            ForceSaveProgress();
        }
    }

    /// <summary>The scope of <see cref="BatchSaves"/>: disposing it ends the batch (once, however often it is disposed).</summary>
    public sealed class SaveBatch : IDisposable
    {
        private ProgressService? _owner;

        internal SaveBatch(ProgressService owner) => _owner = owner;

        public void Dispose()
        {
            _owner?.EndBatch();
            _owner = null;
        }
    }

    /// <summary>Switches all saving on or off; requests made while off are dropped.</summary>
    public void ToggleSaving(bool active) => SavingEnabled = active;

    /// <summary>Marks the progress as ready (the economy may be read from now on) and announces it to every service in slices.</summary>
    public void PublishProgressLoaded(Action? endAction)
    {
        _isProgressInited = true;
        PublishSliced(new EventProgressLoaded { Progress = ProgressData }, endAction);
    }

    private IEnumerator PeriodicSavingRoutine()
    {
        var second = new WaitForSecondsRealtime(1f);
        while (true)
        {
            yield return second;
            _secondToNextSave--;
            if (_secondToNextSave <= 0)
            {
                _secondToNextSave = SaveInterval;
                if (_needIntervalSave)
                {
                    ForceSaveProgress();
                }

                _needIntervalSave = false;
            }
        }
    }
}
