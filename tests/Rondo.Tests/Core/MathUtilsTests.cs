/*
 * Covers small helpers: rounding to a step, Unix time conversion, weighted and random picks, list
 * and colour extensions, and a dictionary that can be stored as JSON. The random tests first put a
 * ScriptedRandom behind Rng, so RollChances, Shuffle and GetRandom give predictable picks, and its
 * IntDraws show which ranges were asked for.
 */
using Newtonsoft.Json;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Tests.TestSupport;

namespace Rondo.Tests.Core;

public sealed class MathUtilsTests : IDisposable
{
    private readonly GameTestEngine _engine = new GameTestEngine().Boot();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Nearest sends ties to the even step: 7.25 is 14.5 steps of 0.5, becomes 14 steps and gives
    /// 7. Down goes towards minus infinity, so -2.5 gives -3. With a step of 0 the value is rounded
    /// to a whole number in the given mode.
    /// </summary>
    [Theory]
    [InlineData(57.3f, 10f, Round.Type.Up, 60)]
    [InlineData(2.5f, 1f, Round.Type.Nearest, 2)]
    [InlineData(3.5f, 1f, Round.Type.Nearest, 4)]
    [InlineData(7.25f, 0.5f, Round.Type.Nearest, 7)]
    [InlineData(19.99f, 1f, Round.Type.Down, 19)]
    [InlineData(-2.5f, 1f, Round.Type.Down, -3)]
    [InlineData(2.5f, 0f, Round.Type.Nearest, 2)]
    [InlineData(19.99f, 0f, Round.Type.Up, 20)]
    public void Rounding_to_a_step(float value, float step, Round.Type type, int expected) =>
        Assert.Equal(expected, Round.RoundToInt(value, step, type));

