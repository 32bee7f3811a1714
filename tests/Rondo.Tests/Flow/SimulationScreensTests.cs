/*
 * Drives the sandbox's HUD, pause, win and edit popups inside a booted game, and checks what they
 * show and which requests they publish. A test boots its own game, usually to the campaign, hands
 * a popup an args object, steps some frames and reads the popup back; the game is disposed when
 * the test ends. Values in the args are often changed after the popup is shown, so the screen has
 * to follow them rather than read them once. Opening, closing, scrolling and resizing take frames,
 * which is why steps stand between an action and its check. The last test builds no args and plays
 * the whole loop by clicking named buttons.
 */
using System.Globalization;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Modes;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

/// <summary>The sandbox's four screens, shown by the real game's popup manager over a booted game.</summary>
public sealed class SimulationScreensTests
{
    /// <summary>
    /// The HUD picks the panel by the side of the balls it is given, and the layout by their count.
    /// One ball shows name, statistics and icon, and two or more balls are represented here by a
    /// pair that leaves only the team name active.
    /// </summary>
    [Fact]
    public void A_team_of_one_shows_its_weapon_in_its_colour_and_a_team_of_two_only_the_team_name()
    {
        using var game = new FlowGame().BootToCampaign();
        var args = new SimulationStageArgs();
        args.CurrentSubStage.Value = SimulationSubStageName.SimulationPrepare;
        var hud = ShowHud(game, args);
        var sword = Ball(WeaponType.Sword, "Sword", CharacterType.Hero);
        // Set before the ball reaches the HUD, so the first statistics check proves that the panel
        // takes the present value and does not wait for a change.
        sword.WeaponOrigin.StatisticsDescription.Value = "Damage: 12";

        hud.AddCharacterToHud(new[] { sword }, null);
        var panel = hud.HeroPanel!;
        var swordColor = Get.Settings.ColorSettings!.GetWeaponColor(WeaponType.Sword)!.BackColor;
        Assert.True(panel.NameText!.SceneObject.ActiveSelf);
        Assert.True(panel.StatisticText!.SceneObject.ActiveSelf);
        Assert.True(panel.Icon!.SceneObject.ActiveSelf);
        Assert.False(panel.TeamNameText!.SceneObject.ActiveSelf);
        Assert.Equal("Sword", panel.NameText.Value);
        Assert.Equal("Damage: 12", panel.StatisticText.Value);
        Assert.Equal(swordColor, panel.NameText.Color);
        Assert.Equal(swordColor, panel.StatisticText.Color);
        Assert.Equal(Get.Settings.IconsSettings!.GetSimulationWeaponIcon(WeaponType.Sword), panel.Icon.Sprite);

        // The statistics line follows the ball's weapon while it is the one shown.
        sword.WeaponOrigin.StatisticsDescription.Value = "Damage: 14";
        Assert.Equal("Damage: 14", panel.StatisticText.Value);

        var bow = Ball(WeaponType.Bow, "Bow", CharacterType.Hero);
        hud.AddCharacterToHud(new CharacterViewOrigin[] { sword, bow }, null);
        Assert.False(panel.NameText.SceneObject.ActiveSelf);
        Assert.False(panel.StatisticText.SceneObject.ActiveSelf);
        Assert.False(panel.Icon.SceneObject.ActiveSelf);
        Assert.True(panel.TeamNameText.SceneObject.ActiveSelf);
        // With two balls shown the panel must have stopped listening to the sword. Its hidden text
        // therefore still holds "Damage: 14" from the single-ball display and not "Damage: 99".
        sword.WeaponOrigin.StatisticsDescription.Value = "Damage: 99";
        Assert.Equal("Damage: 14", panel.StatisticText.Value);

        // An enemy list goes to the other panel; an empty one changes nothing.
        hud.AddCharacterToHud(new[] { Ball(WeaponType.Katana, "Katana", CharacterType.Enemy) }, null);
        Assert.Equal("Katana", hud.EnemyPanel!.NameText!.Value);
        hud.AddCharacterToHud(Array.Empty<CharacterViewOrigin>(), null);
        Assert.Equal("Katana", hud.EnemyPanel.NameText.Value);
        Assert.True(panel.TeamNameText.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The rows sit on both sides of each limit: adding is allowed at 19 but not at 20, removing at
    /// 2 but not at 1.
    /// </summary>
    [Theory]
    [InlineData(20, false, true)]
    [InlineData(19, true, true)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    public void The_add_button_stops_at_the_team_maximum_and_remove_at_one_ball(int count, bool canAdd, bool canRemove)
    {
        using var game = new FlowGame().BootToCampaign();
        var args = new SimulationStageArgs();
        var hud = ShowHud(game, args);
        // The counts change after the HUD is shown, so the buttons have to react to the change and
        // not only to the values at opening.
        args.HeroesCount.Value = count;
        // Mirrors the hero count so that the enemy panel meets its own limit in the same rows: 1
        // hero gives 20 enemies and a disabled add button, 20 heroes give 1 enemy and an enabled
        // one. The sum stays within 1 to 20 for the rows used.
        args.EnemiesCount.Value = 20 - count + 1;
        Assert.Equal(canAdd, hud.HeroPanel!.AddButton!.Interactable);
        Assert.Equal(canRemove, hud.HeroPanel.RemoveButton!.Interactable);
        Assert.Equal(args.EnemiesCount.Value < 20, hud.EnemyPanel!.AddButton!.Interactable);
    }

    /// <summary>
    /// Runs through one HUD visit: parts by sub-stage, then the start button's state and energy,
    /// then the published requests, and last the release of the args once the popup is hidden.
    /// </summary>
    [Fact]
    public void The_hud_shows_its_parts_by_sub_stage_follows_the_energy_and_publishes_its_requests()
    {
        using var game = new FlowGame().BootToCampaign();
        var args = new SimulationStageArgs
        {
            MaxEnergy = 3,
            AvailableEnergy = new EventVariable<int>(3),
            StartButtonState = new EventVariable<SimulationStartState>(SimulationStartState.Energy),
        };
        var hud = ShowHud(game, args);
        // No sub-stage has been set yet, and in that state neither the preparation controls nor
        // the pause button may show.
        Assert.False(hud.IsPreparationShown);
        Assert.False(hud.IsPauseShown);
        args.CurrentSubStage.Value = SimulationSubStageName.SimulationPrepare;
        Assert.True(hud.IsPreparationShown);
        Assert.False(hud.IsPauseShown);
        args.CurrentSubStage.Value = SimulationSubStageName.SimulationFight;
        Assert.False(hud.IsPreparationShown);
        Assert.True(hud.IsPauseShown);
        // The number comes from another enum and is cast through int, which C# permits without a
        // check. It stands for a sub-stage that is neither preparation nor fight, where both parts
        // must be hidden.
        args.CurrentSubStage.Value = (SimulationSubStageName)(int)SubStageName.ScaleChange;
        Assert.False(hud.IsPreparationShown);
        Assert.False(hud.IsPauseShown);
        args.CurrentSubStage.Value = SimulationSubStageName.SimulationPrepare;

        var start = hud.StartButton!;
        Assert.Equal(SimulationStartState.Energy, start.ShownState);
        // The label is the available energy over MaxEnergy, so 3 of 3 reads "3/3" and lowering the
        // available value to 2 gives "2/3" without another frame being stepped.
        Assert.Equal("3/3", start.EnergyText);
        args.AvailableEnergy.Value = 2;
        Assert.Equal("2/3", start.EnergyText);
        args.StartButtonState.Value = SimulationStartState.Ads;
        Assert.Equal(SimulationStartState.Ads, start.ShownState);
        args.StartButtonState.Value = SimulationStartState.Default;
        Assert.Equal(SimulationStartState.Default, start.ShownState);

        // All five handlers write to one list, so the final comparison checks the order, the side
        // carried by each event and that nothing was published twice. The menu entry also records
        // whether LevelOrigin is null.
        var requests = new List<string>();
        ViewEventBus.Subscribe<EventRequestAddSimulationHero>(e => requests.Add("add " + e.CharacterType));
        ViewEventBus.Subscribe<EventRequestEditSimulationHero>(e => requests.Add("edit " + e.CharacterType));
        ViewEventBus.Subscribe<EventRequestRemoveSimulationHero>(e => requests.Add("remove " + e.CharacterType));
        ViewEventBus.Subscribe<EventRequestStartSimulationFight>(_ => requests.Add("start"));
        ViewEventBus.Subscribe<EventRequestReturnToMenu>(e => requests.Add("menu " + e.Reason + " " + (e.LevelOrigin == null)));
        hud.HeroPanel!.AddButton!.OnClick.Invoke();
        hud.EnemyPanel!.EditButton!.OnClick.Invoke();
        hud.EnemyPanel.RemoveButton!.OnClick.Invoke();
        start.Button!.OnClick.Invoke();
        Button(game, "SimulationCloseButton").OnClick.Invoke();
        Assert.Equal(new[] { "add Hero", "edit Enemy", "remove Enemy", "start", "menu LevelAbandoned True" }, requests);

        // Hidden, the HUD lets the visit's state go.
        game.Popups.HidePopupByType(PopupType.SimulationHud);
        // Two frames let the hiding take effect before the energy drops to 1. The label staying at
        // "2/3" then shows that the HUD no longer listens to the args.
        game.Step(2);
        args.AvailableEnergy.Value = 1;
        Assert.Equal("2/3", start.EnergyText);
    }

    /// <summary>
    /// The popup stops time by putting its TimeBlocker into the shared TimeBlockers collection.
    /// Time runs again only if closing takes it out, so the tests check the collection and the time
    /// scale together.
    /// </summary>
    [Fact]
    public void The_pause_holds_the_fight_while_shown_and_restart_and_retreat_publish_their_requests()
    {
        using var game = new FlowGame().BootToCampaign();
        var requests = new List<string>();
        ViewEventBus.Subscribe<EventRequestRestartSimulation>(_ => requests.Add("restart"));
        ViewEventBus.Subscribe<EventRequestReturnToMenu>(e => requests.Add("menu " + e.Reason + " " + (e.LevelOrigin == null)));
        var pause = game.Popups.GetPopupByType<SimulationPausePopup>(PopupType.SimulationPausePopup)!;
        game.Popups.ShowPopup(PopupType.SimulationPausePopup);
        game.Step(10);
        Assert.Contains(SimulationPausePopup.TimeBlocker, Get.LevelViewVars.TimeBlockers);
        Assert.Equal(0f, Time.TimeScale);

        // Restart has to do two things: publish its request and close the popup, which removes the
        // blocker and brings the time scale back to 1.
        game.Click("SimulationRestartButton");
        game.Step(20);
        Assert.Equal(new[] { "restart" }, requests);
        Assert.False(pause.IsOpenOrOpening);
        Assert.DoesNotContain(SimulationPausePopup.TimeBlocker, Get.LevelViewVars.TimeBlockers);
        Assert.Equal(1f, Time.TimeScale);

        game.Popups.ShowPopup(PopupType.SimulationPausePopup);
        game.Step(10);
        game.Click("SimulationRetreatButton");
        Assert.Equal(new[] { "restart", "menu LevelAbandoned True" }, requests);
        // The test closes the popup itself, so the checks below do not depend on retreat closing
        // it. The collection must then be empty, which would also expose a blocker added twice by
        // the second showing.
        pause.HandleCloseButton();
        game.Step(20);
        Assert.Empty(Get.LevelViewVars.TimeBlockers);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Shows the same popup instance three times with different winners, so each round also checks
    /// that nothing from the previous one stays visible.
    /// </summary>
    [Fact]
    public void A_single_sword_wins_in_its_colour_and_three_enemies_win_as_team_two_with_three_icons()
    {
        using var game = new FlowGame().BootToCampaign();
        var popup = game.Popups.GetPopupByType<SimulationWinPopup>(PopupType.SimulationWinPopup)!;
        var colors = Get.Settings.ColorSettings!;
        var sword = Template(WeaponType.Sword);
        // The popup's reward list is filled from this shared collection. Clearing it first makes
        // the single entry added next the only one that the item count can find.
        Get.LevelViewVars.CurrentRewards.Clear();
        Get.LevelViewVars.CurrentRewards.Add(new CurrencyRewardEntity(CurrencyType.Soft, 50));
        game.Popups.ShowPopup(PopupType.SimulationWinPopup, new SimulationWinPopupArgs
        {
            AdReward = new CurrencyRewardEntity(CurrencyType.Soft, 100),
            AdRewardName = "ad_rewarded_simulation_afterwin",
            WonWeapons = new List<SimulationWeaponEditOrigin> { sword.Copy() },
            IsHeroWon = true,
        });
        game.Step(10);
        Assert.True(popup.IsSoloShown);
        Assert.False(popup.IsTeamTitleShown);
        Assert.Equal("SWORD WINS!", popup.TitleText!.Value);
        Assert.Equal(colors.GetWeaponColor(WeaponType.Sword)!.BackColor, popup.TitleText.Color);
        Assert.Single(popup.HeroIcons, i => i.SceneObject.ActiveSelf);
        Assert.Single(popup.RewardsView!.Items);
        Assert.True(popup.IsBonusShown);
        // The bonus shows the ad reward of 100, not the 50 of the level's reward. The expected
        // text is formatted with the current culture, as the popup's own is.
        Assert.Equal(100.ToString("N0", CultureInfo.CurrentCulture), popup.BonusText);

        var answers = new List<bool>();
        // The handler stays attached through all three showings, so the list grows: false for
        // continuing without the extra, true for the ads button, and false again for a plain
        // close.
        popup.ContinueClicked += answers.Add;
        game.Click("SimulationContinueButton");
        game.Step(20);
        Assert.Equal(new[] { false }, answers);
        Assert.False(popup.IsOpenOrOpening);

        var enemies = new List<SimulationWeaponEditOrigin> { Template(WeaponType.Katana).Copy(), Template(WeaponType.Bow).Copy(), Template(WeaponType.Hammer).Copy() };
        // The fraction separates rounding up from rounding to nearest: 299.2 must read "300",
        // whereas the nearest whole number would be 299.
        enemies[1].Health.Value = 299.2f;
        game.Popups.ShowPopup(PopupType.SimulationWinPopup, new SimulationWinPopupArgs { WonWeapons = enemies, IsHeroWon = false, AdReward = new CurrencyRewardEntity(CurrencyType.Soft, 100) });
        game.Step(10);
        Assert.True(popup.IsTeamTitleShown);
        Assert.False(popup.IsSoloShown);
        Assert.Equal("TEAM 2 \n WINS!", popup.TeamTitleText!.Value);
        Assert.Equal(colors.EnemyWeaponColor!.BackColor, popup.TeamTitleText.Color);
        var shown = popup.HeroIcons.Where(i => i.SceneObject.ActiveSelf).ToList();
        Assert.Equal(new[] { WeaponType.Katana, WeaponType.Bow, WeaponType.Hammer }, shown.Select(i => i.Type));
        Assert.Equal("300", shown[1].Health!.Value);
        game.Click("SimulationAdsButton");
        game.Step(20);
        Assert.Equal(new[] { false, true }, answers);
        Assert.False(popup.IsOpenOrOpening);

        // Heroes that win as a team read TEAM 1 in the heroes' team colour.
        game.Popups.ShowPopup(PopupType.SimulationWinPopup, new SimulationWinPopupArgs { WonWeapons = enemies.Take(2).ToList(), IsHeroWon = true });
        game.Step(10);
        Assert.Equal("TEAM 1 \n WINS!", popup.TeamTitleText.Value);
        Assert.Equal(colors.HeroTeamWeaponColor!.BackColor, popup.TeamTitleText.Color);
        // These args carry no AdReward, so the bonus must disappear although both earlier showings
        // had one.
        Assert.False(popup.IsBonusShown);
        popup.HandleCloseButton();
        // Checked without stepping a frame: the close handler has to raise its answer at once, not
        // when the closing has finished.
        Assert.Equal(new[] { false, true, false }, answers);
    }

    /// <summary>
    /// Follows the edit popup from opening through switching rows, equipping and resetting to
    /// closing, then opens it again to check that no expanded state is carried over.
    /// </summary>
    [Fact]
    public void The_editor_lists_every_template_closed_then_opens_and_scrolls_to_the_selected_weapon()
    {
        using var game = new FlowGame().BootToCampaign();
        var templates = Templates();
        var popup = game.Popups.GetPopupByType<SimulationEditPopup>(PopupType.SimulationEditPopup)!;
        var last = templates[^1];
        // The selection is a copy of the last template, so the popup has to match it by content
        // and not by reference. Taking the last row also makes the popup scroll all the way down.
        game.Popups.ShowPopup(PopupType.SimulationEditPopup, new SimulationEditPopupArgs { Origins = templates, Selected = last.Copy() });
        Assert.Equal(templates.Count, popup.Elements.Count);
        Assert.Equal(templates, popup.Elements.Select(e => e.Origin));
        // No frame has run since the popup was shown: the rows already exist, and the selected one
        // opens only in the frames that follow.
        Assert.All(popup.Elements, e => Assert.False(e.IsExpanded));
        game.Step(2);
        var target = popup.Elements[^1];
        Assert.True(target.IsExpanded);
        Assert.True(target.IsActiveBackgroundShown);
        Assert.True(popup.IsScrolling);
        game.Step(40);
        Assert.False(popup.IsScrolling);
        // Zero is the bottom of the scroll range, where the last row lies. The final argument is
        // the number of decimals compared, since the animated position and height need not land on
        // the exact value.
        Assert.Equal(0f, popup.ScrollView!.VerticalNormalizedPosition, 2);
        Assert.Equal(SimulationWeaponEditElement.ExpandedHeight, target.AccordionElement!.CurrentHeight, 1);

        // One open at a time: opening the first closes the last.
        var first = popup.Elements[0];
        first.ActivateAccordionElement(true);
        game.Step(30);
        Assert.True(first.IsExpanded);
        Assert.False(target.IsExpanded);
        Assert.False(target.IsActiveBackgroundShown);
        Assert.Equal(SimulationWeaponEditElement.CollapsedHeight, target.AccordionElement.CurrentHeight, 1);

        // Equip names the template; reset writes the row's defaults back.
        var equipped = new List<SimulationWeaponEditOrigin?>();
        ViewEventBus.Subscribe<EventRequestEquipSimulationHero>(e => equipped.Add(e.Origin));
        first.EquipButton!.OnClick.Invoke();
        Assert.Equal(new[] { templates[0] }, equipped);
        // Both values are written straight into the template, past the entry fields and their
        // clamping, so that the reset has something to undo.
        templates[0].Health.Value = 3;
        templates[0].Scale.Value = 1.7f;
        first.ResetButton!.OnClick.Invoke();
        Assert.Equal(templates[0].Economy.HealthMinMaxData!.DefaultValue, templates[0].Health.Value);
        Assert.Equal(templates[0].Economy.ScaleMinMaxData!.DefaultValue, templates[0].Scale.Value);

        // Counts the close event to prove it is raised once for one close. The rows must be gone
        // as well, since the next showing builds its list anew.
        int closed = 0;
        popup.OnClosePopup += _ => closed++;
        popup.HandleCloseButton();
        game.Step(20);
        Assert.Equal(1, closed);
        Assert.Empty(popup.Elements);

        // Shown again, every element starts closed.
        game.Popups.ShowPopup(PopupType.SimulationEditPopup, new SimulationEditPopupArgs { Origins = templates });
        // No selection is passed this time, so even after five frames no row may have opened by
        // itself.
        game.Step(5);
        Assert.All(popup.Elements, e => Assert.False(e.IsExpanded));
        Assert.All(popup.Elements, e => Assert.Equal(SimulationWeaponEditElement.CollapsedHeight, e.AccordionElement!.CurrentHeight, 1));
    }

    /// <summary>
    /// Each case starts from a health of 300 in a range of 50 to 1000. Numbers outside are clamped
    /// with a warning, so "3" becomes 50; text that is refused keeps 300, and empty text does so
    /// without a warning. "1,0" is refused in en-US although .NET's usual float parsing would skip
    /// the separator and read 10; "NaN" and "Infinity" are refused too. "420,6" in German is stored
    /// as 420.6 and only its display is rounded, to 421.
    /// </summary>
    public static TheoryData<string, string, float, string, string?> Edits => new()
    {
        // culture, typed, value kept, shown, the warning in the range's place (none: the range)
        { "en-US", "5000", 1000f, "1,000", "Max is 1,000" },
        { "de-DE", "5000", 1000f, "1.000", "Max is 1.000" },
        { "en-US", "150999999999", 1000f, "1,000", "Max is 1,000" },
        { "en-US", "1,000", 1000f, "1,000", null },
        { "de-DE", "1.000", 1000f, "1.000", null },
        { "en-US", "250", 250f, "250", null },
        { "en-US", "3", 50f, "50", "Min is 50" },
        { "en-US", "abc", 300f, "300", "Numbers only" },
        { "de-DE", "abc", 300f, "300", "Numbers only" },
        { "en-US", "", 300f, "300", null },
        { "en-US", "1,0", 300f, "300", "Numbers only" },
        { "en-US", "NaN", 300f, "300", "Numbers only" },
        { "en-US", "Infinity", 300f, "300", "Numbers only" },
        { "de-DE", "420,6", 420.6f, "421", null },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_typed_health_is_kept_in_its_range_and_text_that_is_no_number_keeps_and_shows_the_old_value(string culture, string typed, float kept, string shown, string? warning)
    {
        // The culture belongs to the thread, which other tests may reuse. The finally block
        // restores it even when an assertion fails, after the game inside the try has been
        // disposed.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Set before the game boots, so that texts formatted during start-up or when the popup
            // opens use the same separators as the typed text.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            using var game = new FlowGame().BootToCampaign();
            // A row made here fixes the limits that the cases rely on, independent of the game's
            // own economy data.
            var row = new global::Rondo.Persistence.Economy.SimulationHeroEconomy
            {
                Name = "Sword",
                WeaponType = WeaponType.Sword,
                HealthMinMaxData = new global::Rondo.Persistence.Economy.MinMaxValueData { DefaultValue = 100, MinValue = 50, MaxValue = 1000 },
                ScaleMinMaxData = new global::Rondo.Persistence.Economy.MinMaxValueData { DefaultValue = 1, MinValue = 0.5f, MaxValue = 2 },
                RotationMinMaxData = new global::Rondo.Persistence.Economy.MinMaxValueData { DefaultValue = 1, MinValue = 0.1f, MaxValue = 4 },
            };
            var template = new SimulationWeaponEditOrigin(row, "weapon_sword");
            // Differs from the default of 100, so a refused entry that keeps the old value can be
            // told from one that falls back to the default.
            template.Health.Value = 300;
            var popup = game.Popups.GetPopupByType<SimulationEditPopup>(PopupType.SimulationEditPopup)!;
            game.Popups.ShowPopup(PopupType.SimulationEditPopup, new SimulationEditPopupArgs { Origins = new List<SimulationWeaponEditOrigin> { template } });
            var element = popup.Elements.Single();
            element.ActivateAccordionElement(true);
            game.Step(2);
            var entry = element.HealthEntry!;
            Assert.Equal("300", entry.Text);
            Assert.Equal("(50-" + 1000f.ToString("N0", CultureInfo.CurrentCulture) + ")", entry.RangeText);

            // Range and warning share one text. The range is remembered before editing because a
            // case without a warning expects exactly this text to remain.
            string range = entry.RangeText;
            // Raises the field's end-of-edit event directly with the typed text, leaving out focus
            // and key presses, which the size entry's test covers.
            entry.InputField!.OnEndEdit.Invoke(typed);
            Assert.Equal(kept, template.Health.Value, 3);
            Assert.Equal(shown, entry.Text);
            Assert.Equal(warning ?? range, entry.RangeText);
            Assert.Equal(warning != null, entry.IsShowingError);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Goes through real pointer and key input, so focus, the field's length limit, Enter and the
    /// clamping are tested together.
    /// </summary>
    [Fact]
    public void Typing_into_a_size_entry_and_pressing_enter_stores_the_clamped_value()
    {
        using var game = new FlowGame().BootToCampaign();
        var template = Template(WeaponType.Sword);
        var popup = game.Popups.GetPopupByType<SimulationEditPopup>(PopupType.SimulationEditPopup)!;
        game.Popups.ShowPopup(PopupType.SimulationEditPopup, new SimulationEditPopupArgs { Origins = new List<SimulationWeaponEditOrigin> { template }, Selected = template.Copy() });
        // Passing a selection makes the row open by itself. The frames let it finish growing, so
        // that the field is in place when its screen centre is worked out for the click.
        game.Step(30);
        var entry = popup.Elements.Single().SizeEntry!;
        var field = entry.InputField!;
        game.Input.Click(global::Rondo.Engine.UI.EventSystem.ScreenCenterOf(field.RectTransform));
        game.Step(3);
        Assert.True(field.IsFocused);
        // Clears the size already in the field; a character left in front of the new digits would
        // break the check that the value starts with "150".
        for (int i = 0; i < 6; i++)
        {
            game.Input.PressKey(Key.Backspace);
        }

        // A long number stops at what the box can show, and the value takes the top of the range, saying so.
        game.Input.TypeText("150999999999");
        game.Step(10);
        Assert.StartsWith("150", field.Value);
        // The window's digits (DejaVu Sans Bold) are 0.7 em wide; what was typed fits inside the box's 24-unit margins.
        Assert.True(field.Value.Length * 0.7f * field.TextComponent!.FontSize <= field.RectTransform.Rect.Width - 2 * 24, field.Value);
        game.Input.PressKey(Key.Enter);
        game.Step(10);
        Assert.False(field.IsFocused);
        Assert.Equal(template.Economy.ScaleMinMaxData!.MaxValue, template.Scale.Value);
        // A size is shown with one decimal, where a health is shown as a whole number.
        Assert.Equal(template.Scale.Value.ToString("N1", CultureInfo.CurrentCulture), entry.Text);
        Assert.StartsWith("Max is ", entry.RangeText);
    }

    /// <summary>
    /// Each stage depends on the state left by the one before, so the order of the clicks matters.
    /// Waits on a condition are bounded by a frame count and asserted, so a missed transition fails
    /// at that point.
    /// </summary>
    [Fact]
    public void The_sandbox_is_played_by_its_buttons_from_the_menu_through_the_editor_a_fight_and_the_winner_back_to_the_menu()
    {
        using var game = SandboxGame.Create();
        game.BootToCampaign().OpenSandbox();
        var hud = game.Popups.GetPopupByType<SimulationHud>(PopupType.SimulationHud)!;
        var prep = game.Preparation();
        Assert.True(hud.IsPreparationShown);
        Assert.True(hud.MarkerOf(CharacterType.Hero)!.SceneObject.ActiveSelf);
        Assert.True(hud.MarkerOf(CharacterType.Enemy)!.SceneObject.ActiveSelf);
        // The hero team starts with a single ball, which may not be removed. The add click below
        // brings it to two and enables the button.
        Assert.False(hud.HeroPanel!.RemoveButton!.Interactable);

        game.Click("HeroAddButton");
        game.Click("EnemyAddButton");
        game.Step(3);
        Assert.Equal((2, 2), (prep.Heroes.Count, prep.Enemies.Count));
        Assert.True(hud.HeroPanel.TeamNameText!.SceneObject.ActiveSelf);
        Assert.True(hud.HeroPanel.RemoveButton.Interactable);

        // The editor opens on the selected enemy's weapon; equipping it replaces that ball and closes the editor.
        game.Click("EnemyEditButton");
        var editor = game.Popups.GetPopupByType<SimulationEditPopup>(PopupType.SimulationEditPopup)!;
        // The row must be open and the list at rest before the click, or the equip button could
        // still be moving or hidden.
        Assert.True(game.StepUntil(() => editor.Elements.Any(e => e.IsExpanded) && !editor.IsScrolling, 60));
        // Read before equipping, because closing the editor empties its list of rows.
        var weapon = editor.Elements.Single(e => e.IsExpanded).Origin!.WeaponType;
        game.Click("EquipButton");
        game.Step(20);
        Assert.False(editor.IsOpenOrOpening);
        // Equipping replaces a ball and does not add one, so the count stays at two; the
        // replacement is found as the last key.
        Assert.Equal(2, prep.Enemies.Count);
        Assert.Equal(weapon, prep.Enemies.Keys.Last().WeaponType);

        // Paused in the fight, a restart sets the same teams up again.
        game.Click("SimulationStartButton");
        Assert.True(game.StepUntil(() => game.SandboxSubStage() is SimulationSubStageName.SimulationFight, 30));
        Assert.True(hud.IsPauseShown);
        Assert.False(hud.IsPreparationShown);
        game.Click("SimulationPauseButton");
        game.Step(10);
        Assert.Equal(0f, Time.TimeScale);
        game.Click("SimulationRestartButton");
        Assert.True(game.StepUntil(() => game.SandboxSubStage() is SimulationSubStageName.SimulationPrepare, 30));
        // The restart has to release the pause too, or the next fight would stand still with a
        // time scale of 0.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal((2, 2), (prep.Heroes.Count, prep.Enemies.Count));
        game.Step(20);

        game.Click("SimulationStartButton");
        var winner = game.Popups.GetPopupByType<SimulationWinPopup>(PopupType.SimulationWinPopup)!;
        // The limit is 10,800 frames, three minutes at 60 frames a second. Arguments are evaluated
        // from left to right, so the message describes the game after the wait: sub-stage, time
        // scale and the health of both sides.
        Assert.True(game.StepUntil(() => winner.IsShowed, 60 * 180), "The fight never ended: " + game.SandboxSubStage() + " " + Time.TimeScale + " " + string.Join(",", Get.LevelViewVars.HeroesOnLevel.Select(h => h.ViewOrigin.Health.Value)) + " / " + string.Join(",", Get.LevelViewVars.EnemiesOnLevel.Select(h => h.ViewOrigin.Health.Value)));
        game.Step(30);
        // Either side may win, so the test accepts the solo or the team display and does not name
        // a winner.
        Assert.True(winner.IsSoloShown || winner.IsTeamTitleShown);
        game.Click("SimulationContinueButton");
        Assert.True(game.StepUntil(() => game.SandboxSubStage() is SimulationSubStageName.SimulationPrepare, 60));
        Assert.False(winner.IsOpenOrOpening);
        game.Step(10);
        if (SandboxGame.IsActive(game, "AdCloseButton"))
        {
            // Continuing without the extra may show an interstitial over the editor.
            game.WatchAd();
        }

        game.Step(20);
        game.Click("SimulationCloseButton");
        Assert.True(game.StepUntil(() => game.MetaSubStage is MetaSubStageName.MetaScreenCampaign && Get.ViewVars.CurrentStage.Value == StageName.Meta, 900));
        Assert.False(game.Popups.IsPopupShowed(PopupType.SimulationHud));
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Steps two frames after showing so that the HUD has taken up the args before a test reads it.
    /// Callers keep the args and change them afterwards to drive the HUD.
    /// </summary>
    private static SimulationHud ShowHud(FlowGame game, SimulationStageArgs args)
    {
        game.Popups.ShowPopup(PopupType.SimulationHud, args);
        game.Step(2);
        return game.Popups.GetPopupByType<SimulationHud>(PopupType.SimulationHud)!;
    }

    /// <summary>
    /// Builds a ball without placing it in a level. The weapon type is set on the ball as well as
    /// on its weapon, and a side other than Hero gives an enemy.
    /// </summary>
    private static CharacterViewOrigin Ball(WeaponType type, string name, CharacterType side)
    {
        var weapon = new WeaponViewOrigin(type);
        CharacterViewOrigin origin = side == CharacterType.Hero ? new HeroCharacterViewOrigin(weapon) : new EnemyCharacterViewOrigin(weapon);
        origin.WeaponType = type;
        origin.WeaponName = name;
        return origin;
    }

    /// <summary>
    /// Starts from a new empty list and fills it from the economy and icon settings read through
    /// Get, so a game must be booted before the call.
    /// </summary>
    private static List<SimulationWeaponEditOrigin> Templates() =>
        SimulationWeaponEditOrigin.EnsureTemplates(new List<SimulationWeaponEditOrigin>(), Get.HeroesEconomy, Get.Settings.IconsSettings);

    /// <summary>
    /// First throws when no template has the type, so a missing weapon fails here and not later in
    /// a popup.
    /// </summary>
    private static SimulationWeaponEditOrigin Template(WeaponType type) => Templates().First(t => t.WeaponType == type);

    /// <summary>
    /// Finds a button by its object name for controls that the popup does not expose. Invoking its
    /// OnClick skips the pointer, unlike game.Click.
    /// </summary>
    private static global::Rondo.Engine.UI.Button Button(FlowGame game, string name) => game.Find(name).SceneObject.GetComponent<global::Rondo.Engine.UI.Button>()!;
}
