/*
 * Plays through the shop as a user would, from the campaign's shop button to the chest drop
 * tables, a gem purchase and an ad removal purchase. A purchase goes from the card's buy button to
 * the store's confirm sheet, then to the grant and finally to the confirmation, and the test
 * checks the running game and the saved files along that path. Store answers arrive from worker
 * threads, so the tests poll through the Store helper, which runs frames in real time. The same
 * helper waits for pending saves before it reads a file back.
 */
using Rondo.Core;
using Rondo.Flow;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Platform;
using Rondo.Tests.GameFlow;
using Rondo.UI;

namespace Rondo.Tests.Shop;

public sealed class ShopEndToEndTests
{
    [Fact]
    public void Every_chest_cards_info_button_opens_its_drop_table_and_a_progressive_chest_says_which_openings_it_shows()
    {
        using var game = new FlowGame(p => p.CompletedLevels.AddRange(Enumerable.Range(1, 8))).BootToCampaign();
        game.Click("MetaButton_Shop");
        ViewEventBus.Publish(new EventOpenShop { ShopBarType = ShopBarType.Chest });
        game.Step(40);
        var cards = game.Host.Scenes.FindObjectsOfType<Rondo.Meta.GearChestItemWidget>().Where(c => c.SceneObject.ActiveInHierarchy).ToList();
        // Sorting by name puts Epic before Regular whatever order the scene search returns. The
        // comparison also fails if a third chest card is active.
        Assert.Equal(new[] { GearChestType.Epic, GearChestType.Regular }, cards.Select(c => c.Chest!.ChestType).OrderBy(t => t.ToString()));
        // One popup instance serves both cards, so each pass has to hide it again; otherwise
        // IsShowed would still be true from the card before.
        var popup = game.Popups.GetPopupByType<Rondo.Meta.RarityDropTablePopup>(PopupType.RarityDropTablePopup)!;
        foreach (var card in cards)
        {
            var chest = card.Chest!;
            Rondo.Tests.Modes.RescueLevelEndToEndTests.Tap(game, card.InfoButton!.RectTransform);
            Assert.True(popup.IsShowed, chest.ChestType + " opened no drop table.");
            Assert.Equal(chest.ChestType + " Chest", popup.TitleText!.Value);
            Assert.Equal(chest.CurrentDropTable!.DropTable.Count, popup.Lines.Count);
            // The note must be filled for a progressive chest and empty for a plain one, so a
            // single equality covers both cases.
            Assert.Equal(chest.HasProgressiveDropTable, popup.NoteText!.Value.Length > 0);
            popup.Hide();
            game.Step(30);
        }

        var regular = cards.Single(c => c.Chest!.ChestType == GearChestType.Regular).Chest!;
        int first = regular.Economy.DropTables[0].OpensAmount;
        Assert.Equal($"Chances of your next {first} openings", Rondo.Meta.RarityDropTablePopup.ProgressiveNote(regular));
        // The note counts down what is left of the first drop table. If that table covers 10
        // openings, 0 opened reads "next 10 openings", 9 opened leaves one and takes the singular
        // wording, and 10 opened moves past the table to the lasting one.
        regular.SetOpenedCountAndUpdateDropTable(first - 1);
        Assert.Equal("Chances of your next opening", Rondo.Meta.RarityDropTablePopup.ProgressiveNote(regular));
        regular.SetOpenedCountAndUpdateDropTable(first);
        Assert.Equal("Chances of every opening from now on", Rondo.Meta.RarityDropTablePopup.ProgressiveNote(regular));
    }

