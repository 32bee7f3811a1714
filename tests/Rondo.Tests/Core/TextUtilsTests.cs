/*
 * Tests the text helpers for counts, shortened amounts, colour tags, durations and stat values,
 * and the enum classifiers beside them. No engine is needed: each case passes a value in and
 * compares the returned text. Where separators depend on the culture, a CultureScope sets it for
 * the length of the test, so results do not vary with the machine.
 */
using System.Globalization;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Flow;
using Rondo.Engine;
using Rondo.Tests.TestSupport;

namespace Rondo.Tests.Core;

public sealed class TextUtilsTests
{
    /// <summary>
    /// The group separator expected in spaced numbers; it looks like a plain space, but comparing
    /// with one would fail.
    /// </summary>
    private const char Nbsp = '\u00A0';

    /// <summary>
    /// Exactly 1 takes the word before the bar, also as a float; 0, 1.5 and 3 take the word after
    /// it. A format without a bar, such as {0:0.0}, stays an ordinary number format. An unclosed
    /// brace or an index with no argument returns the whole text unchanged, including its valid
    /// parts.
    /// </summary>
    [Theory]
    [InlineData("Play {0} campaign {0:level|levels}", 1, "Play 1 campaign level")]
    [InlineData("Play {0} campaign {0:level|levels}", 3, "Play 3 campaign levels")]
    [InlineData("Play {0} campaign {0:level|levels}", 0, "Play 0 campaign levels")]
    [InlineData("{0} free {0:reroll|rerolls}, {0:0.0} s", 1f, "1 free reroll, 1.0 s")]
    [InlineData("{0} free {0:reroll|rerolls}", 1.5f, "1.5 free rerolls")]
    [InlineData("{0:|s}", 2, "s")]
    [InlineData("Play {0 levels", 1, "Play {0 levels")]
    [InlineData("Play {1} {0:level|levels}", 1, "Play {1} {0:level|levels}")]
    public void Count_texts_pick_the_singular_word_for_exactly_one_and_keep_a_broken_text(string format, object count, string expected)
    {
        Assert.Equal(expected, CountText.Format(format, count));
    }

    /// <summary>
    /// Shortened values from 12345 up keep three digits: 12345 gives 12.3K and 123456 gives 123K.
    /// The suffix is picked before rounding, so 999999 becomes 999.999K and is written 1,000K, not
    /// 1.00M. Past B the suffixes go on with letter pairs, as long.MaxValue shows.
    /// </summary>
    [Theory]
    [InlineData(9999L, "9999")]
    [InlineData(-999L, "-999")]
    [InlineData(12345L, "12.3K")]
    [InlineData(123456L, "123K")]
    [InlineData(999999L, "1,000K")]
    [InlineData(1234567L, "1.23M")]
    [InlineData(12345678L, "12.3M")]
    [InlineData(123456789L, "123M")]
    [InlineData(1234567890L, "1.23B")]
    [InlineData(-1234L, "-1.2K")]
    [InlineData(long.MaxValue, "9.22aa")]
    public void Amounts_are_shortened_with_letter_suffixes(long value, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, BigNumbersUtils.GetNumberWithLiteralAppendix(value));

