/*
 * Sets up a small menu scene for trying the popups, toast and coin badge without the rest of the
 * game. Register stores the templates and a scene builder with the host; Build then creates the
 * camera, the menu and the interface root when the scene is made. The buttons reach the popup
 * manager directly or through ShellDemoDirector, whose Start opens the settings popup.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence;

namespace Rondo.UI;

/// <summary>
/// A developer scene that shows the interface shell on its own (<c>--demo shell</c>): a menu backdrop with buttons
/// that open the settings popup, the debug panel, a toast and a coin badge. The settings popup opens at start.
/// </summary>
public static class ShellDemo
{
    public const string SceneName = "ShellDemo";

    /// <summary>
    /// Only registers and returns the scene's name, for the caller to load it by; nothing is built
    /// yet. The templates go in first, so they exist before the scene asks for a popup.
    /// </summary>
    public static string Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        UiTemplates.RegisterAll(host, developer: true);
        host.Scenes.RegisterBuilder(SceneName, _ => Build());
        return SceneName;
    }

    private static void Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Background = UiPalette.Background;
        new SceneObject(nameof(CommonLocalPool)).AddComponent<CommonLocalPool>();

        // Sorting order 0 keeps the menu below the interface root's canvas, which uses 100, so
        // popups cover it.
        var backdrop = UIFactory.CreateCanvas("Menu", 0);
        var root = backdrop.RectTransform;
        var title = UIFactory.CreateText("Title", root, "Rondo", 140, UiPalette.Amber, Alignment.MiddleCenter, bold: true);
        title.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(0, 180));
        title.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -8);

        var column = UIFactory.Create("Buttons", root);
        // Three buttons of 140 and two gaps of 36 take 492 of the 620 height; a fourth would need
        // 668 and no longer fit.
        column.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(700, 620));
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 36;
        layout.ChildForceExpandHeight = false;

        var settings = Add(column, "Settings", "Settings", UiSprites.Tools, UiPalette.Sky);
        var toast = Add(column, "Toast", "Show a toast", UiSprites.Info, UiPalette.Teal);
        var coins = Add(column, "Coins", "Claim 250 coins", UiSprites.Coin, UiPalette.Amber);

        var manager = UiRoot.Create();
        var director = manager.SceneObject.AddComponent<ShellDemoDirector>();
        // The manager is looked up at each click, and a click does nothing while there is none.
        settings.OnClick.AddListener(() => PopupManager.Instance?.ShowPopup(PopupType.SettingsPopup));
        toast.OnClick.AddListener(director.ShowToast);
        coins.OnClick.AddListener(director.ShowCoins);
    }

    private static Button Add(RectTransform column, string name, string label, string glyph, Color color)
    {
        var button = PopupTemplate.CreateWideButton(name, column, label, glyph, color, UiPalette.DarkText, 140);
        // The layout group takes the height from here, so keep it equal to the height passed to
        // the button above.
        button.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 140;
        return button;
    }

    /// <summary>Opens the settings popup once the scene runs, and plays the toast and the badge on request.</summary>
    internal sealed class ShellDemoDirector : Component
    {
        public void ShowToast()
        {
            // Goes straight to the container, past the toast service's queue, so another click
            // restarts the toast at once and the request's final false has no effect here.
            var container = PopupManager.Instance?.EffectOverlayContainer?.OverlayNotificationContainer;
            container?.ShowNotification(new EventRequestShowCustomOverlayNotification(
                OverlayNotificationType.CustomNotification,
                new CustomOverlayNotificationArgs { Title = "Passive Income", Desctiption = "No Internet Connection" },
                false));
        }

        public void ShowCoins()
        {
            // Passes a made-up reward to the overlay; this method itself adds nothing to a wallet.
            PopupManager.Instance?.EffectOverlayContainer?.OnRewardClaimEffect(
                new EventViewRewardClaimEffect(new CurrencyRewardEntity { Type = CurrencyType.Soft, Amount = 250 }));
        }

        protected override void Start()
        {
            // The desktop store can restore purchases: show the restore button as the game will.
            if (UiSharedState.Current is LocalUiSharedState local)
            {
                // Set before the popup opens, so the popup finds the value already true. A shared
                // state supplied by the game flow is left untouched.
                local.IsIapRestoreAvailable.Value = true;
            }

            PopupManager.Instance?.ShowPopup(PopupType.SettingsPopup);
        }
    }
}
