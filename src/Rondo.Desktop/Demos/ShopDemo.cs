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
/// menu's offer icons; or to the hero collection and the first hero's screen. Use it with a throwaway <c>--data-dir</c>.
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
            progress.CompletedLevels.AddRange(new[] { 1, 2, 3 });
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
