using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Desktop.Demos;

/// <summary>
/// The real game on a player who has played a while (when the data directory holds no progress yet), driven to one
/// of the shop's or the offers' screens: the shop at each section, the store's confirm sheet, the offer window, the
/// menu's offer icons, what a purchase gives (the starter pack bought from the offer window, ad removal bought in
/// the shop), the daily quests, a new hero's announcement, the hero collection and the first hero's screen. Use it
/// with a throwaway <c>--data-dir</c>.
/// </summary>
internal static class ShopDemo
{
    public static readonly IReadOnlyDictionary<string, ShopBarType?> Shop = new Dictionary<string, ShopBarType?>(StringComparer.Ordinal)
    {
        ["shop"] = ShopBarType.None,
        ["shop-chests"] = ShopBarType.Chest,
        ["shop-gems"] = ShopBarType.Gems,
        ["shop-coins"] = ShopBarType.SoftCurrency,
        ["shop-offers"] = ShopBarType.BundlesRegular,
        ["store-sheet"] = ShopBarType.Gems,
        ["offer-window"] = null,
        ["offer-icons"] = null,
        ["offer-bought"] = null,
        ["no-ads-bought"] = ShopBarType.None,
        ["quests"] = null,
        ["quests-claimed"] = null,
        ["new-hero"] = null,
        ["heroes"] = null,
        ["hero-screen"] = null,
    };

    public static Func<EngineHost, string> For(string variant) => host => Register(host, variant);

    private static string Register(EngineHost host, string variant)
    {
        var progressPath = Path.Combine(Application.PersistentDataPath, ProgressService.FileName + ProgressService.Extension);
        if (!File.Exists(progressPath))
        {
            var progress = new ProgressData { UserID = Guid.NewGuid().ToString(), LastAppVersion = RondoGame.Version };
            progress.CompletedLevels.AddRange(variant is "quests" or "quests-claimed" ? new[] { 1, 2, 3, 4 } : new[] { 1, 2, 3 });

            // A player three levels in has had every lesson; a lesson still due would point past the screens shown.
            progress.CompletedTutorModules.AddRange(new[] { "FirstStart", "PowerUpPick", "Swipe", "HeroDeck", "Gear" });
            foreach (var type in Enum.GetValues<FeatureContentType>())
            {
                progress.KeyValueData[Rondo.Retention.ContentUnlockService.IntroducedKey(type)] = "1";
            }

            progress.DailyReward.IsIntroduced = true;
            progress.DailyQuestsModel.IsIntroduced = true;
            if (variant is "quests" or "quests-claimed")
            {
                // A day under way: four campaign levels played against a first goal of one (claimable, the count
                // past its goal) and the King's Nightmare task done and claimed.
                var quests = progress.DailyQuestsModel;
                quests.LastDailyResetDate = quests.LastWeeklyResetDate = DateTime.Now;
                quests.DailyTokens = quests.WeeklyTokens = 15;
                quests.Tasks.Add(new QuestTaskModel { TaskId = 2, Progress = 4 });
                quests.Tasks.Add(new QuestTaskModel { TaskId = 3, Progress = 1, IsClaimed = true });
            }
            progress.Currencies[CurrencyType.Hard] = 450;
            progress.Currencies[CurrencyType.Soft] = 12_500;
            progress.ActionEventUnixTime["RegistrationDay"] = OfferClock.Now - 2 * 3600;
            StorageUtils.SaveFunction(progress, true, progressPath);
        }

        var first = RondoGame.Configure(host, new LaunchOptions())!;
        host.Scenes.AfterFirstSceneLoad += () =>
        {
            var driver = new SceneObject("ShopDemo");
            driver.DontDestroyOnLoad();
            driver.AddComponent<Driver>().Variant = variant;
        };
        return first;
    }

