/*
 * Checks how a ball's view follows its character: freezes, health label, weapon tint, fast spin,
 * launch, pooling and rebounds. A test makes a ball through BattleFixture, changes the character,
 * weapon or body, runs frames of 1/60 s and then reads the view. Time moves only through the
 * fixture's Step, so waits are counted in frames. HeroBall and EnemyBall set the ball's velocity
 * to zero unless still is false, so a test that needs movement sets a velocity itself or asks for
 * the launch to be kept.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Engine;
using Rondo.Persistence.Settings;

namespace Rondo.Tests.Battle;

public sealed class BallViewTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_ball_hit_again_during_a_freeze_stays_frozen_until_the_last_freeze_ends_and_resumes_its_earlier_velocity()
    {
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), new Vector2(0, 0), still: false);
        var view = hero.CurrentView!;
        view.Body!.Velocity = new Vector2(3f, 1f);
        _f.Step(2);
        // Read while the ball still moves. The second and third freezes begin on a stopped body,
        // and they must not replace this value with zero.
        var before = view.VelocityBeforeSlow;

        // The freezes of 0.1 s are asked for at 0, 0.05 and 0.1 s, so the first two would be over
        // by 0.15 s, and only the third can hold the ball until 0.2 s.
        view.SlowDown(0.1f);
        _f.Step(3);
        view.SlowDown(0.1f);
        _f.Step(3);
        view.SlowDown(0.1f);
        Assert.True(view.IsMovementStopped);
        Assert.False(view.Body.Simulated);

        _f.Step(5); // 0.083 s after the last hit
        Assert.True(view.IsMovementStopped);
        // Seven frames after the last hit make 0.117 s, just past its 0.1 s.
        _f.Step(2);
        Assert.False(view.IsMovementStopped);
        Assert.True(view.Body.Simulated);
        Assert.Equal(before, view.Body.Velocity);
    }

    [Fact]
    public void A_freeze_waits_in_game_time_so_a_paused_game_keeps_the_ball_frozen()
    {
        var view = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), Vector2.Zero).CurrentView!;
        view.SlowDown(0.05f);
        // With the time scale at zero, thirty frames last ten times as long as the freeze and
        // still take nothing off it. The four frames after the scale returns to 1 make 0.067 s,
        // enough for the 0.05 s.
        Time.TimeScale = 0f;
        _f.Step(30);
        Assert.True(view.IsMovementStopped);
        Time.TimeScale = 1f;
        _f.Step(4);
        Assert.False(view.IsMovementStopped);
    }

    /// <summary>
    /// 12.2 rounds up to 13 and keeps the full size. 1234 has four characters and 12.3K has five,
    /// yet both get 0.9, so the label shrinks in one step and not by length.
    /// </summary>
    [Theory]
    [InlineData(12.2f, "13", 1f)]
    [InlineData(1234f, "1234", 0.9f)]
    [InlineData(12345f, "12.3K", 0.9f)]
    public void The_health_label_shows_the_short_rounded_up_number_and_shrinks_past_three_characters(float health, string text, float size)
    {
        // The culture is fixed because the decimal sign in 12.3K would otherwise depend on the
        // machine.
        using var culture = new TestSupport.CultureScope("en-US");
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), Vector2.Zero);
        hero.ViewOrigin.Health.Value = health;
        var view = hero.CurrentView!;
        Assert.Equal(text, view.HealthText!.Text);
        Assert.Equal(view.HealthTextSize * size, view.HealthText.Size, 5);
    }

    /// <summary>
    /// The share of the full colour is the hit count over 100, held between 0.01 and 1: 0 hits give
    /// 0.01, 50 give 0.5 and 150 give 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.01f)]
    [InlineData(50, 0.5f)]
    [InlineData(150, 1f)]
    public void The_weapon_shown_moves_from_white_towards_the_kinds_full_growth_colour(int hits, float t)
    {
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), Vector2.Zero);
        var max = SettingsScriptableObject<ColorSettings>.Asset!.GetWeaponColor(WeaponType.Sword)!.WeaponMaxHitColor;
        // A different count goes in first, so the second call is a change of value in every row,
        // including the one with 0 hits.
        hero.Weapon.SetWeaponHitsCount(hits + 10);
        hero.Weapon.SetWeaponHitsCount(hits);
        var shown = hero.CurrentView!.Weapon!.SpriteRenderer!.Color;
        // White is 1 in each channel, so the expected channel goes from 1 towards the kind's
        // colour by t.
        Assert.Equal(1f + (max.R - 1f) * t, shown.R, 5);
        Assert.Equal(1f + (max.G - 1f) * t, shown.G, 5);
        Assert.Equal(1f + (max.B - 1f) * t, shown.B, 5);
    }

    [Fact]
    public void A_counted_hit_tints_the_weapon_with_the_kinds_colour()
    {
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), Vector2.Zero);
        var max = SettingsScriptableObject<ColorSettings>.Asset!.GetWeaponColor(WeaponType.Sword)!.WeaponMaxHitColor;
        hero.Weapon.SetWeaponHitsCount(100);
        Assert.Equal(max, hero.CurrentView!.Weapon!.SpriteRenderer!.Color);
    }

    [Fact]
    public void The_fast_spin_ghosts_take_the_weapons_tint_after_every_freeze_and_stop_while_off()
    {
        var dagger = _f.HeroBall(BattleFixture.Economy(WeaponType.Dagger, rotation: 12f), Vector2.Zero);
        var view = dagger.CurrentView!;
        Assert.True(view.IsFastRotationActive);
        var ghost = view.FastRotation!.Shadows[^1];
        var weapon = view.Weapon!.SpriteRenderer!;
        _f.Step();

        // Three rounds are run because the ghosts must pick up the weapon's tint again after each
        // freeze, not just after the first.
        for (int hits = 10; hits <= 30; hits += 10)
        {
            view.SlowDown(0.05f);
            var whileOff = ghost.SpriteRenderer!.Color;
            // The weapon changes colour while the ghosts are off. They must keep their old colour
            // for now and catch up once the fast spin returns.
            dagger.Weapon.SetWeaponHitsCount(hits);
            _f.Step();
            Assert.Equal(whileOff, ghost.SpriteRenderer.Color);

            _f.Step(6);
            Assert.True(view.IsFastRotationActive);
            // Only the tint is shared; a ghost keeps its own BaseAlpha.
            Assert.Equal(weapon.Color.WithAlpha(ghost.BaseAlpha), ghost.SpriteRenderer.Color);
            // This change comes while the ghosts are on, so they have to follow it by the next
            // frame.
            dagger.Weapon.SetWeaponHitsCount(hits + 5);
            _f.Step();
            Assert.Equal(weapon.Color.WithAlpha(ghost.BaseAlpha), ghost.SpriteRenderer.Color);
        }
    }

    [Fact]
    public void Fast_spin_follows_the_speed_limit_and_a_freeze_turns_it_off_until_the_ball_moves_again()
    {
        var dagger = _f.HeroBall(BattleFixture.Economy(WeaponType.Dagger, rotation: 2f), Vector2.Zero);
        var view = dagger.CurrentView!;
        Assert.False(view.IsFastRotationActive);

        // 12 and 13 turn the look on while 2 and 10 do not, so the limit lies at 10 or above and
        // below 12. The view reacts to the value itself, with no frame run in between.
        dagger.Weapon.WeaponOrigin.RotationSpeed.Value = 12f;
        Assert.True(view.IsFastRotationActive);
        Assert.False(view.Weapon!.SpriteRenderer!.Enabled);

        view.SlowDown(0.05f);
        Assert.False(view.IsFastRotationActive);
        dagger.Weapon.WeaponOrigin.RotationSpeed.Value = 13f; // a change of speed during the freeze shows it at once
        Assert.True(view.IsFastRotationActive);
        // Five frames make 0.083 s, so the 0.05 s freeze ends in this wait, and its end must leave
        // the look on.
        _f.Step(5);
        Assert.True(view.IsFastRotationActive);

        dagger.Weapon.WeaponOrigin.RotationSpeed.Value = 10f;
        Assert.False(view.IsFastRotationActive);
        Assert.True(view.Weapon.SpriteRenderer.Enabled);
    }

    [Fact]
    public void A_view_without_the_fast_spin_look_never_uses_it()
    {
        var sword = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), Vector2.Zero);
        // 100 is far above the speed that switches the dagger's look on, so only the missing
        // FastRotation keeps the normal sprite visible here.
        sword.Weapon.WeaponOrigin.RotationSpeed.Value = 100f;
        Assert.Null(sword.CurrentView!.FastRotation);
        Assert.True(sword.CurrentView.Weapon!.SpriteRenderer!.Enabled);
    }

    [Fact]
    public void The_spin_turns_the_weapon_every_physics_step_heroes_one_way_enemies_the_other()
    {
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword, rotation: 0.5f), new Vector2(-3, 0)).CurrentView!;
        var enemy = _f.EnemyBall(WeaponType.Sword, new Vector2(3, 0)).CurrentView!;
        float heroStart = hero.WeaponRotateRoot!.LocalRotation;
        float enemyStart = enemy.WeaponRotateRoot!.LocalRotation;
        // Sixty frames are one second. The enemy's full turn can be read as a difference of 360
        // only because LocalRotation keeps counting and does not wrap round.
        _f.Step(60);
        float heroTurn = hero.WeaponRotateRoot.LocalRotation - heroStart;
        float enemyTurn = enemy.WeaponRotateRoot.LocalRotation - enemyStart;
        Assert.InRange(heroTurn, -181f, -179f); // half a turn a second, clockwise
        Assert.InRange(enemyTurn, 359f, 361f); // the enemy's row spins once a second, counter-clockwise
    }

    [Fact]
    public void A_ball_is_launched_away_from_the_axes_with_the_levels_momentum()
    {
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), Vector2.Zero, still: false);
        var v = hero.CurrentView!.Body!.Velocity;
        Assert.Equal(_f.Vars.StartBallMomentum, v.Length(), 3);
        float angle = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
        // The double remainder folds any direction into 0 to 90 degrees, negative ones too: -150
        // gives -60, then 30. A result from 20 to 70 is therefore at least 20 degrees away from
        // both axes.
        float offAxis = MathF.Abs(((angle % 90f) + 90f) % 90f);
        Assert.InRange(offAxis, 20f, 70f);
    }

    [Fact]
    public void A_destroyed_ball_goes_back_to_its_pool_and_a_new_ball_reuses_the_view()
    {
        var first = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), Vector2.Zero);
        var view = first.CurrentView!;
        first.ForceDestroy();
        Assert.False(view.IsActive);
        // The fixture adds the hero to this list and takes it out again in its OnNextDestroy
        // handler, so an empty list shows that the destroy event ran.
        Assert.Empty(_f.Vars.HeroesOnLevel);

        var second = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword, health: 70f), Vector2.Zero);
        Assert.Same(view, second.CurrentView);
        // The reused view must be tied to the new character. Its health of 70 differs from the
        // first ball's 100, so a label left over from before would show.
        Assert.Same(second.ViewOrigin, view.Origin);
        Assert.Equal("70", view.HealthText!.Text);
    }

    [Fact]
    public void A_ball_drifting_slowly_into_a_wall_rebounds_instead_of_sliding_along_it()
    {
        var wall = _f.Wall(new Vector2(2f, 0f), new Vector2(0.5f, 20f));
        wall.Material = PhysicsMaterial.Bouncy;
        var view = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), new Vector2(1.2f, 0f)).CurrentView!;
        // The ball moves only 0.5 towards the wall against 3 along it. After a second more than
        // 0.4 of that 0.5 must point back, so nearly all of the slow part is returned.
        view.Body!.Velocity = new Vector2(0.5f, 3f);

        _f.Step(60);

        Assert.True(view.Body.Velocity.X < -0.4f, $"velocity {view.Body.Velocity}");
        Assert.True(view.Transform.Position2D.X < 1.2f);
    }

    [Fact]
    public void A_ball_that_lost_its_rebound_against_a_wall_leaves_it_at_the_speed_it_came_in()
    {
        var wall = _f.Wall(new Vector2(2f, 0f), new Vector2(0.5f, 20f));
        wall.Material = PhysicsMaterial.Bouncy;
        var view = _f.HeroBall(BattleFixture.Economy(WeaponType.Shield), new Vector2(1.0f, 0f)).CurrentView!;
        view.Body!.Velocity = new Vector2(2.3f, 1.5f);
        // The X velocity turning negative is the first sign that the ball has met the wall and
        // bounced.
        Assert.True(_f.StepUntil(() => view.Body.Velocity.X < 0f, 60), "the ball never reached the wall");

        // The rebound lost at the wall, as by a freeze or a push at that moment: it would slide up and down it for good.
        float edge = view.Body.Position.X;
        view.Body.Velocity = new Vector2(0f, 1.5f);
        _f.Step(30);

        // It came in at 2.3, and more than 2 of that has to be back. Half a second at 2.3 would
        // carry it 1.15 units, so asking for 0.5 leaves some frames for the lost rebound to be
        // restored.
        Assert.True(view.Body.Velocity.X < -2f, $"velocity {view.Body.Velocity}");
        Assert.True(view.Body.Position.X < edge - 0.5f, $"position {view.Body.Position} from {edge}");
    }
}
