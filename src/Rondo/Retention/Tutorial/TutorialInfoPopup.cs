using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>
/// Tutorial info popup (popup 15): a plain popup a module opens to explain something, with its text as the argument
/// and one button that closes it. It does not answer the back key. A module waits for it to close (wait-hide) to
/// go on when the player has read it.
/// </summary>
public sealed class TutorialInfoPopup : AbstractPopupBase
{
    public const string DefaultTitle = "Tip";

    public override PopupType Type => PopupType.TutorialInfoPopup;

    public override bool IsBackButtonAvailable => false;

    public Text? InfoText { get; set; }

    public Button? ContinueButton { get; set; }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        string? text = args as string;
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Warning("TutorialInfoPopup shown without a text.");
        }

        if (InfoText != null)
        {
            InfoText.Value = text ?? string.Empty;
        }
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(ContinueButton, Hide);
    }

    public static SceneObject BuildTemplate()
    {
        var (popup, frame) = PopupTemplate.Build<TutorialInfoPopup>(PopupType.TutorialInfoPopup, new Vector2(900, 760), DefaultTitle, closeButton: false);
        var content = frame.Content;
        var icon = UIFactory.CreateSprite("Icon", content, UiSprites.Info, UiPalette.Amber);
        icon.RaycastTarget = false;
        icon.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(110, 110));

        var text = UIFactory.CreateText("InfoText", content, string.Empty, 50, UiPalette.Text, Alignment.MiddleCenter);
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.RectTransform.Stretch(0, 0, 170, 130);
        popup.InfoText = text;

        var button = PopupTemplate.CreateWideButton("ContinueButton", content, "Got it", UiSprites.Check, UiPalette.Teal, UiPalette.DarkText, 130);
        button.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(520, 130));
        popup.ContinueButton = button;
        return frame.Root;
    }
}
