using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Retention;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The meta main screen: the scroll of the next campaign levels, the start button that plays the current level,
/// the settings button and the sandbox button. It sits beneath every other popup and ignores the back key.
/// </summary>
public sealed class CampaignScreen : AbstractPopupBase, IFeatureUnlockPopup
{
    public const string TemplatePath = "Popups/CampaignScreen";

    /// <summary>How many coming-soon placeholders the screen keeps.</summary>
    public const int Placeholders = 4;

    /// <summary>The level column's margin on the left.</summary>
    private const float LevelsLeft = 28f;

    /// <summary>The level column's margin on the right: the offer icons' column and a small gap.</summary>
    private const float LevelsRight = Monetization.OfferButtonsController.EdgeMargin + Monetization.OfferButtonsController.PlaceWidth + 8f;

    private Button? _startButton;
    private Button? _settingsButton;
    private Button? _simulationButton;
    private MetaLevelsScroll? _metaLevelsScroll;
    private ContentUnlockContainer? _contentUnlockContainer;
    private CampaignScreenArgs? _args;

    public override PopupType Type => PopupType.CampaignScreen;

    public override bool IsBackButtonAvailable => false;

    public override bool IsCustomSiblingIndex => true;

    public override int CustomSiblingIndex => 0;

    public ContentUnlockContainer? ContentUnlockContainer => _contentUnlockContainer;

    public MetaLevelsScroll? LevelsScroll => _metaLevelsScroll;

    public Button? StartButton => _startButton;

    public static SceneObject Build()
    {
        var screen = MetaLook.CreatePopup<CampaignScreen>("CampaignScreen", out var panel);
        screen._contentUnlockContainer = panel.SceneObject.AddComponent<ContentUnlockContainer>();

        // The backdrop lets the menus' world (its drifting balls) show through, and takes the taps that miss the buttons.
        var backdrop = UIFactory.CreateImage("Backdrop", panel, Color.Clear);
        backdrop.RectTransform.Stretch();

        // Header, below the wallet's counters: the sandbox on the left, the title, the settings on the right.
        var header = UIFactory.Create("Header", panel);
        header.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 8 - MetaLook.TopBarHeight), new Vector2(-80, 170));
        screen._simulationButton = MetaLook.GlyphButton("SandboxButton", header, MetaSprites.Sandbox, MetaLook.Sky, 132);
        screen._simulationButton.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(66, 0), new Vector2(132, 132));
        screen._settingsButton = MetaLook.GlyphButton("SettingsButton", header, MetaSprites.Settings, MetaLook.PanelEdge, 132);
        screen._settingsButton.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-66, 0), new Vector2(132, 132));
        var titleCard = MetaLook.Card("TitleCard", header, MetaLook.Panel, 44);
        titleCard.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 140));
        MetaLook.Label("Title", titleCard.RectTransform, "Campaign", 72, MetaLook.Text, shadow: true).RectTransform.Stretch(0, 0, 14, 0);
        var stripe = UIFactory.CreateImage("Accent", titleCard.RectTransform, MetaLook.Teal, 8);
        stripe.RaycastTarget = false;
        stripe.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 12));

        // The levels. The column leaves the right edge to the offer icons above the start button, which would
        // otherwise cover the corner of the lowest card.
        var scroll = UIFactory.CreateScrollView("LevelsScroll", panel, vertical: true);
        scroll.RectTransform.Stretch(LevelsLeft, LevelsRight, MetaLook.BarHeight + 250, RetentionHudButtons.Bottom);
        scroll.MovementType = MovementType.Clamped;
        var content = scroll.Content!;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(0, 0, 40, 40);
        column.Spacing = 44;
        column.ChildAlignment = Alignment.LowerCenter;
        column.ChildControlWidth = false;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = false;
        column.ChildForceExpandHeight = false;
        column.ReverseArrangement = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var levels = scroll.SceneObject.AddComponent<MetaLevelsScroll>();
        levels.ScrollRect = scroll;
        levels.LayoutGroup = column;
        levels.LevelsLayout = content;
        var placeholders = new MetaLevelIconWidget[Placeholders];
        for (int i = 0; i < placeholders.Length; i++)
        {
            var rt = UIFactory.Create("ComingSoon" + i, content);
            rt.SizeDelta = new Vector2(MetaLevelIconWidget.Width, MetaLevelIconWidget.Height);
            var widget = rt.SceneObject.AddComponent<MetaLevelIconWidget>();
            MetaLevelIconWidget.BuildContent(widget, rt);
            rt.SceneObject.SetActive(false);
            placeholders[i] = widget;
        }

        levels.ComingSoonWidgets = placeholders;
        screen._metaLevelsScroll = levels;

        // The daily features down the left side.
        RetentionHudButtons.Build(panel, screen._contentUnlockContainer);

        // The start button, above the bar.
        var start = MetaLook.WideButton("StartButton", panel, string.Empty, MetaLook.Amber, MetaLook.DarkText);
        start.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, MetaLook.BarHeight + 56), new Vector2(620, 170));
        var label = start.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        label.Value = "Start";
        label.FontSize = 80;
        label.RectTransform.Stretch(60, 0, 0, 0);
        var play = UIFactory.CreateSprite("Play", start.RectTransform, MetaSprites.Play, MetaLook.DarkText);
        play.RaycastTarget = false;
        play.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(80, 80));
        screen._startButton = start;
        start.SceneObject.AddComponent<Retention.TutorialElement>().Setup(TutorialElementType.LevelStart, start);

        // The time-limited offers' icons, at the right edge above the bar: on the main screen only, so they cover no
        // other screen's content.
        Monetization.OfferButtonsController.AddTo(panel, screen);

        // The chest button, left of the start button.
        var chests = Meta.GearChestInventoryWidget.Build(panel);
        RectTransform.Of(chests.SceneObject).Place(new Vector2(0, 0), new Vector2(22, MetaLook.BarHeight + 24), new Vector2(190, 230));
        return screen.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        _args = args as CampaignScreenArgs;
    }

    protected override void OnShowLate()
    {
        base.OnShowLate();
        _metaLevelsScroll?.Init(_args?.NeedPlayLevelUnlockAnimation ?? false, _args?.AnimationCallback);
    }

    protected override void OnHide()
    {
        base.OnHide();
        _metaLevelsScroll?.Deinit();
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(_startButton, OnStartClicked, true);
        MapButton(_settingsButton, OnSettingsClicked, true);
        MapButton(_simulationButton, OnSimulationClicked, true);
    }

    private static void OnStartClicked() => ViewEventBus.Publish(new EventRequestLoadLevel(Get.ViewVars.NextLevelToPlay));

    private static void OnSettingsClicked() => ViewEventBus.Publish(new EventRequestShowPopup(PopupType.SettingsPopup));

    private static void OnSimulationClicked() => ViewEventBus.Publish(new EventRequestLoadSimulation());
}
