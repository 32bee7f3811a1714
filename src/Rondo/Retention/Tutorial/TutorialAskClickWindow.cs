using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>The tutorial's button over the pointed control; it copies nothing of the control's look yet but its place and size.</summary>
public sealed class TutorialButton : Button
{
    public Selectable? MimicButton { get; private set; }

    public void SetMimicButton(Selectable? control) => MimicButton = control;
}

/// <summary>The pointer drawn over the pointed control; flipped, it points down.</summary>
public sealed class TutorialPointerWidget : Component
{
    private TutorialElement? _tutorialElement;

    public RectTransform? PointerRoot { get; set; }

    public void Init(TutorialPointerData data)
    {
        _tutorialElement = data.TutorElement;
        if (PointerRoot == null)
        {
            return;
        }

        if (_tutorialElement == null)
        {
            Log.Error("Couldn't get a tutorial element for pointer");
            PointerRoot.AnchoredPosition = Vector2.Zero;
        }
        else
        {
            SetPointerPos(TutorialAskClickWindow.CenterOf(_tutorialElement));
        }

        SetScale(data.PointerFlippedVert ? new Vector3(1, -1, 1) : Vector3.One);
    }

    public void Deinit() => _tutorialElement = null;

    public void SetPointerPos(Vector3 position)
    {
        if (PointerRoot != null)
        {
            PointerRoot.Position = position;
        }
    }

    public void SetScale(Vector3 scale)
    {
        if (PointerRoot != null)
        {
            PointerRoot.LocalScale = scale;
        }
    }
}

/// <summary>
/// Ask-click window (popup 10): a clear cover that takes every tap, a tutorial button over the pointed control that
/// follows it each frame, and a pointer. Tapping the button activates the control, hides the window and continues.
/// </summary>
public sealed class TutorialAskClickWindow : AbstractPopupBase
{
    public const float SpeechOffset = 350f;

    private TutorialElement? _tutorialElement;
    private Action? _continueCallback;
    private TutorialAskClickWindowData? _data;

    public override PopupType Type => PopupType.TutorialAskClickWindow;

    public override bool IsBackButtonAvailable => false;

    public TutorialPointerWidget? Pointer { get; set; }

    public RectTransform? ButtonRoot { get; set; }

    public TutorialButton? TutorialButton { get; set; }

    public RectTransform? SpeechPanelRoot { get; set; }

    public TutorialElement? PointedElement => _tutorialElement;

    /// <summary>The world centre of an element's rectangle.</summary>
    public static Vector3 CenterOf(TutorialElement element)
    {
        var rect = element.SceneObject.GetComponent<RectTransform>();
        if (rect == null)
        {
            return element.Transform.Position;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) * 0.5f;
        return new Vector3(c, 0);
    }

    public bool IsShowingFor(TutorialAskClickWindowData data) => IsShowed && ReferenceEquals(_data, data);

    public void Set(TutorialAskClickWindowData data)
    {
        _data = data;
        _continueCallback = data.ContinueCallback;
        _tutorialElement = data.PointerData.TutorElement;
        if (ButtonRoot != null)
        {
            if (_tutorialElement == null)
            {
                Log.Error("Couldn't get a tutorial element for pointer");
                ButtonRoot.AnchoredPosition = Vector2.Zero;
            }
            else
            {
                ButtonRoot.Position = CenterOf(_tutorialElement);
                _tutorialElement.Init();
                TutorialButton?.SetMimicButton(_tutorialElement.Button);
                if (_tutorialElement.SceneObject.GetComponent<RectTransform>() is { } rect)
                {
                    ButtonRoot.SizeDelta = new Vector2(rect.Rect.Width * data.Scale, rect.Rect.Height * data.Scale);
                }
            }
        }

        if (Pointer != null)
        {
            Pointer.SceneObject.SetActive(data.PointerData.HasPointer);
            Pointer.Init(data.PointerData);
        }

        SpeechPanelRoot?.SceneObject.SetActive(!string.IsNullOrWhiteSpace(data.MessageKey));
    }

    protected override void Update()
    {
        base.Update();
        if (_tutorialElement == null || !IsShowed || ButtonRoot == null)
        {
            return;
        }

        var p = CenterOf(_tutorialElement);
        ButtonRoot.Position = p;
        Pointer?.SetPointerPos(p);
        if (SpeechPanelRoot != null)
        {
            float y = ButtonRoot.AnchoredPosition.Y;
            SpeechPanelRoot.AnchoredPosition = new Vector2(0, y < 0 ? y + SpeechOffset : y - SpeechOffset);
        }
    }

    /// <summary>The tap on the tutorial button.</summary>
    public void Btn_Continue()
    {
        var element = _tutorialElement;
        var callback = _continueCallback;
        _continueCallback = null;
        element?.Activate();
        Hide();
        callback?.Invoke();
    }

    protected override void OnHide()
    {
        base.OnHide();
        _tutorialElement?.DeInit();
        _tutorialElement = null;
        _continueCallback = null;
        _data = null;
        Pointer?.Deinit();
        TutorialButton?.SetMimicButton(null);
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(TutorialButton, Btn_Continue);
    }

    public static SceneObject BuildTemplate()
    {
        var root = UIFactory.Create(nameof(PopupType.TutorialAskClickWindow));
        root.SceneObject.Layer = UiLayers.UI;
        root.Stretch();
        var panel = UIFactory.Create("Panel", root).Stretch();

        // The cover swallows every tap that misses the tutorial button.
        var cover = UIFactory.CreateImage("TutorialCover", panel, new Color(0, 0, 0, 0.25f));
        cover.RectTransform.Stretch();
        var coverButton = cover.SceneObject.AddComponent<Button>();
        coverButton.Transition = Transition.None;
        coverButton.TargetGraphic = cover;

        var buttonRoot = UIFactory.Create("TutorialButtonRoot", panel);
        buttonRoot.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 160));
        var face = UIFactory.CreateImage("TutorialButton", buttonRoot, new Color(1, 1, 1, 0.06f), 36);
        face.OutlineWidth = 6;
        face.OutlineColor = UiPalette.Amber;
        face.RectTransform.Stretch();
        var button = face.SceneObject.AddComponent<TutorialButton>();
        button.Transition = Transition.None;
        button.TargetGraphic = face;

        var pointerObject = UIFactory.Create("TutorialPointer", panel);
        pointerObject.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var pointer = pointerObject.SceneObject.AddComponent<TutorialPointerWidget>();
        var hand = UIFactory.CreateImage("PointerHand", pointerObject, UiPalette.Amber, 40);
        hand.RaycastTarget = false;
        hand.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(90, -120), new Vector2(80, 120));
        hand.OutlineWidth = 5;
        hand.OutlineColor = UiPalette.DarkText;
        pointer.PointerRoot = pointerObject;

        var speech = UIFactory.CreateImage("SpeechPanel", panel, UiPalette.Panel, 32);
        speech.RaycastTarget = false;
        speech.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 200));
        speech.SceneObject.SetActive(false);

        var window = root.SceneObject.AddComponent<TutorialAskClickWindow>();
        window.Panel = panel.SceneObject;
        window.ButtonRoot = buttonRoot;
        window.TutorialButton = button;
        window.Pointer = pointer;
        window.SpeechPanelRoot = speech.RectTransform;
        return root.SceneObject;
    }
}
