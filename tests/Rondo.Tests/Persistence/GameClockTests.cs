/*
 * Checks how GameTimeService turns frame times into second, minute and tenth-of-a-second ticks.
 * The table test feeds a few updates and compares running tick totals after each one, then the
 * order of events. The long test feeds 36 hours of frames to show that small rounding errors do
 * not add up to lost ticks.
 */
using Rondo.Persistence;

namespace Rondo.Tests.Persistence;

public sealed class GameClockTests
{
    /// <summary>
    /// One update raises at most one tick of a kind, however long it is: 2.5 s gives one second
    /// tick, not two. In the row 59.9 then 0.2 the total passes 60 s, so the second update brings
    /// both a second and a minute tick.
    /// </summary>
    public static TheoryData<float[], int[], int[], int[]> Ticks => new()
    {
        // updates, second ticks after each update (cumulative), minute ticks, tenth-of-a-second ticks
        { new[] { 0.4f, 0.4f, 0.4f }, new[] { 0, 0, 1 }, new[] { 0, 0, 0 }, new[] { 1, 2, 3 } },
        { new[] { 2.5f }, new[] { 1 }, new[] { 0 }, new[] { 1 } },
        { new[] { 0.05f, 0.05f, 0.05f, 0.05f }, new[] { 0, 0, 0, 0 }, new[] { 0, 0, 0, 0 }, new[] { 0, 1, 1, 2 } },
        { new[] { 59.9f, 0.2f }, new[] { 1, 2 }, new[] { 0, 1 }, new[] { 1, 2 } },
        { new[] { 0f, 0f }, new[] { 0, 0 }, new[] { 0, 0 }, new[] { 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(Ticks))]
    public void Tick_table(float[] updates, int[] seconds, int[] minutes, int[] tenths)
    {
        var clock = new GameTimeService();
        int s = 0, m = 0, t = 0, ui = 0;
        var deltas = new List<float>();
        var order = new List<string>();
        clock.OnRealTimeSecond += () => { s++; order.Add("second"); };
        clock.OnRealTimeMinute += () => { m++; order.Add("minute"); };
        clock.OnAiTimeUpdate += () => t++;
        clock.OnDeltaTime += d => { deltas.Add(d); order.Add("delta"); };
        Action onUi = () => ui++;
        // This event is static and outlives the clock, so the handler is removed in the finally
        // block; otherwise later tests would still call it.
        GameTimeService.OnRealTimeSecondUI += onUi;
        try
        {
            for (int i = 0; i < updates.Length; i++)
            {
                clock.Advance(updates[i]);
                Assert.Equal(seconds[i], s);
                Assert.Equal(minutes[i], m);
                Assert.Equal(tenths[i], t);
            }
        }
        finally
        {
            GameTimeService.OnRealTimeSecondUI -= onUi;
        }

        Assert.Equal(s, ui);
        Assert.Equal(updates, deltas);
        Assert.Equal("delta", order[^1]); // the delta comes after that update's second and minute ticks
    }

    [Fact]
    public void Thirty_six_hours_of_frames_give_thirty_six_hours_of_second_ticks()
    {
        var clock = new GameTimeService();
        long ticks = 0;
        clock.OnRealTimeSecond += () => ticks++;
        // 7,776,000 frames make 129,600 s. Above 65,536 a float can only step by 1/128 s, so
        // adding 1/60 to a float total would really add 1/64 and run about 6% slow, far outside
        // the ranges below.
        const int frames = 36 * 3600 * 60;
        for (int i = 0; i < frames; i++)
        {
            clock.Advance(1f / 60f);
        }

        Assert.InRange(ticks, 36 * 3600 - 2, 36 * 3600 + 2);
        Assert.InRange(clock.Seconds, 36 * 3600 - 1.0, 36 * 3600 + 1.0);
    }
}
