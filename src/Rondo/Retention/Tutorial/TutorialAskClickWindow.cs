using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>
/// Ask-click window (popup 10): the screen darkened around the pointed control, which shows through a hole at full
/// brightness; a tutorial button over the control that follows it each frame and passes its pressed look on to it;
/// a pointer and a speech bubble. A control inside a list is scrolled into view first. Tapping the button
/// activates the control, hides the window and continues; every tap elsewhere is swallowed.
/// </summary>
public sealed class TutorialAskClickWindow : AbstractPopupBase
{
    public const float SpeechOffset = TutorialWindowParts.SpeechOffset;

    private TutorialElement? _tutorialElement;
    private Action? _continueCallback;
    private TutorialAskClickWindowData? _data;
    private bool _needConvertWorldPos;

    public override PopupType Type => PopupType.TutorialAskClickWindow;

    public override bool IsBackButtonAvailable => false;

    public TutorialPointerWidget? Pointer { get; set; }

    public RectTransform? ButtonRoot { get; set; }

    public TutorialButton? TutorialButton { get; set; }

    public RectTransform? SpeechPanelRoot { get; set; }

    public Text? SpeechText { get; set; }

    public TutorialElement? PointedElement => _tutorialElement;

    /// <summary>The world centre of an element's rectangle.</summary>
    public static Vector3 CenterOf(TutorialElement element) => TutorialWindowParts.CenterOf(element);

    public bool IsShowingFor(TutorialAskClickWindowData data) => IsShowed && ReferenceEquals(_data, data);

    public void Set(TutorialAskClickWindowData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        _continueCallback = data.ContinueCallback;
        _tutorialElement = data.PointerData.TutorElement;
        _needConvertWorldPos = data.PointerData.ConvertFromWorldPos;
        if (ButtonRoot != null)
        {
            if (_tutorialElement == null)
            {
                Log.Error("Couldn't get a tutorial element for pointer");
                ButtonRoot.AnchoredPosition = Vector2.Zero;
            }
            else
            {
                // A card further down a list is brought into view; the button follows it while it scrolls.
                _tutorialElement.ScrollIntoViewIfHidden();
                ButtonRoot.Position = PointedPosition(_tutorialElement);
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

        TutorialWindowParts.ShowSpeech(SpeechPanelRoot, SpeechText, data.MessageKey);
        PlaceSpeech();
    }

    protected override void Update()
    {
        base.Update();
        if (_tutorialElement is null || !IsShowed || ButtonRoot == null)
        {
            return;
        }

        if (TutorialWindowParts.IsGone(_tutorialElement))
        {
            // Its screen was torn down under the window: nothing is left to tap, so the step goes on without it.
            Log.Error("[Tutorial] The pointed tutorial element is gone; the ask-click window continues without it.");
            _tutorialElement = null;
            Btn_Continue();
            return;
        }

        var p = PointedPosition(_tutorialElement);
        ButtonRoot.Position = p;
        Pointer?.SetPointerPos(p);
        PlaceSpeech();
    }

    /// <summary>The tap on the tutorial button.</summary>
    public void Btn_Continue()
    {
        var element = _tutorialElement;
        var callback = _continueCallback;
        _continueCallback = null;
        if (!TutorialWindowParts.IsGone(element))
        {
            element!.Activate();
        }

        Hide();
        callback?.Invoke();
    }

    protected override void OnHide()
    {
        base.OnHide();
        if (!TutorialWindowParts.IsGone(_tutorialElement))
        {
            _tutorialElement!.DeInit();
        }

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

    private Vector3 PointedPosition(TutorialElement element)
    {
        var p = CenterOf(element);
        return _needConvertWorldPos && ButtonRoot != null ? TutorialWindowParts.FromWorld(p, ButtonRoot) : p;
    }

    private void PlaceSpeech()
    {
        if (SpeechPanelRoot != null && ButtonRoot != null && SpeechPanelRoot.SceneObject.ActiveSelf)
        {
            SpeechPanelRoot.AnchoredPosition = TutorialWindowParts.SpeechPosition(ButtonRoot.AnchoredPosition.Y);
        }
    }

    public static SceneObject BuildTemplate()
    {
        var root = UIFactory.Create(nameof(PopupType.TutorialAskClickWindow));
        root.SceneObject.Layer = UiLayers.UI;
        root.Stretch();
        var panel = UIFactory.Create("Panel", root).Stretch();

        // The button's rectangle carries the dark cover around it, so the hole follows the control.
        var buttonRoot = UIFactory.Create("TutorialButtonRoot", panel);
        buttonRoot.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 160));
        TutorialWindowParts.BuildCoverAround(buttonRoot);
        var face = UIFactory.CreateImage("TutorialButton", buttonRoot, Color.White.WithAlpha(0f), 36);
        face.OutlineWidth = 7;
        face.OutlineColor = UiPalette.Amber;
        face.RectTransform.Stretch();
        var button = face.SceneObject.AddComponent<TutorialButton>();
        button.Transition = Transition.None;
        button.TargetGraphic = face;

        var pointer = TutorialPointerWidget.Build(panel);
        var (speech, speechText) = TutorialWindowParts.BuildSpeech(panel);

        var window = root.SceneObject.AddComponent<TutorialAskClickWindow>();
        window.Panel = panel.SceneObject;
        window.ButtonRoot = buttonRoot;
        window.TutorialButton = button;
        window.Pointer = pointer;
        window.SpeechPanelRoot = speech;
        window.SpeechText = speechText;
        return root.SceneObject;
    }
}
