using Rondo.Platform;
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Flow;

/// <summary>What a harness fight is made of: the field, the hero team and the enemy wave.</summary>
public sealed class BattleSetup
{
    /// <summary>The level template of the field ("Level_Castle").</summary>
    public string LevelPrefab { get; set; } = "Level_Arena";

    /// <summary>The heroes of the deck; empty gives the deck a new game starts with.</summary>
    public List<WeaponType> Heroes { get; set; } = new();

    /// <summary>The deck slots' level.</summary>
    public int HeroLevel { get; set; } = 1;

    /// <summary>The campaign level whose wave the enemies come from.</summary>
    public int LevelId { get; set; } = 1;

    public int WaveId { get; set; } = 1;

    /// <summary>Enemy ids to spawn instead of the level's wave (one ball per entry).</summary>
    public List<string>? EnemyIds { get; set; }

    /// <summary>Adds an orthographic camera framing the field.</summary>
    public bool WithCamera { get; set; } = true;

    /// <summary>Gives the player's hands: swipe, magnet and the three ultimate skills (as the remote switches allow).</summary>
    public bool WithSkills { get; set; } = true;
}

/// <summary>
/// A fight without the game flow around it, for tests, the benchmark and the battle demo: it builds a field from a
/// level template, sets the level's tuning values, starts the damage-over-time manager on a game clock of its own,
/// spawns the hero team from the battle deck and an enemy wave from the economy, and tells when one side is gone.
/// </summary>
public sealed class BattleHarness : Component
{
    private GameTimeService? _ownClock;

    public BattleArena? Arena { get; private set; }

    public HeroesService Heroes { get; private set; } = null!;

    public DamageOverTimeManager DamageOverTime { get; private set; } = null!;

    public SlowMotionManager SlowMotion { get; private set; } = null!;

    public SkillsManager? Skills { get; private set; }

    public UltimateSkillsManager? Ultimates { get; private set; }

    /// <summary>The service that built the ultimate skills (not a running service: the harness drives it).</summary>
    public UltimateSkillsService? UltimateService { get; private set; }

    public BackgroundSpawner? Background => Arena?.Scenery;

    public Camera? Camera { get; private set; }

    public LevelWaveEconomy? Wave { get; private set; }

    public LevelEconomy? Level { get; private set; }

    public int HeroCount { get; private set; }

    public int EnemyCount { get; private set; }

    /// <summary>The side left on the field once the other is gone; null while both fight.</summary>
    public CharacterType? Winner { get; private set; }

    public bool IsOver => Winner != null;

    /// <summary>Frames run since the fight started.</summary>
    public int Frames { get; private set; }

    /// <summary>Builds the fight in the scene being made (call it from a scene builder or after boot).</summary>
    public static BattleHarness Build(BattleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        BattleLayers.Configure();
        var game = Document<GameEconomy>(() => GameEconomyFile.Load().GameEconomy);
        var heroesEconomy = Document<HeroesEconomy>(() => HeroesEconomyFile.Load().HeroesEconomy);
        var levels = Document<LevelsEconomy>(() => LevelsEconomyFile.Load().LevelsEconomy);

        var root = new SceneObject("Battle");
        var harness = root.AddComponent<BattleHarness>();
        var vars = BattleLevelVars.Current;
        vars.InitEconomyValues(game);
        vars.LevelType.Value = LevelType.Default;
        vars.CurrentScaleTier = 1f;
        vars.NewScaleTier = 1f;

        harness.Arena = BattleArena.Instantiate(setup.LevelPrefab, root.Transform);
        vars.Field = harness.Arena;
        if (setup.WithCamera)
        {
            harness.Camera = AddCamera(root, harness.Arena);
        }

        var clock = ServiceLocator.Get<GameTimeService>();
        if (clock == null)
        {
            clock = new GameTimeService();
            harness._ownClock = clock;
        }

        harness.DamageOverTime = new DamageOverTimeManager(clock);
        harness.DamageOverTime.Init();
        vars.DamageOverTimeManager = harness.DamageOverTime;
        harness.SlowMotion = new SlowMotionManager();
        harness.SlowMotion.Init();
        vars.SlowMotionManager = harness.SlowMotion;

        harness.Heroes = HeroesFor(setup, heroesEconomy, game);
        harness.Heroes.NewLevelLoaded();
        foreach (var slot in harness.Heroes.BattleDeck)
        {
            if (slot.HeroInSlot != null && harness.Heroes.SpawnHero(slot.HeroInSlot.WeaponType) != null)
            {
                harness.HeroCount++;
            }
        }

        harness.Level = levels.GetLevelEconomy(LevelType.Default, setup.LevelId);
        if (setup.EnemyIds != null)
        {
            foreach (var id in setup.EnemyIds)
            {
                var row = levels.GetEnemy(id);
                if (row == null)
                {
                    Log.Error($"Unknown enemy \"{id}\".");
                }
                else if (EnemySpawner.Spawn(row) != null)
                {
                    harness.EnemyCount++;
                }
            }
        }
        else
        {
            harness.Wave = harness.Level?.Waves.Find(w => w != null && w.WaveId == setup.WaveId);
            if (harness.Wave == null)
            {
                Log.Error($"Level {setup.LevelId} has no wave {setup.WaveId}.");
            }
            else
            {
                harness.EnemyCount = EnemySpawner.SpawnWave(harness.Wave, levels).Count;
            }
        }

        vars.TotalWaveHP = WaveHealth(harness.Wave, levels);
        vars.CurrentSubStage.Value = SubStageName.Fight;
        if (setup.WithSkills)
        {
            harness.AddSkills(clock, game);
        }

        return harness;
    }