    private sealed class Driver : Component
    {
        /// <summary>Presses the active button of that name, as a tap on it would.</summary>
        private static void Press(string name)
        {
            foreach (var button in Runtime.Host.Scenes.FindObjectsOfType<Rondo.Engine.UI.Button>())
            {
                if (button.SceneObject.Name == name)
                {
                    button.Press();
                    return;
                }
            }
        }

        private int _frames;
        private int _metaFrame = -1;

        public string Variant { get; set; } = "shop";

        protected override void Update()
        {
            _frames++;
            var popups = PopupManager.Instance;
            if (popups == null || !popups.IsPopupShowed(PopupType.MetaHud) || Get.ViewVars.CurrentStage.Value != StageName.Meta)
            {
                return;
            }

            if (_metaFrame < 0)
            {
                _metaFrame = _frames;
            }

            int t = _frames - _metaFrame;
            if (t == 10 && Shop[Variant] is not null)
            {
                popups.HidePopupByType(PopupType.NewBundlesWindow);
                ViewEventBus.Publish(new EventRequestChangeHudScreen(MetaHudScreenType.Shop));
            }

            if (t == 40 && Shop[Variant] is { } bar && bar != ShopBarType.None)
            {
                ViewEventBus.Publish(new EventOpenShop { ShopBarType = bar });
            }

            if (t == 100 && Variant == "store-sheet")
            {
                ViewEventBus.Publish(new EventRequestPurchaseIapItem("jx_gems_3"));
            }

            if (t == 60 && Variant == "offer-bought"
                && popups.GetPopupByType<NewBundlesWindow>(PopupType.NewBundlesWindow)?.CurrentPage is { Count: > 0 } page)
            {
                // What a tap on the page's price does: buy the offer shown.
                ViewEventBus.Publish(new EventRequestPurchaseIapItem(page[0].Row.StoreId ?? string.Empty));
            }

            if (t == 100 && Variant == "no-ads-bought")
            {
                ViewEventBus.Publish(new EventRequestPurchaseIapItem("jx_no_ads"));
            }

            if (t == 100 && Variant == "offer-bought" || t == 140 && Variant == "no-ads-bought")
            {
                Press(StorePurchaseDialog.BuyButtonName);
            }

            if (t == 260 && Variant == "offer-bought")
            {
                // "Great!": the reward popup closes and the offer window goes on to its next page.
                Press("ClaimButton");
            }

            if (t == 10 && Variant == "new-hero")
            {
                popups.HidePopupByType(PopupType.NewBundlesWindow);
                popups.ShowPopup(PopupType.HeroUnlockPopup, WeaponType.Bow);
            }

            if (t == 10 && Variant is "quests" or "quests-claimed")
            {
                popups.HidePopupByType(PopupType.NewBundlesWindow);
            }

            if (t == 60 && Variant is "quests" or "quests-claimed")
            {
                Press("DailyQuestsButton");
            }

            if (t == 140 && Variant == "quests-claimed")
            {
                // The first row's Claim: its count carries over into the task's next level.
                Press("ClaimButton");
            }

            if (t == 10 && Variant is "heroes" or "hero-screen")
            {
                popups.HidePopupByType(PopupType.NewBundlesWindow);
                ViewEventBus.Publish(new EventRequestChangeHudScreen(MetaHudScreenType.HeroCollection));
            }

            if (t == 40 && Variant == "hero-screen")
            {
                ViewEventBus.Publish(new Meta.EventRequestShowHeroesScreen());
            }

            if (t == 10 && Variant == "offer-icons")
            {
                popups.HidePopupByType(PopupType.NewBundlesWindow);
                var progress = ServiceLocator.Get<ProgressService>()!.ProgressData;
                foreach (var offer in progress.ActiveIapsModel)
                {
                    if (offer.StoreId == "jx_starter_pack")
                    {
                        offer.StartUnixTime = OfferClock.Now - 3 * 3600 - 1234;
                    }

                    offer.IsShowed = true;
                    offer.IsPresented = true;
                }

                Get.ViewVars.Bundles.Value = ServiceLocator.Get<BundleViewService>()!.GetBundlesArray();
            }
        }
    }
}
