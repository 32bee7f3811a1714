/*
 * Holds the small popups of a running level: reviving a fallen hero, pause, retreat confirmation,
 * wave banner and rating ask. In each, a static Build assembles the objects and stores the
 * references its instance needs, OnShow fills in what depends on the current level or the
 * arguments, and OnHide, where overridden, undoes what OnShow started. Choices leave through an
 * event, a callback or ViewEventBus, so the popups don't carry out the result themselves. They
 * share Get.LevelViewVars, where the pause and rating popups stop movement on show and must resume
 * it with the same key on hide.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The last chance: every hero that fell in the level with what it did and a revive button. A pick raises
/// <see cref="OnLastChanceUsed"/> with that hero and closes; closing (or the back key) raises it with none.
/// </summary>
public sealed class LastChancePopup : AbstractPopupBase
{
    /// <summary>
    /// One stored delegate is used both to subscribe in OnShow and to unsubscribe in OnHide.
    /// </summary>
    private readonly Action<HeroCharacterViewOrigin> _onPick;
    private RectTransform? _widgetsHolder;
    private RectTransform? _window;
    private ViewPool<LastChanceHeroWidget>? _viewPool;
    private List<HeroCharacterViewOrigin> _args = new();

    public LastChancePopup() => _onPick = OnPick;

    public event Action<HeroCharacterViewOrigin?>? OnLastChanceUsed;

    public override PopupType Type => PopupType.LastChancePopup;

    public IReadOnlyList<LastChanceHeroWidget> Widgets => (IReadOnlyList<LastChanceHeroWidget>?)_viewPool?.SpawnedList ?? Array.Empty<LastChanceHeroWidget>();

    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<LastChancePopup>(PopupType.LastChancePopup, new Vector2(960, 1240), "Last chance!");
        var c = frame.Content;
        LevelPopupParts.Caption("Hint", c, "Watch a video to bring one hero back into the fight.", 40, UiPalette.MutedText, -10, 110);
        var holder = UIFactory.Create("Heroes", c);
        // The column starts below the hint caption; its layout stacks the widgets with a spacing
        // of 22, which the window height in OnShow counts on.
        holder.Stretch(0, 0, 0, 150);
        var column = holder.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 22;
        column.ChildAlignment = Alignment.UpperCenter;
        column.ChildControlWidth = false;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = false;
        column.ChildForceExpandHeight = false;
        popup._widgetsHolder = holder;
        popup._window = frame.Window.RectTransform;
        return popup.SceneObject;
    }

    public override void HandleCloseButton()
    {
        // The close runs first, then listeners hear null, meaning no hero was chosen. OnPick calls
        // Hide instead of this method, so a pick is not followed by a null from here.
        base.HandleCloseButton();
        OnLastChanceUsed?.Invoke(null);
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);

        // Every revive here is a rewarded video: ask the ads for a fresh answer, as an ad button does when it shows.
        ViewEventBus.Publish(new EventRequestRewardedVideoRefresh());
        _viewPool = new ViewPool<LastChanceHeroWidget>(_widgetsHolder!, LastChanceHeroWidget.PrefabPath);
        // Arguments of another type, or null, count as an empty list: the popup still opens, with
        // no hero widgets.
        _args = args as List<HeroCharacterViewOrigin> ?? new List<HeroCharacterViewOrigin>();
        if (_window != null)
        {
            // Each hero takes 222: a 200 high card plus the column's spacing of 22. The other 420
            // is for the rest of the window. Three heroes give 420 + 666 = 1086; none gives 642,
            // the same as one. Keep this in step with the card size in LastChanceHeroWidget.Build.
            _window.SizeDelta = new Vector2(_window.SizeDelta.X, 420 + Math.Max(1, _args.Count) * 222);
        }
        foreach (var origin in _args)
        {
            var widget = _viewPool.GetView(true);
            if (widget != null)
            {
                widget.Init(origin);
                widget.OnAdButtonClicked += _onPick;
            }
        }
    }

    protected override void OnHide()
    {
        base.OnHide();
        // Without an earlier show there is no pool and nothing to unhook.
        if (_viewPool == null)
        {
            return;
        }

        // Unhook the widgets while they are still listed as spawned; once ReleaseAll has taken
        // them back, this loop could not be relied on to reach them.
        foreach (var widget in _viewPool.SpawnedList)
        {
            widget.OnAdButtonClicked -= _onPick;
            widget.Deinit();
        }

        _viewPool.ReleaseAll();
    }

    private void OnPick(HeroCharacterViewOrigin origin)
    {
        // The choice is reported before hiding, so listeners run while the widgets are still bound
        // to their heroes; Hide then leads to their Deinit.
        OnLastChanceUsed?.Invoke(origin);
        Hide();
    }
}

/// <summary>A fallen hero in the last-chance offer: icon, name, statistics, damage dealt and its revive button.</summary>
public sealed class LastChanceHeroWidget : AbstractBaseViewUI
{
    public const string PrefabPath = "Prefabs/UI/LastChanceHeroWidget";

    /// <summary>
    /// The two listeners are kept in fields because RemoveListener needs the same instance that was
    /// added; a lambda written anew in Deinit would not match it.
    /// </summary>
    private readonly Action<float> _onDamage;
    private readonly Action<string?> _onStats;
    private HeroIconWidget? _icon;
    private Text? _nameText;
    private Text? _statText1;
    private Text? _statText2;
    private Button? _reviveButton;

    public LastChanceHeroWidget()
    {
        _onDamage = d =>
        {
            if (_statText2 != null)
            {
                // F0 rounds to a whole number without group separators, so 1234.6 shows as "Dmg
                // Dealt:1235".
                _statText2.Value = string.Format(CultureInfo.CurrentCulture, "Dmg Dealt:{0:F0}", d);
            }
        };
        _onStats = s =>
        {
            if (_statText1 != null)
            {
                _statText1.Value = s ?? string.Empty;
            }
        };
    }

    /// <summary>
    /// Set by Init and not cleared by Deinit, so it goes on naming the last hero after the widget
    /// is released.
    /// </summary>
    public HeroCharacterViewOrigin? Origin { get; private set; }

    public event Action<HeroCharacterViewOrigin>? OnAdButtonClicked;

    public Button? ReviveButton => _reviveButton;

    public string DamageText => _statText2?.Value ?? string.Empty;

    public static SceneObject Build()
    {
        var card = MetaLook.Card("LastChanceHeroWidget", null!, UiPalette.Row, 34, shadowDepth: 8);
        card.RectTransform.SizeDelta = new Vector2(840, 200);
        var widget = card.SceneObject.AddComponent<LastChanceHeroWidget>();
        var r = card.RectTransform;
        widget._icon = HeroIconWidget.Build("Icon", r, 130);
        RectTransform.Of(widget._icon.SceneObject).Place(new Vector2(0, 0.5f), new Vector2(34, 10), new Vector2(130, 130));
        // Switches off the parent of the health element, so the whole bar goes and not just its
        // fill.
        widget._icon.Health!.RectTransform.Parent!.SceneObject.SetActive(false);
        widget._nameText = MetaLook.Label("Name", r, string.Empty, 44, Color.White, Alignment.MiddleLeft);
        // The width is relative to the card: 840 - 520 = 320. Starting at 190, the text runs to
        // 510 and stays clear of the revive button, which begins at 840 - 28 - 260 = 552. The two
        // statistic lines use the same columns.
        widget._nameText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(190, -22), new Vector2(-520, 56));
        widget._statText1 = MetaLook.Label("Stat1", r, string.Empty, 30, UiPalette.MutedText, Alignment.MiddleLeft, bold: false);
        widget._statText1.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(190, -84), new Vector2(-520, 42));
        widget._statText2 = MetaLook.Label("Stat2", r, string.Empty, 32, UiPalette.Text, Alignment.MiddleLeft);
        widget._statText2.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(190, -132), new Vector2(-520, 44));
        widget._reviveButton = MetaLook.WideButton("ReviveButton", r, string.Empty, UiPalette.Teal, UiPalette.DarkText, 40);
        widget._reviveButton.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(260, 120));
        var glyph = UIFactory.CreateSprite("Video", widget._reviveButton.RectTransform, GameplaySprites.Video, UiPalette.DarkText);
        glyph.RaycastTarget = false;
        glyph.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(56, 56));
        MetaLook.Label("Label", widget._reviveButton.RectTransform, "Revive", 40, UiPalette.DarkText).RectTransform.Stretch(86, 14, 0, 0);
        return card.SceneObject;
    }

    /// <summary>
    /// Binds the widget to a hero and follows its weapon's damage and statistics. Pair every call
    /// with Deinit before binding another hero: Origin is overwritten here, and Deinit can only
    /// unhook from the one it currently holds.
    /// </summary>
    public void Init(HeroCharacterViewOrigin origin)
    {
        Origin = origin;
        origin.WeaponOrigin.DamageDealt.AddListener(_onDamage, true);
        origin.WeaponOrigin.StatisticsDescription.AddListener(_onStats, true);
        _icon?.SetType(origin.WeaponType);
        if (_nameText != null)
        {
            // Only a null name falls back to the weapon type; an empty name is shown as it is.
            _nameText.Value = origin.WeaponName ?? origin.WeaponType.ToString();
            // White is used when the colour settings, or the entry for this weapon type, are
            // absent.
            _nameText.Color = Get.Settings.ColorSettings?.GetWeaponColor(origin.WeaponType)?.BackColor ?? Color.White;
        }

        _reviveButton?.OnClick.AddListener(OnRevive);
    }

    /// <summary>
    /// Undoes the three subscriptions made by Init. Before any Init there is no Origin, and the
    /// weapon part is skipped.
    /// </summary>
    public void Deinit()
    {
        _reviveButton?.OnClick.RemoveListener(OnRevive);
        if (Origin != null)
        {
            Origin.WeaponOrigin.DamageDealt.RemoveListener(_onDamage);
            Origin.WeaponOrigin.StatisticsDescription.RemoveListener(_onStats);
        }
    }

    /// <summary>
    /// Passes the press on together with the bound hero, so the popup can use one handler for all
    /// its widgets.
    /// </summary>
    private void OnRevive()
    {
        if (Origin != null)
        {
            OnAdButtonClicked?.Invoke(Origin);
        }
    }
}

/// <summary>The pause: the level's active power-ups, a way back into the fight and the retreat button. Time stands still while it shows.</summary>
public sealed class LevelPausePopup : AbstractPopupBase
{
    /// <summary>
    /// Names this popup as the one holding movement back. OnShow and OnHide must pass the same key,
    /// or the stop would not be matched by its resume.
    /// </summary>
    public const string TimeBlocker = "LevelPausePopup";

    /// <summary>The power-ups' info button (its view takes the power-up through <see cref="AbstractBaseView.Initialize"/>).</summary>
    public const string PowerUpInfoButtonPath = "Prefabs/UI/PowerUpInfoButton";

    private Button? _retreatButton;
    private Button? _resumeButton;
    private RectTransform? _holder;
    private SceneObject? _mainPanel;
    private SceneObject? _emptyGridPanel;
    private ViewPool<AbstractBaseView>? _pool;

    public override PopupType Type => PopupType.LevelPausePopup;

    /// <summary>
    /// Counts the spawned views and is 0 before the first show. The choice of panel in OnShow
    /// counts the power-ups passed in instead.
    /// </summary>
    public int PowerUpCount => _pool?.SpawnedList.Count ?? 0;

    public bool IsEmptyShown => _emptyGridPanel?.ActiveSelf == true;

    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<LevelPausePopup>(PopupType.LevelPausePopup, new Vector2(900, 1100), "Paused");
        var c = frame.Content;
        var main = UIFactory.Create("PowerUps", c);
        main.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(0, 500));
        LevelPopupParts.Caption("Title", main, "Active power-ups", 40, UiPalette.MutedText, 0, 50);
        var grid = UIFactory.Create("Grid", main);
        grid.Stretch(0, 0, 0, 70);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(150, 150);
        layout.Spacing = new Vector2(20, 20);
        layout.ChildAlignment = Alignment.UpperCenter;
        popup._holder = grid;
        popup._mainPanel = main.SceneObject;
        // The hint is a sibling of the power-up panel, not a child, so it can show while that
        // panel is switched off.
        var empty = LevelPopupParts.Caption("Empty", c, "No power-ups yet.\nReach the next milestone to pick one!", 40, UiPalette.MutedText, -120, 160);
        popup._emptyGridPanel = empty.SceneObject;
        popup._resumeButton = MetaLook.WideButton("ResumeButton", c, "Resume", UiPalette.Amber, UiPalette.DarkText, 56);
        // The retreat button below ends at 20 + 120 = 140, which leaves a gap of 40 under this
        // one.
        popup._resumeButton.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(520, 136));
        popup._retreatButton = MetaLook.WideButton("RetreatButton", c, "Retreat", UiPalette.Coral, UiPalette.DarkText, 48);
        popup._retreatButton.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(420, 120));
        return popup.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        Get.LevelViewVars.StopMovement(TimeBlocker);
        // The pool outlives a single show, so views are released before the grid is filled again;
        // otherwise a repeated show could add to the earlier ones.
        _pool ??= new ViewPool<AbstractBaseView>(_holder!, PowerUpInfoButtonPath);
        _pool.ReleaseAll();
        int count = 0;
        // Null or arguments of another type are treated as having no power-ups, which brings up
        // the empty hint.
        if (args is IEnumerable<PowerUp> powerUps)
        {
            foreach (var powerUp in powerUps)
            {
                _pool.GetView(true)?.Initialize(powerUp);
                // Counted even if the pool returns no view, so the empty hint appears only when
                // there really are no power-ups.
                count++;
            }
        }

        // The two conditions are opposites, so one panel is on and the other off: titled grid or
        // hint.
        _mainPanel?.SetActive(count > 0);
        _emptyGridPanel?.SetActive(count == 0);
    }

    protected override void OnHide()
    {
        base.OnHide();
        Get.LevelViewVars.ResumeMovement(TimeBlocker);
        _pool?.ReleaseAll();
        // An info popup that is still loaded is taken down with the pause, so it does not stay up
        // over the resumed fight. The check avoids a hide request when none is loaded.
        if (PopupManager.Instance?.LoadedPopups.Any(p => p.Type == PopupType.PowerUpInfoPopup) == true)
        {
            PopupManager.Instance.HidePopupByType(PopupType.PowerUpInfoPopup);
        }
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(_resumeButton, Hide);
        // Only opens the confirmation; the level is left from the exit button of
        // LevelRetreatPopup.
        MapButton(_retreatButton, () => PopupManager.Instance?.ShowPopup(PopupType.LevelRetreatPopup));
    }
}

/// <summary>Asks whether to leave the level; leaving abandons it.</summary>
public sealed class LevelRetreatPopup : AbstractPopupBase
{
    public const string CampaignHint = "You will lose this level's progress.";

    /// <summary>A rescue stage took its ticket when it started; leaving does not give it back.</summary>
    public const string RescueHint = "You will lose this stage's progress,\nand the ticket it took is spent.";

    private Button? _exitButton;
    private Button? _stayButton;
    private Text? _hint;

    public override PopupType Type => PopupType.LevelRetreatPopup;

    public string HintText => _hint?.Value ?? string.Empty;

    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<LevelRetreatPopup>(PopupType.LevelRetreatPopup, new Vector2(860, 720), "Retreat?");
        var c = frame.Content;
        // The campaign text is just the starting value; OnShow picks the right one for the current
        // level.
        popup._hint = LevelPopupParts.Caption("Hint", c, CampaignHint, 42, UiPalette.MutedText, -20, 130);
        popup._exitButton = MetaLook.WideButton("ExitButton", c, "Leave", UiPalette.Coral, UiPalette.DarkText, 52);
        // The buttons are centred 190 to either side and 340 wide, so each ends 20 from the
        // middle, leaving a gap of 40.
        popup._exitButton.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-190, 30), new Vector2(340, 130));
        popup._stayButton = MetaLook.WideButton("StayButton", c, "Stay", UiPalette.Amber, UiPalette.DarkText, 52);
        popup._stayButton.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(190, 30), new Vector2(340, 130));
        return popup.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        if (_hint != null)
        {
            // The pattern matches only an existing level that is not a campaign one. With no
            // current level the campaign hint is shown, so the text about a spent ticket needs a
            // known non-campaign level.
            _hint.Value = Get.LevelViewVars.CurrentLevelOrigin is { IsCampaignLevel: false } ? RescueHint : CampaignHint;
        }
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(_stayButton, Hide);
        // Leaving is a request on the event bus, and the popup does not unload the level itself.
        // The level is read when the button is pressed, not when it is mapped, so the event
        // carries the one current at that moment.
        MapButton(_exitButton, () => ViewEventBus.Publish(new EventRequestReturnToMenu(ReturnToMenuReason.LevelAbandoned, Get.LevelViewVars.CurrentLevelOrigin, FeatureContentType.None)), false);
    }
}

/// <summary>The banner before a hard or boss wave; it closes itself after <see cref="VisibleDuration"/> seconds of real time.</summary>
public sealed class BossIncomingPopup : AbstractPopupBase
{
    private SceneObject? _bossObject;
    private SceneObject? _hardEnemyObject;
    /// <summary>
    /// The pending automatic close, kept so that it can be cancelled when the banner is shown again
    /// or hidden early.
    /// </summary>
    private Routine? _close;

    /// <summary>
    /// Read when the banner is shown; a change made while it is up applies from the next show.
    /// </summary>
    public float VisibleDuration { get; set; } = 1.5f;

    public override PopupType Type => PopupType.BossIncomingPopup;

    /// <summary>
    /// The banner can't be dismissed with the back key and does not lock input, so play goes on
    /// while the timer takes it away.
    /// </summary>
    public override bool IsBackButtonAvailable => false;

    public override bool IsLockInput => false;

    public bool IsBossShown => _bossObject?.ActiveSelf == true;

    public bool IsHardShown => _hardEnemyObject?.ActiveSelf == true;

    public static SceneObject Build()
    {
        var popup = MetaLook.CreatePopup<BossIncomingPopup>("BossIncomingPopup", out var panel);
        // Both banners are built in the same place, which works because OnShow activates at most
        // one of them.
        popup._bossObject = Banner(panel, "Boss", "BOSS INCOMING", UiPalette.Coral).SceneObject;
        popup._hardEnemyObject = Banner(panel, "Hard", "TOUGH WAVE AHEAD", UiPalette.Amber).SceneObject;
        return popup.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // Read at show time, so the wave's data must be set before the popup opens. With no wave
        // economy, or any other wave type, both banners stay off, yet the timer still runs and
        // closes the popup.
        var type = Get.LevelViewVars.WaveEconomy?.WaveType;
        _bossObject?.SetActive(type == WaveEnemyType.Boss);
        _hardEnemyObject?.SetActive(type == WaveEnemyType.Hard);
        // A timer left from an earlier show would close this one too soon: shown again after 1
        // second, the banner would vanish 0.5 seconds later instead of 1.5.
        CoroutineHelper.Stop(_close);
        _close = CoroutineHelper.AfterUnscaled(VisibleDuration, Hide);
    }

    protected override void OnHide()
    {
        base.OnHide();
        // Covers a hide that comes before the timer ends, so that the old timer can't close a
        // later banner.
        CoroutineHelper.Stop(_close);
        _close = null;
    }

    private static Image Banner(RectTransform panel, string name, string text, Color color)
    {
        var strip = MetaLook.Card(name, panel, color, 0);
        strip.RaycastTarget = false;
        // A strip across the panel's full width, 220 high and centred 200 above the middle.
        strip.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(0, 220));
        var skull = UIFactory.CreateSprite("Skull", strip.RectTransform, GameplaySprites.Skull, UiPalette.DarkText);
        skull.RaycastTarget = false;
        skull.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(130, 130));
        MetaLook.Label("Text", strip.RectTransform, text, 76, UiPalette.DarkText).RectTransform.Stretch(210, 40, 0, 0);
        return strip;
    }
}

/// <summary>The one-time rating ask: one to five stars, then Rate; closing reports 0. Time stands still while it shows.</summary>
public sealed class RateUsPopup : AbstractPopupBase
{
    public const string TimeBlocker = "RateUsPopup";

    /// <summary>
    /// In order from left to right, so index i stands for a rating of i + 1; SetStarsAmount depends
    /// on this order.
    /// </summary>
    private readonly List<Image> _stars = new();
    private Button? _rateButton;
    private Action<int>? _onRateCallback;
    private int _starsAmount;

    public override PopupType Type => PopupType.RateUsPopup;

    public int StarsAmount => _starsAmount;

    public bool IsRateInteractable => _rateButton?.Interactable == true;

    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<RateUsPopup>(PopupType.RateUsPopup, new Vector2(900, 760), "Enjoying Rondo?");
        var c = frame.Content;
        LevelPopupParts.Caption("Hint", c, "Tell us how you like it!", 42, UiPalette.MutedText, -10, 70);
        for (int i = 0; i < 5; i++)
        {
            // Each handler captures its own copy. Capturing i would give all the handlers the
            // loop's final value, 5, whichever star was pressed.
            int star = i + 1;
            var image = UIFactory.CreateSprite("Star" + star, c, GameplaySprites.Star, UiPalette.Track);
            // Centres the row on the third star: i - 2 runs from -2 to 2, giving offsets of -300,
            // -150, 0, 150 and 300. With stars 128 wide, 22 remains between neighbours.
            image.RectTransform.Place(new Vector2(0.5f, 1), new Vector2((i - 2) * 150, -190), new Vector2(128, 128));
            var button = image.SceneObject.AddComponent<Button>();
            button.TargetGraphic = image;
            button.OnClick.AddListener(() => popup.SetStarsAmount(star));
            popup._stars.Add(image);
        }

        popup._rateButton = MetaLook.WideButton("RateButton", c, "Rate", UiPalette.Amber, UiPalette.DarkText, 56);
        popup._rateButton.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(480, 136));
        return popup.SceneObject;
    }

    /// <summary>
    /// Stores the rating and repaints the row: a value of 3 colours indexes 0 to 2 and greys the
    /// other two. Zero clears the row and disables Rate, so the button can't send an empty rating.
    /// The value is not clamped; the star handlers pass 1 to 5.
    /// </summary>
    public void SetStarsAmount(int value)
    {
        _starsAmount = value;
        for (int i = 0; i < _stars.Count; i++)
        {
            _stars[i].Color = i < value ? UiPalette.Amber : UiPalette.Track;
        }

        if (_rateButton != null)
        {
            _rateButton.Interactable = value > 0;
        }
    }

    /// <summary>
    /// Reports the chosen stars, then hides directly. Going through HandleCloseButton would send a
    /// second report of 0.
    /// </summary>
    public void Rate()
    {
        _onRateCallback?.Invoke(_starsAmount);
        Hide();
    }

    public override void HandleCloseButton()
    {
        _onRateCallback?.Invoke(0);
        base.HandleCloseButton();
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // The callback is replaced on each show. If the argument is not an Action<int>, it becomes
        // null and the popup works without reporting anything.
        _onRateCallback = args as Action<int>;
        // Clears the stars left from an earlier show and disables Rate until one is picked.
        SetStarsAmount(0);
        Get.LevelViewVars.StopMovement(TimeBlocker);
    }

    protected override void OnHide()
    {
        base.OnHide();
        // Runs for a rating as well as for other ways of hiding, so movement is released here
        // rather than in Rate or HandleCloseButton.
        Get.LevelViewVars.ResumeMovement(TimeBlocker);
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(_rateButton, Rate);
    }
}
