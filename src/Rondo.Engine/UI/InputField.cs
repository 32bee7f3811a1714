using System.Globalization;
using System.Numerics;
using System.Text;

namespace Rondo.Engine.UI;

public enum ContentType
{
    Standard,

    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,
}

/// <summary>
/// A one-line text entry. A tap focuses it; while focused it takes the typed characters (filtered by
/// <see cref="ContentType"/> and <see cref="CharacterLimit"/>), Backspace deletes the last one, and Enter or a
/// tap elsewhere ends the edit, which raises <see cref="OnEndEdit"/> with the text. A caret blinks at the end.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    private string _text = string.Empty;
    private bool _focused;
    private float _blink;
    private Image? _caret;

    /// <summary>Shows the text being edited.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public ContentType ContentType { get; set; } = ContentType.Standard;

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>The caret's colour; the text's colour when unset.</summary>
    public Color? CaretColor { get; set; }

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when an edit ends (Enter, or focus lost), with the text.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => _focused;

    public string Value
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>The text as an integer, or null when it is empty or not a number (such as a lone minus).</summary>
    public int? IntValue => int.TryParse(_text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : null;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            ActivateInputField();
        }
    }

    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || _focused)
        {
            return;
        }

        _focused = true;
        _blink = 0;
        EventSystem.Ensure(Runtime.Host).SetSelectedObject(SceneObject);
        UpdateVisuals();
    }

    /// <summary>Ends the edit: raises <see cref="OnEndEdit"/> once.</summary>
    public void DeactivateInputField()
    {
        if (!_focused)
        {
            return;
        }

        _focused = false;
        UpdateVisuals();
        OnEndEdit.Invoke(_text);
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void Update()
    {
        if (!_focused)
        {
            return;
        }

        var input = Runtime.Input;
        var sb = new StringBuilder(_text);
        bool changed = false;
        foreach (char c in input.TypedCharacters)
        {
            if (c == '\n' || c == '\r')
            {
                continue;
            }

            char accepted = Validate(sb.ToString(), sb.Length, c);
            if (accepted != '\0' && (CharacterLimit <= 0 || sb.Length < CharacterLimit))
            {
                sb.Append(accepted);
                changed = true;
            }
        }

        if (input.GetKeyDown(Key.Backspace) && sb.Length > 0)
        {
            sb.Length--;
            changed = true;
        }

        if (changed)
        {
            SetText(sb.ToString(), notify: true);
        }

        if (input.GetKeyDown(Key.Enter))
        {
            DeactivateInputField();
            EventSystem.Find(Runtime.Host)?.SetSelectedObject(null);
            return;
        }

        _blink += Time.UnscaledDeltaTime;
        PlaceCaret();
    }

    /// <summary>The character to insert at <paramref name="position"/>, or '\0' to refuse it.</summary>
    protected virtual char Validate(string text, int position, char c)
    {
        if (char.IsControl(c))
        {
            return '\0';
        }

        if (ContentType == ContentType.IntegerNumber)
        {
            if (c is >= '0' and <= '9')
            {
                return c;
            }

            return c == '-' && position == 0 && !text.Contains('-') ? c : '\0';
        }

        return c;
    }

    private void SetText(string value, bool notify)
    {
        value ??= string.Empty;
        if (ContentType == ContentType.IntegerNumber)
        {
            var sb = new StringBuilder();
            foreach (char c in value)
            {
                char ok = Validate(sb.ToString(), sb.Length, c);
                if (ok != '\0')
                {
                    sb.Append(ok);
                }
            }

            value = sb.ToString();
        }

        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        if (value == _text)
        {
            return;
        }

        _text = value;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void UpdateVisuals()
    {
        if (TextComponent != null)
        {
            TextComponent.Value = _text;
        }

        if (Placeholder != null)
        {
            Placeholder.SceneObject.SetActive(_text.Length == 0 && !_focused);
        }

        PlaceCaret();
    }

    private void PlaceCaret()
    {
        if (TextComponent == null)
        {
            return;
        }

        if (_caret == null || _caret.IsDestroyed)
        {
            if (!_focused)
            {
                return;
            }

            var rt = UIFactory.Create("Caret", TextComponent.Transform);
            rt.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
            _caret = rt.SceneObject.AddComponent<Image>();
            _caret.RaycastTarget = false;
        }

        bool show = _focused && (_blink % 1f) < 0.55f;
        _caret.Color = show ? CaretColor ?? TextComponent.Color : Color.Clear;
        var text = TextComponent;
        var rect = text.RectTransform.Rect;
        var layout = text.GetLayout();
        float height = text.FontSize * 1.05f;
        Vector2 at;
        if (layout.Lines.Count > 0 && layout.Lines[^1].Runs.Count > 0)
        {
            var line = layout.Lines[^1];
            at = new Vector2(line.Left + line.Width + 3, line.Top - line.Height * 0.5f);
        }
        else
        {
            int column = (int)text.Alignment % 3;
            float x = column == 0 ? rect.XMin : column == 1 ? rect.Center.X : rect.XMax;
            at = new Vector2(x + 3, rect.Center.Y);
        }

        _caret.RectTransform.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), at - rect.Min, new Vector2(4, height));
    }
}
