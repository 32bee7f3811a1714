/*
 * Pins down how GameEconomy turns its id and value rows into integers, floats and lists. Each test
 * builds a small in-memory table through Economy and calls the getters on it, so neither an engine
 * nor a resource file is involved. For text or ids it cannot use, the integer getter answers 0
 * while the float getter throws; the list getters put 0 in the place of an unreadable element and
 * throw for a missing id.
 */
using Rondo.Persistence.Economy;
using Rondo.Tests.TestSupport;

namespace Rondo.Tests.Economy;

public sealed class GameConstantTests
{
    private static GameEconomy Economy(params (string Id, string Value)[] constants) => new()
    {
        Constants = constants.Select(c => new GameConstantEconomy { id = c.Id, value = c.Value }).ToList(),
    };

    public static TheoryData<string> Cultures => new() { "en-US", "ru-RU", "de-DE" };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Numbers_read_with_a_decimal_point_whatever_the_culture(string culture)
    {
        // ru-RU and de-DE write decimals with a comma, so a getter that parsed with the current
        // culture would accept "1,5" there and break the assertions below.
        using var scope = new CultureScope(culture);
        var game = Economy(("half", "1.5"), ("comma", "1,5"), ("whole", "7"), ("signed", " -4 "), ("exp", "1e3"),
            ("list", "1, x,3"), ("ints", "3,2"), ("mixed", "4, 2.5,-1"), ("big", "1,000"));

        Assert.Equal(0, game.GetConstantIntValue("half"));
        Assert.Equal(1.5f, game.GetConstantFloatValue("half"));
        Assert.Equal(0, game.GetConstantIntValue("comma"));
        Assert.Throws<FormatException>(() => game.GetConstantFloatValue("comma"));
        // Group separators are refused as well; a parse that allowed them would give 1000.
        Assert.Throws<FormatException>(() => game.GetConstantFloatValue("big"));
        Assert.Equal(7, game.GetConstantIntValue("whole"));
        Assert.Equal(-4, game.GetConstantIntValue("signed"));
        Assert.Equal(-4f, game.GetConstantFloatValue("signed"));
        Assert.Equal(1000f, game.GetConstantFloatValue("exp"));
        Assert.Equal(0, game.GetConstantIntValue("exp"));
        Assert.Equal(new[] { 1f, 0f, 3f }, game.GetConstantFloatList("list"));
        Assert.Equal(new[] { 3, 2 }, game.GetConstantIntList("ints"));
        // "2.5" is no integer, so its slot holds 0 and the later elements keep their positions.
        Assert.Equal(new[] { 4, 0, -1 }, game.GetConstantIntList("mixed"));
        Assert.Equal(new[] { 4f, 2.5f, -1f }, game.GetConstantFloatList("mixed"));
    }

    [Fact]
    public void A_missing_constant_reads_zero_as_an_integer_and_throws_otherwise()
    {
        var game = Economy(("Present", "1"));

        Assert.Null(game.GetConstantValue("Absent"));
        // Ids are compared with case, so "present" does not find "Present".
        Assert.Null(game.GetConstantValue("present"));
        Assert.Equal(0, game.GetConstantIntValue("Absent"));
        Assert.Throws<KeyNotFoundException>(() => game.GetConstantFloatValue("Absent"));
        Assert.Throws<KeyNotFoundException>(() => game.GetConstantFloatList("Absent"));
        Assert.Throws<KeyNotFoundException>(() => game.GetConstantIntList("Absent"));
    }

    [Fact]
    public void The_first_row_of_an_id_wins()
    {
        var game = Economy(("Limit", "2"), ("Limit", "9"));
        Assert.Equal(2, game.GetConstantIntValue("Limit"));
        Assert.Equal(2f, game.GetConstantFloatValue("Limit"));
    }
}
