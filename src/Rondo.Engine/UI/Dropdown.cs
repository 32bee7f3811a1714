/*
 * Keeps a chosen index into a list of options, mirrors it into caption parts, and builds a
 * temporary pop-up to change it. A click toggles between Show, which creates the whole overlay
 * afresh from the current options, and Hide, which destroys it. Tapping a row assigns Value, and
 * both that and SetValueWithoutNotify go through Set, which clamps, refreshes the caption and
 * optionally raises the event. Because rows are built only when the list opens, later changes to
 * options or colours appear at the next opening.
 */
using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>One choice of a dropdown: a text and, optionally, a glyph (a sprite id).</summary>
public sealed record DropdownOption(string Text, string? Sprite = null);

/// <summary>
/// A control that shows the chosen option and, when tapped, a list of all options over everything else
/// (a tap outside closes it). Choosing an option sets <see cref="Value"/> and raises <see cref="OnValueChanged"/>.
/// The list is built from the look properties below.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Index into Options. It can lie outside the list, since Set does not clamp while Options is
    /// empty and direct edits of Options do not adjust it.
    /// </summary>
    private int _value;
    /// <summary>
    /// Root object of the open pop-up, which holds the blocker and the panel. It may be destroyed
    /// from elsewhere while still referenced, so a null test alone does not tell whether the list
    /// is open.
    /// </summary>
    private SceneObject? _overlay;

    /// <summary>
    /// Editing this list directly leaves the caption as it was; call RefreshShownValue afterwards.
    /// </summary>
    public List<DropdownOption> Options { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Shows the chosen option's glyph (hidden when it has none).</summary>
    public Image? CaptionImage { get; set; }

    public UIEvent<int> OnValueChanged { get; } = new();

    public float ItemHeight { get; set; } = 96f;

    public float FontSize { get; set; } = 40f;

    /// <summary>
    /// Rows shown before scrolling is needed; values below 1 count as 1.
    /// </summary>
    public int MaxVisibleItems { get; set; } = 6;

    public Color ListColor { get; set; } = Color.White;

    public Color ItemColor { get; set; } = Color.White;

    public Color SelectedItemColor { get; set; } = new(0.86f, 0.92f, 1f);

    public Color ItemTextColor { get; set; } = new(0.16f, 0.18f, 0.24f);

    public float CornerRadius { get; set; } = 20f;

    /// <summary>The shown list, while expanded.</summary>
    public RectTransform? List { get; private set; }

    public bool IsExpanded => _overlay != null && !_overlay.IsDestroyed;

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        Options.AddRange(texts.Select(t => new DropdownOption(t)));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Writes the field directly, so clearing raises no OnValueChanged.
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option into the caption.</summary>
    public void RefreshShownValue()
    {
        // An index outside the list gives null, which blanks the text and hides the image instead
        // of throwing.
        var option = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionText != null)
        {
            CaptionText.Value = option?.Text ?? string.Empty;
        }

        if (CaptionImage != null)
        {
            CaptionImage.Sprite = option?.Sprite;
            CaptionImage.Enabled = option?.Sprite != null;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the list under (or, without room, above) the control.</summary>
    public void Show()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || IsExpanded || Options.Count == 0)
        {
            return;
        }

        var canvas = GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas == null)
        {
            return;
        }

        var canvasRect = canvas.RectTransform;
        var overlay = UIFactory.Create("Dropdown List", canvasRect).Stretch();
        _overlay = overlay.SceneObject;
        var overlayCanvas = _overlay.AddComponent<Canvas>();
        overlayCanvas.OverrideSorting = true;
        // Offset from the root's order, so a root at 5 puts the list at 30005, above canvases with
        // lower orders.
        overlayCanvas.SortingOrder = canvas.SortingOrder + 30000;

        var blocker = UIFactory.CreateImage("Blocker", overlay, Color.Clear);
        blocker.RectTransform.Stretch();
        blocker.SceneObject.AddComponent<Button>().OnClick.AddListener(Hide);

        // Where the control is, in the canvas's space.
        Span<Vector2> corners = stackalloc Vector2[4];
        // Corners 0 and 2 are opposite, so they suffice for the width and both edges.
        RectTransform.GetWorldCorners(corners);
        var bottomLeft = canvasRect.InverseTransformPoint(corners[0]);
        var topRight = canvasRect.InverseTransformPoint(corners[2]);
        float width = topRight.X - bottomLeft.X;
        int visible = Math.Clamp(Options.Count, 1, Math.Max(1, MaxVisibleItems));
        float pad = 12f;
        float height = visible * ItemHeight + pad * 2;
        float top = bottomLeft.Y - 6f;
        // Flips above only when the list would cross the bottom edge and fits above. With three
        // 96-unit rows the height is 312; a control spanning y 200 to 296 gives top 194, which
        // would end at -118, so top becomes 614 if the canvas is that tall. When neither side
        // fits, it stays below.
        if (top - height < 0 && topRight.Y + 6f + height <= canvasRect.Size.Y)
        {
            top = topRight.Y + 6f + height;
        }

        var panel = UIFactory.CreateImage("List", overlay, ListColor, CornerRadius);
        panel.SceneObject.AddComponent<Shadow>();
        panel.RectTransform.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2(0, 1), new Vector2(bottomLeft.X, top), new Vector2(width, height));
        List = panel.RectTransform;

        var scroll = UIFactory.CreateScrollView("Scroll", panel.RectTransform, vertical: true, horizontal: false);
        scroll.RectTransform.Stretch(pad, pad, pad, pad);
        scroll.MovementType = MovementType.Clamped;
        var content = scroll.Content!;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.ChildForceExpandHeight = false;
        column.ChildControlHeight = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        for (int i = 0; i < Options.Count; i++)
        {
            // The lambda needs its own copy: a for variable is shared by all iterations, so every
            // row would otherwise select Options.Count.
            int index = i;
            var option = Options[i];
            var item = UIFactory.CreateImage("Item " + i, content, i == _value ? SelectedItemColor : ItemColor, CornerRadius * 0.6f);
            item.SceneObject.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
            var button = item.SceneObject.AddComponent<Button>();
            button.TargetGraphic = item;
            button.OnClick.AddListener(() =>
            {
                // Listeners run while the list is still open. Picking the current option raises
                // nothing but still closes it.
                Value = index;
                Hide();
            });
            float textLeft = 24f;
            if (option.Sprite != null)
            {
                var glyph = UIFactory.CreateImage("Glyph", item.RectTransform, Color.White);
                glyph.Sprite = option.Sprite;
                glyph.PreserveAspect = true;
                // Lets taps on the glyph reach the row image behind it, which carries the button.
                glyph.RaycastTarget = false;
                float s = ItemHeight * 0.6f;
                glyph.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(s, s));
                textLeft = 20 + s + 16;
            }

            var label = UIFactory.CreateText("Label", item.RectTransform, option.Text, FontSize, ItemTextColor, Alignment.MiddleLeft);
            label.RaycastTarget = false;
            label.RectTransform.Stretch(textLeft, 16, 0, 0);
        }

        // Row heights must be settled before the scroll position is set, as it is relative to the
        // content's height.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        // 1 is the top and 0 the bottom. With 10 options, 6 visible and index 2, 1 - 2/4 = 0.5
        // brings the chosen row near the top; index 7 clamps to the bottom.
        scroll.VerticalNormalizedPosition = 1f - (Options.Count <= visible ? 0 : Math.Clamp(_value / (float)(Options.Count - visible), 0f, 1f));
    }

    public void Hide()
    {
        if (_overlay != null && !_overlay.IsDestroyed)
        {
            _overlay.Destroy();
        }

        _overlay = null;
        List = null;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        // The overlay hangs under the root canvas, not under this control, so disabling the
        // control would not take the list away.
        Hide();
        base.OnDisable();
    }

    private void Set(int value, bool notify)
    {
        // With no options the index is stored unclamped, so it can be set before the options are
        // added.
        if (Options.Count > 0)
        {
            value = Math.Clamp(value, 0, Options.Count - 1);
        }

        if (value == _value)
        {
            return;
        }

        _value = value;
        RefreshShownValue();
        // The index and caption are already updated when listeners run.
        if (notify)
        {
            OnValueChanged.Invoke(_value);
        }
    }
}