    [Fact]
    public void An_unknown_rounding_mode_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => Round.Amount(1m, 1m, (Round.Type)7));
        // Just the start is compared, because ArgumentException appends the parameter name to its
        // message.
        Assert.StartsWith("Unknown type: 7", e.Message, StringComparison.Ordinal);
        Assert.Equal("type", e.ParamName);
        Assert.Throws<ArgumentException>(() => Round.Amount(1m, 0m, (Round.Type)7));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1700000000)]
    [InlineData(int.MaxValue)]
    public void Unix_seconds_round_trip(int t) =>
        Assert.Equal(t, DateTimeUtils.DateTimeToUnixTime(DateTimeUtils.UnixTimeToDateTime(t)));

    [Fact]
    public void Times_outside_the_32_bit_range_saturate_and_damaged_values_do_not_throw()
    {
        Assert.Equal(int.MinValue, DateTimeUtils.DateTimeToUnixTime(DateTime.MinValue));
        // Signed 32-bit seconds end in January 2038, so the year 2100 is held at the maximum
        // instead of wrapping to a negative number.
        Assert.Equal(int.MaxValue, DateTimeUtils.DateTimeToUnixTime(new DateTime(2100, 1, 1)));
        Assert.Equal(-1, DateTimeUtils.DateTimeToUnixTime(new DateTime(1969, 12, 31, 23, 59, 59)));
        Assert.Equal(DateTime.MaxValue, DateTimeUtils.UnixTimeToDateTime(long.MaxValue));
        Assert.Equal(DateTime.MinValue, DateTimeUtils.UnixTimeToDateTime(long.MinValue));
        Assert.Equal(new DateTime(1970, 1, 2), DateTimeUtils.UnixTimeToDateTime(86400));
        Assert.InRange(DateTimeUtils.GetCurrentTime(), 1_600_000_000, int.MaxValue);
    }

    /// <summary>
    /// The pick is the first index whose running sum reaches draw times total. For 1, 0, 3 the
    /// total is 4: 0.25 gives 1 and stays at index 0, 0.26 gives 1.04 and lands on index 2. A draw
    /// of exactly 0 gives index 0 even if its weight is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 0f, 3f }, 0f, 0)]
    [InlineData(new[] { 1f, 0f, 3f }, 0.25f, 0)]
    [InlineData(new[] { 1f, 0f, 3f }, 0.26f, 2)]
    [InlineData(new[] { 1f, 0f, 3f }, 1f, 2)]
    [InlineData(new[] { 2f, 3f, 0f }, 1f, 1)]
    [InlineData(new[] { 2f, 3f, 0f }, 0.5f, 1)]
    [InlineData(new[] { 0f, 0f }, 0.7f, 0)]
    [InlineData(new[] { 0f, 5f }, 0f, 0)]
    [InlineData(new[] { 0f, 5f }, 0.01f, 1)]
    public void RollChances_picks_the_bucket_of_the_draw(float[] weights, float draw, int expected)
    {
        Rng.UseSource(new ScriptedRandom(draw));
        Assert.Equal(expected, RandomUtil.RollChances(weights));
    }

    [Fact]
    public void RollChances_without_weights_and_with_a_condition()
    {
        Assert.Equal(-1, RandomUtil.RollChances(Array.Empty<float>()));
        Rng.UseSource(new ScriptedRandom(0.75f, 0.4f));
        // Excluded weights leave the total, here 2: 0.75 gives 1.5 and reaches index 2, 0.4 gives
        // 0.8 and stays at 0. With all three weights 0.4 would give 1.2 and index 1. The result
        // counts positions in the full array.
        Assert.Equal(2, RandomUtil.RollChances(new[] { 1f, 1f, 1f }, i => i != 1));
        Assert.Equal(0, RandomUtil.RollChances(new[] { 1f, 1f, 1f }, i => i != 1));
    }

    [Fact]
    public void Shuffle_swaps_each_place_with_one_at_or_after_it()
    {
        var random = new ScriptedRandom { IntAnswer = (_, max) => max - 1 };
        Rng.UseSource(random);
        var list = new List<int> { 1, 2, 3, 4 };

        list.Shuffle();

        // Choosing the last place each time turns 1 2 3 4 into 4 2 3 1, then 4 1 3 2, then 4 1 2
        // 3. The final place needs no draw, so a list of one draws nothing.
        Assert.Equal(new[] { (0, 4), (1, 4), (2, 4) }, random.IntDraws);
        Assert.Equal(new[] { 4, 1, 2, 3 }, list);
        new List<int> { 9 }.Shuffle();
        Assert.Equal(3, random.IntDraws.Count);
    }

    [Fact]
    public void GetRandom_draws_among_the_matching_elements()
    {
        var random = new ScriptedRandom { IntAnswer = (_, max) => max - 1 };
        Rng.UseSource(random);
        var list = new List<int> { 1, 2, 3, 4, 5 };

        // Two elements match, so the draw runs from 0 up to but not including 2, and the answer 1
        // picks the 4. Without a match the element type's default is returned.
        Assert.Equal(4, list.GetRandom(x => x % 2 == 0));
        Assert.Equal((0, 2), random.IntDraws[^1]);
        Assert.Equal(0, list.GetRandom(x => x > 10));
        Assert.Null(new List<string>().GetRandom());
    }

    [Fact]
    public void List_helpers()
    {
        var list = new List<int> { 1 };
        list.AddIfUnique(1);
        list.AddIfUnique(2);
        Assert.Equal(new[] { 1, 2 }, list);
        Assert.True(((List<int>?)null).IsNullOrEmpty());
        Assert.True(new List<int>().IsNullOrEmpty());
        Assert.False(list.IsNullOrEmpty());
        Assert.Equal(3f, 5f.ClampTop(3f));
        Assert.Equal(0f, 0.0001f.CleanFloat(0.001f));
        Assert.Equal(0.5f, new Color(1, 1, 1).SetAlpha(0.5f).A);
    }

    [Fact]
    public void A_serializable_dictionary_stores_two_arrays_and_rebuilds_itself()
    {
        var map = new SerializableDictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        string json = JsonConvert.SerializeObject(map);
        Assert.Equal("{\"m_keys\":[\"a\",\"b\",\"c\"],\"m_values\":[1,2,3]}", json);

        var loaded = JsonConvert.DeserializeObject<SerializableDictionary<string, int>>(json)!;
        Assert.Equal(map.OrderBy(p => p.Key), loaded.OrderBy(p => p.Key));
        Assert.Empty(loaded.StoredKeys!);
        Assert.Empty(loaded.StoredValues!);

        // When a key is repeated, the later value wins.
        var repeated = JsonConvert.DeserializeObject<SerializableDictionary<string, int>>("{\"m_keys\":[\"a\",\"a\"],\"m_values\":[1,2]}")!;
        Assert.Equal(2, repeated.Single().Value);

        // Arrays of unequal length are not paired up: the dictionary stays empty and the loaded
        // keys are kept, whereas a successful rebuild empties both arrays.
        var uneven = JsonConvert.DeserializeObject<SerializableDictionary<string, int>>("{\"m_keys\":[\"a\",\"b\"],\"m_values\":[1]}")!;
        Assert.Empty(uneven);
        Assert.Equal(2, uneven.StoredKeys!.Count);
    }
}
