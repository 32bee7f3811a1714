/*
 * Builds and fills the dialog for an interrupted level. Build creates the object tree in code and
 * keeps the parts that change in fields; OnShow then fills them from the LevelModel it is given,
 * and MapButtonClickCallbacks ties the two buttons to the event. EconomyOf finds the level's table
 * row, and both the title and the reward amounts need it, so a level without a row is logged and
 * the popup hides again.
 */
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
    private LevelRewardsView? _levelRewardsView;

    public event Action<bool>? OnResumeLevel;

    public override PopupType Type => PopupType.LevelResumePopup;

    public override bool IsBackButtonAvailable => false;

    public static SceneObject Build()
    {
        var popup = MetaLook.CreatePopup<LevelResumePopup>("LevelResumePopup", out var panel);
        var card = MetaDialog.Build(panel, "Continue?", MetaLook.Teal, new Vector2(900, 1180), out _);
        popup._levelText = MetaLook.Label("Level", card, string.Empty, 56, MetaLook.Text);
        // The anchors span the card from left to right, so the X size of -80 means 80 narrower
        // than the card. Both anchors sit at the top, so the Y size is a plain height of 200.
        popup._levelText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(-80, 200));
        popup._levelText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        MetaLook.Label("Hint", card, "Your heroes are still on the field.", 40, MetaLook.MutedText, bold: false)
            .RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -340), new Vector2(-80, 80));
        MetaLook.Label("RewardsTitle", card, "Earned so far", 40, MetaLook.MutedText, bold: true)
            .RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -440), new Vector2(-80, 60));
        popup._levelRewardsView = LevelRewardsView.Build("Rewards", card);
        // Counted down from the card's top, the title above ends at 500 (440 + 60) and the rewards
        // run from 510 to 780.
        popup._levelRewardsView.RewardsContainer!.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -510), new Vector2(0, 270));
        popup._resumeButton = MetaLook.WideButton("ResumeButton", card, "Resume", MetaLook.Amber, MetaLook.DarkText);
        // Both buttons are placed from the card's bottom edge: Abandon covers 50 to 166 and Resume
        // 200 to 350, which leaves 34 between them.
        popup._resumeButton.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(560, 150));
        popup._abandonButton = MetaLook.WideButton("AbandonButton", card, "Abandon", MetaLook.PanelEdge, MetaLook.Text, 48);
        popup._abandonButton.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(420, 116));
        return popup.SceneObject;
    }

    /// <summary>The level row of a snapshot: through its set-up, in the table of the set-up's type; null when there is none.</summary>
    public static Persistence.Economy.LevelEconomy? EconomyOf(LevelModel model)
    {
        var levels = Get.LevelsEconomy;
        var setup = levels.LevelSetups.Find(s => s != null && s.LevelId == model.Level);
        // A set-up of another type ends in null just as a missing one does, so callers need only
        // one check.
        if (setup == null || setup.LevelType is not (LevelType.Default or LevelType.BossLevel or LevelType.RescueSpikes or LevelType.RescuePrison))
        {
            return null;
        }

        return levels.GetLevelEconomy(setup.LevelType, setup.LevelTypeId);
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        if (args is not LevelModel model)
        {
            return;
        }

        var economy = EconomyOf(model);
        if (economy == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Cannot load level economy for resume popup {0}", model.Level));
            Hide();
            return;
        }

        if (_levelText != null)
        {
            // The player's text follows the current culture, while the log line above is formatted
            // the same everywhere.
            _levelText.Value = string.Format(CultureInfo.CurrentCulture, "Level {0}. {1}\nWave {2}", model.Level, economy.LevelName, model.Wave);
        }

        // What the level has paid so far: the share of its full rewards up to the saved wave (1 stands in for a
        // missing amount, as the resumed level counts it).
        int waves = economy.Waves.Count;
        int soft = GameplayUtils.WaveShare(LevelRewards.SoftOf(economy.RewardArray) ?? 1, waves, model.Wave);
        int exp = GameplayUtils.WaveShare(LevelRewards.HeroExpOf(economy.RewardArray) ?? 1, waves, model.Wave);
        // Both entries are passed even when the row lacks one of the rewards, soft currency first
        // and hero experience second.
        _levelRewardsView?.Initialize(new RewardDataEntity[] { new CurrencyRewardEntity(CurrencyType.Soft, soft), new TokenRewardEntity(TokenType.HeroExp, exp) });
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        // The event is read when the button is tapped, not when it is mapped, so a subscriber
        // added later is still called; with no subscriber the event call does nothing.
        MapButton(_resumeButton, () => OnResumeLevel?.Invoke(true), true);
        MapButton(_abandonButton, () => OnResumeLevel?.Invoke(false), true);
    }
}
