using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>
/// Builds UI objects in one call: each makes a scene object with a <see cref="RectTransform"/> under the
/// parent and adds the components of the control. Placement is left to the caller (a 100 × 100 rectangle at
/// the parent's centre until set).
/// </summary>
public static class UIFactory
{
    /// <summary>The down-pointing chevron of dropdowns, drawn in the sprite's unit square.</summary>
    public const string ChevronSprite = "ui/chevron_down";

    /// <summary>Puts the factory's own glyphs into the running engine's sprite table (each engine has its own).</summary>
    private static void EnsureSprites()
    {
        if (!SpriteLibrary.Exists(ChevronSprite))
        {
            SpriteLibrary.Register(ChevronSprite, static p =>
            {
                p.Line(new Vector2(-0.32f, 0.16f), new Vector2(0.02f, -0.18f), 0.14f, Color.White);
                p.Line(new Vector2(-0.02f, -0.18f), new Vector2(0.32f, 0.16f), 0.14f, Color.White);
                p.Circle(new Vector2(0, -0.17f), 0.07f, Color.White);
            });
        }
    }

    /// <summary>A new UI object under <paramref name="parent"/> (or at the root of the scene).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        EnsureSprites();
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        if (parent != null)
        {
            obj.Layer = parent.SceneObject.Layer;
        }

        return rt;
    }

    /// <summary>A root screen canvas scaled so the 1080 × 1920 reference fits the window.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var rt = Create(name, parent);
        var canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        rt.SceneObject.AddComponent<CanvasScaler>();
        var system = EventSystem.Find(EngineHost.Current);
        system?.FitCanvas(canvas);
        return canvas;
    }

    public static Image CreateImage(string name, Transform? parent, Color color, float cornerRadius = 0)
    {
        var rt = Create(name, parent);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Image CreateSprite(string name, Transform? parent, string spriteId, Color? tint = null)
    {
        var image = CreateImage(name, parent, tint ?? Color.White);
        image.Sprite = spriteId;
        image.PreserveAspect = true;
        return image;
    }

    public static Text CreateText(string name, Transform? parent, string text, float fontSize, Color color, Alignment alignment = Alignment.MiddleCenter, bool bold = false)
    {
        var rt = Create(name, parent);
        var label = rt.SceneObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a centred label (the child "Label").</summary>
    public static Button CreateButton(string name, Transform? parent, string label, Color background, Color labelColor, float fontSize = 44, float cornerRadius = 28)
    {
        var image = CreateImage(name, parent, background, cornerRadius);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = CreateText("Label", image.RectTransform, label, fontSize, labelColor, Alignment.MiddleCenter, bold: true);
        text.RectTransform.Stretch(12, 12, 0, 0);
        return button;
    }

    /// <summary>
    /// A toggle: a rounded box (the target graphic) with a check mark (the child "Checkmark") and an
    /// optional label to its right.
    /// </summary>
    public static Toggle CreateToggle(string name, Transform? parent, string? label, Color box, Color check, Color labelColor, float boxSize = 64, float fontSize = 40)
    {
        var root = Create(name, parent);

        // A clear hit area over the whole toggle, so its label takes taps too.
        root.SceneObject.AddComponent<Image>().Color = Color.Clear;
        var toggle = root.SceneObject.AddComponent<Toggle>();
        var background = CreateImage("Background", root, box, boxSize * 0.25f);
        background.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(boxSize, boxSize));
        var mark = CreateImage("Checkmark", background.RectTransform, check, boxSize * 0.16f);
        mark.RectTransform.Stretch(boxSize * 0.2f, boxSize * 0.2f, boxSize * 0.2f, boxSize * 0.2f);
        mark.RaycastTarget = false;
        toggle.TargetGraphic = background;
        toggle.Graphic = mark;
        if (label != null)
        {
            var text = CreateText("Label", root, label, fontSize, labelColor, Alignment.MiddleLeft);
            text.RectTransform.Stretch(boxSize + 20, 0, 0, 0);
        }

        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>
    /// A scroll view: the object (with a transparent hit area, so drags between rows still scroll), a masked
    /// "Viewport" stretched over it, and a "Content" anchored to the viewport's top (vertical) or left
    /// (horizontal) edge that the caller fills.
    /// </summary>
    public static ScrollRect CreateScrollView(string name, Transform? parent, bool vertical = true, bool horizontal = false)
    {
        var root = CreateImage(name, parent, Color.Clear);
        var scroll = root.SceneObject.AddComponent<ScrollRect>();
        scroll.Vertical = vertical;
        scroll.Horizontal = horizontal;
        var viewport = Create("Viewport", root.RectTransform).Stretch();
        viewport.SceneObject.AddComponent<Mask>();
        var content = Create("Content", viewport);
        if (vertical && !horizontal)
        {
            content.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 300));
        }
        else if (horizontal && !vertical)
        {
            content.SetPlacement(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(300, 0));
        }
        else
        {
            content.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 300));
        }

        scroll.Viewport = viewport;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>An integer entry field: a rounded box with the text (child "Text") and a placeholder (child "Placeholder").</summary>
    public static InputField CreateInputField(string name, Transform? parent, string placeholder, Color box, Color textColor, float fontSize = 44, ContentType contentType = ContentType.IntegerNumber)
    {
        var image = CreateImage(name, parent, box, 20);
        var field = image.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = image;
        field.ContentType = contentType;
        var text = CreateText("Text", image.RectTransform, string.Empty, fontSize, textColor, Alignment.MiddleLeft);
        text.RectTransform.Stretch(24, 24, 0, 0);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var hint = CreateText("Placeholder", image.RectTransform, placeholder, fontSize, textColor.WithAlpha(textColor.A * 0.45f), Alignment.MiddleLeft);
        hint.RectTransform.Stretch(24, 24, 0, 0);
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>A dropdown: a rounded box with the caption (child "Label"), a glyph slot (child "Glyph") and an arrow.</summary>
    public static Dropdown CreateDropdown(string name, Transform? parent, Color box, Color textColor, float fontSize = 40)
    {
        var image = CreateImage(name, parent, box, 20);
        var dropdown = image.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = image;
        dropdown.FontSize = fontSize;
        dropdown.ItemTextColor = textColor;
        var glyph = CreateImage("Glyph", image.RectTransform, Color.White);
        glyph.PreserveAspect = true;
        glyph.RaycastTarget = false;
        glyph.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(fontSize * 1.3f, fontSize * 1.3f));
        var text = CreateText("Label", image.RectTransform, string.Empty, fontSize, textColor, Alignment.MiddleLeft);
        text.RectTransform.Stretch(24 + fontSize * 1.5f, 80, 0, 0);
        var arrow = CreateSprite("Arrow", image.RectTransform, ChevronSprite, textColor.WithAlpha(textColor.A * 0.7f));
        arrow.RaycastTarget = false;
        arrow.RectTransform.SetPlacement(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(fontSize, fontSize));
        dropdown.CaptionText = text;
        dropdown.CaptionImage = glyph;
        return dropdown;
    }
}
