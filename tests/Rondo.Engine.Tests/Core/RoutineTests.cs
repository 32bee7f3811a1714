/*
 * Checks when the engine starts, resumes and ends coroutines. Most tests run the Record iterator,
 * which logs the frame number before and after a single wait, so the log shows both the order and
 * the frame of each resume. Routines start either on a component, which then owns them, or
 * directly on the host's Routines, where no component can end them. Frames pass only through Step,
 * and frame 0 is the one before the first step.
 */
using System.Collections;
using Rondo.Engine;

namespace Rondo.Engine.Tests.Core;

public sealed class RoutineTests
{
    /// <summary>
    /// Has no behaviour of its own; it exists to own routines, so that its object can be
    /// deactivated or destroyed under them.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// An iterator's body does not run when the method is called, so the start entry shows when the
    /// engine first advanced it.
    /// </summary>
    private static IEnumerator Record(List<string> log, string name, object? wait)
    {
        log.Add(name + ":start@" + Time.FrameCount);
        yield return wait;
        log.Add(name + ":resumed@" + Time.FrameCount);
    }

    [Fact]
    public void The_first_step_runs_at_once_and_next_frame_resumes_on_the_following_frame()
    {
        using var engine = new TestEngine().BootEmpty();
        var owner = new SceneObject("o").AddComponent<Host>();
        var log = new List<string>();
        owner.StartRoutine(Record(log, "r", null));
        Assert.Equal(new[] { "r:start@0" }, log);
        engine.Step();
        Assert.Equal(new[] { "r:start@0", "r:resumed@1" }, log);
    }

    [Fact]
    public void End_of_frame_resumes_after_the_frames_updates_and_same_frame()
    {
        using var engine = new TestEngine().BootEmpty();
        var log = new List<string>();
        var obj = new SceneObject("o");
        obj.AddComponent(new Updater(() =>
        {
            // Update runs in both steps, and this guard keeps the second from starting the two
            // routines again.
            if (Time.FrameCount == 1)
            {
                log.Add("update@1");
                engine.Host.Routines.Run(Record(log, "eof", WaitForEndOfFrame.Instance));
                engine.Host.Routines.Run(Record(log, "next", null));
            }
        }));
        engine.Step(2);
        // Both routines run to their first yield inside Update. The end-of-frame wait then resumes
        // within frame 1, while the null wait resumes in frame 2.
        Assert.Equal(new[] { "update@1", "eof:start@1", "next:start@1", "eof:resumed@1", "next:resumed@2" }, log);
    }

    private sealed class Updater : Component
    {
        private readonly Action _onUpdate;

        public Updater(Action onUpdate) => _onUpdate = onUpdate;

        protected internal override void Update() => _onUpdate();
    }

    [Fact]
    public void Time_scale_zero_blocks_scaled_waits_but_not_real_time_waits()
    {
        using var engine = new TestEngine().BootEmpty();
        var log = new List<string>();
        engine.Host.Routines.Run(Record(log, "scaled", new WaitForSeconds(0.5f)));
        engine.Host.Routines.Run(Record(log, "real", new WaitForSecondsRealtime(0.5f)));
        Time.TimeScale = 0;
        engine.Step(60);
        Assert.Contains(log, l => l.StartsWith("real:resumed", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.StartsWith("scaled:resumed", StringComparison.Ordinal));

        Time.TimeScale = 1;
        // The scaled routine was held and not dropped: once time runs again, 31 frames are enough
        // to finish its half-second wait.
        engine.Step(31);
        Assert.Contains(log, l => l.StartsWith("scaled:resumed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_dies_with_its_component_and_can_be_stopped_by_handle()
    {
        using var engine = new TestEngine().BootEmpty();
        var log = new List<string>();
        var obj = new SceneObject("o");
        var owner = obj.AddComponent<Host>();
        owner.StartRoutine(Record(log, "owned", null));
        var stopped = engine.Host.Routines.Run(Record(log, "stopped", null));
        stopped.Stop();
        obj.SetActive(false);
        engine.Step(3);
        // Neither routine gets past its first entry: one is ended by its handle, the other by its
        // object going inactive.
        Assert.Equal(new[] { "owned:start@0", "stopped:start@0" }, log);

        // The object must be active again first, because StartRoutine on an inactive component
        // returns null.
        obj.SetActive(true);
        var again = owner.StartRoutine(Record(log, "again", new WaitForSeconds(1)));
        SceneObject.Destroy(obj);
        // 31 frames cover a half-second wait in the test above, so 90 outlast this one-second wait
        // and would expose a routine that survived.
        engine.Step(90);
        Assert.False(again!.IsRunning);
        Assert.DoesNotContain(log, l => l.StartsWith("again:resumed", StringComparison.Ordinal));
    }

    [Fact]
    public void Nested_iterators_and_awaited_routines_run_to_the_end()
    {
        using var engine = new TestEngine().BootEmpty();
        var log = new List<string>();
        IEnumerator Outer()
        {
            // Yielding an iterator runs it to its end before the outer one goes on, while yielding
            // a handle, as below, waits for a routine that is already running separately.
            yield return Record(log, "inner", null);
            var other = engine.Host.Routines.Run(Record(log, "other", new WaitForSeconds(0.1f)));
            yield return other;
            log.Add("outer:done");
        }

        engine.Host.Routines.Run(Outer());
        engine.Step(20);
        Assert.Equal("outer:done", log[^1]);
        Assert.Contains("inner:resumed@1", log);
    }

    [Fact]
    public void Starting_on_an_inactive_component_returns_null()
    {
        using var engine = new TestEngine().BootEmpty();
        var obj = new SceneObject("o");
        var owner = obj.AddComponent<Host>();
        obj.SetActive(false);
        using var log = Log.Capture();
        Assert.Null(owner.StartRoutine(Record(new List<string>(), "x", null)));
        Assert.True(log.Contains("inactive", LogLevel.Warning));
    }
}
