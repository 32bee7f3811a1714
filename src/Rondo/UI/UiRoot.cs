using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>
/// Builds the interface root of the game: the screen canvas with the popup manager and its container, the effect
/// overlay (currency badges and toasts) above every popup, the log viewer, the world-space canvas, and the audio
/// handler with its keyed sounds. The scene that holds the popups (the "Core" scene) calls <see cref="Create"/> once.
/// </summary>
public static class UiRoot
{
    /// <summary>The screen canvas draws above the world and its own canvases.</summary>
    public const int CanvasSortingOrder = 100;

    public static PopupManager Create(Transform? parent = null)
    {
        var canvas = UIFactory.CreateCanvas("UI", CanvasSortingOrder, parent);
        canvas.SceneObject.Layer = UiLayers.UI;
        var root = canvas.RectTransform;
        var scaler = canvas.SceneObject.AddComponent<ScreenAutoScaler>();
        scaler.CanvasScaler = canvas.GetComponent<CanvasScaler>();

        // Every popup, screen and HUD lives in the portrait column, which stands above the banner while it shows.
        var container = Column(UIFactory.Create("Popups", root));
        container.SceneObject.AddComponent<BannerResizer>().Root = container;
        DebugPanelButton.Create(root);
        var overlay = CreateEffectOverlay(root);
        LogViewer.Create(root);

        var world = new SceneObject("WorldCanvas", parent);
        world.Layer = UiLayers.UI;
        world.AddComponent<RectTransform>();
        var worldCanvas = world.AddComponent<Canvas>();
        worldCanvas.RenderMode = RenderMode.WorldSpace;

        var manager = canvas.SceneObject.AddComponent<PopupManager>();
        manager.ScreenCanvas = root;
        manager.PopupsContainer = container;
        manager.ScreenAutoScaler = scaler;
        manager.WorldCanvas = worldCanvas;
        manager.EffectOverlayContainer = overlay;

        if (!AudioHandler.HasInstance)
        {
            UiSounds.CreateHandler(parent);
        }

        return manager;
    }

    /// <summary>
    /// Makes <paramref name="rect"/> the portrait column: the full height of the screen canvas and the reference's
    /// width, centred. The canvas fits the 1080 × 1920 reference inside the window, so on a phone-shaped window the
    /// column is the whole screen and on a wide one the game stands in the middle, nothing stranded at its edges.
    /// </summary>
    public static RectTransform Column(RectTransform rect)
    {
        rect.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CanvasScaler.DefaultReference.X, 0));
        return rect;
    }

    private static EffectOverlayContainer CreateEffectOverlay(RectTransform root)
    {
        var rect = Column(UIFactory.Create("EffectOverlay", root));
        var overlay = rect.SceneObject.AddComponent<EffectOverlayContainer>();
        overlay.Widgets.Add(Badge(rect, CurrencyType.Soft, UiSprites.Coin, UiPalette.Amber, 0));
        overlay.Widgets.Add(Badge(rect, CurrencyType.Hard, UiSprites.Gem, UiPalette.Sky, 1));

        var toasts = UIFactory.Create("Toasts", rect).Stretch();
        var container = toasts.SceneObject.AddComponent<CustomOverlayNotificationContainer>();
        container.Notifications.Add(new OverlayNotificationInfo
        {
            Type = OverlayNotificationType.CustomNotification,
            View = CustomToast(toasts),
            Duration = 2.5f,
        });
        container.Notifications.Add(new OverlayNotificationInfo
        {
            Type = OverlayNotificationType.PassiveIncomeNotification,
            View = SimpleToast(toasts, "Nothing to claim"),
            Duration = 2f,
        });
        overlay.OverlayNotificationContainer = container;
        return overlay;
    }

    private static CurrencyAnimWidget Badge(RectTransform parent, CurrencyType type, string glyph, Color color, int slot)
    {
        var pill = UIFactory.CreateImage("Badge " + type, parent, UiPalette.Panel.WithAlpha(0.92f), 40);
        pill.RaycastTarget = false;
        pill.OutlineWidth = 3;
        pill.OutlineColor = color;
        pill.RectTransform.Place(new Vector2(1, 1), new Vector2(-40, -150 - slot * 100), new Vector2(300, 84));
        pill.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -6);
        var icon = UIFactory.CreateSprite("Icon", pill.RectTransform, glyph);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(60, 60));
        var amount = UIFactory.CreateText("Amount", pill.RectTransform, "+0", 44, color, Alignment.MiddleLeft, bold: true);
        amount.RectTransform.Stretch(92, 16, 0, 0);
        pill.SceneObject.SetActive(false);
        return new CurrencyAnimWidget { CurrencyType = type, Amount = amount, Root = pill.SceneObject };
    }

    private static CustomOverlayNotification CustomToast(RectTransform parent)
    {
        var (pill, group) = ToastPill(parent, "CustomNotification", 200);
        var view = pill.SceneObject.AddComponent<CustomOverlayNotification>();
        view.Group = group;
        var title = UIFactory.CreateText("Title", pill.RectTransform, string.Empty, 46, UiPalette.Amber, Alignment.MiddleCenter, bold: true);
        title.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(-60, 64));
        var text = UIFactory.CreateText("Description", pill.RectTransform, string.Empty, 38, UiPalette.Text, Alignment.MiddleCenter);
        text.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(-60, 90));
        view.TitleText = title;
        view.DescriptionText = text;
        pill.SceneObject.SetActive(false);
        return view;
    }

    private static SimpleOverlayNotification SimpleToast(RectTransform parent, string message)
    {
        var (pill, group) = ToastPill(parent, "PassiveIncomeNotification", 130);
        var view = pill.SceneObject.AddComponent<SimpleOverlayNotification>();
        view.Group = group;
        var text = UIFactory.CreateText("Text", pill.RectTransform, message, 44, UiPalette.Text, Alignment.MiddleCenter, bold: true);
        text.RectTransform.Stretch(40, 40, 0, 0);
        pill.SceneObject.SetActive(false);
        return view;
    }

    private static (Image Pill, CanvasGroup Group) ToastPill(RectTransform parent, string name, float height)
    {
        var pill = UIFactory.CreateImage(name, parent, UiPalette.PanelEdge, 40);
        pill.RaycastTarget = false;
        pill.OutlineWidth = 3;
        pill.OutlineColor = UiPalette.MutedText.WithAlpha(0.5f);
        pill.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -420), new Vector2(860, height));
        var shadow = pill.SceneObject.AddComponent<Shadow>();
        shadow.Offset = new Vector2(0, -12);
        shadow.Softness = 30;
        var group = pill.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        return (pill, group);
    }
}
