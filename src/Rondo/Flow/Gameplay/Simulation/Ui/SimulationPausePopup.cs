/*
 * Shows the sandbox's pause window and holds the fight's movement while it is up. Build lays out
 * the window and keeps its two buttons, MapButtonClickCallbacks ties them to their handlers, and
 * OnShow and OnHide take and release the hold. The handlers change no level state directly: each
 * publishes a request on ViewEventBus for listeners to act on.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Modes;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The sandbox's pause: the fight stands still while it shows. Restart sets the same teams up again; retreat leaves
/// the sandbox; the close button goes back to the fight.
/// </summary>
public sealed class SimulationPausePopup : AbstractPopupBase
{
    /// <summary>The name under which the pause holds the fight's time.</summary>
    public const string TimeBlocker = "SimulationPausePopup";

    private Button? _restartButton;
    private Button? _retreatButton;

    public override PopupType Type => PopupType.SimulationPausePopup;

    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<SimulationPausePopup>(PopupType.SimulationPausePopup, new Vector2(860, 820), "Paused");
        var c = frame.Content;
        LevelPopupParts.Caption("Hint", c, "Set the same teams up again, or leave the sandbox.", 40, UiPalette.MutedText, -10, 120);
        popup._restartButton = PopupTemplate.CreateWideButton("SimulationRestartButton", c, "Restart", UiSprites.Restore, UiPalette.Amber, UiPalette.DarkText, 136);
        // Both buttons stand on the bottom centre: retreat fills heights 30 to 150 and restart 200
        // to 336, which leaves a gap of 50.
        popup._restartButton.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(520, 136));
        popup._retreatButton = PopupTemplate.CreateWideButton("SimulationRetreatButton", c, "Retreat", SimulationSprites.Exit, UiPalette.Coral, UiPalette.DarkText, 120);
        popup._retreatButton.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(440, 120));
        return popup.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        Get.LevelViewVars.StopMovement(TimeBlocker);
    }

    protected override void OnHide()
    {
        base.OnHide();
        // Must pass the same name as OnShow, since the hold is taken and released by name.
        Get.LevelViewVars.ResumeMovement(TimeBlocker);
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(_restartButton, Restart, false);
        MapButton(_retreatButton, Retreat, false);
    }

    private void Restart()
    {
        // The request goes out before Hide, so it is published while the hold is still on.
        ViewEventBus.Publish(new EventRequestRestartSimulation());
        Hide();
    }

    /// <summary>
    /// Calls no Hide of its own; SimulationStage answers the request by hiding its current
    /// sub-stage and moving through the transition to the menus.
    /// </summary>
    private static void Retreat() =>
        ViewEventBus.Publish(new EventRequestReturnToMenu(ReturnToMenuReason.LevelAbandoned, null, FeatureContentType.None));
}
