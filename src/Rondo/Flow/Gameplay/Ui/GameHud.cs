/*
 * Builds the in-level overlay in code and keeps it in step with the shared level variables through
 * listeners. Build makes the widget tree, OnShow attaches the listeners and creates the hero card
 * pool on first use, and OnHide detaches them and releases the cards. Most texts change as soon as
 * a value does, while experience changes only set a flag that Update turns into one redraw per
 * frame. Update also places the map scale text whenever the field is framed anew. Hero cards are
 * added from outside through AddHeroToHud, which needs the pool and so has an effect only after
 * the first OnShow. The new-wave banner is driven by its active state: enabling it plays the
 * animation, and the animation's end disables it.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The overlay of a running level: its name, the wave counter, the experience bar towards the next power-up, the
/// coins and hero experience earned so far, one card per hero, the map scale, the pause button and two slots the
/// battle's skills fill (the magnet button and the ultimate skills). It shows the level's observable state only;
/// collected drops fly to its "Soft" and "HeroExp" targets.
/// </summary>
public sealed class GameHud : AbstractPopupBase, IFlyTargetProvider
{
    public const string TemplatePath = "Popups/GameHud";
    public const string SoftTarget = "Soft";
    public const string HeroExpTarget = "HeroExp";

    /// <summary>
    /// Sets the height of the card row and also where the skill slots above it begin, so a larger
    /// value both raises and shrinks those slots in Build.
    /// </summary>
    private const float HeroCardHeight = 220f;

    /// <summary>
    /// Filled by CounterRow while Build runs, one entry per counter icon, and searched by
    /// GetFlyTarget.
    /// </summary>
    private readonly List<(string Key, Transform Transform)> _flyTargets = new();
    /// <summary>
    /// The listeners are created once and kept in fields, so that OnHide removes the same delegates
    /// OnShow added. A lambda written anew at the removal would not match, and the hidden HUD would
    /// go on reacting.
    /// </summary>
    private readonly Action<string?> _onLevelName;
    private readonly Action<bool> _onMaxMilestone;
    private readonly Action<float> _onXp;
    private readonly Action<LevelMilestoneEconomy?> _onMilestone;
    private readonly Action<SubStageName> _onSubStage;
    private readonly Action<int> _onWave;
    private readonly Action<LevelType> _onLevelType;
    private readonly Action<int> _onSoft;
    private readonly Action<int> _onHeroExp;
    private readonly Action<MagnetViewOrigin?> _onMagnet;
    private readonly Action<bool> _onMagnetAvailable;
    /// <summary>
    /// The origin whose availability is being listened to now; OnMagnetOrigin needs it to detach
    /// from the old one when another arrives.
    /// </summary>
    private MagnetViewOrigin? _magnetOrigin;
    private ViewPool<HeroHudWidget>? _viewPool;
    /// <summary>
    /// True once the scale text has been placed for the view and the camera fit remembered in the
    /// next two fields. Update clears it when either of them differs.
    /// </summary>
    private bool _mapScalePositionChecked;
    private LevelView? _mapScaleView;
    private int _mapScaleFits;
    /// <summary>
    /// Set by the experience, milestone and maximum listeners, cleared by Update when it redraws
    /// the bar.
    /// </summary>
    private bool _expDirty;
    /// <summary>
    /// The values last drawn, which let UpdateExpBar skip an unchanged state. NaN equals nothing,
    /// not even itself, so the first comparison always fails and the bar is drawn.
    /// </summary>
    private float _shownXp = float.NaN;
    private float _shownRequired = float.NaN;
    private bool _shownMax;
    private Text? _debugText;
    private Button? _pauseButton;
    private Text? _levelNameText;
    private Text? _waveNameText;
    private Text? _progressText;
    private NewWaveBanner? _newWaveAnimation;
    private RectTransform? _heroWidgetsHolder;
    private Text? _mapScale;
    private SceneObject? _currencyHolder;
    private Text? _currentSoftReward;
    private Text? _currentHeroExpReward;
    private DualProgressBar? _expProgressBar;
    private RectTransform? _magnetWidgetHolder;
    private RectTransform? _ultimateSkillsPanel;
    private MagnetHudWidget? _magnetWidget;
    private UltimateSkillsPanel? _ultimatePanel;

    public GameHud()
    {
        _onLevelName = name => SetText(_levelNameText, name ?? string.Empty);
        // These three listeners only mark the bar as stale. When experience and milestone change
        // in the same frame, the bar is drawn once from the final pair, not from new experience
        // against an old requirement.
        _onMaxMilestone = _ => _expDirty = true;
        _onXp = _ => _expDirty = true;
        _onMilestone = _ => _expDirty = true;
        _onSubStage = stage => SetText(_debugText, stage.ToString());
        _onWave = OnWave;
        _onLevelType = OnLevelType;
        _onSoft = v => SetText(_currentSoftReward, v.ToString(CultureInfo.InvariantCulture));
        _onHeroExp = v => SetText(_currentHeroExpReward, v.ToString(CultureInfo.InvariantCulture));
        _onMagnet = OnMagnetOrigin;
        _onMagnetAvailable = _ => UpdateMagnetHolder();
    }

    public override PopupType Type => PopupType.GameHud;

    /// <summary>
    /// The HUD is on screen during the whole fight, so it must not lock the input the player needs
    /// to swipe the balls.
    /// </summary>
    public override bool IsLockInput => false;

    /// <summary>In a fight the back key pauses, as the pause button does.</summary>
    public override bool IsBackButtonAvailable =>
        _pauseButton != null && _pauseButton.SceneObject.ActiveInHierarchy && _pauseButton.Interactable
        && EnumUtils.IsFightSubStage(Get.LevelViewVars.CurrentSubStage.Value);

    public override bool IsCustomSiblingIndex => true;

    public override int CustomSiblingIndex => 0;

    public override bool IsTopMost => false;

    /// <summary>The slot of the magnet button: the battle's skills put their widget in it; it shows while the magnet is available.</summary>
    public RectTransform? MagnetWidgetHolder => _magnetWidgetHolder;

    /// <summary>The slot of the ultimate skills' panel (left of the bottom, above the hero cards).</summary>
    public RectTransform? UltimateSkillsPanel => _ultimateSkillsPanel;

    /// <summary>
    /// Gives an empty list until the first OnShow has created the pool, so callers need no null
    /// check.
    /// </summary>
    public IReadOnlyList<HeroHudWidget> HeroWidgets => (IReadOnlyList<HeroHudWidget>?)_viewPool?.SpawnedList ?? Array.Empty<HeroHudWidget>();

    public string WaveText => _waveNameText?.Value ?? string.Empty;

    public string ProgressText => _progressText?.Value ?? string.Empty;

    public DualProgressBar? ExpProgressBar => _expProgressBar;

    public string ScaleText => _mapScale?.Value ?? string.Empty;

    public string SoftText => _currentSoftReward?.Value ?? string.Empty;

    public string HeroExpText => _currentHeroExpReward?.Value ?? string.Empty;

    /// <summary>
    /// Makes the whole HUD and returns its root object. It is static but belongs to the class, so
    /// it can store each widget in the private fields of the component that CreatePopup made. In
    /// the placements below, a negative width on a horizontally stretched element is a margin: -48
    /// leaves 24 on each side.
    /// </summary>
    public static SceneObject Build()
    {
        var hud = MetaLook.CreatePopup<GameHud>("GameHud", out var panel);

        // Top: pause, the level's name and wave, the experience bar, the earned counters.
        var top = MetaLook.Card("TopBar", panel, UiPalette.Panel.WithAlpha(0.92f), 44);
        top.RaycastTarget = false;
        top.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(-48, 250));
        var t = top.RectTransform;
        hud._pauseButton = MetaLook.GlyphButton("PauseButton", t, GameplaySprites.Pause, UiPalette.Sky, 132);
        hud._pauseButton.RectTransform.Place(new Vector2(0, 1), new Vector2(28, -22), new Vector2(132, 132));
        hud._levelNameText = MetaLook.Label("LevelName", t, string.Empty, 52, UiPalette.Text, shadow: true);
        // The width of -420 leaves 210 free on each side, which keeps the centred name clear of
        // the pause button, whose right edge is at 28 + 132 = 160.
        hud._levelNameText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(-420, 70));
        hud._waveNameText = MetaLook.Label("WaveName", t, string.Empty, 40, UiPalette.Amber);
        hud._waveNameText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -88), new Vector2(-420, 54));

        var barBack = UIFactory.CreateImage("ExpBar", t, UiPalette.Track, 22);
        barBack.RaycastTarget = false;
        barBack.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(-96, 56));
        // The faint back bar is created before the solid front bar, so the front one is drawn over
        // it. Both start empty and are handed to the DualProgressBar below, which moves them.
        var back = UIFactory.CreateImage("Back", barBack.RectTransform, UiPalette.Amber.WithAlpha(0.45f), 22);
        back.Type = ImageType.Filled;
        back.FillMethod = FillMethod.Horizontal;
        back.FillAmount = 0;
        back.RaycastTarget = false;
        back.RectTransform.Stretch();
        var front = UIFactory.CreateImage("Front", barBack.RectTransform, UiPalette.Amber, 22);
        front.Type = ImageType.Filled;
        front.FillMethod = FillMethod.Horizontal;
        front.FillAmount = 0;
        front.RaycastTarget = false;
        front.RectTransform.Stretch();
        hud._expProgressBar = barBack.SceneObject.AddComponent<DualProgressBar>();
        hud._expProgressBar.BackBar = back;
        hud._expProgressBar.FrontBar = front;
        hud._progressText = MetaLook.Label("ExpText", barBack.RectTransform, string.Empty, 34, UiPalette.Text, shadow: true);
        hud._progressText.RectTransform.Stretch();

        var currency = UIFactory.Create("Currency", t);
        currency.SetPlacement(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-28, -16), new Vector2(230, 150));
        hud._currencyHolder = currency.SceneObject;
        // The index gives the row's place in the holder and the key the name under which drops
        // find its icon.
        hud._currentSoftReward = CounterRow(hud, currency, "Soft", SoftTarget, UiSprites.Coin, 0);
        hud._currentHeroExpReward = CounterRow(hud, currency, "HeroExp", HeroExpTarget, GameplaySprites.HeroExp, 1);

        hud._mapScale = MetaLook.Label("MapScale", panel, string.Empty, 32, UiPalette.MutedText, Alignment.MiddleLeft, bold: false);
        hud._mapScale.RaycastTarget = false;
        hud._mapScale.RectTransform.Place(new Vector2(0, 1), new Vector2(220, -310), new Vector2(360, 44));

        hud._debugText = MetaLook.Label("DebugText", panel, string.Empty, 28, UiPalette.MutedText);
        hud._debugText.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(400, 40));

        // Bottom: the hero cards, and above them the two skill slots, all inside the band the level's camera keeps
        // clear of the field.
        var heroes = UIFactory.Create("HeroWidgets", panel);
        heroes.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(-40, HeroCardHeight));
        hud._heroWidgetsHolder = heroes;

        // The slots start above the card row: 12 + 220 + 12 = 244. Their height is what remains of
        // the camera's bottom band after that offset and a gap of 14, so LevelView.HudBottomBand
        // has to stay well above 258 or the slots vanish.
        const float slotY = 12 + HeroCardHeight + 12;
        const float slotHeight = LevelView.HudBottomBand - slotY - 14;
        hud._magnetWidgetHolder = UIFactory.Create("MagnetSlot", panel);
        hud._magnetWidgetHolder.Place(new Vector2(1, 0), new Vector2(-28, slotY), new Vector2(slotHeight, slotHeight));
        // Both slots start hidden; UpdateMagnetHolder shows this one and OnLevelType the one for
        // the ultimate skills.
        hud._magnetWidgetHolder.SceneObject.SetActive(false);
        hud._ultimateSkillsPanel = UIFactory.Create("UltimateSkillsSlot", panel);
        // The width holds three squares of the slot's height, each with a gap of 12.
        hud._ultimateSkillsPanel.SetPlacement(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(28, slotY), new Vector2(3 * (slotHeight + 12), slotHeight));
        hud._ultimateSkillsPanel.SceneObject.SetActive(false);
        // The widget is created once and stays in the slot; a new magnet only changes its origin
        // through SetOrigin.
        hud._magnetWidget = SkillTemplates.CreateMagnetWidget(hud._magnetWidgetHolder);
        hud._magnetWidget.SceneObject.GetComponent<RectTransform>()!.Stretch();
        hud._ultimatePanel = hud._ultimateSkillsPanel.SceneObject.AddComponent<UltimateSkillsPanel>();
        hud._ultimatePanel.Holder = hud._ultimateSkillsPanel;

        hud._newWaveAnimation = NewWaveBanner.Build(panel);
        return hud.SceneObject;
    }

    /// <summary>A hero entered the field: its card is re-bound when its weapon kind has one, else a new card is added.</summary>
    public void AddHeroToHud(HeroCharacter hero) => AddHeroToHud(hero.ViewOrigin);

    public void AddHeroToHud(HeroCharacterViewOrigin origin)
    {
        // Before the first OnShow there is no pool, and the hero is ignored without an error.
        if (_viewPool == null)
        {
            return;
        }

        foreach (var widget in _viewPool.SpawnedList)
        {
            if (widget.Origin != null && widget.Origin.WeaponType == origin.WeaponType)
            {
                // The card is released from its old origin before it is bound to the new one. It
                // keeps its place, so the row needs no new arrangement, and a weapon kind never
                // takes up two cards.
                widget.Deinit();
                widget.Init(origin);
                return;
            }
        }

        var view = _viewPool.GetView(true);
        if (view != null)
        {
            view.Init(origin);
            // One more card changes the centre of the row, so all cards are placed again, not just
            // the new one.
            ArrangeHeroWidgets();
        }
    }

    /// <summary>Restarts the new-wave banner.</summary>
    public void ShowNewWaveAnimation()
    {
        if (_newWaveAnimation == null)
        {
            return;
        }

        // Switching off and on again makes the banner's OnEnable run even if it is still showing,
        // which restarts the animation from its beginning.
        _newWaveAnimation.SceneObject.SetActive(false);
        _newWaveAnimation.SceneObject.SetActive(true);
    }

    public void SetScaleText(float scale) => SetText(_mapScale, string.Format(CultureInfo.CurrentCulture, "Map scale: {0:F1}", scale));

    /// <summary>Where drops of <paramref name="key"/> fly ("Soft", "HeroExp"); null for an unknown key.</summary>
    public RectTransform? GetFlyTarget(string key)
    {
        foreach (var (k, transform) in _flyTargets)
        {
            if (string.Equals(k, key, StringComparison.Ordinal))
            {
                // The list stores plain Transforms, so the result is cast back; the icons
                // CounterRow adds are RectTransforms.
                return transform as RectTransform;
            }
        }

        return null;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // The pool is made on the first show and kept for later ones; OnHide only releases its
        // cards.
        if (_viewPool == null && _heroWidgetsHolder != null)
        {
            _viewPool = new ViewPool<HeroHudWidget>(_heroWidgetsHolder, HeroHudWidget.PrefabPath);
        }

        var vars = Get.LevelViewVars;
        vars.LevelName.AddListener(_onLevelName, true);
        vars.IsMaxExpMilestone.AddListener(_onMaxMilestone, true);
        vars.CurrentLevelXp.AddListener(_onXp, false);
        vars.CurrentMilestone.AddListener(_onMilestone, false);
        vars.CurrentSubStage.AddListener(_onSubStage, true);
        vars.Wave.AddListener(_onWave, false);
        vars.LevelType.AddListener(_onLevelType, true);
        vars.CurrentSoftReward.AddListener(_onSoft, true);
        vars.CurrentHeroExpReward.AddListener(_onHeroExp, true);
        vars.MagnetOrigin.AddListener(_onMagnet, true);
        _ultimatePanel?.Init();
        // Forgets the last drawn experience so that the call below cannot take its early return,
        // even if the level shows the same numbers as the one before.
        _shownXp = float.NaN;
        UpdateExpBar();
        SetScaleText(vars.CurrentScaleTier);
        // The banner stays hidden until ShowNewWaveAnimation is called; showing the HUD alone does
        // not play it.
        _newWaveAnimation?.SceneObject.SetActive(false);
        // The debug text still receives every sub-stage name but is kept out of sight.
        _debugText?.SceneObject.SetActive(false);
    }

    protected override void OnHide()
    {
        base.OnHide();
        // Mirrors the AddListener calls in OnShow. A listener added there must be removed here
        // too, or it would be added a second time at the next show.
        var vars = Get.LevelViewVars;
        vars.LevelName.RemoveListener(_onLevelName);
        vars.IsMaxExpMilestone.RemoveListener(_onMaxMilestone);
        vars.CurrentLevelXp.RemoveListener(_onXp);
        vars.CurrentMilestone.RemoveListener(_onMilestone);
        vars.CurrentSubStage.RemoveListener(_onSubStage);
        vars.Wave.RemoveListener(_onWave);
        vars.LevelType.RemoveListener(_onLevelType);
        vars.CurrentSoftReward.RemoveListener(_onSoft);
        vars.CurrentHeroExpReward.RemoveListener(_onHeroExp);
        vars.MagnetOrigin.RemoveListener(_onMagnet);
        // Passing null detaches from the current magnet's availability, clears the widget and
        // hides its slot in one go.
        OnMagnetOrigin(null);
        _ultimatePanel?.Deinit();
        if (_viewPool != null)
        {
            // The cards let go of their heroes while they are still in the spawned list; after
            // ReleaseAll this loop could no longer be relied on to reach them.
            foreach (var widget in _viewPool.SpawnedList)
            {
                widget.Deinit();
            }

            _viewPool.ReleaseAll();
        }
    }

    /// <summary>The back key: the HUD stays; the level pauses.</summary>
    public override void HandleCloseButton() => RequestPause();

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(_pauseButton, RequestPause, false);
    }

    private static void RequestPause() => ViewEventBus.Publish(new EventRequestShowPopup(PopupType.LevelPausePopup));

    protected override void Update()
    {
        // Many hits can land in one frame: the bar and its text follow the experience once per frame at most.
        if (_expDirty)
        {
            _expDirty = false;
            UpdateExpBar();
        }

        // The scale text stands under its anchor above the field; when the field is framed anew (the banner came or
        // went, another level's field) it moves with it.
        var view = Get.LevelViewVars.LevelView;
        // A different view object or a changed CameraFits value means the anchor may now be
        // elsewhere on the screen, so the text has to be placed again.
        if (view != null && (!ReferenceEquals(view, _mapScaleView) || view.CameraFits != _mapScaleFits))
        {
            _mapScalePositionChecked = false;
        }

        if (_mapScalePositionChecked || _mapScale == null)
        {
            return;
        }

        var camera = Camera.Main;
        // With no field, anchor, camera or parent yet, the flag stays false and the next frame
        // tries again.
        if (view?.MapScaleTarget == null || camera == null || _mapScale.RectTransform.Parent is not RectTransform parent)
        {
            return;
        }

        // The anchor lives in the world and the text in the HUD, so its position goes from world
        // to screen and then into the parent's local space.
        var screen = camera.WorldToScreen(view.MapScaleTarget.Position2D);
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, out var local))
        {
            var rect = _mapScale.RectTransform;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            // A pivot at the middle of the left edge makes the text start at the anchor and grow
            // to the right.
            rect.Pivot = new Vector2(0f, 0.5f);
            // The local point counts from the parent's pivot, while the anchors are now at the
            // parent's centre, so the centre is subtracted. If the centre lies at x = 500 and the
            // point at x = 600, the text is placed at 100.
            rect.AnchoredPosition = local - parent.Rect.Center;
        }

        _mapScalePositionChecked = true;
        // Remembering the view and its fit lets the following frames stop at the check above until
        // one of them changes.
        _mapScaleView = view;
        _mapScaleFits = view.CameraFits;
    }

    /// <summary>
    /// The cards sit in a centred row. They are placed here rather than by a layout group, since their texts change
    /// with every hit and a layout group would lay the row out again each time.
    /// </summary>
    private void ArrangeHeroWidgets()
    {
        if (_viewPool == null)
        {
            return;
        }

        var list = _viewPool.SpawnedList;
        const float width = 240f;
        const float spacing = 14f;
        // The centre of the first card: half the row's width to the left, then half a card back.
        // Three cards take 3 * 240 + 2 * 14 = 748, so they stand at -254, 0 and 254; a single card
        // stands at 0.
        float start = -(list.Count * width + (list.Count - 1) * spacing) * 0.5f + width * 0.5f;
        for (int i = 0; i < list.Count; i++)
        {
            var rect = RectTransform.Of(list[i].SceneObject);
            rect.SetPlacement(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(start + i * (width + spacing), 0), new Vector2(width, HeroCardHeight));
        }
    }

    /// <summary>
    /// Makes one counter: a pill, an icon and a right-aligned amount. The icon is registered as the
    /// fly target, so drops land on it, and the text is returned for the caller to keep.
    /// </summary>
    private static Text CounterRow(GameHud hud, RectTransform parent, string name, string key, string glyph, int index)
    {
        var row = UIFactory.Create(name, parent);
        // Rows are 74 apart and 68 high, which leaves a gap of 6; the second row ends at 142,
        // inside the holder's height of 150.
        row.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -index * 74), new Vector2(0, 68));
        var pill = UIFactory.CreateImage("Pill", row, UiPalette.Row, 30);
        pill.RaycastTarget = false;
        pill.RectTransform.Stretch();
        var icon = UIFactory.CreateSprite("Icon", row, glyph);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(58, 58));
        var text = MetaLook.Label("Amount", row, "0", 40, UiPalette.Text, Alignment.MiddleRight);
        text.RectTransform.Stretch(74, 22, 0, 0);
        hud._flyTargets.Add((key, icon.RectTransform));
        return text;
    }

    /// <summary>
    /// Does nothing without a text and writes only a value that differs, so repeated events with
    /// the same content leave the Text untouched.
    /// </summary>
    private static void SetText(Text? text, string value)
    {
        if (text != null && !string.Equals(text.Value, value, StringComparison.Ordinal))
        {
            text.Value = value;
        }
    }

    /// <summary>
    /// Writes the counter and the banner from the same two numbers. The total comes from
    /// LevelEconomy and is 0 without one, so a stage that starts a level must set the economy
    /// before it changes the wave.
    /// </summary>
    private void OnWave(int wave)
    {
        int waves = Get.LevelViewVars.LevelEconomy?.Waves.Count ?? 0;
        SetText(_waveNameText, string.Format(CultureInfo.CurrentCulture, "wave {0}/{1}", wave, waves));
        _newWaveAnimation?.SetWave(wave, waves);
    }

    /// <summary>
    /// Chooses what each level type shows: the scale text is hidden for RescueSpikes, the wave
    /// counter appears for Default alone, and the earned counters follow EnumUtils.IsDefaultLevel.
    /// </summary>
    private void OnLevelType(LevelType type)
    {
        _mapScale?.SceneObject.SetActive(type != LevelType.RescueSpikes);
        _waveNameText?.SceneObject.SetActive(type == LevelType.Default);
        _currencyHolder?.SetActive(EnumUtils.IsDefaultLevel(type));
        // The number of ultimate skills is read at this moment, so this check sees a skill gained
        // later only when the level type is reported again.
        _ultimateSkillsPanel?.SceneObject.SetActive(Get.ViewVars.UltimateSkills.Count > 0 && EnumUtils.IsDefaultLevel(type));
    }

    /// <summary>
    /// Moves the availability listener from the old magnet to the new one. Detaching comes first,
    /// while the field still holds the old origin; otherwise a replaced magnet could still toggle
    /// the slot. Null is allowed and leaves the slot hidden.
    /// </summary>
    private void OnMagnetOrigin(MagnetViewOrigin? origin)
    {
        if (_magnetOrigin != null)
        {
            _magnetOrigin.IsFeatureAvailable.RemoveListener(_onMagnetAvailable);
        }

        _magnetOrigin = origin;
        _magnetOrigin?.IsFeatureAvailable.AddListener(_onMagnetAvailable, false);
        _magnetWidget?.SetOrigin(origin);
        // Brings the slot in line with the new origin at once, without waiting for its
        // availability to change.
        UpdateMagnetHolder();
    }

    private void UpdateMagnetHolder() =>
        _magnetWidgetHolder?.SceneObject.SetActive(_magnetOrigin != null && _magnetOrigin.IsFeatureAvailable.Value);

    /// <summary>
    /// Draws the bar and its text from the current experience and milestone. Without a milestone
    /// nothing changes, and the last drawn state stays.
    /// </summary>
    private void UpdateExpBar()
    {
        var vars = Get.LevelViewVars;
        var milestone = vars.CurrentMilestone.Value;
        if (milestone == null || _expProgressBar == null)
        {
            return;
        }

        float xp = vars.CurrentLevelXp.Value;
        float required = milestone.RequiredExp;
        bool max = vars.IsMaxExpMilestone.Value;
        // Exact comparison is enough, since these are copies of the same values and not results of
        // a calculation.
        if (xp == _shownXp && required == _shownRequired && max == _shownMax)
        {
            return;
        }

        _shownXp = xp;
        _shownRequired = required;
        _shownMax = max;
        // With 30 of 40 the fraction is 0.75 and the text reads 30.0/40 in a culture with a
        // decimal point. At the maximum the division is skipped.
        float fraction = max ? 1f : xp / required;
        // Happens for 0 / 0, when no experience is required and none has been earned; the bar then
        // counts as empty.
        if (float.IsNaN(fraction))
        {
            fraction = 0f;
        }

        // An empty bar is also set directly, so a reset to zero shows at once.
        if (fraction == 0f || max)
        {
            // "MAX" comes while the time stands still for the last pick: the bar is full at once, not on a tween
            // that waits for the time to run again.
            _expProgressBar.SetInstant(fraction);
        }
        else
        {
            // Experience can pass the requirement: 50 of 40 gives 1.25 and is held at 1, while the
            // text still shows the real amount.
            _expProgressBar.SetProgress01(Math.Clamp(fraction, 0f, 1f));
        }

        SetText(_progressText, max ? "MAX" : string.Format(CultureInfo.CurrentCulture, "Exp {0:N1}/{1:N0}", xp, required));
    }
}

/// <summary>The "Wave 2 of 3" banner that drops in and fades each time the HUD restarts it.</summary>
public sealed class NewWaveBanner : Component
{
    private Text? _text;
    private CanvasGroup? _group;
    private RectTransform? _rect;
    /// <summary>
    /// The running animation, kept so that a restart or a disable can stop it.
    /// </summary>
    private Tween? _tween;
    private string _value = string.Empty;

    public static NewWaveBanner Build(RectTransform parent)
    {
        var card = MetaLook.Card("NewWaveAnimation", parent, UiPalette.Amber, 40);
        card.RaycastTarget = false;
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(620, 150));
        var banner = card.SceneObject.AddComponent<NewWaveBanner>();
        banner._group = card.SceneObject.AddComponent<CanvasGroup>();
        // The banner lies over the middle of the screen and must let touches through to the field.
        banner._group.BlocksRaycasts = false;
        banner._rect = card.RectTransform;
        banner._text = MetaLook.Label("Text", card.RectTransform, string.Empty, 72, UiPalette.DarkText);
        banner._text.RectTransform.Stretch();
        return banner;
    }

    /// <summary>
    /// Can be called while the banner is already running: WaveCompleteSubStage starts it before it
    /// raises the wave number, and the new text then reaches it through the HUD's wave listener.
    /// </summary>
    public void SetWave(int wave, int waves)
    {
        _value = string.Format(CultureInfo.CurrentCulture, "Wave {0} of {1}", wave, waves);
        if (_text != null)
        {
            _text.Value = _value;
        }
    }

    protected override void OnEnable()
    {
        // Stops an earlier run first, so that two tweens never write the same alpha and scale.
        _tween?.Kill();
        // Build adds this component before it assigns the group and the rect, so enabling at that
        // point has nothing to animate.
        if (_group == null || _rect == null)
        {
            return;
        }

        // The start state is set by hand, so a restart does not show the alpha and scale left by
        // the previous run before the tween's first step.
        _group.Alpha = 0f;
        _rect.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var group = _group;
        var rect = _rect;
        _tween = Tween.Value(0f, 1f, 1.4f, v =>
            {
                // Rises from 0 to 1 over the first 18 percent of the tween's value and stays
                // there; at v = 0.09 it is 0.5.
                float appear = Math.Min(1f, v / 0.18f);
                // Stays at 1 until v = 0.7 and then falls to 0 at the end; at v = 0.85 it is 0.5.
                // The two ranges do not overlap, so the product below is a fade in, a hold and a
                // fade out.
                float fade = v < 0.7f ? 1f : 1f - (v - 0.7f) / 0.3f;
                group.Alpha = appear * fade;
                // Grows from 0.8 to 1 along with the fade in. OutBack runs past its end value
                // before it settles, so the banner briefly gets larger than full size.
                float s = 0.8f + 0.2f * Eases.Evaluate(Ease.OutBack, appear);
                rect.LocalScale = new Vector3(s, s, 1f);
            })
            .SetUpdate(true)
            .OnComplete(() => SceneObject.SetActive(false));
    }

    /// <summary>
    /// Also runs when the tween's own end switches the banner off. Stopping the tween here keeps a
    /// banner hidden early from being changed or switched off later by a leftover run.
    /// </summary>
    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
    }
}
