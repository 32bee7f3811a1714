using Rondo.Engine;

namespace Rondo.Persistence;

/// <summary>
/// The one background writer of the game's files. Texts are made on the main thread when the save is asked for;
/// the writer scrambles and writes them on a worker, one at a time and strictly in the order asked, so an older
/// text of a file can never land after a newer one.
/// <para>
/// A scrambled file is written only while the scramble key is in a file on disk: a save made with a key that
/// could be lost would be unreadable at the next start. Until the key reaches the disk, the newest text of each
/// file is held in memory and written as soon as the preferences are saved again.
/// </para>
/// </summary>
internal static class FileWriteQueue
{
    private static readonly object Gate = new();
    private static readonly Queue<PendingWrite> Queue = new();
    private static readonly Dictionary<string, PendingWrite> Held = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, long> LastWritten = new(StringComparer.Ordinal);
    private static readonly HashSet<string> FailingPaths = new(StringComparer.Ordinal);
    private static Preferences? _attached;
    private static long _sequence;
    private static int _pending;
    private static bool _running;
    private static long _queued;
    private static long _finished;

    /// <summary>How many writes were asked for so far; a write asked for as number n is on disk once <see cref="Finished"/> reaches n.</summary>
    public static long Queued
    {
        get
        {
            lock (Gate)
            {
                return _queued;
            }
        }
    }

    /// <summary>How many writes have finished, in the order they were asked for.</summary>
    public static long Finished
    {
        get
        {
            lock (Gate)
            {
                return _finished;
            }
        }
    }

    /// <summary>Raised (on the writer's thread) the first time a save is held back because the key is not on disk.</summary>
    public static event Action? SavesHeld;

    /// <summary>Writes asked for and not yet finished.</summary>
    public static int Pending
    {
        get
        {
            lock (Gate)
            {
                return _pending;
            }
        }
    }

    /// <summary>Files whose newest text waits in memory for the key to reach the disk.</summary>
    public static int HeldCount
    {
        get
        {
            lock (Gate)
            {
                return Held.Count;
            }
        }
    }

    /// <summary>Follows the preferences that keep the key: when they are saved again, the held saves are written.</summary>
    public static void Attach(Preferences prefs)
    {
        lock (Gate)
        {
            if (ReferenceEquals(_attached, prefs))
            {
                return;
            }

            if (_attached != null)
            {
                _attached.SavingStateChanged -= OnSavingStateChanged;
            }

            // A new engine (a restart in one process) starts with nothing held from the last one.
            Held.Clear();
            FailingPaths.Clear();
            _attached = prefs;
            prefs.SavingStateChanged += OnSavingStateChanged;
        }
    }

    public static void Enqueue(PendingWrite write)
    {
        lock (Gate)
        {
            write.Sequence = ++_sequence;
            Queue.Enqueue(write);
            _pending++;
            _queued++;
            if (_running)
            {
                return;
            }

            _running = true;
        }

        // The worker carries the caller's context, so that its log lines reach the caller's log captures.
        ThreadPool.QueueUserWorkItem(static _ => Drain(), null);
    }

    /// <summary>Waits until every write asked for so far is done, or the bound runs out; true when all were done.</summary>
    public static bool WaitIdle(TimeSpan bound)
    {
        var deadline = DateTime.UtcNow + bound;
        lock (Gate)
        {
            while (_pending > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }

                Monitor.Wait(Gate, left);
            }

            return true;
        }
    }

    /// <summary>Tries the held saves again now (they wait for the key to be on disk).</summary>
    public static void ReleaseHeld()
    {
        List<PendingWrite> release;
        lock (Gate)
        {
            if (Held.Count == 0)
            {
                return;
            }

            release = new List<PendingWrite>(Held.Values);
            Held.Clear();
        }

        release.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        foreach (var write in release)
        {
            lock (Gate)
            {
                Queue.Enqueue(write);
                _pending++;
                if (_running)
                {
                    continue;
                }

                _running = true;
            }

            ThreadPool.UnsafeQueueUserWorkItem(static _ => Drain(), null);
        }
    }

    private static void OnSavingStateChanged(bool saving)
    {
        if (saving)
        {
            ReleaseHeld();
        }
    }

    /// <summary>Keeps the text for later, unless a newer text of the same file is already on disk or already held.</summary>
    internal static void Hold(PendingWrite write)
    {
        bool first;
        lock (Gate)
        {
            if (LastWritten.TryGetValue(write.FilePath, out var written) && written > write.Sequence)
            {
                return;
            }

            if (Held.TryGetValue(write.FilePath, out var older) && older.Sequence > write.Sequence)
            {
                return;
            }

            first = Held.Count == 0;
            Held[write.FilePath] = write;
        }

        if (first)
        {
            Log.Warning("Saves are kept in memory: the scramble key could not be written to disk yet. " + write.FilePath + " waits.");
            SavesHeld?.Invoke();
        }
    }

    /// <summary>False for a text older than one of the same file that is already on disk.</summary>
    internal static bool IsCurrent(PendingWrite write)
    {
        lock (Gate)
        {
            return !LastWritten.TryGetValue(write.FilePath, out var written) || written < write.Sequence;
        }
    }

    /// <summary>Notes the outcome of one write; the log hears of a file's failing writes once, and once when they work again.</summary>
    internal static void Outcome(PendingWrite write, Exception? error)
    {
        bool changed;
        lock (Gate)
        {
            if (error == null)
            {
                LastWritten[write.FilePath] = write.Sequence;
                if (Held.TryGetValue(write.FilePath, out var held) && held.Sequence < write.Sequence)
                {
                    Held.Remove(write.FilePath);
                }

                changed = FailingPaths.Remove(write.FilePath);
            }
            else
            {
                changed = FailingPaths.Add(write.FilePath);
            }
        }

        if (error != null)
        {
            if (changed)
            {
                Log.Error("Save FAILED: " + write.FilePath + ": " + error.Message);
            }
            else
            {
                Log.Debug("Save still failing: " + write.FilePath + ": " + error.Message);
            }
        }
        else if (changed)
        {
            Log.Warning("Saved again: " + write.FilePath);
        }
    }

    private static void Drain()
    {
        while (true)
        {
            PendingWrite item;
            lock (Gate)
            {
                if (Queue.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(Gate);
                    return;
                }

                item = Queue.Dequeue();
            }

            try
            {
                item.Run();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            finally
            {
                lock (Gate)
                {
                    _pending--;
                    _finished++;
                    Monitor.PulseAll(Gate);
                }
            }
        }
    }
}

/// <summary>
/// One file write: the finished JSON text, the scrambler (none for plain JSON), the preferences that keep its key
/// and the whole path.
/// </summary>
internal sealed record PendingWrite(string FilePath, string Json, Encryptor? Encoder, Preferences? KeyStore)
{
    /// <summary>The order in which the write was asked for, across all files.</summary>
    public long Sequence { get; set; }

    public void Run()
    {
        lock (StorageUtils.SaveLock)
        {
            if (!FileWriteQueue.IsCurrent(this))
            {
                return;
            }

            if (Encoder != null && KeyStore != null && !SerializationFactory.IsKeyOnDisk(KeyStore))
            {
                FileWriteQueue.Hold(this);
                return;
            }

            Exception? error = null;
            try
            {
                var text = Encoder?.Encrypt(Json) ?? Json;
                new GameDataWriter(FilePath).WriteAll(text);
            }
            catch (Exception e)
            {
                error = e;
            }

            FileWriteQueue.Outcome(this, error);
        }
    }
}
