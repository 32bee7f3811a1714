/*
 * Checks how a Sequence lays tweens, gaps and callbacks on one timeline and plays them as a unit.
 * Tests boot an engine, build a sequence, advance it with engine.Step and compare the written
 * values or a log of callbacks with what that time on the timeline should give. The sequence must
 * be built before the first step, since it refuses additions once it has started. Later tests
 * cover looping, killing, completing, destroyed targets and refused nesting.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Engine.Tests.Tweens;

public sealed class SequenceTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so adding up frames hits timeline boundaries
    /// without rounding drift.
    /// </summary>
    private const float Frame = 0.125f;

    private sealed class Values
    {
        public float A;
        public float B;
        public float C;
        public float D;
    }

    /// <summary>
    /// With a linear ease the expected value is simply the end value times the share of the
    /// duration played, when the start is 0.
    /// </summary>
    private static Tweener<float> Linear(Func<float> get, Action<float> set, float end, float duration) =>
        Tween.To(get, set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_insert_and_interval_place_tweens_on_the_timeline()
    {
        using var engine = new TestEngine().BootEmpty();
        var v = new Values();
        int calls = 0;
        var seq = Tween.Sequence()
            .Append(Linear(() => v.A, x => v.A = x, 1f, 0.5f))          // A: 0 .. 0.5
            .AppendInterval(0.25f)                                       // gap: 0.5 .. 0.75
            .Append(Linear(() => v.B, x => v.B = x, 1f, 0.5f))          // B: 0.75 .. 1.25
            .Join(Linear(() => v.C, x => v.C = x, 1f, 0.25f))           // C: 0.75 .. 1.0, with B
            .Insert(0.25f, Linear(() => v.D, x => v.D = x, 1f, 0.5f))   // D: 0.25 .. 0.75
            .AppendCallback(() => calls++);
        // The three appended pieces add up: 0.5 + 0.25 + 0.5. C and D finish inside that span and
        // do not lengthen it.
        Assert.Equal(1.25f, seq.Duration);

        // Rows lie 0.25 s apart, matching the two frames stepped per pass below, so a row added
        // out of rhythm would be compared at the wrong time.
        var expected = new (float t, float a, float b, float c, float d)[]
        {
            (0.25f, 0.5f, 0f, 0f, 0f),
            (0.5f, 1f, 0f, 0f, 0.5f),
            (0.75f, 1f, 0f, 0f, 1f),
            (1.0f, 1f, 0.5f, 1f, 1f),
            (1.25f, 1f, 1f, 1f, 1f),
        };
        foreach (var (t, a, b, c, d) in expected)
        {
            engine.Step(2, Frame);
            Assert.Equal((a, b, c, d), (Round(v.A), Round(v.B), Round(v.C), Round(v.D)));
            // The callback sits at the very end of the timeline, so it may run only in the last
            // row, and once.
            Assert.Equal(t >= 1.25f ? 1 : 0, calls);
        }

        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Prepend_and_prepend_interval_push_the_rest_later()
    {
        using var engine = new TestEngine().BootEmpty();
        var v = new Values();
        // Prepending B moves A to 0.5 .. 0.75, then the interval moves both on: B runs 0.25 ..
        // 0.75 and A 0.75 .. 1.0. At 0.5 s B is therefore half way and A untouched.
        var seq = Tween.Sequence()
            .Append(Linear(() => v.A, x => v.A = x, 1f, 0.25f))
            .Prepend(Linear(() => v.B, x => v.B = x, 1f, 0.5f))
            .PrependInterval(0.25f);
        Assert.Equal(1f, seq.Duration);
        engine.Step(4, Frame);
        Assert.Equal((0.5f, 0f), (v.B, v.A));
        engine.Step(4, Frame);
        Assert.Equal((1f, 1f), (v.B, v.A));
    }

    [Fact]
    public void A_later_tween_reads_its_start_when_the_timeline_reaches_it()
    {
        using var engine = new TestEngine().BootEmpty();
        var obj = new SceneObject("o");
        var seq = Tween.Sequence()
            .Append(obj.Transform.TweenLocalPosition(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(obj.Transform.TweenLocalPosition(new Vector3(20, 0, 0), 0.5f).SetEase(Ease.Linear));
        // At 0.75 s the second tween is half way from 10 to 20, giving 15. Had it read its start
        // when it was created, at 0, the result would be 10.
        engine.Step(6, Frame);
        Assert.Equal(15f, obj.Transform.LocalPosition.X, 3);
        Assert.True(seq.IsPlaying);
    }

    [Fact]
    public void A_nested_tweens_delay_and_loops_count_on_the_timeline()
    {
        using var engine = new TestEngine().BootEmpty();
        var v = new Values();
        // A fills 0 .. 0.5. B waits until 0.25 and also ends at 0.5. C then takes two loops of
        // 0.25 s, up at 0.75 and back down at 1.0, so both delay and loops add to the length.
        var seq = Tween.Sequence()
            .Append(Linear(() => v.A, x => v.A = x, 1f, 0.5f))
            .Join(Linear(() => v.B, x => v.B = x, 1f, 0.25f).SetDelay(0.25f))
            .Append(Linear(() => v.C, x => v.C = x, 1f, 0.25f).SetLoops(2, LoopType.Yoyo));
        Assert.Equal(1f, seq.Duration);
        engine.Step(3, Frame);
        // At 0.375 s A has played 0.375 / 0.5 = 0.75, and B 0.125 s of its 0.25 s after the delay.
        Assert.Equal((0.75f, 0.5f), (v.A, v.B));
        engine.Step(3, Frame);
        Assert.Equal(1f, v.C, 4);
        engine.Step(2, Frame);
        Assert.Equal(0f, v.C, 4);
    }

    [Fact]
    public void Callbacks_run_in_timeline_order_and_a_zero_length_sequence_ends_at_the_first_tick()
    {
        using var engine = new TestEngine().BootEmpty();
        var log = new List<string>();
        // The callbacks fall at 0, 0.25 and 0.125 s. The inserted one is added last but must run
        // second, because time and not build order decides.
        Tween.Sequence()
            .AppendCallback(() => log.Add("first"))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add("second"))
            .InsertCallback(0.125f, () => log.Add("middle"))
            .OnComplete(() => log.Add("done"));
        // A negative interval counts as no time, which leaves a sequence of length zero. It still
        // waits for a tick before completing.
        Tween.Sequence().AppendInterval(-1f).OnComplete(() => log.Add("empty done"));
        Assert.Empty(log);
        engine.Step(1, Frame);
        Assert.Equal(new[] { "first", "middle", "empty done" }, log);
        engine.Step(1, Frame);
        Assert.Equal(new[] { "first", "middle", "empty done", "second", "done" }, log);
    }

    [Fact]
    public void Killing_a_sequence_skips_its_completion_and_kills_its_tweens()
    {
        using var engine = new TestEngine().BootEmpty();
        var v = new Values();
        var log = new List<string>();
        // The log order shows that the sequence reports its own kill before it kills the tweens it
        // holds. The value stays at 0.25, where two frames had brought it.
        var inner = Linear(() => v.A, x => v.A = x, 1f, 1f).OnKill(() => log.Add("inner kill"));
        var seq = Tween.Sequence().Append(inner).AppendCallback(() => log.Add("callback"))
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        engine.Step(2, Frame);
        seq.Kill();
        engine.Step(10, Frame);
        Assert.Equal(new[] { "kill", "inner kill" }, log);
        Assert.Equal(0.25f, v.A, 4);
    }

    [Fact]
    public void Completing_a_sequence_lands_every_tween_and_runs_the_callbacks_it_passes()
    {
        using var engine = new TestEngine().BootEmpty();
        var v = new Values();
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(Linear(() => v.A, x => v.A = x, 1f, 0.5f))
            .AppendCallback(() => log.Add("callback"))
            .Append(Linear(() => v.B, x => v.B = x, 2f, 0.5f))
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        engine.Step(1, Frame);
        // Completion happens inside this call, with no further step. B had not been reached yet,
        // but must still land on 2, and the callback between the tweens runs before the sequence's
        // own complete and kill callbacks.
        seq.Complete();
        Assert.Equal((1f, 2f), (v.A, v.B));
        Assert.Equal(new[] { "callback", "complete", "kill" }, log);
    }

    [Fact]
    public void Restart_loops_of_a_sequence_replay_from_the_start_values()
    {
        using var engine = new TestEngine().BootEmpty();
        var v = new Values();
        int calls = 0;
        Tween.Sequence()
            .AppendCallback(() => calls++)
            .Append(Linear(() => v.A, x => v.A = x, 1f, 0.5f))
            .SetLoops(3);
        // Five frames are 0.625 s, which is 0.125 s into the second 0.5 s loop: A is back at 0.25
        // and the callback at time 0 has run twice.
        engine.Step(5, Frame);
        Assert.Equal(0.25f, v.A, 4);
        Assert.Equal(2, calls);
        engine.Step(10, Frame);
        Assert.Equal(1f, v.A);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_the_start()
    {
        using var engine = new TestEngine().BootEmpty();
        var v = new Values();
        var seq = Tween.Sequence()
            .Append(Linear(() => v.A, x => v.A = x, 1f, 0.5f))
            .Append(Linear(() => v.B, x => v.B = x, 1f, 0.5f))
            .SetLoops(2, LoopType.Yoyo);
        // One pass lasts 1 s. At 1.25 s the way back stands at timeline position 0.75, where A is
        // full and B half. At 1.75 s it stands at 0.25, with A half and B at 0.
        engine.Step(10, Frame);
        Assert.Equal((1f, 0.5f), (v.A, v.B));
        engine.Step(4, Frame);
        Assert.Equal((0.5f, 0f), (v.A, v.B));
        engine.Step(2, Frame);
        Assert.Equal((0f, 0f), (v.A, v.B));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void An_unscaled_sequence_and_its_delay_run_at_time_scale_0()
    {
        using var engine = new TestEngine().BootEmpty();
        bool done = false;
        Time.TimeScale = 0f;
        Tween.Sequence().AppendInterval(0.5f).SetDelay(0.25f).SetUpdate(unscaled: true).OnComplete(() => done = true);
        // Delay and interval total 0.75 s, or six frames, so five must not be enough.
        engine.Step(5, Frame);
        Assert.False(done);
        engine.Step(1, Frame);
        Assert.True(done);
    }

    [Fact]
    public void A_tween_inside_a_sequence_whose_target_is_destroyed_drops_out_and_the_rest_plays()
    {
        using var engine = new TestEngine().BootEmpty();
        var gone = new SceneObject("gone");
        var kept = new SceneObject("kept");
        bool done = false;
        Tween.Sequence()
            .Append(gone.Transform.TweenScale(2f, 0.5f))
            .Join(kept.Transform.TweenScale(3f, 0.5f))
            .OnComplete(() => done = true);
        engine.Step(1, Frame);
        // Destroying one target in mid-play must neither stop the sequence nor hold back its
        // completion, and the joined tween still reaches its end.
        gone.Destroy();
        engine.Step(4, Frame);
        Assert.True(done);
        Assert.Equal(new Vector3(3f), kept.Transform.LocalScale);
    }

    [Fact]
    public void A_tween_moved_into_a_sequence_during_its_delay_is_played_only_by_the_sequence()
    {
        using var engine = new TestEngine().BootEmpty();
        var v = new Values();
        var waiting = Linear(() => v.A, x => v.A = x, 1f, 0.5f).SetDelay(1f);
        // This frame uses up part of the delay outside the sequence. Once nested, the tween counts
        // its full 1 s delay again from its place on the timeline.
        engine.Step(1, Frame);
        Assert.False(waiting.HasStarted);
        Tween.Sequence().Append(waiting);
        engine.Step(10, Frame);

        // 1.25 s into the sequence: 0.25 s past the delay, half way (played twice over it would be at the end).
        Assert.Equal(0.5f, v.A, 4);
        // The manager counts the sequence alone, as the nested tween is no longer its own entry.
        Assert.Equal(1, TweenManager.Current.Count);
    }

    [Fact]
    public void Bad_nesting_is_refused_with_a_clear_error()
    {
        using var engine = new TestEngine().BootEmpty();
        var v = new Values();
        var seq = Tween.Sequence();
        var endless = Tween.To(() => v.A, x => v.A = x, 1f, 1f).SetLoops(-1);
        // An endless tween has no length, so nothing could be placed after it.
        Assert.Throws<ArgumentException>(() => seq.Append(endless));
        Assert.Throws<ArgumentException>(() => seq.Append(seq));

        var tween = Tween.To(() => v.B, x => v.B = x, 1f, 1f);
        seq.Append(tween);
        // A tween belongs to one sequence at most, and its settings are locked once it is nested,
        // since its place and length are already fixed there.
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(tween));
        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));

        engine.Step(1, Frame);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        // NaN is refused, unlike a negative interval, which is taken as zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Sequence().AppendInterval(float.NaN));
    }

    /// <summary>
    /// Rounding lets whole tuples be compared for equality despite small float errors.
    /// </summary>
    private static float Round(float x) => MathF.Round(x, 3);
}
