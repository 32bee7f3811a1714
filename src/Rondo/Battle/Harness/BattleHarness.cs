using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Battle;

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

        return harness;
    }

    /// <summary>Ends the fight: every ball is taken off the field and the managers stop.</summary>
    public void EndBattle()
    {
        BattleLevelVars.Current.ClearBalls();
        DamageOverTime.Deinit();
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
        base.OnDestroy();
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
        var size = data == null ? new Vector2(10f, 13f) : data.FieldBounds.Max - data.FieldBounds.Min;
        float aspect = Screen.Width > 0 && Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 9f / 16f;
        camera.OrthographicSize = MathF.Max(size.Y * 0.5f + 1.6f, (size.X * 0.5f + 0.6f) / aspect);
        camera.Background = ArenaLook.BackgroundOf(data?.Theme);
        cameraObject.AddComponent<PositionShake>();
        return camera;
    }
}
