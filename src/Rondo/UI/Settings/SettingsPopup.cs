/*
 * Drives the settings window: three switches, two buttons that may be hidden, and a version line.
 * BuildTemplate lays out the controls and stores them on the popup; OnShow copies the stored state
 * into the switches, attaches the handlers and follows the shared restore-available flag. From
 * then on a switch writes straight to the audio service or VibrationManager, while the buttons go
 * out through the view bus or the platform links. FitWindow derives the height from the buttons
 * that are active. OnHide drops the subscriptions and requests the save, so the next show starts
 * from none.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence;
using Rondo.Persistence.Settings;

namespace Rondo.UI;

/// <summary>View-bus request to restore earlier purchases (the in-app purchase service answers it).</summary>
public sealed class EventRequestRestorePurchases : EventBase
{
}

/// <summary>
/// Switches sound effects, music and vibration, restores purchases, withdraws the privacy consent and shows the
/// version. The switches show the stored state when it opens without running their handlers; closing always asks
/// for an ordinary save.
/// </summary>
public sealed class SettingsPopup : AbstractPopupBase
{
    private AudioService? _audioService;
    private ProgressService? _progressService;
    /// <summary>
    /// The flag followed while the popup is shown, null after hiding. Keeping the reference lets
    /// OnHide unsubscribe from the same object OnShow used, even if UiSharedState.Current has
    /// changed since.
    /// </summary>
    private IEventVariable<bool>? _restoreAvailable;

    public Toggle? VibrationToggle { get; set; }

    public Toggle? SoundToggle { get; set; }

    public Toggle? MusicToggle { get; set; }

    public Text? AppVersionText { get; set; }

    public Button? GdprButton { get; set; }

    public Button? RestorePurchasesButton { get; set; }

    /// <summary>The window, sized to the rows and the buttons that show.</summary>
    public RectTransform? Window { get; set; }

    public override PopupType Type => PopupType.SettingsPopup;

    /// <summary>The version label: "Version: " + version + " (" + build number + ")".</summary>
    public static string VersionText(string version, string? buildNumber) =>
        string.IsNullOrEmpty(buildNumber) ? "Version: " + version : "Version: " + version + " (" + buildNumber + ")";

    protected override void OnAwake()
    {
        base.OnAwake();
        _audioService = ServiceLocator.Get<AudioService>();
        _progressService = ServiceLocator.Get<ProgressService>();
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // A service that was not found in OnAwake gets another lookup at each show.
        _audioService ??= ServiceLocator.Get<AudioService>();
        _progressService ??= ServiceLocator.Get<ProgressService>();
        // Mute is inverted because a switch that is on means audible; without an audio service
        // both audio switches show on. The Sfx group alone is read here, though OnSoundToggle sets
        // Sfx and UI together.
        SoundToggle?.SetIsOnWithoutNotify(!(_audioService?.GetMute(AudioGroup.Sfx) ?? false));
        MusicToggle?.SetIsOnWithoutNotify(!(_audioService?.GetMute(AudioGroup.Music) ?? false));
        VibrationToggle?.SetIsOnWithoutNotify(VibrationManager.IsVibrationEnable);
        // Removing before adding keeps one subscription per switch even if OnShow runs twice
        // without an OnHide between; otherwise one flip would run its handler twice.
        Detach();
        SoundToggle?.OnValueChanged.AddListener(OnSoundToggle);
        MusicToggle?.OnValueChanged.AddListener(OnMusicToggle);
        VibrationToggle?.OnValueChanged.AddListener(OnVibrationToggle);

        if (AppVersionText != null)
        {
            AppVersionText.Value = VersionText(Application.Version, BuildScriptableObject.Load().BuildNumber);
        }

        // Leaves the previously held flag before the field is overwritten, since afterwards
        // nothing would refer to it for removal.
        _restoreAvailable?.RemoveListener(OnRestoreAvailable);
        _restoreAvailable = UiSharedState.Current.IsIapRestoreAvailable;
        _restoreAvailable.AddListener(OnRestoreAvailable, true);
        GdprButton?.SceneObject.SetActive(UiLinks.Platform.IsConsentRequired == true);
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(RestorePurchasesButton, () => ViewEventBus.Publish(new EventRequestRestorePurchases()), true);
        MapButton(GdprButton, () => UiLinks.Platform.RevokeConsent(), true);
    }

    protected override void OnHide()
    {
        base.OnHide();
        Detach();
        _restoreAvailable?.RemoveListener(OnRestoreAvailable);
        _restoreAvailable = null;
        (_progressService ??= ServiceLocator.Get<ProgressService>())?.SaveProgress(false);
    }

    /// <summary>
    /// Removal works without stored delegates, because two delegates for the same method on the
    /// same object are equal.
    /// </summary>
    private void Detach()
    {
        SoundToggle?.OnValueChanged.RemoveListener(OnSoundToggle);
        MusicToggle?.OnValueChanged.RemoveListener(OnMusicToggle);
        VibrationToggle?.OnValueChanged.RemoveListener(OnVibrationToggle);
    }

    /// <summary>
    /// Showing or hiding the restore button changes the row of buttons, so the window is measured
    /// again right after, also when the flag changes while the popup is open.
    /// </summary>
    private void OnRestoreAvailable(bool available)
    {
        RestorePurchasesButton?.SceneObject.SetActive(available);
        FitWindow();
    }

    protected override void OnShowLate()
    {
        // Measures again because OnShow sets the privacy button's visibility after subscribing to
        // the restore flag, and that button has no listener of its own to trigger FitWindow.
        base.OnShowLate();
        FitWindow();
    }

    /// <summary>Sizes the window to the three rows, the buttons that show and the version line.</summary>
    private void FitWindow()
    {
        if (Window == null)
        {
            return;
        }

        // A button that was not assigned compares as not active and counts as zero.
        int buttons = (RestorePurchasesButton?.SceneObject.ActiveSelf == true ? 1 : 0) + (GdprButton?.SceneObject.ActiveSelf == true ? 1 : 0);
        // Each button takes 144: its 120 height plus 24 of spacing. The leading 24 is the gap
        // under the rows, and the trailing one drops the spacing after the last button. One button
        // gives 24 + 144 - 24 = 144, two give 288, none gives 0. With two, the height is
        // TitleHeight + 504 + 288 + 144.
        float height = PopupTemplate.TitleHeight + 3 * RowStep + (buttons > 0 ? 24 + buttons * 144 - 24 : 0) + 40 + 56 + 48;
        Window.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }

    private void OnSoundToggle(bool on)
    {
        if (_audioService == null)
        {
            return;
        }

        // One switch governs both groups, so they must be set together to stay in step with the
        // single state OnShow reads.
        _audioService.ToggleMute(AudioGroup.Sfx, !on, true);
        _audioService.ToggleMute(AudioGroup.UI, !on, true);
    }

    private void OnMusicToggle(bool on) => _audioService?.ToggleMute(AudioGroup.Music, !on, true);

    /// <summary>
    /// Writes the preference and the cached value at once, so the next OnShow reads the new state.
    /// </summary>
    private void OnVibrationToggle(bool on) => VibrationManager.SetVibrationState(on);

    /// <summary>The popup's template: three switch rows, the restore and privacy buttons, and the version line.</summary>
    public static SceneObject BuildTemplate()
    {
        var (popup, frame) = PopupTemplate.Build<SettingsPopup>(PopupType.SettingsPopup, new Vector2(880, 1180), "Settings");
        var content = frame.Content;

        popup.SoundToggle = Row(content, "Sound", "Sound effects", UiSprites.Sound, UiPalette.Sky, 0);
        popup.MusicToggle = Row(content, "Music", "Music", UiSprites.Music, UiPalette.Lavender, 1);
        popup.VibrationToggle = Row(content, "Vibration", "Vibration", UiSprites.Vibration, UiPalette.Amber, 2);

        var buttons = UIFactory.Create("Buttons", content);
        // The column starts 24 below the third row step, at -528, and is 264 high: two buttons of
        // 120 and the 24 between them. FitWindow repeats these sizes, so change them together.
        buttons.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -3 * RowStep - 24), new Vector2(0, 264));
        var column = buttons.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 24;
        column.ChildForceExpandHeight = false;
        popup.RestorePurchasesButton = PopupTemplate.CreateWideButton("RestorePurchases", buttons, "Restore purchases", UiSprites.Restore, UiPalette.Sky, UiPalette.DarkText);
        popup.RestorePurchasesButton.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 120;
        popup.GdprButton = PopupTemplate.CreateWideButton("Privacy", buttons, "Privacy settings", UiSprites.Privacy, UiPalette.PanelEdge, UiPalette.Text);
        popup.GdprButton.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 120;

        var version = UIFactory.CreateText("Version", content, "Version", 32, UiPalette.MutedText, Alignment.MiddleCenter);
        version.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 56));
        popup.AppVersionText = version;
        popup.Window = frame.Window.RectTransform;
        return frame.Root;
    }

    /// <summary>
    /// The distance between the tops of two rows: the 144 row height set in Row plus a 24 gap. Rows
    /// 0, 1 and 2 start at 0, -168 and -336.
    /// </summary>
    private const float RowStep = 168f;

    private static Toggle Row(RectTransform content, string name, string label, string glyph, Color accent, int index)
    {
        var row = UIFactory.CreateImage(name, content, UiPalette.Row, 36);
        row.RaycastTarget = false;
        row.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -index * RowStep), new Vector2(0, 144));

        var badge = UIFactory.CreateImage("Badge", row.RectTransform, accent);
        badge.Shape = ImageShape.Ellipse;
        badge.RaycastTarget = false;
        badge.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(96, 96));
        var icon = UIFactory.CreateSprite("Icon", badge.RectTransform, glyph, UiPalette.Panel);
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(18, 18, 18, 18);

        var text = UIFactory.CreateText("Label", row.RectTransform, label, 46, UiPalette.Text, Alignment.MiddleLeft, bold: true);
        // The left inset clears the badge, which ends at 24 + 96 = 120, by 28; the right inset
        // clears the switch, which takes 28 + 168 = 196, by 24.
        text.RectTransform.Stretch(148, 220, 0, 0);

        var toggle = SwitchToggleVisual.Create("Switch", row.RectTransform, new Vector2(168, 88));
        toggle.RectTransform.SetPlacement(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(168, 88));
        return toggle;
    }
}
