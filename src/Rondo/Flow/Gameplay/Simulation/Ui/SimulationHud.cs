/*
 * Shows the sandbox's state over the arena and turns button taps into requests. OnShow subscribes
 * to the visit's stage and team counts and hands the same state to the start button; OnHide undoes
 * all of it, so the two have to stay matched. A stage change switches the setup panels, the centre
 * badge and the pause button. Team panels and selection markers are filled from outside through
 * AddCharacterToHud, while the badge's place is worked out once in Update. Taps are published on
 * the event bus or open the pause popup, and the display changes only when the state does.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Modes;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The sandbox's overlay for the whole visit. While the teams are set up it shows a panel per team (the enemy team
/// at the top, the heroes at the bottom, as they stand on the field) with add, edit and remove buttons, a marker over
/// each team's selected ball and the start button; during the fight it shows the pause button. The close button
/// leaves the sandbox. It only shows the visit's state and publishes the sandbox's requests.
/// </summary>
public sealed class SimulationHud : AbstractPopupBase, ISimulationHud
{
    /// <summary>How far above the selected ball's centre its marker stands, in window pixels.</summary>
    public const float MarkerLift = 25f;

    /// <summary>
    /// The three listeners are kept in fields because removal needs the very delegates that were
    /// added; a lambda written again in OnHide would be a different one.
    /// </summary>
    private readonly Action<SimulationSubStageName> _onSubStage;
    private readonly Action<int> _onHeroesCount;
    private readonly Action<int> _onEnemiesCount;
    private RectTransform[] _centerHolders = Array.Empty<RectTransform>();
    private SimulationHudCharacterView? _heroHud;
    private SimulationHudCharacterView? _enemyHud;
    private SceneObject? _preparationPanel;
    private Button? _pauseButton;
    private Button? _closeButton;
    private RectTransform? _seleсtedHeroPoint;
    private RectTransform? _seleсtedEnemyPoint;
    private SimulationStartButton? _startButton;
    /// <summary>
    /// The visit's state, held from OnShow to OnHide. Null means that nothing is subscribed.
    /// </summary>
    private SimulationStageArgs? _args;
    /// <summary>
    /// Set once Update has placed the centre holders. Nothing here clears it, so the placement
    /// happens once for each HUD object.
    /// </summary>
    private bool _positionChecked;

    public SimulationHud()
    {
        _onSubStage = OnSubStage;
        // The lambda reads the panel and the state when it runs, so it can be created before Build
        // has set either. With no state the maximum is 0, which leaves the add button off.
        _onHeroesCount = count => _heroHud?.UpdateButtons(count, _args?.MaxTeamCount ?? 0);
        _onEnemiesCount = count => _enemyHud?.UpdateButtons(count, _args?.MaxTeamCount ?? 0);
    }

    public override PopupType Type => PopupType.SimulationHud;

    public override bool IsLockInput => false;

    /// <summary>The back key pauses the fight, or before it leaves the sandbox, as the buttons shown do.</summary>
    public override bool IsBackButtonAvailable => IsUsable(_pauseButton) || IsUsable(_closeButton);

    public override bool IsCustomSiblingIndex => true;

    public override int CustomSiblingIndex => 0;

    public override bool IsTopMost => false;

    public SimulationHudCharacterView? HeroPanel => _heroHud;

    public SimulationHudCharacterView? EnemyPanel => _enemyHud;

    public SimulationStartButton? StartButton => _startButton;

    public bool IsPreparationShown => _preparationPanel?.ActiveSelf == true;

    public bool IsPauseShown => _pauseButton?.SceneObject.ActiveSelf == true;

    /// <summary>The marker over the selected ball of a team.</summary>
    public RectTransform? MarkerOf(CharacterType type) => type == CharacterType.Hero ? _seleсtedHeroPoint : _seleсtedEnemyPoint;

    public IReadOnlyList<RectTransform> CenterHolders => _centerHolders;

    public static SceneObject Build()
    {
        var hud = MetaLook.CreatePopup<SimulationHud>("SimulationHud", out var panel);

        // Over the arena's middle: the "VS" badge between the two teams while they are set up.
        var center = UIFactory.Create("CenterHolder", panel);
        center.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        // The holder lies outside the preparation panel, so hiding that panel does not hide the
        // badge; OnSubStage has to switch the holders as well.
        hud._centerHolders = new[] { center };

        // Top: leave the sandbox, the mode's name, and the pause button during the fight.
        var top = MetaLook.Card("TopBar", panel, UiPalette.Panel.WithAlpha(0.92f), 44);
        top.RaycastTarget = false;
        top.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(-48, 150));
        var t = top.RectTransform;
        hud._closeButton = MetaLook.GlyphButton("SimulationCloseButton", t, SimulationSprites.Exit, UiPalette.Coral, 112);
        hud._closeButton.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(86, 0), new Vector2(112, 112));
        MetaLook.Label("Title", t, "Sandbox", 60, UiPalette.Text, shadow: true).RectTransform.Stretch(200, 200, 0, 0);
        hud._pauseButton = MetaLook.GlyphButton("SimulationPauseButton", t, GameplaySprites.Pause, UiPalette.Sky, 112);
        hud._pauseButton.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-86, 0), new Vector2(112, 112));

        var prep = UIFactory.Create("PreparationPanel", panel).Stretch();
        hud._preparationPanel = prep.SceneObject;

        var vs = MetaLook.Card("Versus", center, UiPalette.Panel.WithAlpha(0.85f), 0, shadowDepth: 8);
        vs.Shape = ImageShape.Ellipse;
        vs.RaycastTarget = false;
        vs.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
        MetaLook.Label("Text", vs.RectTransform, "VS", 54, UiPalette.Amber, shadow: true).RectTransform.Stretch();
        hud._centerHolders[0].SceneObject.SetActive(false);

        hud._enemyHud = SimulationHudCharacterView.Build("EnemyPanel", prep, CharacterType.Enemy);
        // The top bar ends 24 + 150 = 174 below the upper edge, so a start at 192 leaves a gap of
        // 18.
        RectTransform.Of(hud._enemyHud.SceneObject).SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -192), new Vector2(-48, 200));
        hud._heroHud = SimulationHudCharacterView.Build("HeroPanel", prep, CharacterType.Hero);
        RectTransform.Of(hud._heroHud.SceneObject).SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(-48, 200));

        hud._startButton = SimulationStartButton.Build("SimulationStartButton", prep);
        RectTransform.Of(hud._startButton.SceneObject).Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(660, 140));

        hud._seleсtedHeroPoint = Marker("SelectedHeroPoint", prep, UiPalette.Teal);
        hud._seleсtedEnemyPoint = Marker("SelectedEnemyPoint", prep, UiPalette.Coral);
        return hud.SceneObject;
    }

    /// <summary>Shows one team's panel for <paramref name="origins"/> and marks <paramref name="selectedView"/>; an empty list changes nothing.</summary>
    public void AddCharacterToHud(IReadOnlyList<CharacterViewOrigin> origins, Component? selectedView)
    {
        if (origins == null || origins.Count == 0)
        {
            return;
        }

        // The first entry decides the team for the whole list, so a caller must not mix heroes and
        // enemies in one call.
        bool hero = origins[0].CharacterType == CharacterType.Hero;
        var panel = hero ? _heroHud : _enemyHud;
        var marker = hero ? _seleсtedHeroPoint : _seleсtedEnemyPoint;
        // The panel is filled before the marker is looked at, so the team still shows when the
        // marker cannot be placed.
        panel?.Init(origins);
        if (marker == null)
        {
            return;
        }

        var camera = Camera.Main;
        // With no living ball, camera or parent rectangle there is no point to mark, and the
        // marker is hidden rather than left over an old place.
        if (selectedView == null || selectedView.IsDestroyed || camera == null || marker.Parent is not RectTransform parent)
        {
            marker.SceneObject.SetActive(false);
            return;
        }

        // The lift is added in window pixels, before the change to the parent's own units. The
        // place is worked out once for each call and does not follow the ball, so a moved ball or
        // a new selection needs another call.
        var screen = camera.WorldToScreen(selectedView.Transform.Position2D) + new Vector2(0, MarkerLift);
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, out var local))
        {
            marker.AnchorMin = marker.AnchorMax = new Vector2(0.5f, 0.5f);
            // The anchors are at the parent's middle, while the converted point is measured from
            // the parent's pivot. Subtracting the rectangle's centre makes up the difference, so a
            // point at the centre gives (0, 0).
            marker.AnchoredPosition = local - parent.Rect.Center;
            marker.SceneObject.SetActive(true);
        }
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        _args = args as SimulationStageArgs;
        // Markers from an earlier visit are hidden first; only AddCharacterToHud shows them again.
        _seleсtedHeroPoint?.SceneObject.SetActive(false);
        _seleсtedEnemyPoint?.SceneObject.SetActive(false);
        if (_args == null)
        {
            Log.Warning("The sandbox HUD was shown without the visit's state.");
            // Applying the loading stage by hand hides the setup controls, the badge and the pause
            // button. Nothing is subscribed on this path, and _args stays null so that OnHide
            // removes nothing.
            OnSubStage(SimulationSubStageName.SimulationLoad);
            return;
        }

        _args.CurrentSubStage.AddListener(_onSubStage, true);
        _args.HeroesCount.AddListener(_onHeroesCount, true);
        _args.EnemiesCount.AddListener(_onEnemiesCount, true);
        _startButton?.Init(_args);
    }

    /// <summary>
    /// Undoes OnShow. The listeners are removed while _args still points at the state they were
    /// added to, and only then is it cleared; clearing it earlier would leave them attached to the
    /// old visit.
    /// </summary>
    protected override void OnHide()
    {
        base.OnHide();
        _startButton?.Deinit();
        _heroHud?.Deinit();
        _enemyHud?.Deinit();
        if (_args != null)
        {
            _args.CurrentSubStage.RemoveListener(_onSubStage);
            _args.HeroesCount.RemoveListener(_onHeroesCount);
            _args.EnemiesCount.RemoveListener(_onEnemiesCount);
        }

        _args = null;
    }

    /// <summary>The back key: the pause in a fight, else the way back to the menu; the HUD itself stays.</summary>
    public override void HandleCloseButton()
    {
        // Pause is tested first because the close button stays on show during the fight too; the
        // other order would leave the sandbox instead of pausing.
        if (IsUsable(_pauseButton))
        {
            Pause();
        }
        else if (IsUsable(_closeButton))
        {
            Leave();
        }
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(_pauseButton, Pause, true);
        MapButton(_closeButton, Leave, true);
    }

    /// <summary>
    /// A button counts only if it and its parents are active and it accepts taps, so the back key
    /// cannot trigger something the player could not press.
    /// </summary>
    private static bool IsUsable(Button? button) => button != null && button.SceneObject.ActiveInHierarchy && button.Interactable;

    private static void Pause() => PopupManager.Instance?.ShowPopup(PopupType.SimulationPausePopup);

    private static void Leave() => ViewEventBus.Publish(new EventRequestReturnToMenu(ReturnToMenuReason.LevelAbandoned, null, FeatureContentType.None));

    protected override void Update()
    {
        // Runs each frame only until the arena and the camera are both there, then places the
        // holders and stops doing work.
        if (_positionChecked)
        {
            return;
        }

        // Prefers the visit's own arena and falls back to the shared one when there is no state or
        // it has no view yet.
        var arena = (LevelView?)_args?.LevelView ?? Get.LevelViewVars.LevelView;
        var camera = Camera.Main;
        if (arena == null || arena.IsDestroyed || camera == null)
        {
            return;
        }

        var screen = camera.WorldToScreen(arena.Transform.Position2D);
        foreach (var holder in _centerHolders)
        {
            if (holder.Parent is RectTransform parent && RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, out var local))
            {
                holder.AnchorMin = holder.AnchorMax = new Vector2(0.5f, 0.5f);
                // The same change from pivot to centre as for the markers: the anchors are at the
                // parent's middle, so its centre is taken off.
                holder.AnchoredPosition = local - parent.Rect.Center;
            }
        }

        _positionChecked = true;
    }

    private void OnSubStage(SimulationSubStageName stage)
    {
        // Setup and fight are the only stages with controls of their own. In any other stage, such
        // as loading, the panels, the badge and the pause button are all hidden.
        bool preparing = stage == SimulationSubStageName.SimulationPrepare;
        _preparationPanel?.SetActive(preparing);
        _pauseButton?.SceneObject.SetActive(stage == SimulationSubStageName.SimulationFight);
        foreach (var holder in _centerHolders)
        {
            holder.SceneObject.SetActive(preparing);
        }
    }

    private static RectTransform Marker(string name, RectTransform parent, Color color)
    {
        var root = UIFactory.Create(name, parent);
        root.Pivot = new Vector2(0.5f, 0f);
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72));
        // Set again after Place so that the root hangs by its bottom middle whatever Place did to
        // the pivot. AddCharacterToHud then positions that bottom point, and the arrow is placed
        // 40 above it.
        root.Pivot = new Vector2(0.5f, 0f);
        // The arrow stands clear of the ball: the ball's centre is below, the arrow's tip points at it.
        var arrow = UIFactory.CreateSprite("Arrow", root, SimulationSprites.Marker, color);
        arrow.RaycastTarget = false;
        arrow.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(72, 72));
        root.SceneObject.SetActive(false);
        return root;
    }
}

/// <summary>
/// One team's panel in the sandbox HUD: the selected weapon's icon, name and statistics line in the weapon's colour
/// for a team of one ball, the team's name for a team of several, and the team's add, edit and remove buttons.
/// </summary>
public sealed class SimulationHudCharacterView : Component
{
    /// <summary>
    /// Kept in a field so that Deinit can remove the same delegate that Init added. It turns a null
    /// description into empty text.
    /// </summary>
    private readonly Action<string?> _onStatistic;
    private CharacterType _characterType;
    private Image? _icon;
    private Image? _iconBack;
    private Text? _name;
    private Text? _statistic;
    private Text? _teamName;
    private Button? _addButton;
    private Button? _editButton;
    private Button? _removeButton;
    /// <summary>
    /// The one ball being followed, and also the record of the subscription: it is set just before
    /// the listener is added and cleared when it is removed. It stays null for a team of several.
    /// </summary>
    private CharacterViewOrigin? _origin;

    public SimulationHudCharacterView() => _onStatistic = text => SetText(_statistic, text ?? string.Empty);

    public CharacterType CharacterType => _characterType;

    public CharacterViewOrigin? Origin => _origin;

    public Image? Icon => _icon;

    public Text? NameText => _name;

    public Text? StatisticText => _statistic;

    public Text? TeamNameText => _teamName;

    public Button? AddButton => _addButton;

    public Button? EditButton => _editButton;

    public Button? RemoveButton => _removeButton;

    /// <summary>
    /// Builds the panel with both looks in it, the single weapon and the team name, in the same
    /// area. Init chooses between them; until then the team name is hidden.
    /// </summary>
    public static SimulationHudCharacterView Build(string name, Transform parent, CharacterType type)
    {
        bool hero = type == CharacterType.Hero;
        string prefix = hero ? "Hero" : "Enemy";
        var accent = hero ? UiPalette.Teal : UiPalette.Coral;
        var card = MetaLook.Card(name, parent, UiPalette.Panel.WithAlpha(0.94f), 40);
        card.RaycastTarget = true;
        var view = card.SceneObject.AddComponent<SimulationHudCharacterView>();
        view._characterType = type;
        var r = card.RectTransform;
        var stripe = UIFactory.CreateImage("Accent", r, accent, 8);
        stripe.RaycastTarget = false;
        stripe.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(14, -48));

        var disc = UIFactory.CreateImage("IconBack", r, UiPalette.Row);
        disc.Shape = ImageShape.Ellipse;
        disc.RaycastTarget = false;
        disc.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(114, 0), new Vector2(150, 150));
        view._iconBack = disc;
        view._icon = UIFactory.CreateImage("Icon", r, Color.White);
        view._icon.PreserveAspect = true;
        view._icon.RaycastTarget = false;
        view._icon.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(114, 0), new Vector2(118, 118));
        view._icon.RectTransform.LocalRotation = -40f;

        view._name = MetaLook.Label("Name", r, string.Empty, 50, Color.White, Alignment.MiddleLeft, shadow: true);
        // The label starts 214 from the left and is 640 narrower than the card, so it ends 426
        // from the right edge and leaves that strip to the three buttons.
        view._name.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(214, 34), new Vector2(-640, 64));
        view._statistic = MetaLook.Label("Statistic", r, string.Empty, 34, Color.White, Alignment.MiddleLeft, bold: false);
        view._statistic.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(214, -34), new Vector2(-640, 50));
        view._teamName = MetaLook.Label("TeamName", r, hero ? "TEAM 1" : "TEAM 2", 60, accent, Alignment.MiddleLeft, shadow: true);
        view._teamName.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(-460, 90));
        view._teamName.SceneObject.SetActive(false);

        // The buttons are 134 apart and 116 wide, which leaves 18 between neighbours.
        view._removeButton = MetaLook.GlyphButton(prefix + "RemoveButton", r, SimulationSprites.Minus, UiPalette.Coral, 116);
        view._removeButton.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-354, 0), new Vector2(116, 116));
        view._editButton = MetaLook.GlyphButton(prefix + "EditButton", r, SimulationSprites.Edit, UiPalette.Lavender, 116);
        view._editButton.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-220, 0), new Vector2(116, 116));
        view._addButton = MetaLook.GlyphButton(prefix + "AddButton", r, SimulationSprites.Plus, UiPalette.Teal, 116);
        view._addButton.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-86, 0), new Vector2(116, 116));
        return view;
    }

    /// <summary>Shows the team: its one ball's weapon, or the team's name when it holds several balls.</summary>
    public void Init(IReadOnlyList<CharacterViewOrigin> origins)
    {
        // Lets go of the previous ball first, or its statistics would go on writing into this
        // panel.
        if (_origin != null)
        {
            Deinit();
        }

        // With no balls the panel keeps its last look, but it no longer follows anyone.
        if (origins == null || origins.Count == 0)
        {
            return;
        }

        bool single = origins.Count == 1;
        _statistic?.SceneObject.SetActive(single);
        _name?.SceneObject.SetActive(single);
        _icon?.SceneObject.SetActive(single);
        _iconBack?.SceneObject.SetActive(single);
        _teamName?.SceneObject.SetActive(!single);
        // A team of several has no single weapon to describe, so nothing is subscribed and Origin
        // stays null.
        if (!single)
        {
            return;
        }

        _origin = origins[0];
        _origin.WeaponOrigin.StatisticsDescription.AddListener(_onStatistic, true);
        // The weapon's colour is used for both the name and the statistics line, with white when
        // the settings hold none for this type.
        var color = Get.Settings.ColorSettings?.GetWeaponColor(_origin.WeaponType)?.BackColor ?? Color.White;
        SetText(_name, _origin.WeaponName ?? _origin.WeaponType.ToString());
        if (_name != null)
        {
            _name.Color = color;
        }

        if (_statistic != null)
        {
            _statistic.Color = color;
        }

        if (_icon != null)
        {
            _icon.Sprite = Get.Settings.IconsSettings?.GetSimulationWeaponIcon(_origin.WeaponType);
        }
    }

    /// <summary>Stops following the shown ball.</summary>
    public void Deinit()
    {
        _origin?.WeaponOrigin.StatisticsDescription.RemoveListener(_onStatistic);
        _origin = null;
    }

    /// <summary>Add is usable below the team maximum, remove while the team holds more than one ball.</summary>
    public void UpdateButtons(int count, int maxCount)
    {
        if (_addButton != null)
        {
            // With a maximum of 3, a count of 2 allows adding and a count of 3 does not.
            _addButton.Interactable = count < maxCount;
        }

        if (_removeButton != null)
        {
            // The last ball cannot be removed from here, so a team that has a ball keeps at least
            // one.
            _removeButton.Interactable = count > 1;
        }
    }

    /// <summary>
    /// The taps are listened to only while the panel is enabled; OnDisable has to remove the same
    /// three handlers, or a panel enabled again would answer each tap twice.
    /// </summary>
    protected override void OnEnable()
    {
        _addButton?.OnClick.AddListener(OnAdd);
        _editButton?.OnClick.AddListener(OnEdit);
        _removeButton?.OnClick.AddListener(OnRemove);
    }

    protected override void OnDisable()
    {
        _addButton?.OnClick.RemoveListener(OnAdd);
        _editButton?.OnClick.RemoveListener(OnEdit);
        _removeButton?.OnClick.RemoveListener(OnRemove);
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }

    /// <summary>
    /// Only asks for a ball on this panel's team. The panel changes nothing itself; the new count
    /// and the new list come back through UpdateButtons and Init.
    /// </summary>
    private void OnAdd()
    {
        AudioHandler.PlaySound(AudioConstants.Button_tap);
        ViewEventBus.Publish(new EventRequestAddSimulationHero(_characterType));
    }

    /// <summary>
    /// Names the team and not a ball, so the listener has to know which ball of that team is
    /// selected.
    /// </summary>
    private void OnEdit()
    {
        AudioHandler.PlaySound(AudioConstants.Button_tap);
        ViewEventBus.Publish(new EventRequestEditSimulationHero(_characterType));
    }

    private void OnRemove()
    {
        AudioHandler.PlaySound(AudioConstants.Button_tap);
        ViewEventBus.Publish(new EventRequestRemoveSimulationHero(_characterType));
    }
}

/// <summary>
/// The sandbox's start button: it looks free, needs a rewarded video, or spends one unit of the day's energy (with
/// "energy/maximum" on it), following the energy service's observable state; a tap asks for the fight.
/// </summary>
public sealed class SimulationStartButton : Component
{
    private readonly Action<SimulationStartState> _onState;
    private readonly Action<int> _onEnergy;
    private Button? _button;
    private SceneObject? _defaultContent;
    private SceneObject? _adsContent;
    private SceneObject? _energyContent;
    private Text? _energyText;
    /// <summary>
    /// Set only between Init and Deinit; it tells Deinit whether there is anything to remove.
    /// </summary>
    private SimulationStageArgs? _args;

    public SimulationStartButton()
    {
        _onState = OnState;
        _onEnergy = energy =>
        {
            if (_energyText != null)
            {
                // Energy 3 with a maximum of 5 gives "3/5". The maximum is read at this moment, so
                // a change of the maximum alone shows only when the energy next changes.
                _energyText.Value = string.Format(CultureInfo.CurrentCulture, "{0}/{1}", energy, _args?.MaxEnergy ?? 0);
            }
        };
    }

    public Button? Button => _button;

    public string EnergyText => _energyText?.Value ?? string.Empty;

    /// <summary>The look shown now.</summary>
    public SimulationStartState? ShownState =>
        _energyContent?.ActiveSelf == true ? SimulationStartState.Energy
        : _adsContent?.ActiveSelf == true ? SimulationStartState.Ads
        : _defaultContent?.ActiveSelf == true ? SimulationStartState.Default
        : null;

    /// <summary>
    /// Lays three full-size contents over one another on the same button, each with its own label,
    /// and leaves OnState to show one of them.
    /// </summary>
    public static SimulationStartButton Build(string name, Transform parent)
    {
        var button = MetaLook.WideButton(name, parent, string.Empty, UiPalette.Amber, UiPalette.DarkText, 60);
        var start = button.SceneObject.AddComponent<SimulationStartButton>();
        start._button = button;
        var r = button.RectTransform;

        var free = UIFactory.Create("Default", r).Stretch();
        MetaLook.Label("Label", free, "FIGHT!", 64, UiPalette.DarkText).RectTransform.Stretch();
        start._defaultContent = free.SceneObject;

        var ads = UIFactory.Create("Ads", r).Stretch();
        var video = UIFactory.CreateSprite("Video", ads, GameplaySprites.Video, UiPalette.DarkText);
        video.RaycastTarget = false;
        video.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(84, 84));
        MetaLook.Label("Label", ads, "FIGHT!", 64, UiPalette.DarkText).RectTransform.Stretch(120, 30, 0, 0);
        start._adsContent = ads.SceneObject;

        var energy = UIFactory.Create("Energy", r).Stretch();
        // The inset of 250 on the right keeps the label clear of the pill, which is 200 wide and
        // stands 36 from the edge, so it reaches 236 inwards.
        MetaLook.Label("Label", energy, "FIGHT!", 64, UiPalette.DarkText).RectTransform.Stretch(30, 250, 0, 0);
        var pill = UIFactory.CreateImage("EnergyPill", energy, UiPalette.DarkText.WithAlpha(0.85f), 36);
        pill.RaycastTarget = false;
        pill.RectTransform.SetPlacement(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(200, 84));
        var bolt = UIFactory.CreateSprite("Bolt", pill.RectTransform, SimulationSprites.Energy, UiPalette.Amber);
        bolt.RaycastTarget = false;
        bolt.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(60, 60));
        start._energyText = MetaLook.Label("EnergyText", pill.RectTransform, "0/0", 44, UiPalette.Amber);
        start._energyText.RectTransform.Stretch(64, 10, 0, 0);
        start._energyContent = energy.SceneObject;
        // Applies a first look at once, as the three contents would otherwise lie on top of each
        // other until Init.
        start.OnState(SimulationStartState.Default);
        return start;
    }

    /// <summary>Follows the visit's start state and energy.</summary>
    public void Init(SimulationStageArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Drops an earlier subscription, so that a second Init does not leave two sets of
        // listeners.
        Deinit();
        // Set before the listeners are added because the energy listener reads the maximum from
        // it.
        _args = args;
        args.StartButtonState.AddListener(_onState, true);
        args.AvailableEnergy.AddListener(_onEnergy, true);
    }

    /// <summary>
    /// May be called at any time, even twice or before Init; the HUD does so on hiding, whether or
    /// not it was given a state.
    /// </summary>
    public void Deinit()
    {
        if (_args == null)
        {
            return;
        }

        _args.StartButtonState.RemoveListener(_onState);
        _args.AvailableEnergy.RemoveListener(_onEnergy);
        _args = null;
    }

    protected override void OnEnable() => _button?.OnClick.AddListener(OnClick);

    protected override void OnDisable() => _button?.OnClick.RemoveListener(OnClick);

    /// <summary>
    /// Exactly one content is on for each of the three states. ShownState reads these flags back,
    /// and it looks at the contents' own flags so that a hidden preparation panel does not change
    /// its answer.
    /// </summary>
    private void OnState(SimulationStartState state)
    {
        _defaultContent?.SetActive(state == SimulationStartState.Default);
        _adsContent?.SetActive(state == SimulationStartState.Ads);
        _energyContent?.SetActive(state == SimulationStartState.Energy);
    }

    /// <summary>
    /// The same request goes out in all three looks. Whether a video or energy is needed is not
    /// decided here but by whoever handles the event.
    /// </summary>
    private void OnClick()
    {
        AudioHandler.PlaySound(AudioConstants.Button_tap);
        ViewEventBus.Publish(new EventRequestStartSimulationFight());
    }
}
