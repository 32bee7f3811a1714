using Rondo.Engine;

namespace Rondo.Persistence;

/// <summary>
/// The one background writer of the game's files. Texts are made on the main thread when the save is asked for;
/// the writer scrambles and writes them on a worker, one at a time and strictly in the order asked, so an older
/// text of a file can never land after a newer one.
/// </summary>
internal static class FileWriteQueue
{
    private static readonly object Gate = new();
    private static readonly Queue<PendingWrite> Queue = new();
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

    public static void Enqueue(PendingWrite write)
    {
        lock (Gate)
        {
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

/// <summary>One file write: the finished JSON text, the scrambler (none for plain JSON) and the whole path.</summary>
internal sealed record PendingWrite(string FilePath, string Json, Encryptor? Encoder)
{
    public void Run()
    {
        lock (StorageUtils.SaveLock)
        {
            try
            {
                var text = Encoder?.Encrypt(Json) ?? Json;
                new GameDataWriter(FilePath).WriteAll(text);
            }
            catch (Exception e)
            {
                Log.Error("Save FAILED: " + FilePath + ": " + e.Message);
            }
        }
    }
}
