/*
 * Takes the built-in shop and game economies, spoils chosen rows and serves them as a remote
 * configuration file to a complete game. The single test then walks the paths that use those rows:
 * the store set-up, a played level with its win popup, and the daily quests. At the end it
 * compares the captured log with one expected line for each spoiled value. The file must be
 * written before FlowGame boots, and the log capture must be open by then to see the start-up
 * messages.
 */
using Newtonsoft.Json.Linq;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Monetization;
using Rondo.Persistence.Economy;
using Rondo.Platform;
using Rondo.Retention;
using Rondo.Tests.GameFlow;
using Rondo.UI;

namespace Rondo.Tests.Economy;

/// <summary>Remote economy documents with values the game cannot take, served through the real start-up.</summary>
public sealed class RemoteEconomyCheckTests
{
    [Fact]
    public void Out_of_range_prices_a_missing_constant_and_null_quest_rows_are_refused_and_the_store_the_level_and_the_quests_all_start()
    {
        // A GUID in the name gives each run its own directory, so an override file left by another
        // run cannot be picked up.
        var dir = Path.Combine(Path.GetTempPath(), "rondo-remote-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shop = BuiltIn("ShopEconomy");
        var iaps = (JArray)shop["IapsEconomy"]!;
        // 1e30 is beyond the range of decimal, which is the type the store reports prices in.
        iaps[0]["Price"] = 1e30;
        iaps[1]["Price"] = -4.99;
        var game = BuiltIn("GameEconomy");
        var constants = (JArray)game["Constants"]!;
        // ToList copies the matches first, because removing rows from the array while enumerating
        // it would disturb the enumeration.
        constants.Where(c => (string?)c["id"] == "ChancesPowerUpWeapon").ToList().ForEach(c => c.Remove());
        var tasks = (JArray)game["DailyQuestTasks"]!;
        ((JArray)tasks[5]["LevelsData"]!).Insert(0, JValue.CreateNull());
        // The null is appended at the end. The expected log line calls it index 9, so the nine
        // built-in tasks have indexes 0 to 8.
        tasks.Add(JValue.CreateNull());
        // Each economy is embedded as a JSON string and not as a nested object, so the document is
        // serialised twice.
        File.WriteAllText(Path.Combine(dir, RemoteConfigReader.OverrideFileName), new JObject
        {
            ["ShopEconomy"] = shop.ToString(Newtonsoft.Json.Formatting.None),
            ["GameEconomy"] = game.ToString(Newtonsoft.Json.Formatting.None),
        }.ToString());

        using var log = Log.Capture();
        using var flow = new FlowGame(dataDirectory: dir).BootToCampaign();

        var iap = ServiceLocator.Get<IAPManager>()!;
        Assert.True(flow.StepUntil(iap.IsInitialized, 600), "The store never set up.");
        // The refused rows still yield products with usable prices, 0.99 and 4.99, so a bad price
        // does not take the item out of the store.
        Assert.Equal(0.99m, iap.GetProduct("jx_gems_1")!.LocalizedPrice);
        Assert.Equal(4.99m, iap.GetProduct("jx_gems_2")!.LocalizedPrice);
        // The row was removed above, yet the constant reads "0.5": a missing constant is filled in
        // before the game asks for it.
        Assert.Equal("0.5", Get.GameEconomy.GetConstantValue("ChancesPowerUpWeapon"));

        flow.StartLevel();
        flow.PickFirstCard();
        // Waiting for either ending lets a lost level stop the loop early; the next assertion then
        // tells a win from a loss.
        Assert.True(flow.PlayUntil(() => LevelGame.SubStage is SubStageName.LevelComplete or SubStageName.LastChance), "Level 1 did not end.");
        Assert.Equal(SubStageName.LevelComplete, LevelGame.SubStage);
        Assert.True(flow.StepUntil(() => flow.Popups.IsPopupShowed(PopupType.LevelWinPopup), 180));
        flow.Click("ContinueButton");
        Assert.True(flow.StepUntil(() => flow.MetaSubStage is MetaSubStageName.MetaScreenCampaign && Get.ViewVars.CurrentStage.Value == StageName.Meta, 900));

        // Ten entries were served, one of them null, and nine remain. Task 5 is kept although its
        // first LevelsData entry was null.
        Assert.Equal(9, ServiceLocator.Get<DailyQuestsService>()!.Tasks.Count);
        flow.Popups.ShowPopup(PopupType.DailyQuestsPopup);
        Assert.True(flow.StepUntil(() => flow.Popups.IsPopupShowed(PopupType.DailyQuestsPopup), 120));

        string[] named =
        {
            "ShopEconomy.IapsEconomy[0] (StoreId \"jx_gems_1\") refused: Price is 1E+30",
            "ShopEconomy.IapsEconomy[1] (StoreId \"jx_gems_2\") refused: Price is -4.99, below zero",
            "GameEconomy.Constants: \"ChancesPowerUpWeapon\" is missing",
            "GameEconomy.DailyQuestTasks[5].LevelsData[0] is null; skipped",
            "GameEconomy.DailyQuestTasks[9] is null; skipped",
        };
        foreach (var line in named)
        {
            Assert.True(log.Contains(line), "Not in the log: " + line + "\n" + string.Join("\n", log.Messages().Where(m => m.Contains("Remote economy", StringComparison.Ordinal))));
        }

        // A refused value must be reported in plain words; an error that mentions an exception
        // means it got through to code that could not take it.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Exception", StringComparison.Ordinal));
    }

    private static JObject BuiltIn(string name) =>
        JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Economy", name + ".json")));
}
