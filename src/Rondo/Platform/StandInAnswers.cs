using Rondo.Engine;

namespace Rondo.Platform;

/// <summary>
/// When the outside stand-ins (the ad network, the store, the time server) give their answers. A real party answers
/// from its own thread whenever it is ready, and so do the stand-ins in a window run on the wall clock. A run on game
/// time (a seeded run, a headless run, a test) must repeat, so there every answer is delivered on the main thread at
/// the start of a frame a few frames after the request, the number of frames drawn from a random source of its own
/// seeded by the run's seed: the game's own random draws never depend on when an answer came.
/// </summary>
public static class StandInAnswers
{
    /// <summary>The running engine steps game time by itself (a fake clock or a seed), so answers come on frames.</summary>
    public static bool OnGameTime => EngineHost.Current is { } host && OnGameTimeOf(host);

    /// <summary>
    /// Delivers <paramref name="answer"/> after <paramref name="minFrames"/> to <paramref name="maxFrames"/> frames
    /// on game time, else on a worker thread at once. An answer that throws is logged.
    /// </summary>
    public static void Deliver(Action answer, int minFrames = 1, int maxFrames = 3)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (EngineHost.Current is { } host && OnGameTimeOf(host))
        {
            var queue = host.GetSystem<FrameQueue>();
            if (queue == null)
            {
                queue = new FrameQueue(host.Options.Seed ?? 0);
                host.AddSystem(queue);
            }

            queue.Add(answer, minFrames, maxFrames);
            return;
        }

        ThreadPool.UnsafeQueueUserWorkItem(static a => Run(a), answer, preferLocal: false);
    }

    /// <summary>Answers pending on game time in the running engine (tests).</summary>
    public static int Pending => EngineHost.Current?.GetSystem<FrameQueue>()?.Count ?? 0;

    private static bool OnGameTimeOf(EngineHost host) => host.Options.Seed != null || host.Clock is FakeClock;

    private static void Run(Action answer)
    {
        try
        {
            answer();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>The answers waiting for their frame, delivered on their frame in the order they were asked for.</summary>
    private sealed class FrameQueue : IFrameSystem
    {
        private readonly object _gate = new();
        private readonly List<(long Due, Action Answer)> _waiting = new();
        private readonly List<Action> _due = new();
        private readonly Random _random;
        private long _frame;

        public FrameQueue(int seed) => _random = new Random(unchecked(seed * 31 + 0x5EED));

        public int Count
        {
            get
            {
                lock (_gate)
                {
                    return _waiting.Count;
                }
            }
        }

        public int Order => -1000;

        public void Add(Action answer, int minFrames, int maxFrames)
        {
            lock (_gate)
            {
                int lo = Math.Max(1, minFrames);
                int frames = _random.Next(lo, Math.Max(lo, maxFrames) + 1);
                _waiting.Add((_frame + frames, answer));
            }
        }

        public void AfterInput()
        {
            lock (_gate)
            {
                _frame++;
                if (_waiting.Count == 0)
                {
                    return;
                }

                int kept = 0;
                for (int i = 0; i < _waiting.Count; i++)
                {
                    var entry = _waiting[i];
                    if (entry.Due <= _frame)
                    {
                        _due.Add(entry.Answer);
                    }
                    else
                    {
                        _waiting[kept++] = entry;
                    }
                }

                _waiting.RemoveRange(kept, _waiting.Count - kept);
            }

            foreach (var answer in _due)
            {
                Run(answer);
            }

            _due.Clear();
        }
    }
}
