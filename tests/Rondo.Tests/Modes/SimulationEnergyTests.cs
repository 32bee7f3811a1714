/*
 * Checks how simulation starts are paid for, and how edited hero values are kept within their
 * limits. The energy tests set the daily maximum through RemoteMaxEnergy, call StartSimulation
 * with a callback that counts real starts, and compare that count with the ad placements recorded
 * by the fixture. The maximum is supplied in beforeAnnounce so that it is already there when the
 * fixture announces itself. The last test needs no fixture and works directly on
 * SimulationWeaponEditOrigin.
 */
using Rondo.Modes;
using Rondo.Monetization;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Tests.Modes;

public sealed class SimulationEnergyTests
{
    [Fact]
    public void Three_daily_starts_spend_the_energy_then_ads_pay_and_the_next_local_day_restores_it()
    {
        using var f = new ModesFixture(beforeAnnounce: m => m.Energy.RemoteMaxEnergy = () => 3);
        Assert.Equal(3, f.Progress.SimulationModel.Energy);
        Assert.Equal(SimulationStartState.Energy, f.Energy.StartButtonState.Value);

        int started = 0;
        // Three starts use up the maximum of 3. The stored model and the observable value must
        // both reach 0, and the button must switch to Ads.
        for (int i = 0; i < 3; i++)
        {
            f.Energy.StartSimulation(() => started++);
        }

        Assert.Equal(3, started);
        Assert.Equal(0, f.Energy.AvailableEnergy.Value);
        Assert.Equal(0, f.Progress.SimulationModel.Energy);
        Assert.Equal(SimulationStartState.Ads, f.Energy.StartButtonState.Value);

        // With the energy at 0, the fourth start goes through one ad and leaves the energy at 0
        // rather than taking it below zero.
        f.Energy.StartSimulation(() => started++);
        Assert.Equal(4, started);
        Assert.Equal(new[] { AdPlacements.RV_SIMULATION_START }, f.Ads.Placements);
        Assert.Equal(0, f.Energy.AvailableEnergy.Value);

        // Moves the clock to 00:01 of the next local day. The refill shows up only after the
        // fixture has run for a second, and LastDate then holds the new date without a time.
        f.Clock.Now = f.Clock.Now.Date.AddDays(1).AddMinutes(1);
        f.RunASecond();
        Assert.Equal(3, f.Energy.AvailableEnergy.Value);
        Assert.Equal(3, f.Progress.SimulationModel.Energy);
        Assert.Equal(f.Clock.Now.Date, f.Progress.SimulationModel.LastDate);
        Assert.Equal(SimulationStartState.Energy, f.Energy.StartButtonState.Value);
    }

    /// <summary>
    /// A maximum of -1 turns the energy rule off: two starts, no ads, state Default. A maximum of 0
    /// means there is never energy to spend, so the same two starts record two ads.
    /// </summary>
    [Theory]
    [InlineData(-1, SimulationStartState.Default)]
    [InlineData(0, SimulationStartState.Ads)]
    public void Without_daily_energy_starts_are_free_or_all_need_an_ad(int maxEnergy, SimulationStartState state)
    {
        using var f = new ModesFixture(beforeAnnounce: m => m.Energy.RemoteMaxEnergy = () => maxEnergy);
        Assert.Equal(state, f.Energy.StartButtonState.Value);

        int started = 0;
        f.Energy.StartSimulation(() => started++);
        f.Energy.StartSimulation(() => started++);

        Assert.Equal(2, started);
        Assert.Equal(state == SimulationStartState.Ads ? 2 : 0, f.Ads.Placements.Count);
        Assert.Equal(state, f.Energy.StartButtonState.Value);
    }

    [Fact]
    public void An_ad_start_without_a_video_or_without_a_reward_does_not_start_the_fight()
    {
        using var f = new ModesFixture(beforeAnnounce: m => m.Energy.RemoteMaxEnergy = () => 0);
        int started = 0;

        // First refusal: a video is requested but not watched to its reward, so the callback must
        // not run.
        f.Ads.Watch = false;
        f.Energy.StartSimulation(() => started++);
        var noVideo = new LocalUiSharedState();
        noVideo.IsRewardedVideoAvailable.Value = false;
        UiSharedState.Current = noVideo;
        // Watch is switched back on so that the missing video is the one thing left that can stop
        // the second start. The single recorded placement shows that this attempt never reached
        // the ads.
        f.Ads.Watch = true;
        f.Energy.StartSimulation(() => started++);

        Assert.Equal(0, started);
        Assert.Single(f.Ads.Placements);
    }

    [Fact]
    public void Edited_values_are_clamped_to_the_row_and_a_row_without_an_icon_gives_a_template_without_one()
    {
        var row = new SimulationHeroEconomy
        {
            WeaponType = WeaponType.Spear,
            HealthMinMaxData = new MinMaxValueData { DefaultValue = 100, MinValue = 50, MaxValue = 1000 },
            ScaleMinMaxData = new MinMaxValueData { DefaultValue = 1, MinValue = 0.5f, MaxValue = 2 },
            RotationMinMaxData = new MinMaxValueData { DefaultValue = 1, MinValue = 0.1f, MaxValue = 4 },
        };
        // An empty list is what makes EnsureTemplates build from the economy rows. The empty icon
        // settings have no entry for the spear, so its Icon stays null.
        var templates = SimulationWeaponEditOrigin.EnsureTemplates(new List<SimulationWeaponEditOrigin>(),
            new HeroesEconomy { SimulationHeroes = { row } }, new Rondo.Persistence.Settings.IconsSettings());
        var origin = Assert.Single(templates);
        Assert.Null(origin.Icon);
        Assert.Equal(100, origin.Health.Value);

        // The health of 5000 is cut to the row's maximum 1000, the scale of 0.1 is raised to the
        // minimum 0.5, and the rotation of 2 lies within 0.1 to 4 and is kept.
        origin.SetNewHealth(5000);
        origin.SetNewScale(0.1f);
        origin.SetNewRotation(2);
        Assert.Equal((1000f, 0.5f, 2f), (origin.Health.Value, origin.Scale.Value, origin.Rotation.Value));

        var copy = origin.Copy();
        // 60 is within the health range, so if the copy shared its value with the source, the
        // source would now read 60 instead of 1000.
        copy.SetNewHealth(60);
        Assert.Equal(1000, origin.Health.Value);

        // Filled once, the templates (and their edits) stay for the run.
        Assert.Same(origin, Assert.Single(SimulationWeaponEditOrigin.EnsureTemplates(templates, new HeroesEconomy { SimulationHeroes = { row, row } }, null)));
    }
}
