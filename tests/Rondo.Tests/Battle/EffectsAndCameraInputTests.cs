/*
 * Checks effects and input that depend on frames passing: skill projectiles, lightning, the
 * shield's fade, dragging the camera, the scenery around it and the swipe hint. The constructor
 * makes the scripted input the host's source, so presses and drags written there are played out as
 * the fixture steps. Effects come from ViewGenerator and are started by their own calls, after
 * which frames are stepped and the visible state is read. The time scale is global, so the test
 * that stops it sets it back at its end.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Tests.Battle;

public sealed class EffectsAndCameraInputTests : IDisposable
{
    private readonly BattleFixture _f = new();
    private readonly ScriptedInput _input = new();

    public EffectsAndCameraInputTests() => _f.Host.InputSource = _input;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_skill_projectile_launched_for_no_time_lands_at_once_and_calls_back()
    {
        var meteor = ViewGenerator.GetOrCreateItemView<SimpleProjectile>(BattlePaths.MeteorEffect)!;
        int landed = 0;

        // No step follows, so the landing, the callback and the switching off must all happen
        // inside this call when the flight time is 0.
        meteor.Launch(new Vector3(5f, 5f, 0f), new Vector3(1f, 2f, 0f), 0f, () => landed++);

        Assert.Equal(1, landed);
        Assert.Equal(new Vector3(1f, 2f, 0f), meteor.Transform.Position);
        Assert.False(meteor.IsActive);
    }

    [Fact]
    public void A_lightning_strike_deals_its_damage_only_after_the_crosshair_has_turned_even_while_the_game_is_paused()
    {
        var enemy = _f.EnemyBall(WeaponType.Sword, new Vector2(0f, 0f), health: 100f);
        var strike = ViewGenerator.GetOrCreateItemView<LightningSkillEffect>(BattlePaths.SkillEffectLightning)!;
        strike.SetTarget(enemy.CurrentView!.Transform);
        // Frames go on while scaled time stands still, so the crosshair's turn has to run on
        // unscaled time. After 20 steps it is still turning; after 35 the 30 damage has landed and
        // 70 health is left.
        Time.TimeScale = 0f;

        strike.PlayEffect(30f, enemy);
        _f.Step(20);
        Assert.Equal(100f, enemy.ViewOrigin.Health.Value);
        _f.Step(15);

        Assert.Equal(70f, enemy.ViewOrigin.Health.Value);
        Assert.True(strike.IsStriking);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_shield_shorter_than_its_fade_starts_fading_at_once()
    {
        var shield = ViewGenerator.GetOrCreateItemView<DivineShieldEffect>(BattlePaths.SkillEffectShield)!;

        // One second is less than the fade needs, so no time remains at full strength and the
        // alpha must drop within the first three steps.
        shield.SetDuration(1f);
        _f.Step(3);

        Assert.True(shield.SpriteRenderer!.Color.A < 1f);
    }

    [Fact]
    public void While_the_input_is_locked_a_drag_leaves_the_camera_where_it_is()
    {
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 3f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        var gameCamera = cameraObject.AddComponent<GameCamera>();
        var input = new InputService();
        gameCamera.InputService = input;
        // The lock is taken in the name of this test object, and the same object releases it
        // below.
        input.LockInput(this);
        _f.Step();

        _input.Drag(new Vector2(270f, 300f), new Vector2(270f, 600f));
        _f.Step(30);
        Assert.Equal(3f, cameraObject.Transform.Position.Y, 4);

        input.UnlockInput(this);
        // Repeats the very same drag, so the lock is the only difference between the camera
        // staying at 3 and moving.
        _input.Drag(new Vector2(270f, 300f), new Vector2(270f, 600f));
        _f.Step(90);
        Assert.Equal(0f, cameraObject.Transform.Position.Y, 2); // the height range is 0..0: a drag brings the camera to 0
        Assert.Same(camera, gameCamera.Camera);
    }

    [Fact]
    public void The_scenery_keeps_chunks_beyond_both_sides_of_the_view()
    {
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9f;
        var spawner = BackgroundTemplates.Create(new SceneObject("Root").Transform, "castle", cameraObject.Transform, camera);
        _f.Step(2);
        float halfView = camera.WorldViewSize().X * 0.5f;

        // The scenery must reach past the visible edge by the spawner's buffer on both sides, so
        // that a small camera movement shows no gap.
        Assert.True(spawner.LeftEdge <= -halfView - spawner.Buffer);
        Assert.True(spawner.RightEdge >= halfView + spawner.Buffer);

        // Jumps far to the right in one go, and the spawner has 40 steps to catch up. The bound is
        // 60 × 0.85 = 51 plus half a view, less than the camera's own 60 plus half a view.
        cameraObject.Transform.Position = new Vector3(60f, 0f, -10f);
        _f.Step(40);
        Assert.True(spawner.RightEdge >= 60f * (1f - 0.15f) + halfView);
    }

    [Fact]
    public void The_first_real_drag_hides_the_swipe_hint_for_good_and_without_swipe_there_is_neither_hint_nor_slow_motion()
    {
        // The switches are set before the battle is built, with swiping on.
        BattleSwitches.Use(new QuillKitGameConfig { Interaction_swipe = 1, Interaction_magnet = 1 });
        var harness = BattleHarness.Build(new BattleSetup { LevelPrefab = "Level_Arena", Heroes = new() { WeaponType.Sword }, EnemyIds = new() { "sword_1" } });
        var skills = harness.Skills!;
        // Keeps the scripted drag from being taken for a touch on the interface.
        skills.IsPointerOverUi = () => false;
        Assert.True(skills.IsSwipeTutorAnimRequired());
        _f.Vars.CurrentSubStage.Value = SubStageName.SwipeTutorAnimation;
        skills.CheckSpawnSwipeTutorAnimation();
        Assert.True(skills.IsSwipeHintShown);

        _input.Drag(new Vector2(270f, 380f), new Vector2(380f, 300f), 4);
        _f.Step(8);

        Assert.False(skills.IsSwipeHintShown);
        // The hint is remembered as a stored value, not just hidden, which is why it is no longer
        // required afterwards.
        Assert.Equal("1", skills.KeyValueData![SkillsManager.BallSwipeTutorAnimKey]);
        Assert.False(skills.IsSwipeTutorAnimRequired());

        BattleSwitches.Use(new QuillKitGameConfig { Interaction_swipe = 0, Interaction_magnet = 1 });
        // Forgets that the hint was seen, so that the answer below can come only from the switch
        // being off.
        skills.KeyValueData.Clear();
        Assert.False(skills.IsSwipeTutorAnimRequired());
        _f.Vars.CurrentSubStage.Value = SubStageName.Fight;
        _input.PressAt(new Vector2(270f, 380f));
        _input.MoveTo(new Vector2(400f, 380f));
        // The pointer is moved while still held down, the state in which aiming would slow time
        // and show a swipe view. With swiping off, neither may happen.
        _f.Step(20);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(skills.SwipeView);
        // Ends the press, so that no held pointer is left when the fixture is disposed.
        _input.ReleaseAt(new Vector2(400f, 380f));
        _f.Step(2);
    }
}
