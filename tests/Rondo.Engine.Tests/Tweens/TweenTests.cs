/*
 * Checks the life of a single tween: when it reads its start, how delay, loops, pause and time
 * scale shape its progress, and which callbacks run when it completes or is killed. Tests boot an
 * engine, create tweens over a plain box or a scene object and drive them with engine.Step,
 * because tweens move on ticks and not when created. Complete, Kill and Restart are the exceptions
 * that act at once. The last tests cover shakes and the colour shortcuts of a renderer.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Engine.Tests.Tweens;

public sealed class TweenTests
{
    /// <summary>
    /// A power of two, so a run of frames sums exactly to the durations and delays used here.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// A reference type, so the getter and setter lambdas and the assertions share one field.
    /// </summary>
    private sealed class Box
    {
        public float X;
    }

    [Fact]
    public void A_new_tween_reads_its_start_and_moves_at_the_next_tween_tick()
    {
        using var engine = new TestEngine().BootEmpty();
        var box = new Box();
        var tween = Tween.To(() => box.X, v => box.X = v, 10f, 1f).SetEase(Ease.Linear);
        // Changing the value after creation shows when the start is read. The first tick takes 6
        // as the start, and one eighth of the way to 10 adds 0.5.
        box.X = 6f;
        Assert.False(tween.HasStarted);
        Assert.Equal(6f, box.X);

        engine.Step(1, Frame);
        Assert.Equal(6f, tween.StartValue);
        Assert.Equal(6.5f, box.X, 4);
        Assert.Same(engine.Host.GetSystem<TweenManager>(), TweenManager.Current);
    }

    [Fact]
    public void A_tween_made_in_a_callback_waits_for_the_next_tick()
    {
        using var engine = new TestEngine().BootEmpty();
        var box = new Box();
        Tweener<float>? second = null;
        // The call comes due within the first 0.125 s frame. The tween it creates in mid-tick must
        // not be advanced by that same tick.
        Tween.DelayedCall(0.1f, () => second = Tween.To(() => box.X, v => box.X = v, 1f, 1f));
        engine.Step(1, Frame);
        Assert.NotNull(second);
        Assert.False(second!.HasStarted);
        engine.Step(1, Frame);
        Assert.True(second.HasStarted);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        using var engine = new TestEngine().BootEmpty();
        var box = new Box();
        Tween.To(() => box.X, v => box.X = v, 1f, 1f);
        engine.Step(4, Frame);
        // Half way through, out-quad gives 1 - 0.5² = 0.75, where a linear ease would give 0.5.
        Assert.Equal(0.75f, box.X, 4);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_callback()
    {
        using var engine = new TestEngine().BootEmpty();
        var box = new Box();
        int starts = 0;
        Tween.To(() => box.X, v => box.X = v, 8f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);
        // Three frames are 0.375 s, still inside the 0.5 s delay. Six frames are 0.75 s, so 0.25 s
        // has been played and the value is 8 × 0.25 = 2.
        engine.Step(3, Frame);
        Assert.Equal(0f, box.X);
        Assert.Equal(0, starts);
        engine.Step(3, Frame);
        Assert.Equal(1, starts);
        Assert.Equal(2f, box.X, 4);
    }

    /// <summary>
    /// The cases stop in mid-loop, or run past the last loop to check the resting value. Yoyo with
    /// two loops rests at its start, 0. Incremental adds 10 per loop, so 7.5 loops give 75 where
    /// Restart gives 5.
    /// </summary>
    public static TheoryData<int, LoopType, float, float> LoopCases => new()
    {
        // loops, type, seconds played, value of a 0 → 10 linear one-second tween
        { 2, LoopType.Restart, 1.25f, 2.5f },
        { 2, LoopType.Restart, 3f, 10f },
        { 2, LoopType.Yoyo, 1.25f, 7.5f },
        { 2, LoopType.Yoyo, 3f, 0f },
        { 3, LoopType.Incremental, 1.25f, 12.5f },
        { 3, LoopType.Incremental, 5f, 30f },
        { -1, LoopType.Restart, 7.5f, 5f },
        { -1, LoopType.Incremental, 7.5f, 75f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_yoyo_or_add_on(int loops, LoopType type, float seconds, float expected)
    {
        using var engine = new TestEngine().BootEmpty();
        var box = new Box();
        int steps = 0;
        var tween = Tween.To(() => box.X, v => box.X = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++);
        // The seconds in the table must be multiples of 0.25, or the cast would drop the remainder
        // and play too short a time.
        engine.Step((int)(seconds / 0.25f), 0.25f);
        Assert.Equal(expected, box.X, 3);
        // A loop lasts one second, so whole seconds count finished loops, capped at the loop count
        // when there is one: 3 s of two loops gives 2 and 7.5 s of an endless tween gives 7.
        int expectedSteps = loops < 0 ? (int)seconds : Math.Min(loops, (int)seconds);
        Assert.Equal(expectedSteps, steps);
        // Only a tween with a finite loop count runs out and is killed by itself.
        Assert.Equal(loops > 0 && seconds >= loops, tween.IsKilled);
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_0_and_scaled_ones_wait()
    {
        using var engine = new TestEngine().BootEmpty();
        Time.TimeScale = 0f;
        var scaled = new Box();
        var unscaled = new Box();
        bool unscaledDone = false;
        Tween.To(() => scaled.X, v => scaled.X = v, 1f, 0.5f);
        Tween.To(() => unscaled.X, v => unscaled.X = v, 1f, 0.5f).SetUpdate(unscaled: true).SetDelay(0.25f)
            .OnComplete(() => unscaledDone = true);
        // Six frames are exactly the unscaled tween's 0.25 s delay plus its 0.5 s duration.
        engine.Step(6, Frame);
        Assert.Equal(0f, scaled.X);
        Assert.Equal(1f, unscaled.X);
        Assert.True(unscaledDone);

        Time.TimeScale = 1f;
        // The scaled tween was held, not lost: it needs its full 0.5 s from here on.
        engine.Step(4, Frame);
        Assert.Equal(1f, scaled.X);
    }

    [Fact]
    public void Kill_runs_only_on_kill_and_leaves_the_value_where_it_stands()
    {
        using var engine = new TestEngine().BootEmpty();
        var box = new Box();
        var log = new List<string>();
        var tween = Tween.To(() => box.X, v => box.X = v, 10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        engine.Step(2, Frame);
        tween.Kill();
        // The second call must do nothing, so the log holds a single entry.
        tween.Kill();
        engine.Step(4, Frame);
        Assert.Equal(new[] { "kill" }, log);
        Assert.Equal(2.5f, box.X, 4);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Complete_jumps_to_the_end_then_completes_and_kills(bool throughKill)
    {
        using var engine = new TestEngine().BootEmpty();
        var box = new Box();
        var log = new List<string>();
        // The complete callback logs the value it sees, which proves that the end value is written
        // before the callback runs, and that the kill callback follows it.
        var tween = Tween.To(() => box.X, v => box.X = v, 10f, 1f)
            .OnComplete(() => log.Add("complete:" + box.X)).OnKill(() => log.Add("kill"));
        engine.Step(1, Frame);
        if (throughKill)
        {
            // Killing with complete set must give the same value and callback order as Complete,
            // which is why both share one set of assertions.
            tween.Kill(complete: true);
        }
        else
        {
            tween.Complete();
        }

        engine.Step(2, Frame);
        Assert.Equal(new[] { "complete:10", "kill" }, log);
        Assert.Equal(10f, box.X);
    }

    [Fact]
    public void Completing_a_tween_that_has_not_ticked_still_starts_it_first()
    {
        using var engine = new TestEngine().BootEmpty();
        var box = new Box { X = 3f };
        // Relative means the end is start plus 5. Completing at once must therefore read the start
        // of 3 first to land on 8.
        var tween = Tween.To(() => box.X, v => box.X = v, 5f, 1f).SetRelative();
        tween.Complete();
        Assert.Equal(8f, box.X);
    }

    [Fact]
    public void Kill_by_target_or_id_stops_only_those_tweens_without_completing()
    {
        using var engine = new TestEngine().BootEmpty();
        var a = new Box();
        var b = new Box();
        int completes = 0;
        // Two tweens drive the same box but are found by different keys: this one by its target,
        // the next by its id. Killing by target must leave the next one alive, so each kill
        // returns 1.
        Tween.To(() => a.X, v => a.X = v, 1f, 1f).SetTarget(a).OnComplete(() => completes++);
        Tween.To(() => a.X, v => a.X = v, 1f, 1f).SetId("a-fade").OnComplete(() => completes++);
        var other = Tween.To(() => b.X, v => b.X = v, 1f, 1f).SetTarget(b);
        Assert.True(Tween.IsTweening(a));
        Assert.Equal(1, Tween.Kill(a));
        Assert.Equal(1, Tween.Kill("a-fade"));
        engine.Step(10, Frame);
        Assert.Equal(0, completes);
        // Both were killed before any tick, so nothing was ever written to this box, while the
        // other tween ran its full second.
        Assert.Equal(0f, a.X);
        Assert.Equal(1f, b.X);
        Assert.False(other.IsActive);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_is_killed_without_completing()
    {
        using var engine = new TestEngine().BootEmpty();
        var obj = new SceneObject("ball");
        var log = new List<string>();
        obj.Transform.TweenPosition(new Vector3(10, 0, 0), 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        // The shortcut above is bound to the object through its transform. This one names the
        // scene object itself as target, so both kinds of link are covered. Its getter and setter
        // do nothing, leaving the target as the only tie.
        var sceneObjectTarget = Tween.To(() => 0f, _ => { }, 1f, 1f).SetTarget(obj).OnKill(() => log.Add("kill object"));
        engine.Step(2, Frame);
        obj.Destroy();
        // Capturing starts after the destroy call, so the check covers the ticks that notice the
        // dead target. They must kill the tweens without logging an error.
        using var capture = Log.Capture();
        engine.Step(10, Frame);
        Assert.Equal(new[] { "kill", "kill object" }, log);
        Assert.False(sceneObjectTarget.IsActive);
        Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Pause_holds_and_play_resumes()
    {
        using var engine = new TestEngine().BootEmpty();
        var box = new Box();
        var tween = Tween.To(() => box.X, v => box.X = v, 1f, 1f).SetEase(Ease.Linear);
        engine.Step(2, Frame);
        tween.Pause();
        // These four frames must not count. Otherwise the value would pass 0.25 now and 0.5 after
        // resuming.
        engine.Step(4, Frame);
        Assert.Equal(0.25f, box.X, 4);
        tween.Play();
        engine.Step(2, Frame);
        Assert.Equal(0.5f, box.X, 4);
    }

    [Fact]
    public void Restart_rewinds_to_the_start_value_and_plays_again_also_after_completing_when_kept()
    {
        using var engine = new TestEngine().BootEmpty();
        var box = new Box { X = 2f };
        int completes = 0;
        // Without auto-kill the finished tween stays active, which is what allows the restart
        // below.
        var tween = Tween.To(() => box.X, v => box.X = v, 4f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnComplete(() => completes++);
        engine.Step(6, Frame);
        Assert.Equal(4f, box.X);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);

        tween.Restart();
        // The start value is written back by the call itself, before any step. Two frames then
        // cover half of the way from 2 to 4, giving 3.
        Assert.Equal(2f, box.X);
        engine.Step(2, Frame);
        Assert.Equal(3f, box.X, 4);
        engine.Step(4, Frame);
        Assert.Equal(2, completes);
    }

    [Fact]
    public void Relative_incremental_rotation_keeps_turning_from_where_it_ended()
    {
        using var engine = new TestEngine().BootEmpty();
        var obj = new SceneObject("spinner");
        obj.Transform.LocalRotation = 30f;
        obj.Transform.TweenLocalRotation(-360f, 2f).SetRelative().SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental).SetUpdate(unscaled: true);
        Time.TimeScale = 0f;
        // Five seconds at -360 degrees per 2 s turn it by -900, so it ends at -870. The angle must
        // not be wrapped to one turn, or the sum would be lost.
        engine.Step(20, 0.25f);
        Assert.Equal(30f - 900f, obj.Transform.LocalRotation, 2);
    }

    [Fact]
    public void A_throwing_setter_kills_its_tween_and_others_go_on()
    {
        using var engine = new TestEngine().BootEmpty();
        var box = new Box();
        using var capture = Log.Capture();
        // The healthy tween is created after the broken one, so it reaches its end only if the
        // exception does not stop the manager's pass over the tweens.
        var broken = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Tween.To(() => box.X, v => box.X = v, 1f, 0.5f);
        engine.Step(6, Frame);
        Assert.False(broken.IsActive);
        Assert.Equal(1f, box.X);
        Assert.Contains(capture.Entries, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void Shake_stays_within_its_strength_and_returns_to_the_origin()
    {
        using var engine = new TestEngine().BootEmpty();
        var obj = new SceneObject("camera");
        obj.Transform.LocalPosition = new Vector3(1, 2, 5);
        var shake = obj.Transform.ShakePosition(0.5f, strength: 0.3f, vibrato: 20);
        float furthest = 0;
        // Seven steps of 1/16 s are 0.4375 s, so every sample is taken before the 0.5 s shake
        // ends.
        for (int i = 0; i < 7; i++)
        {
            engine.Step(1, 1f / 16f);
            var offset = obj.Transform.LocalPosition - new Vector3(1, 2, 5);
            Assert.Equal(0f, offset.Z);
            Assert.InRange(MathF.Abs(offset.X), 0f, 0.3f + 1e-4f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, 0.3f + 1e-4f);
            furthest = MathF.Max(furthest, offset.Length());
        }

        // Without this, a shake that never moved would pass the range checks above.
        Assert.True(furthest > 0.01f);
        // 20 swings per second over 0.5 s make 10 segments, which need 11 offsets.
        Assert.Equal(10, shake.Offsets.Count - 1);
        engine.Step(2, 1f / 16f);
        // The comparison is exact: the end must restore the origin itself and leave no rounding
        // error behind.
        Assert.Equal(new Vector3(1, 2, 5), obj.Transform.LocalPosition);
    }

    [Fact]
    public void A_float_shake_alternates_around_its_start()
    {
        using var engine = new TestEngine().BootEmpty();
        var box = new Box { X = 4f };
        var shake = Tween.Shake(() => box.X, v => box.X = v, 1f, 2f, vibrato: 8, fadeOut: false);
        engine.Step(1, Frame);
        var offsets = shake.Offsets.Select(o => o.X).ToArray();
        // The first and last offsets are left out of the checks. Between them the sign must flip
        // each time, and without fading the size stays between half the strength and the full
        // strength of 2.
        for (int i = 2; i < offsets.Length - 1; i++)
        {
            Assert.True(MathF.Sign(offsets[i]) == -MathF.Sign(offsets[i - 1]));
            Assert.InRange(MathF.Abs(offsets[i]), 1f, 2f);
        }

        engine.Step(8, Frame);
        Assert.Equal(4f, box.X);
    }

    [Fact]
    public void Colour_and_alpha_shortcuts_tween_a_renderer()
    {
        using var engine = new TestEngine().BootEmpty();
        var shape = new SceneObject("s").AddComponent<ShapeRenderer>();
        shape.Color = new Color(1, 0, 0, 1);
        shape.TweenColor(new Color(0, 0, 1, 1), 0.5f).SetEase(Ease.Linear);
        // The interval lets the colour tween finish first, so the two never write the same colour
        // at once. The fade then starts from the blue reached at 0.5 s and changes alpha alone.
        Tween.Sequence().AppendInterval(0.5f).Append(shape.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear));
        engine.Step(2, Frame);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 1), shape.Color);
        engine.Step(6, Frame);
        Assert.Equal(new Color(0, 0, 1, 0), shape.Color);
    }
}