    /// <summary>Ends the fight: every ball is taken off the field and the managers stop.</summary>
    public void EndBattle()
    {
        BattleLevelVars.Current.ClearBalls();
        DamageOverTime.Deinit();
        Skills?.Deinit();
        Ultimates?.Deinit();
        SlowMotion.KillSlowMotionTween();
    }

    protected override void Update()
    {
        _ownClock?.Advance(Time.DeltaTime);
        if (Winner != null)
        {
            return;
        }

        Frames++;
        var vars = BattleLevelVars.Current;
        if (vars.EnemiesOnLevel.Count == 0 && EnemyCount > 0)
        {
            Winner = CharacterType.Hero;
        }
        else if (vars.HeroesOnLevel.Count == 0 && HeroCount > 0)
        {
            Winner = CharacterType.Enemy;
        }
    }

    protected override void OnDestroy()
    {
        DamageOverTime?.Deinit();
        Skills?.Deinit();
        Ultimates?.Deinit();
        base.OnDestroy();
    }

    private void AddSkills(GameTimeService clock, GameEconomy game)
    {
        if (QuillKit.Sdk == null)
        {
            BattleSwitches.Use(BattleSwitches.BuiltIn());
        }

        Skills = new SkillsManager(clock) { KeyValueData = new Dictionary<string, string>(), MagnetCooldown = ReadCooldown(game) };
        Skills.Init();
        UltimateService = new UltimateSkillsService { LocalTime = static () => DateTime.Now };
        UltimateService.Build(new UltimateSkillsModel(), game, clock);
        Ultimates = new UltimateSkillsManager(clock) { RewardedVideo = new StandInRewardedVideo(), Model = UltimateService.Model };
        Ultimates.Init();
    }

    private static float ReadCooldown(GameEconomy game)
    {
        var text = game.GetConstantValue("MagnetCooldown");
        return text != null && float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float value) ? value : 8f;
    }

    /// <summary>The summed health of a wave's set-ups (health × count); 0 without a wave.</summary>
    public static float WaveHealth(LevelWaveEconomy? wave, LevelsEconomy levels)
    {
        if (wave == null)
        {
            return 0f;
        }

        float total = 0f;
        foreach (var setup in wave.EnemySetup)
        {
            var row = setup == null ? null : levels.GetEnemy(setup.EnemyId);
            if (row != null)
            {
                total += StatValueData.Find(row.Stats, StatType.Health) * setup!.EnemyCount;
            }
        }

        return total;
    }

    private static T Document<T>(Func<T> builtIn) where T : EconomyConfig
    {
        var progress = ServiceLocator.Get<ProgressService>();
        return progress is { IsProgressInited: true } ? EconomyUtils.GetEconomy<T>() : builtIn();
    }

    /// <summary>The running heroes service when the game has one; otherwise a deck of the asked heroes at the asked level.</summary>
    private static HeroesService HeroesFor(BattleSetup setup, HeroesEconomy heroes, GameEconomy game)
    {
        var running = ServiceLocator.Get<HeroesService>();
        if (running != null && running.BattleDeck.Count > 0 && setup.Heroes.Count == 0)
        {
            return running;
        }

        var service = new HeroesService();
        var progress = new ProgressData();
        int slotId = 1;
        foreach (var kind in setup.Heroes)
        {
            progress.Heroes.Add(new MetaHeroModel { HeroType = kind, IsUnlocked = true });
            progress.BattleDeck.Add(new BattleDeckSlotModel { SlotId = slotId++, WeaponType = kind, Level = Math.Max(1, setup.HeroLevel) });
        }

        int deckSize = Math.Max(HeroesService.ReadDeckSize(game), setup.Heroes.Count);
        service.LoadFrom(progress, heroes, deckSize);
        if (setup.Heroes.Count == 0 && setup.HeroLevel > 1)
        {
            foreach (var slot in service.BattleDeck)
            {
                slot.SetLevel(setup.HeroLevel);
            }
        }

        return service;
    }

    private static Camera AddCamera(SceneObject root, BattleArena? arena)
    {
        var cameraObject = new SceneObject("Battle Camera", root.Transform) { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        var data = arena?.Data;
        var centre = data?.CameraPosition.ToVector() ?? Vector2.Zero;
        cameraObject.Transform.Position = new Vector3(centre, -10f);
        var frame = data == null ? new Rect(-5f, -6.5f, 10f, 13f) : ArenaFrame.Of(data);
        BattleCameraFit.Frame(camera, centre, new Vector2(frame.Width, frame.Height));
        camera.Background = ArenaLook.BackgroundOf(data?.Theme);
        cameraObject.AddComponent<PositionShake>();
        cameraObject.AddComponent<CameraShaker>();
        var gameCamera = cameraObject.AddComponent<GameCamera>();
        gameCamera.Camera = camera;
        return camera;
    }
}
