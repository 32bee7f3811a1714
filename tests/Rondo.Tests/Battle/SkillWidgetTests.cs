/*
 * Checks that the skill widgets follow the observable values of the skills and the magnet behind
 * them. LiveSkills builds real skills through the service, the panel makes its widgets from them
 * in Init, and the tests then change uses, timers or readiness and read the widgets back. Both the
 * panel and the magnet widget must stop following those values once they are let go.
 */
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence.Economy;
using Rondo.Platform;

namespace Rondo.Tests.Battle;

public sealed class SkillWidgetTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Returns the shared list that Build fills, not a private copy. The switch has to be on before
    /// Build, which otherwise produces no skills. The empty model makes each skill start at the
    /// given number of uses, and the fixed date keeps the real clock out of it.
    /// </summary>
    private static List<UltimateSkill> LiveSkills(int uses)
    {
        BattleSwitches.Use(new QuillKitGameConfig { Ultimate_Skills = 1 });
        var economy = new GameEconomy();
        foreach (var type in new[] { UltimateSkillType.Lightning, UltimateSkillType.Shield, UltimateSkillType.Meteor })
        {
            economy.UltimateSkills.Add(new UltimateSkillEconomy { Name = type.ToString(), SkillType = type, CountPerDay = uses, Cooldown = 10f, SkillEffect = 3f });
        }

        new UltimateSkillsService { LocalTime = () => new DateTime(2026, 1, 1) }.Build(new Rondo.Persistence.UltimateSkillsModel(), economy);
        return UltimateSkillsState.Skills;
    }

    [Fact]
    public void The_panel_shows_one_widget_per_skill_and_a_widget_tap_asks_to_fire_its_skill()
    {
        var skills = LiveSkills(uses: 2);
        var canvas = UIFactory.CreateCanvas("Hud");
        var holder = UIFactory.Create("Bar", canvas.RectTransform);
        var panel = holder.SceneObject.AddComponent<UltimateSkillsPanel>();
        panel.Holder = holder;
        var asked = new List<UltimateSkill>();
        // Subscribed before the tap, because the widget merely publishes a request; nothing in
        // this test carries it out.
        ViewEventBus.Subscribe<EventRequestUseUltimateSkill>(e => asked.Add(e.Skill));

        panel.Init();
        Assert.Equal(3, panel.Widgets.Count);
        var meteor = panel.Widgets[2];
        Assert.Same(skills[2], meteor.Skill);
        Assert.Equal("2", meteor.UsesLeftText!.Value);
        Assert.False(meteor.AdIcon!.ActiveSelf);

        // At zero uses the count gives way to the ad icon, yet the button must still send its
        // request.
        skills[2].SetUsesLeft(0);
        skills[2].Timer.Value = 5f;
        meteor.ActivateButton!.OnClick.Invoke();

        Assert.True(meteor.AdIcon.ActiveSelf);
        Assert.False(meteor.UsesLeftText.SceneObject.ActiveSelf);
        // The timer stands at 5 of a cooldown of 10, hence one half.
        Assert.Equal(0.5f, meteor.CooldownFillImage!.FillAmount, 3);
        Assert.Same(skills[2], Assert.Single(asked));

        panel.Deinit();
        Assert.Empty(panel.Widgets);
        skills[2].SetUsesLeft(3);
        Assert.False(meteor.UsesLeftText.SceneObject.ActiveSelf); // released widgets no longer listen
    }

    [Fact]
    public void With_the_switch_off_the_panel_is_empty()
    {
        BattleSwitches.Use(new QuillKitGameConfig { Ultimate_Skills = 0 });
        new UltimateSkillsService().Build(new Rondo.Persistence.UltimateSkillsModel(), new GameEconomy());
        var holder = UIFactory.Create("Bar", UIFactory.CreateCanvas("Hud").RectTransform);
        var panel = holder.SceneObject.AddComponent<UltimateSkillsPanel>();

        panel.Init();

        Assert.Empty(panel.Widgets);
    }

    [Fact]
    public void The_magnet_button_empties_with_the_cooldown_and_lights_up_when_ready()
    {
        var canvas = UIFactory.CreateCanvas("Hud");
        var widget = SkillTemplates.CreateMagnetWidget(canvas.RectTransform);
        var origin = new MagnetViewOrigin { CooldownTime = 8f };
        origin.IsFeatureAvailable.Value = true;

        widget.SetOrigin(origin);
        origin.Timer.Value = 2f;
        // The fill shows the part of the cooldown still to come: 1 - 2/8 = 0.75.
        Assert.Equal(0.75f, widget.FillImage!.FillAmount, 3);
        Assert.True(widget.CooldownOverlay!.ActiveSelf);

        origin.Timer.Value = 8f;
        origin.IsReady.Value = true;
        Assert.False(widget.CooldownOverlay.ActiveSelf);
        Assert.Equal(widget.ActiveColor, widget.BgImage!.Color);

        widget.ClearOrigin();
        // The overlay is hidden at this point, and losing readiness would show it again if the
        // widget were still listening.
        origin.IsReady.Value = false;
        Assert.False(widget.CooldownOverlay.ActiveSelf);
    }
}