        // The stack writer the health labels use says the same, and the labels hand back one text per label.
        Span<char> text = stackalloc char[64];
        Assert.True(BigNumbersUtils.TryWriteNumberWithLiteralAppendix(value, text, out int written));
        // Only the first written characters belong to the result; the rest of the buffer is not
        // part of the text.
        Assert.Equal(expected, text[..written].ToString());
        Assert.Equal(expected, Rondo.Battle.HealthLabels.Of(value));
        // Same compares references: asking twice for one value must return the same string object,
        // not an equal copy.
        Assert.Same(Rondo.Battle.HealthLabels.Of(value), Rondo.Battle.HealthLabels.Of(value));
    }

    [Fact]
    public void Digits_are_read_in_english_and_written_in_the_device_culture()
    {
        using var culture = new CultureScope("ru-RU");
        // Russian uses a decimal comma, so the same digits that give 1.23M in English come out as
        // 1,23M.
        Assert.Equal("1,23M", BigNumbersUtils.GetNumberWithLiteralAppendix(1234567));
        Assert.Equal("12,3K", BigNumbersUtils.GetNumberWithLiteralAppendix(12345.6f));
        // Text that is not a number comes back unchanged.
        Assert.Equal("abcdefg", BigNumbersUtils.GetConvertedNumberString("abcdefg"));
    }

    [Fact]
    public void Colour_tags_and_grouped_numbers()
    {
        Assert.Equal("<color=#FFAA00>5</color>", StringUtils.AddColorTag(5, "#FFAA00"));
        // A channel of 0.5 is 127.5 out of 255, and the fraction is cut: 127 is 7F.
        Assert.Equal("<color=#FF7F00>hi</color>", StringUtils.AddColorTag("hi", new Color(1f, 0.5f, 0f)));
        Assert.Equal($"1{Nbsp}234{Nbsp}567", StringUtils.GetNumberWithSpaces(1234567, 2));
        Assert.Equal($"-12{Nbsp}345", StringUtils.GetStandardNumberWithSpaces(-12345));
    }

    /// <summary>
    /// Each row holds a duration, its plain text and its localized text. The two largest units are
    /// shown, and the forms differ in padding hours: 5 h 7 min is "5h 07m" plain but "05h 07m"
    /// localized. Below a minute just seconds remain, and negative durations read as zero.
    /// </summary>
    public static TheoryData<TimeSpan, string, string> Timers => new()
    {
        { new TimeSpan(1, 3, 0, 0), "1d 03h", "1d 03h" },
        { new TimeSpan(5, 7, 0), "5h 07m", "05h 07m" },
        { new TimeSpan(0, 4, 9), "04m 09s", "04m 09s" },
        { TimeSpan.FromSeconds(59), "59s", "59s" },
        { TimeSpan.FromSeconds(9), "09s", "09s" },
        { TimeSpan.Zero, "00s", "00s" },
        { TimeSpan.FromSeconds(-5), "00s", "00s" },
        { TimeSpan.FromDays(-2), "00s", "00s" },
    };

    [Theory]
    [MemberData(nameof(Timers))]
    public void Countdown_texts(TimeSpan duration, string plain, string localized)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(plain, TimeSpanUtils.TimeSpanToHhMm(duration));
        Assert.Equal(localized, TimeSpanUtils.TimeSpanToHhMmLocalized(duration));
    }

    /// <summary>
    /// Hours are not turned into days, so 26 h 5 min stays "26h5m", and zero minutes are left out
    /// after hours. With neither hours nor minutes, the flag chooses between "&lt; 1m" and an empty
    /// text; a negative duration counts as zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 30, true, "< 1m")]
    [InlineData(0, 0, 30, false, "")]
    [InlineData(26, 5, 0, false, "26h5m")]
    [InlineData(2, 0, 59, false, "2h")]
    [InlineData(0, 45, 0, true, "45m")]
    [InlineData(0, -3, 0, true, "< 1m")]
    public void Short_duration_texts(int hours, int minutes, int seconds, bool showZeroMinutes, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, TimeSpanUtils.TimeSpanToShortFormatLocalized(new TimeSpan(hours, minutes, seconds), showZeroMinutes));
    }

    /// <summary>
    /// Rotation speed is multiplied by 100 and defense by 10, each with one decimal. Health is
    /// rounded up to a whole number, so 142.4 gives 143, but a tiny float excess is ignored and
    /// 142.00002 stays 142. Damage and spawn interval keep two decimals.
    /// </summary>
    [Theory]
    [InlineData("en-US", StatType.RotationSpeed, 1.5f, "150.0")]
    [InlineData("en-US", StatType.Defense, 0.25f, "2.5")]
    [InlineData("en-US", StatType.Health, 99.6f, "100")]
    [InlineData("en-US", StatType.Health, 12345f, "12,345")]
    [InlineData("en-US", StatType.Health, 142.4f, "143")]
    [InlineData("en-US", StatType.Health, 142.00002f, "142")]
    [InlineData("en-US", StatType.Health, 0f, "0")]
    [InlineData("en-US", StatType.Damage, 1.5f, "1.50")]
    [InlineData("ru-RU", StatType.SpawnInterval, 0.25f, "0,25")]
    public void Stat_values_are_written_per_stat_kind(string cultureName, StatType stat, float value, string expected)
    {
        using var culture = new CultureScope(cultureName);
        Assert.Equal(expected, EnumUtils.GetStatStringValue(stat, value));
        if (stat == StatType.Health)
        {
            // The stat table, the hero's header and its icon read a health alike.
            Assert.Equal(expected, EnumUtils.HealthText(value));
        }
    }

    [Fact]
    public void Stat_values_follow_the_device_culture()
    {
        using var culture = new CultureScope(CultureInfo.InstalledUICulture.Name);
        // The culture here depends on the machine, so the expected text is computed instead of
        // written out.
        Assert.Equal(150f.ToString("N1", CultureInfo.CurrentCulture), EnumUtils.GetStatStringValue(StatType.RotationSpeed, 1.5f));
    }

    [Fact]
    public void Game_enumeration_classifications()
    {
        // Filters the full enum, so a new value that the classifier accepts also breaks this test
        // until it is listed.
        Assert.Equal(
            new[] { PowerUpType.HealTeam1, PowerUpType.HealTeam2, PowerUpType.HealTeam3 },
            Enum.GetValues<PowerUpType>().Where(EnumUtils.IsHealPowerUp));
        Assert.Equal(new[] { LevelType.Default, LevelType.BossLevel }, Enum.GetValues<LevelType>().Where(EnumUtils.IsDefaultLevel));
        // Simulation and boss levels have no fight stage of their own and share Fight with the
        // default level.
        Assert.Equal(
            new[] { SubStageName.Fight, SubStageName.RescueSpikesFight, SubStageName.RescuePrisonFight, SubStageName.Fight, SubStageName.Fight },
            new[] { LevelType.Default, LevelType.RescueSpikes, LevelType.RescuePrison, LevelType.Simulation, LevelType.BossLevel }.Select(EnumUtils.GetFightStage));
        Assert.Equal(
            new[] { SubStageName.Fight, SubStageName.RescueSpikesFight, SubStageName.RescuePrisonFight },
            Enum.GetValues<SubStageName>().Where(EnumUtils.IsFightSubStage));
    }
}
