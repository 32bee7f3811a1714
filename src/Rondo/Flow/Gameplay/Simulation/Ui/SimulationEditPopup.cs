/*
 * Lets the player tune the health, size and spin of weapon templates in a scrolling list whose
 * rows open and close. Showing the popup fills the list from its arguments through a view pool,
 * closes the rows, and a little later opens the selected weapon's row and scrolls to it. A row
 * binds one template to three entries; an entry turns typed text into a number, passes it to the
 * template's setter and shows what was kept. Hiding stops the pending opening and the scroll
 * before the rows return to the pool. Equipping is published as an event; nothing here touches the
 * ball itself.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Modes;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The sandbox editor: every weapon template as an element that opens to show its health, size and spin (typed
/// within their ranges), a reset and the equip button that puts the weapon on the selected ball. It opens on the
/// selected ball's weapon, scrolled to the middle. Closing it drops the edits that were not equipped (the
/// preparation does that on <see cref="AbstractPopupBase.OnClosePopup"/>).
/// </summary>
public sealed class SimulationEditPopup : AbstractPopupBase
{
    /// <summary>Seconds the list takes to scroll to the selected ball's weapon.</summary>
    public const float ScrollDuration = 0.25f;

    private ScrollRect? _scrollView;
    private SimulationAccordion? _accordion;
    private ToggleGroup? _toggleGroup;
    /// <summary>
    /// Created on the first show and kept between shows so that rows are reused. It is null until
    /// then, which is why Elements falls back to an empty array.
    /// </summary>
    private ViewPool<SimulationWeaponEditElement>? _elementsPool;
    private RectTransform? _content;
    /// <summary>
    /// Replaced at each show. It is null when the popup is shown with another kind of argument, and
    /// the list then stays empty.
    /// </summary>
    private SimulationEditPopupArgs? _args;
    /// <summary>
    /// Cleared by the tween's own OnKill callback and by OnHide. IsScrolling is a plain null check
    /// on it, so whoever starts a scroll has to keep that callback.
    /// </summary>
    private Tween? _scrollTweener;
    /// <summary>
    /// The opening that OnShowLate has put off. It is set until the callback runs, or until OnHide
    /// or another OnShowLate stops it.
    /// </summary>
    private Routine? _lateShow;

    public override PopupType Type => PopupType.SimulationEditPopup;

    public IReadOnlyList<SimulationWeaponEditElement> Elements =>
        (IReadOnlyList<SimulationWeaponEditElement>?)_elementsPool?.SpawnedList ?? Array.Empty<SimulationWeaponEditElement>();

    public ScrollRect? ScrollView => _scrollView;

    public SimulationAccordion? Accordion => _accordion;

    public bool IsScrolling => _scrollTweener != null;

    /// <summary>
    /// Builds the fixed frame only; the rows come in OnShow. The scroll content carries the layout
    /// group, the size fitter, the accordion and the toggle group together, so its height follows
    /// the preferred heights of the rows as they open and close.
    /// </summary>
    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<SimulationEditPopup>(PopupType.SimulationEditPopup, new Vector2(1000, 1680), "Weapons");
        var c = frame.Content;
        LevelPopupParts.Caption("Hint", c, "Tune a weapon, then equip it on the selected ball.", 36, UiPalette.MutedText, 10, 60);
        var scroll = UIFactory.CreateScrollView("WeaponList", c, vertical: true);
        scroll.RectTransform.Stretch(0, 0, 0, 60);
        scroll.MovementType = MovementType.Clamped;
        var content = scroll.Content!;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 18;
        column.Padding = new RectOffset(0, 0, 8, 8);
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        popup._accordion = content.SceneObject.AddComponent<SimulationAccordion>();
        popup._toggleGroup = content.SceneObject.AddComponent<ToggleGroup>();
        // A toggle group normally keeps one toggle on. Allowing none lets a second tap close the
        // open row, and lets OnShow and ReleaseElements leave the whole list closed.
        popup._toggleGroup.AllowSwitchOff = true;
        popup._scrollView = scroll;
        popup._content = content;
        return popup.SceneObject;
    }

    /// <summary>The normalised vertical position that puts the middle of <paramref name="element"/>, once open, in the middle of the view.</summary>
    public float CenteredPositionOf(SimulationWeaponEditElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        // Without a scroll view or content there is nothing to measure, so the answer is 1, the
        // top of the list.
        if (_scrollView?.Content is not { } content)
        {
            return 1f;
        }

        var rect = RectTransform.Of(element.SceneObject);
        float view = _scrollView.ViewRect.Rect.Height;
        var accordion = element.AccordionElement;
        // The row may still be opening, so the height it has yet to gain is added to the content.
        // A row at 210 that opens to 720 adds 510; a row already open adds 0. Other rows count at
        // their present height.
        float grow = accordion != null ? accordion.ExpandedHeight - accordion.CurrentHeight : 0f;
        float contentHeight = content.Rect.Height + grow;
        float slack = contentHeight - view;
        // Content no taller than the view cannot scroll. Returning here also keeps the division
        // below away from zero.
        if (slack <= 0)
        {
            return 1f;
        }

        // Distance from the content's top edge down to the row's top edge, measured in the
        // content's own space so that the current scroll position does not affect it.
        float top = content.Rect.YMax - content.InverseTransformPoint(rect.WorldPointAt(new Vector2(0.5f, 1f))).Y;
        float height = accordion?.ExpandedHeight ?? rect.Rect.Height;
        // Moves the row's middle to the view's middle and clamps at both ends of the list. With a
        // view of 1000, content of 3510 once open (slack 2510), a top of 1000 and a height of 720,
        // the offset is 1000 + 360 - 500 = 860.
        float offset = Math.Clamp(top + height * 0.5f - view * 0.5f, 0f, slack);
        // The normalised position runs from 1 at the top to 0 at the bottom, so the offset is
        // turned round: 1 - 860 / 2510 is about 0.66.
        return 1f - offset / slack;
    }

    /// <summary>
    /// Rebuilds the list from the arguments on each show, with all rows closed and the view at the
    /// top. Opening the selected row is left to OnShowLate.
    /// </summary>
    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        _args = args as SimulationEditPopupArgs;
        _elementsPool ??= new ViewPool<SimulationWeaponEditElement>(_content!, SimulationWeaponEditElement.PrefabPath);
        // Gives back rows that a previous show may have left, so that showing twice does not list
        // the templates twice.
        ReleaseElements();
        if (_args != null)
        {
            foreach (var origin in _args.Origins)
            {
                var element = _elementsPool.GetView(true);
                if (element == null)
                {
                    continue;
                }

                // A reused view can sit anywhere among its siblings. Moving each one to the end in
                // turn makes the rows follow the order of Origins.
                element.Transform.SetAsLastSibling();
                element.PrepareAccordionElement(_accordion, _toggleGroup);
                element.Set(origin);
            }
        }

        if (_accordion != null)
        {
            // Transitions are off only while the rows are closed and snapped, so the list appears
            // closed at once instead of folding up in view. They have to be on again afterwards
            // for taps and for OpenOn.
            _accordion.TransitionEnabled = false;
            _toggleGroup?.SetAllTogglesOff();
            _accordion.SnapAll();
            _accordion.TransitionEnabled = true;
        }

        if (_scrollView != null)
        {
            _scrollView.VerticalNormalizedPosition = 1f;
        }
    }

    protected override void OnShowLate()
    {
        base.OnShowLate();
        // A late show can come while an earlier opening still waits; stopping that one keeps two
        // openings from competing for the list.
        CoroutineHelper.Stop(_lateShow);
        _lateShow = null;
        var selected = _args?.Selected;
        if (selected == null)
        {
            return;
        }

        // The opening is put off because CenteredPositionOf measures the content and the row,
        // which were only just filled and need their layout first. The field is cleared before
        // OpenOn so that it never names a routine that has already run.
        _lateShow = CoroutineHelper.NextUpdate(() =>
        {
            _lateShow = null;
            OpenOn(selected.WeaponType);
        }, 2);
    }

    /// <summary>
    /// The waiting routine and the tween are stopped first, because both work on the rows and the
    /// scroll view; only then are the rows released.
    /// </summary>
    protected override void OnHide()
    {
        base.OnHide();
        CoroutineHelper.Stop(_lateShow);
        _lateShow = null;
        _scrollTweener?.Kill();
        _scrollTweener = null;
        ReleaseElements();
    }

    /// <summary>
    /// Opens the first row showing the given weapon type and starts the scroll towards it. It does
    /// nothing if the popup was hidden meanwhile or no row has that type.
    /// </summary>
    private void OpenOn(WeaponType type)
    {
        if (!IsShowed || _elementsPool == null || _scrollView == null)
        {
            return;
        }

        SimulationWeaponEditElement? target = null;
        foreach (var element in _elementsPool.SpawnedList)
        {
            if (element.Origin != null && element.Origin.WeaponType == type)
            {
                target = element;
                break;
            }
        }

        if (target == null)
        {
            return;
        }

        // Switching off first makes the next line a real change even when the toggle was already
        // on.
        target.ActivateAccordionElement(false);
        target.ActivateAccordionElement(true);
        _scrollTweener?.Kill();
        var scroll = _scrollView;
        // Measured after the row was told to open; whatever it still has to grow is added inside
        // CenteredPositionOf, so the scroll can run alongside the opening and still end in the
        // right place.
        float end = CenteredPositionOf(target);
        _scrollTweener = Tween.To(() => scroll.VerticalNormalizedPosition, v => scroll.VerticalNormalizedPosition = v, end, ScrollDuration)
            .SetEase(Ease.OutCubic)
            .SetUpdate(true)
            .SetTarget(scroll)
            .OnKill(() => _scrollTweener = null);
    }

    /// <summary>
    /// Closes the rows while SpawnedList still holds them and then returns them all, so that a
    /// reused view does not come back with its toggle on. Before the first show there is no pool
    /// and nothing to do.
    /// </summary>
    private void ReleaseElements()
    {
        if (_elementsPool == null)
        {
            return;
        }

        foreach (var element in _elementsPool.SpawnedList)
        {
            element.ActivateAccordionElement(false);
        }

        _elementsPool.ReleaseAll();
    }
}

/// <summary>
/// One weapon template in the editor: its icon, name (in the weapon's colour) and description as the header that
/// opens it, and inside the three values, a reset to the row's defaults and the equip button.
/// </summary>
public sealed class SimulationWeaponEditElement : AbstractBaseViewUI
{
    public const string PrefabPath = "Prefabs/UI/SimulationWeaponEditElement";
    /// <summary>
    /// Also the height of the header, so a closed card shows the header and nothing of the body.
    /// The body gets the rest of the expanded height: 720 - 210 = 510.
    /// </summary>
    public const float CollapsedHeight = 210f;
    public const float ExpandedHeight = 720f;

    /// <summary>
    /// Held in a field so that OnEnable and OnDisable add and remove the same delegate.
    /// </summary>
    private readonly Action<bool> _onToggle;
    private SimulationAccordionElement? _accordionElement;
    private Image? _activeElementBg;
    private Image? _iconImage;
    private Text? _nameText;
    private Text? _descriptionText;
    private SimulationEditStatEntry? _hpEdit;
    private SimulationEditStatEntry? _sizeEdit;
    private SimulationEditStatEntry? _speedEdit;
    private Button? _resetButton;
    private Button? _equipButton;
    private RectTransform? _header;
    private RectTransform? _chevron;

    public SimulationWeaponEditElement() => _onToggle = ShowExpanded;

    /// <summary>
    /// The template on show, set by Set and cleared when the view is released. Reset and equip do
    /// nothing while it is null, and OpenOn passes over such a row.
    /// </summary>
    public SimulationWeaponEditOrigin? Origin { get; private set; }

    public SimulationAccordionElement? AccordionElement => _accordionElement;

    public SimulationEditStatEntry? HealthEntry => _hpEdit;

    public SimulationEditStatEntry? SizeEntry => _sizeEdit;

    public SimulationEditStatEntry? SpinEntry => _speedEdit;

    public Button? ResetButton => _resetButton;

    public Button? EquipButton => _equipButton;

    public Text? NameText => _nameText;

    public bool IsExpanded => _accordionElement?.IsOpen == true;

    public bool IsActiveBackgroundShown => _activeElementBg?.SceneObject.ActiveSelf == true;

    /// <summary>
    /// Builds a closed card without a parent for the pool to use. The parts are wired into the
    /// element's private fields here, and Set later fills them for one template.
    /// </summary>
    public static SceneObject Build()
    {
        var card = MetaLook.Card("SimulationWeaponEditElement", null!, UiPalette.Row, 36, shadowDepth: 6);
        card.SceneObject.Layer = UiLayers.UI;
        var r = card.RectTransform;
        r.SizeDelta = new Vector2(900, CollapsedHeight);
        // The body hangs below the header at its full height, so the mask clips it to the card
        // while the card's height is changing.
        card.SceneObject.AddComponent<Mask>();
        var layout = card.SceneObject.AddComponent<LayoutElement>();
        layout.PreferredHeight = CollapsedHeight;
        var element = card.SceneObject.AddComponent<SimulationWeaponEditElement>();

        var active = UIFactory.CreateImage("ActiveBackground", r, Color.Clear, 36);
        active.OutlineWidth = 6;
        active.OutlineColor = UiPalette.Amber;
        active.RaycastTarget = false;
        active.RectTransform.Stretch();
        active.SceneObject.SetActive(false);
        element._activeElementBg = active;

        // The header: a tap opens or closes the element.
        var header = UIFactory.CreateImage("Header", r, Color.Clear);
        header.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, CollapsedHeight));
        var toggle = header.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = header;
        element._header = header.RectTransform;
        var h = header.RectTransform;
        var disc = UIFactory.CreateImage("IconBack", h, UiPalette.Panel);
        disc.Shape = ImageShape.Ellipse;
        disc.RaycastTarget = false;
        disc.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(150, 150));
        element._iconImage = UIFactory.CreateImage("Icon", h, Color.White);
        element._iconImage.PreserveAspect = true;
        element._iconImage.RaycastTarget = false;
        element._iconImage.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(116, 116));
        element._iconImage.RectTransform.LocalRotation = -40f;
        element._nameText = MetaLook.Label("Name", h, string.Empty, 52, Color.White, Alignment.MiddleLeft, shadow: true);
        element._nameText.RaycastTarget = false;
        element._nameText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(200, -24), new Vector2(-300, 64));
        element._descriptionText = MetaLook.Label("Description", h, string.Empty, 32, UiPalette.MutedText, Alignment.UpperLeft, bold: false);
        element._descriptionText.RaycastTarget = false;
        element._descriptionText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        element._descriptionText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(200, -94), new Vector2(-300, 100));
        var chevron = UIFactory.CreateSprite("Chevron", h, SimulationSprites.Marker, UiPalette.MutedText);
        chevron.RaycastTarget = false;
        chevron.RectTransform.SetPlacement(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-60, 0), new Vector2(54, 54));
        element._chevron = chevron.RectTransform;

        // The body: the three values and the two buttons.
        var body = UIFactory.Create("Body", r);
        body.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -CollapsedHeight), new Vector2(0, ExpandedHeight - CollapsedHeight));
        var divider = UIFactory.CreateImage("Divider", body, UiPalette.PanelEdge, 2);
        divider.RaycastTarget = false;
        divider.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-60, 4));
        // The entries are 96 high and start 106 apart (-24, -130, -236), which leaves a gap of 10
        // between them.
        element._hpEdit = SimulationEditStatEntry.Build("HealthEntry", body, "Health", MetaSprites.Heart, UiPalette.Coral, -24);
        element._sizeEdit = SimulationEditStatEntry.Build("SizeEntry", body, "Size", SimulationSprites.Size, UiPalette.Sky, -130);
        element._speedEdit = SimulationEditStatEntry.Build("SpinEntry", body, "Spin", UiSprites.Restore, UiPalette.Lavender, -236);
        element._resetButton = PopupTemplate.CreateWideButton("ResetButton", body, "Reset", UiSprites.Restore, UiPalette.Lavender, UiPalette.DarkText, 116);
        element._resetButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-210, 30), new Vector2(360, 116));
        element._equipButton = PopupTemplate.CreateWideButton("EquipButton", body, "Equip", UiSprites.Check, UiPalette.Amber, UiPalette.DarkText, 116);
        element._equipButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(210, 30), new Vector2(360, 116));

        var accordion = card.SceneObject.AddComponent<SimulationAccordionElement>();
        accordion.Toggle = toggle;
        accordion.Layout = layout;
        accordion.Body = body.SceneObject;
        accordion.CollapsedHeight = CollapsedHeight;
        accordion.ExpandedHeight = ExpandedHeight;
        // Starts hidden to match the collapsed preferred height given to the layout element above.
        body.SceneObject.SetActive(false);
        element._accordionElement = accordion;
        return card.SceneObject;
    }

    /// <summary>Joins the editor's accordion and its toggle group.</summary>
    public void PrepareAccordionElement(SimulationAccordion? accordion, ToggleGroup? toggleGroup) =>
        _accordionElement?.Attach(accordion, toggleGroup);

    /// <summary>Opens (true) or closes the element through its toggle.</summary>
    public void ActivateAccordionElement(bool isOn)
    {
        if (_accordionElement?.Toggle != null)
        {
            _accordionElement.Toggle.IsOn = isOn;
        }
    }

    /// <summary>Shows <paramref name="origin"/>: icon, name in the weapon's colour, description and the three values.</summary>
    public void Set(SimulationWeaponEditOrigin origin)
    {
        // A template is required. Set may be called again on a reused view, so each part below is
        // overwritten or hidden and nothing of the previous weapon stays in the card.
        ArgumentNullException.ThrowIfNull(origin);
        Origin = origin;
        var row = origin.Economy;
        if (_header != null)
        {
            _header.SceneObject.Name = "Weapon_" + origin.WeaponType;
        }

        if (_iconImage != null)
        {
            _iconImage.Sprite = origin.Icon;
            // A template without an icon hides the image, which would otherwise show as a plain
            // white box.
            _iconImage.SceneObject.SetActive(origin.Icon != null);
        }

        if (_nameText != null)
        {
            _nameText.Value = row.Name ?? origin.WeaponType.ToString();
            _nameText.Color = Get.Settings.ColorSettings?.GetWeaponColor(origin.WeaponType)?.BackColor ?? Color.White;
        }

        if (_descriptionText != null)
        {
            _descriptionText.Value = row.Description ?? string.Empty;
        }

        // Each entry gets the template's value to read and the template's setter to write through,
        // so typed numbers go through the setter and not straight into the value.
        _hpEdit?.Init(row.HealthMinMaxData, SimulationEditStatEntry.HealthFormat, origin.Health, origin.SetNewHealth);
        _sizeEdit?.Init(row.ScaleMinMaxData, SimulationEditStatEntry.SizeFormat, origin.Scale, origin.SetNewScale);
        _speedEdit?.Init(row.RotationMinMaxData, SimulationEditStatEntry.SpinFormat, origin.Rotation, origin.SetNewRotation);
    }

    /// <summary>Puts the three values back to the row's defaults (written directly, as the defaults are in range).</summary>
    public void ResetValues()
    {
        if (Origin == null)
        {
            return;
        }

        var row = Origin.Economy;
        // Without range data there is no default, so the current value is written back and stays
        // as it was. ResetValue bypasses the setter that typed input uses.
        _hpEdit?.ResetValue(row.HealthMinMaxData?.DefaultValue ?? Origin.Health.Value, SimulationEditStatEntry.HealthFormat);
        _sizeEdit?.ResetValue(row.ScaleMinMaxData?.DefaultValue ?? Origin.Scale.Value, SimulationEditStatEntry.SizeFormat);
        _speedEdit?.ResetValue(row.RotationMinMaxData?.DefaultValue ?? Origin.Rotation.Value, SimulationEditStatEntry.SpinFormat);
    }

    public override void OnReleased()
    {
        base.OnReleased();
        Origin = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _resetButton?.OnClick.AddListener(OnReset);
        _equipButton?.OnClick.AddListener(OnEquip);
        _accordionElement?.Toggle?.OnValueChanged.AddListener(_onToggle);
        // The toggle may have changed while the listener was off, so the outline and the chevron
        // are brought in line with it here.
        ShowExpanded(IsExpanded);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _resetButton?.OnClick.RemoveListener(OnReset);
        _equipButton?.OnClick.RemoveListener(OnEquip);
        _accordionElement?.Toggle?.OnValueChanged.RemoveListener(_onToggle);
    }

    private void ShowExpanded(bool isOn)
    {
        _activeElementBg?.SceneObject.SetActive(isOn);
        if (_chevron != null)
        {
            _chevron.LocalRotation = isOn ? 180f : 0f;
        }
    }

    private void OnReset()
    {
        AudioHandler.PlaySound(AudioConstants.Button_tap);
        ResetValues();
    }

    /// <summary>
    /// Hands the whole template to whoever listens for the event, with the values as edited so far.
    /// The popup is not closed from here.
    /// </summary>
    private void OnEquip()
    {
        AudioHandler.PlaySound(AudioConstants.Button_tap);
        if (Origin != null)
        {
            ViewEventBus.Publish(new EventRequestEquipSimulationHero(Origin));
        }
    }
}

/// <summary>
/// One typed value of a weapon template: the input shows the value in its format (with digit grouping, in the
/// device's number format) and its range beside it. When an edit ends, a number is handed to the template, which
/// keeps it within its range, and the kept value is shown; text that is not a number leaves the value as it was and
/// shows it again.
/// </summary>
public sealed class SimulationEditStatEntry : Component
{
    public const string HealthFormat = "N0";
    public const string SizeFormat = "N1";
    public const string SpinFormat = "N1";

    /// <summary>
    /// Held in a field so that the same delegate is added in OnEnable and removed in OnDisable.
    /// </summary>
    private readonly Action<string> _onEndEdit;
    private InputField? _inputField;
    private Text? _minMaxValue;
    private Action<float>? _setNewValue;
    /// <summary>
    /// The template's own variable, not a copy, so ResetValue changes the template. It is null
    /// until Init, and OnEndEdit ignores input until then.
    /// </summary>
    private EventVariable<float>? _value;
    private MinMaxValueData? _range;
    /// <summary>
    /// The normal text of the range label, kept so that ShowRange can put it back after a message
    /// has taken its place.
    /// </summary>
    private string _rangeText = string.Empty;
    private string _format = HealthFormat;

    /// <summary>At most this many characters can be typed: the longest value of any range fits the box.</summary>
    public const int MaxTypedCharacters = 7;

    public SimulationEditStatEntry() => _onEndEdit = OnEndEdit;

    public InputField? InputField => _inputField;

    public string Text => _inputField?.Value ?? string.Empty;

    public string RangeText => _minMaxValue?.Value ?? string.Empty;

    /// <summary>The last typed text was refused; the range label says why.</summary>
    public bool IsShowingError { get; private set; }

    public static SimulationEditStatEntry Build(string name, Transform parent, string label, string glyph, Color accent, float y)
    {
        var row = UIFactory.Create(name, parent);
        row.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(-60, 96));
        var entry = row.SceneObject.AddComponent<SimulationEditStatEntry>();
        var icon = UIFactory.CreateSprite("Glyph", row, glyph, accent);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(56, 56));
        MetaLook.Label("Label", row, label, 42, UiPalette.Text, Alignment.MiddleLeft).RectTransform.SetPlacement(
            new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(220, 0));
        entry._inputField = UIFactory.CreateInputField("Input", row, string.Empty, UiPalette.Track, UiPalette.Text, 44, ContentType.Standard);
        // The limit counts separators too: "1,000.0" is exactly 7 characters.
        entry._inputField.CharacterLimit = MaxTypedCharacters;
        entry._inputField.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(320, 0), new Vector2(280, 88));
        if (entry._inputField.TextComponent != null)
        {
            entry._inputField.TextComponent.Alignment = Alignment.MiddleCenter;
        }

        entry._minMaxValue = MetaLook.Label("Range", row, string.Empty, 34, UiPalette.MutedText, Alignment.MiddleLeft, bold: false);
        entry._minMaxValue.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(630, 0), new Vector2(-630, 0));
        return entry;
    }

    /// <summary>Edits <paramref name="value"/> within <paramref name="range"/> through <paramref name="setter"/>, shown in <paramref name="format"/>.</summary>
    public void Init(MinMaxValueData? range, string format, EventVariable<float> value, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(setter);
        _value = value;
        _setNewValue = setter;
        _format = format;
        _range = range;
        // With limits 1 and 1000 in the "N0" format, an English culture gives "(1-1,000)". No
        // range gives an empty label and, in OnEndEdit, no limit messages.
        _rangeText = range == null
            ? string.Empty
            : "(" + range.MinValue.ToString(format, CultureInfo.CurrentCulture) + "-" + range.MaxValue.ToString(format, CultureInfo.CurrentCulture) + ")";
        // Clears a message left from the template this view showed before. The entry does not
        // listen to the value, so the box is refreshed only here, in ResetValue and after an edit.
        ShowRange(null);
        ShowValue();
    }

    /// <summary>Shows <paramref name="value"/> in <paramref name="format"/> and writes it to the value directly.</summary>
    public void ResetValue(float value, string format)
    {
        _format = format;
        // The text is rounded to the format while the variable below gets the full value: 1.26
        // shows as 1.3 in "N1". Setting the text without notifying keeps the input's listeners
        // from taking it for typing.
        _inputField?.SetTextWithoutNotify(value.ToString(format, CultureInfo.CurrentCulture));
        if (_value != null)
        {
            _value.Value = value;
        }
    }

    /// <summary>
    /// Reads typed text as a number in the current culture: digits with an optional sign and decimal part, and group
    /// separators only where the culture's grouping puts them ("1,000" but not "1,0"). Infinite and not-a-number
    /// values are refused, so a template never stores them.
    /// </summary>
    public static bool TryParseNumber(string? text, CultureInfo culture, out float value)
    {
        // A failed read leaves 0 in the result, so callers have to look at the return value first.
        value = 0f;
        ArgumentNullException.ThrowIfNull(culture);
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var format = culture.NumberFormat;
        text = text.Trim();
        // AllowThousands accepts separators in odd places and would read "1,0" as 10, so the
        // grouping is checked before parsing.
        if (!HasValidGrouping(text, format))
        {
            return false;
        }

        // The Float style also takes an exponent, so "1e3" reads as 1000. A text such as "1e99" is
        // beyond a float and can parse as infinity, which the IsFinite test turns away.
        if (!float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, culture, out float parsed) || !float.IsFinite(parsed))
        {
            return false;
        }

        value = parsed;
        return true;
    }

    protected override void OnEnable() => _inputField?.OnEndEdit.AddListener(_onEndEdit);

    protected override void OnDisable() => _inputField?.OnEndEdit.RemoveListener(_onEndEdit);

    /// <summary>
    /// Checks only where the group separators stand; whether the rest is a number is left to
    /// float.TryParse. In an English culture "1,000" splits into "1" and "000" and passes, while
    /// "1,0" fails on its one-digit second part.
    /// </summary>
    private static bool HasValidGrouping(string text, NumberFormatInfo format)
    {
        string group = format.NumberGroupSeparator;
        if (group.Length == 0 || !text.Contains(group, StringComparison.Ordinal))
        {
            return true;
        }

        int decimalAt = text.IndexOf(format.NumberDecimalSeparator, StringComparison.Ordinal);
        string integer = decimalAt >= 0 ? text[..decimalAt] : text;
        // A separator after the decimal point is refused, as in "1.5,000".
        if (decimalAt >= 0 && text.IndexOf(group, decimalAt, StringComparison.Ordinal) >= 0)
        {
            return false;
        }

        var parts = integer.Split(group);
        int size = format.NumberGroupSizes.Length > 0 && format.NumberGroupSizes[0] > 0 ? format.NumberGroupSizes[0] : 3;
        string first = parts[0].TrimStart('-', '+');
        // The leading part needs at least one digit's place and at most a full group once its sign
        // is removed, so ",000" and "1000,000" are both refused.
        if (first.Length == 0 || first.Length > size)
        {
            return false;
        }

        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i].Length != size)
            {
                return false;
            }
        }

        return true;
    }

    private void OnEndEdit(string text)
    {
        if (_value == null)
        {
            return;
        }

        // Text that is no number keeps the value; a number past an end of the range takes that end. Either way the
        // range's place says what happened, in the warning colour, until the next edit.
        if (!TryParseNumber(text, CultureInfo.CurrentCulture, out float typed))
        {
            // An emptied box is taken as a cancelled edit: the range stays on show without a
            // message and the old value returns.
            ShowRange(string.IsNullOrWhiteSpace(text) ? null : "Numbers only");
        }
        else
        {
            // These comparisons only choose the message. With a maximum of 500, typing 600 shows
            // "Max is 500", and the 600 itself still goes to the setter below.
            if (_range != null && typed > _range.MaxValue)
            {
                ShowRange("Max is " + _range.MaxValue.ToString(_format, CultureInfo.CurrentCulture));
            }
            else if (_range != null && typed < _range.MinValue)
            {
                ShowRange("Min is " + _range.MinValue.ToString(_format, CultureInfo.CurrentCulture));
            }
            else
            {
                ShowRange(null);
            }

            _setNewValue?.Invoke(typed);
        }

        // Runs after both outcomes, since the box still holds the typed text: it shows the value
        // the setter kept, or the old one after a refusal.
        ShowValue();
    }

    /// <summary>
    /// Null means no error and brings back the range text in its muted colour. IsShowingError is
    /// set here and nowhere else, so the flag and the label agree.
    /// </summary>
    private void ShowRange(string? error)
    {
        IsShowingError = error != null;
        if (_minMaxValue != null)
        {
            _minMaxValue.Value = error ?? _rangeText;
            _minMaxValue.Color = error != null ? UiPalette.Coral : UiPalette.MutedText;
        }
    }

    private void ShowValue() => _inputField?.SetTextWithoutNotify(_value?.Value.ToString(_format, CultureInfo.CurrentCulture) ?? string.Empty);
}