    [Fact]
    public void A_gem_pack_bought_through_the_confirm_sheet_raises_the_gems_and_counts_the_purchase_and_ad_removal_stops_the_ads()
    {
        using var game = new FlowGame(p =>
        {
            p.CompletedLevels.Add(1);
            p.Currencies[CurrencyType.Hard] = 20;
            p.UserTotalPlayTime = 1000;
        });
        // A player well into a session, so the network's own pacing lets the interstitial through.
        File.WriteAllText(Path.Combine(game.DataDirectory, RemoteConfigReader.OverrideFileName), "{\"Ads_interstitial_session_delay\": 0}");
        // The boot comes only after the override file is in the data directory, so the settings
        // are there when the game starts.
        game.BootToCampaign();
        var iap = ServiceLocator.Get<IAPManager>()!;
        // Store setup finishes in real time rather than after a fixed number of frames, so it is
        // polled.
        Assert.True(Store.StepUntil(game, iap.IsInitialized), "The store never set up.");

        game.Click("MetaButton_Shop");
        Assert.True(game.Popups.IsPopupShowed(PopupType.ShopScreen), string.Join(",", game.Popups.History.Select(p => p.Type)) + " " + game.MetaSubStage);
        var dialog = Assert.IsType<StorePurchaseDialog>(iap.Store.Prompt);
        ViewEventBus.Publish(new EventOpenShop { CustomId = "jx_gems_1" });
        game.Step(40);
        game.Click("Buy_jx_gems_1");
        Assert.True(dialog.IsShowing, "The store's confirm sheet did not open.");
        // Opening the sheet must not grant anything: the balance stays at the seeded 20 until the
        // buy button is pressed.
        Assert.Equal(20, Gems());
        game.Click(StorePurchaseDialog.BuyButtonName);
        Assert.False(dialog.IsShowing);
        // The balance goes from 20 to 100, so this pack is worth 80 gems.
        Assert.True(Store.StepUntil(game, () => Gems() == 100), "The gems did not rise: " + Gems());
        // The grant shows before the store has its confirmation. Reading the ledger without this
        // wait could find the purchase in an earlier state.
        Assert.True(Store.StepUntil(game, () => iap.WaitingConfirmations == 0), "The purchase was never confirmed.");

        var installation = Store.SavedInstallation(game.DataDirectory);
        Assert.Equal(1, installation.IapPurchaseHistoryData["jx_gems_1"].PurchaseCount);
        Assert.Equal(new[] { "jx_gems_1" }, installation.EventsPurchases);
        // LastBuyID holds the product of a request still in progress, so a finished purchase must
        // leave it empty.
        Assert.Equal(string.Empty, installation.LastBuyID);
        var bought = Assert.Single(Store.SavedLedger(game.DataDirectory).Transactions);
        Assert.Equal(("jx_gems_1", StoreLedgerState.Confirmed), (bought.ProductId, bought.State));
        // The saved progress is checked as well as the live balance, because a grant held only in
        // memory would be lost at the next start.
        Assert.Equal(100, game.SavedProgress()!.Currencies[CurrencyType.Hard]);

        // The reward popup of the gems closes; then ad removal, from the shop's offer bar: the banner goes at once and the next interstitial is refused.
        Assert.True(game.Popups.IsPopupShowed(PopupType.RewardObtainedPopup));
        game.Click("Close");
        game.Step(20);
        var ads = ServiceLocator.Get<AdsService>()!;
        // The banner and the interstitial are shown to work before the purchase. Without this, the
        // refusals below could have some other cause.
        ads.ShowBanner();
        Assert.True(ads.IsBannerShown);
        Assert.True(ads.IsInterstitialReady(AdPlacements.INTER_WIN));
        ViewEventBus.Publish(new EventOpenShop { ShopBarType = ShopBarType.Managers });
        game.Step(40);
        game.Click("Buy_jx_no_ads");
        Assert.True(dialog.IsShowing);
        game.Click(StorePurchaseDialog.BuyButtonName);
        Assert.True(Store.StepUntil(game, () => Get.ViewVars.AdsOffPurchased.Value), "Ad removal was not granted.");
        Assert.False(ads.IsBannerShown);
        // Hiding the current banner is not enough; a new request must be refused too.
        ads.ShowBanner();
        Assert.False(ads.IsBannerShown);
        Assert.False(ads.IsInterstitialReady(AdPlacements.INTER_WIN));
        Assert.Contains(ManagerOfferType.AdsOff, game.Progress.Managers);
        Assert.True(Store.StepUntil(game, () => iap.WaitingConfirmations == 0));
        var owned = Store.SavedLedger(game.DataDirectory).Transactions.Single(t => t.ProductId == "jx_no_ads");
        // Unlike the gem pack, ad removal is recorded as non-consumable, the mark of something
        // owned rather than used up.
        Assert.Equal(("jx_no_ads", StoreLedgerState.Confirmed, true), (owned.ProductId, owned.State, owned.NonConsumable));

        // The offer closed on its purchase: the bar no longer sells it.
        game.Step(70);
        Assert.DoesNotContain(game.Progress.ActiveIapsModel, o => o.StoreId == "jx_no_ads");

        // Looks the balance up anew at each call, so the polling conditions above see the current
        // value and not a captured one.
        long Gems() => ServiceLocator.Get<Rondo.Meta.CurrencySystem>()!.GetCurrency(CurrencyType.Hard);
    }
}

/// <summary>Helpers for tests that wait on the store, whose answers come from worker threads.</summary>
internal static class Store
{
    /// <summary>Steps frames, with a short real pause between them, until the condition holds or ten real seconds pass.</summary>
    public static bool StepUntil(FlowGame game, Func<bool> condition) => StepUntil(game.Host, condition);

    /// <summary>
    /// Checks the condition before each frame, so one that already holds returns without running
    /// any. The limit is real time because the awaited work runs on other threads, which a count of
    /// frames would not measure.
    /// </summary>
    public static bool StepUntil(Rondo.Engine.EngineHost host, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }

            host.RunFrames(1);
            // The pause gives worker threads time to deliver; without it the loop would spin
            // through frames far faster than they can answer.
            Thread.Sleep(1);
        }

        // The last frame may have met the condition just as the time ran out, so it is checked
        // once more.
        return condition();
    }

    /// <summary>
    /// Reads the installation data from disk, not from the running service. Saves are queued, so it
    /// first waits up to five seconds for them, and it fails the test if they do not finish or the
    /// file does not load.
    /// </summary>
    public static InstallationDataModel SavedInstallation(string dataDirectory)
    {
        Assert.True(StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5)));
        Assert.True(StorageUtils.TryLoadData<InstallationDataModel>(Path.Combine(dataDirectory, InstallationDataStorageService.FileName), out var model, InstallationDataStorageService.Extension, true));
        return model!;
    }

    /// <summary>
    /// Waits for queued saves like the method above, but turns a null read into an empty ledger, so
    /// a caller expecting one transaction fails on its own assertion and not on a null reference.
    /// </summary>
    public static StoreLedger SavedLedger(string dataDirectory)
    {
        Assert.True(StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5)));
        return StoreLedgerFile.Read(Path.Combine(dataDirectory, IAPManager.LedgerFileName)) ?? new StoreLedger();
    }
}
