using System.Globalization;
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// Offers to resume a level that was left running (its snapshot is the argument): Resume answers true, Abandon
/// false, through <see cref="OnResumeLevel"/>; the meta stage hides it and acts. It ignores the back key.
/// </summary>
public sealed class LevelResumePopup : AbstractPopupBase
{
    public const string TemplatePath = "Popups/LevelResumePopup";

    private Button? _resumeButton;
    private Button? _abandonButton;
    private Text? _levelText;

    public event Action<bool>? OnResumeLevel;

    public override PopupType Type => PopupType.LevelResumePopup;

    public override bool IsBackButtonAvailable => false;

    public static SceneObject Build()
    {
        var popup = MetaLook.CreatePopup<LevelResumePopup>("LevelResumePopup", out var panel);
        var card = MetaDialog.Build(panel, "Continue?", MetaLook.Teal, new Vector2(900, 820), out _);
        popup._levelText = MetaLook.Label("Level", card, string.Empty, 56, MetaLook.Text);
        popup._levelText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(-80, 200));
        popup._levelText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        MetaLook.Label("Hint", card, "Your heroes are still on the field.", 40, MetaLook.MutedText, bold: false)
            .RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -360), new Vector2(-80, 80));
        popup._resumeButton = MetaLook.WideButton("ResumeButton", card, "Resume", MetaLook.Amber, MetaLook.DarkText);
        popup._resumeButton.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(560, 150));
        popup._abandonButton = MetaLook.WideButton("AbandonButton", card, "Abandon", MetaLook.PanelEdge, MetaLook.Text, 48);
        popup._abandonButton.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(420, 116));
        return popup.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        if (_levelText != null && args is LevelModel model)
        {
            var level = Get.ViewVars.LevelOrigins.Find(o => o.LevelId == model.Level);
            _levelText.Value = string.Format(CultureInfo.CurrentCulture, "Level {0}{1}\nWave {2}", model.Level, level?.LevelName is { } name ? ". " + name : string.Empty, model.Wave);
        }
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(_resumeButton, () => OnResumeLevel?.Invoke(true), true);
        MapButton(_abandonButton, () => OnResumeLevel?.Invoke(false), true);
    }
}
