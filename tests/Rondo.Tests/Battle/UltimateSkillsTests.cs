/*
 * Covers the ultimate skills from their daily counts to their effects. Row and EconomyOf make the
 * economy data, from which the service builds skills and keeps their uses in step with the saved
 * model. Lightning and Meteor are applied directly, with their hits picked out of the damage
 * events by amount. The last two tests go through the manager, which takes a request and decides
 * between refusing it, firing the skill and showing an ad first. Dates come from a replaceable
 * clock, so crossing midnight needs no waiting.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Platform;

namespace Rondo.Tests.Battle;

public sealed class UltimateSkillsTests : IDisposable
{
    private readonly BattleFixture _f = new();

    /// <summary>
    /// Build yields no skills while the switch is off, so it is turned on before each test; the
    /// test of the off state overrides it.
    /// </summary>
    public UltimateSkillsTests() => BattleSwitches.Use(new QuillKitGameConfig { Ultimate_Skills = 1 });

    public void Dispose() => _f.Dispose();

    private static UltimateSkillEconomy Row(UltimateSkillType type, int perDay = 2, float cooldown = 10f, float multiplier = 0.5f, float effect = 5f) =>
        new() { Name = type.ToString(), SkillType = type, CountPerDay = perDay, Cooldown = cooldown, DamageMultiplier = multiplier, SkillEffect = effect };

    private static GameEconomy EconomyOf(params UltimateSkillEconomy[] rows)
    {
        var economy = new GameEconomy();
        economy.UltimateSkills.AddRange(rows);
        return economy;
    }

    [Fact]
    public void A_spent_skill_is_refilled_at_the_first_check_after_local_midnight_and_not_before()
    {
        var now = new DateTime(2026, 3, 9, 23, 59, 58);
        // The clock reads the local variable each time it is asked, so assigning to now later
        // moves the service's time as well.
        var service = new UltimateSkillsService { LocalTime = () => now };
        // The saved date is the current day, so Build keeps the stored counts and the spent Meteor
        // stays at 0.
        var model = new UltimateSkillsModel { LastDate = now.Date };
        model.UltimateSkillCounts[UltimateSkillType.Meteor] = 0;
        model.UltimateSkillCounts[UltimateSkillType.Shield] = 5;

        service.Build(model, EconomyOf(Row(UltimateSkillType.Meteor, perDay: 2), Row(UltimateSkillType.Shield, perDay: 2)));
        var meteor = service.Skills[0];
        Assert.Equal(0, meteor.UsesLeft.Value);
        Assert.False(service.CheckNewDate());

        // Three seconds on from 23:59:58 it is 00:00:01 of the next day.
        now = now.AddSeconds(3);
        Assert.True(service.CheckNewDate());

        Assert.Equal(2, meteor.UsesLeft.Value);
        Assert.Equal(5, service.Skills[1].UsesLeft.Value); // above the daily count: kept
        Assert.Equal(2, model.UltimateSkillCounts[UltimateSkillType.Meteor]);
        Assert.Equal(now.Date, model.LastDate);
        // The successful check stored the new date, so a repeat on the same day refills nothing.
        Assert.False(service.CheckNewDate());
    }

    /// <summary>
    /// The model holds no count for the skill, so the daily count is used and also written back
    /// into the model.
    /// </summary>
    [Fact]
    public void A_new_save_starts_every_skill_at_its_daily_count()
    {
        var service = new UltimateSkillsService { LocalTime = () => new DateTime(2026, 1, 1, 12, 0, 0) };
        var model = new UltimateSkillsModel();

        service.Build(model, EconomyOf(Row(UltimateSkillType.Lightning, perDay: 3)));

        Assert.Equal(3, service.Skills[0].UsesLeft.Value);
        Assert.Equal(3, model.UltimateSkillCounts[UltimateSkillType.Lightning]);
    }

    [Fact]
    public void A_row_of_an_unknown_type_is_skipped_with_a_log_line_and_the_others_are_built()
    {
        using var log = Log.Capture();
        var service = new UltimateSkillsService { LocalTime = () => new DateTime(2026, 1, 1) };

        // The value 7 stands between two known types, to show that the bad row neither stops the
        // build nor disturbs the order of the rest.
        service.Build(new UltimateSkillsModel(), EconomyOf(Row(UltimateSkillType.Lightning), Row((UltimateSkillType)7), Row(UltimateSkillType.Meteor)));

        Assert.Equal(new[] { UltimateSkillType.Lightning, UltimateSkillType.Meteor }, service.Skills.Select(s => s.SkillType));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("unknown type", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_switch_off_there_are_no_skills()
    {
        BattleSwitches.Use(new QuillKitGameConfig { Ultimate_Skills = 0 });
        var service = new UltimateSkillsService();

        service.Build(new UltimateSkillsModel(), EconomyOf(Row(UltimateSkillType.Shield)));

        Assert.Empty(service.Skills);
    }

    [Fact]
    public void Lightning_with_five_strikes_on_two_enemies_strikes_0_1_0_1_0()
    {
        // Health of 5000 keeps both enemies alive through all the strikes; a death would change
        // who comes next in the rotation.
        var a = _f.EnemyBall(WeaponType.Sword, new Vector2(-3f, 3f), health: 5000f);
        var b = _f.EnemyBall(WeaponType.Sword, new Vector2(3f, -3f), health: 5000f);
        _f.Vars.TotalWaveHP = 100f;
        _f.Vars.UltaMinDamage = 10f;
        var skill = new UltimateSkill_Lightning(Row(UltimateSkillType.Lightning, multiplier: 0.5f, effect: 5f));
        // The wave's share is split over the strikes and the minimum is added to each: 10 + 0.5 x
        // 100 / 5 = 20.
        float strike = 10f + 0.5f * 100f / 5f;
        var struck = new List<EnemyCharacter>();
        ViewEventBus.Subscribe<EventEnemyDamaged>(e =>
        {
            // Matching the amount leaves out damage from other causes, such as the balls' own
            // weapons.
            if (MathF.Abs(e.Damage - strike) < 0.001f)
            {
                struck.Add(e.Enemy!);
            }
        });

        skill.ApplySkill();
        // The strikes are spread over time, so the order can be judged only after enough steps for
        // all five.
        _f.Step(90);

        Assert.Equal(new[] { a, b, a, b, a }, struck);
    }

    [Fact]
    public void Meteor_hits_every_enemy_with_its_share_and_shakes_the_camera_on_landing()
    {
        var enemies = new[]
        {
            _f.EnemyBall(WeaponType.Sword, new Vector2(-4f, 4f), health: 500f),
            _f.EnemyBall(WeaponType.Sword, new Vector2(4f, 4f), health: 500f),
            _f.EnemyBall(WeaponType.Sword, new Vector2(0f, -5f), health: 500f),
        };
        _f.Vars.TotalWaveHP = 300f;
        _f.Vars.UltaMinDamage = 10f;
        int shakes = 0;
        ViewEventBus.Subscribe<EventRequestShakeCamera>(_ => shakes++);
        var blasts = new List<EventEnemyDamaged>();
        ViewEventBus.Subscribe<EventEnemyDamaged>(e =>
        {
            // The share is split over the enemies here: 10 + 0.5 x 300 / 3 = 60 for each of the
            // three.
            if (MathF.Abs(e.Damage - 60f) < 0.001f)
            {
                blasts.Add(new EventEnemyDamaged(e.Enemy, e.Damage, e.HealthLost, e.Exp));
            }
        });

        new UltimateSkill_Meteor(Row(UltimateSkillType.Meteor, multiplier: 0.5f)).ApplySkill();
        _f.Step(2);
        // Two steps in, the meteor has not landed yet; the damage belongs to the landing and not
        // to the call.
        Assert.Empty(blasts);
        _f.Step(20);

        Assert.Equal(1, shakes);
        // The enemies are hit from the last one placed to the first.
        Assert.Equal(enemies.Reverse(), blasts.Select(e => e.Enemy));
    }

    /// <summary>
    /// Firing at an empty field must cost nothing: the use, the full timer and the power-up delay
    /// all stay as they were.
    /// </summary>
    [Theory]
    [InlineData(UltimateSkillType.Lightning)]
    [InlineData(UltimateSkillType.Meteor)]
    public void A_damage_skill_with_no_enemy_on_the_field_does_nothing_and_keeps_its_use(UltimateSkillType type)
    {
        var service = new UltimateSkillsService { LocalTime = () => new DateTime(2026, 1, 1) };
        var model = new UltimateSkillsModel();
        service.Build(model, EconomyOf(Row(type, perDay: 2)));
        var manager = new UltimateSkillsManager(new GameTimeService()) { Model = model };
        manager.Init();
        var skill = service.Skills[0];
        // Set to 0 so that a delay added by a fired skill would show in the check below.
        _f.Vars.PowerUpShowDelay = 0f;

        manager.OnRequest(new EventRequestUseUltimateSkill(skill));

        Assert.Equal(2, skill.UsesLeft.Value);
        // A timer equal to the cooldown means that no new cooldown has begun.
        Assert.Equal(skill.Cooldown, skill.Timer.Value);
        Assert.Equal(0f, _f.Vars.PowerUpShowDelay);
        manager.Deinit();
    }

    [Fact]
    public void A_spent_skill_fires_for_a_watched_ad_and_stays_spent()
    {
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), new Vector2(0f, 0f));
        var service = new UltimateSkillsService { LocalTime = () => new DateTime(2026, 1, 1) };
        // The saved date matches the clock, which stops Build from refilling the shield that this
        // test needs spent.
        var model = new UltimateSkillsModel { LastDate = new DateTime(2026, 1, 1) };
        model.UltimateSkillCounts[UltimateSkillType.Shield] = 0;
        service.Build(model, EconomyOf(Row(UltimateSkillType.Shield, perDay: 1, effect: 3f)));
        var ads = new StandInRewardedVideo();
        var manager = new UltimateSkillsManager(new GameTimeService()) { Model = model, RewardedVideo = ads };
        manager.Init();

        // Goes over the event bus, which reaches the manager because Init has been called; the
        // test above calls OnRequest itself.
        ViewEventBus.Publish(new EventRequestUseUltimateSkill(service.Skills[0]));
        // The shield is not up straight after the request, because the skill waits for the ad,
        // which completes during the steps that follow.
        Assert.False(hero.IsDivineShieldActive);
        _f.Step(2);

        Assert.Equal(1, ads.Shown);
        Assert.True(hero.IsDivineShieldActive);
        // The ad pays for this one firing and adds nothing to the count, which neither rises nor
        // drops below 0.
        Assert.Equal(0, service.Skills[0].UsesLeft.Value);
        manager.Deinit();
    }
}
