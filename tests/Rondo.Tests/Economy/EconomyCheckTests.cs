/*
 * Runs malformed or out-of-range remote economy rows through the real loading path and checks that
 * only the offending part is rejected. Each case gives a document name, its remote JSON, a
 * fragment of the expected log line and a check on the resulting object. The single test puts the
 * JSON into the remote configuration, requests the document once, then looks at both the log and
 * the object.
 */
using Rondo.Engine;
using Rondo.Persistence.Economy;
using Rondo.Platform;

namespace Rondo.Tests.Economy;

/// <summary>Remote rows the game cannot take: each is refused with a line naming it, and the built-in row stands.</summary>
public sealed class EconomyCheckTests
{
    /// <summary>
    /// The first string must be both a field name of QuillKitGameConfig and a name the test's
    /// switch understands. The remote list decides which rows exist; a refused row is swapped for
    /// its built-in match or dropped if there is none. With TalentsCost ["many",7], entry 0 falls
    /// back to the built-in cost at index 0 and 7 is kept, so plain values are matched by position.
    /// </summary>
    public static TheoryData<string, string, string, Func<EconomyConfig, bool>> Cases => new()
    {
        {
            "ShopEconomy", """{"IapsEconomy":[{"StoreId":"jx_gems_1","Price":0.99,"Priority":99999999999,"Reward":{"CR":[{"_type":"Hard","_amount":80}]}}]}""",
            "ShopEconomy.IapsEconomy[0] (StoreId \"jx_gems_1\") refused: it does not read",
            d => ((ShopEconomy)d).IapsEconomy.Single().Priority == 0
        },
        {
            "ShopEconomy", """{"IapsEconomy":[{"StoreId":"jx_gems_1","Price":0.99,"Reward":{"CR":[{"_type":"Hard","_amount":-80}]}}]}""",
            "refused: Reward.CR[0]._amount is -80, below zero; the built-in row stands",
            d => ((ShopEconomy)d).IapsEconomy.Single().Reward.CurrencyRewards[0].Amount == 80
        },
        {
            "GameEconomy", """{"DailyQuestTasks":[{"TaskID":1,"TaskType":"LoginDays","LevelsData":null}]}""",
            "GameEconomy.DailyQuestTasks[0] (TaskID 1) refused: LevelsData is null; the built-in row stands",
            d => ((GameEconomy)d).DailyQuestTasks.Single().LevelsData.Count > 0
        },
        {
            "ShopEconomy", """{"IapsEconomy":[{"StoreId":"jx_new","Price":-1},{"StoreId":"jx_gems_2","Price":4.99,"Reward":{"CR":[{"_type":"Hard","_amount":7}]}}]}""",
            "(StoreId \"jx_new\") refused: Price is -1, below zero; the built-in document has no such row, so it is left out",
            d => ((ShopEconomy)d).IapsEconomy.Single().Reward.CurrencyRewards[0].Amount == 7
        },
        {
            "GameEconomy", """{"Constants":5}""",
            "GameEconomy.Constants is not a list; the built-in list stands",
            d => ((GameEconomy)d).Constants.Count == GameEconomyFile.Load().GameEconomy.Constants.Count
        },
        {
            "GameEconomy", """{"TalentsCost":["many",7]}""",
            "GameEconomy.TalentsCost[0] refused: it does not read",
            d => ((GameEconomy)d).TalentsCost.SequenceEqual(new[] { GameEconomyFile.Load().GameEconomy.TalentsCost[0], 7 })
        },
        {
            "GameEconomy", """{"Constants":[{"id":"MagnetCooldown","value":"soon"}]}""",
            "\"MagnetCooldown\" is \"soon\", not a number",
            d => ((GameEconomy)d).GetConstantFloatValue("MagnetCooldown") == GameEconomyFile.Load().GameEconomy.GetConstantFloatValue("MagnetCooldown")
        },
        {
            "LevelsEconomy", """{"Levels":[{"LevelId":1,"LevelName":"Remote","Waves":[{"WaveId":1,"EnemySetup":[{"EnemyId":"dagger_1","EnemyCount":-3}]}]}]}""",
            "LevelsEconomy.Levels[0] (LevelId 1) refused: Waves[0].EnemySetup[0].EnemyCount is -3, below zero",
            d => ((LevelsEconomy)d).Levels.Single().LevelName == LevelsEconomyFile.Load().LevelsEconomy.Levels[0].LevelName
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remote_value_out_of_range_is_refused_by_name_and_the_built_in_value_stands(string document, string text, string logged, Func<EconomyConfig, bool> check)
    {
        // The engine comes first because its constructor resets QuillKit, which would discard a
        // configuration installed earlier.
        using var engine = new EconomyTestEngine();
        var config = new QuillKitGameConfig();
        // Reflection lets one test fill whichever document the case names; a name that matches no
        // public field fails here with a null reference.
        typeof(QuillKitGameConfig).GetField(document)!.SetValue(config, text);
        engine.UseRemoteConfig(config);
        // Capture has to start before the request below, since refusals are logged while the
        // document is being made.
        using var log = Log.Capture();

        // Names without their own arm read GameEconomy, so cases for a further document need a new
        // arm here.
        EconomyConfig read = document switch
        {
            "ShopEconomy" => EconomyUtils.GetEconomy<ShopEconomy>(),
            "LevelsEconomy" => EconomyUtils.GetEconomy<LevelsEconomy>(),
            _ => EconomyUtils.GetEconomy<GameEconomy>(),
        };

        Assert.True(log.Contains(logged), "Not logged: " + logged + "\n" + string.Join("\n", log.Messages()));
        Assert.True(check(read));
        // A bad row must not trigger the whole-document fallback, which would also throw away the
        // good remote rows beside it.
        Assert.DoesNotContain(log.Messages(), m => m.Contains("could not be read, using the built-in copy", StringComparison.Ordinal));
    }
}
