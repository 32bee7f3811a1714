using Rondo.Core;
using Rondo.Persistence;

namespace Rondo.Battle;

/// <summary>
/// Advances every poison and slice on the field once per game-clock update, so damage over time follows the game's
/// scaled time and stands still while the game is paused.
/// </summary>
public sealed class DamageOverTimeManager : BaseManager
{
    private readonly Action<float> _onDeltaTime;
    private GameTimeService? _gameTime;
    private bool _listening;

    /// <summary>The manager finds the game clock among the services at its first <see cref="Init"/>.</summary>
    public DamageOverTimeManager()
    {
        _onDeltaTime = OnDeltaTime;
    }

    /// <summary>A manager on a clock of the caller's (the battle harness runs without services).</summary>
    public DamageOverTimeManager(GameTimeService gameTime)
        : this()
    {
        _gameTime = gameTime ?? throw new ArgumentNullException(nameof(gameTime));
    }

    public override void Init()
    {
        base.Init();
        _gameTime ??= ServiceLocator.Get<GameTimeService>();
        if (_gameTime != null && !_listening)
        {
            _gameTime.OnDeltaTime += _onDeltaTime;
            _listening = true;
        }
    }

    public override void Deinit()
    {
        base.Deinit();
        if (_gameTime != null && _listening)
        {
            _gameTime.OnDeltaTime -= _onDeltaTime;
            _listening = false;
        }
    }

    /// <summary>
    /// One tick: heroes, then enemies, then the field's other receivers, each walked from the last to the first so
    /// that a ball dying in its own check skips or repeats no other. An update in which no game time passed (the
    /// game is paused) ticks nothing, not even the first tick of a fresh series of slices.
    /// </summary>
    public void OnDeltaTime(float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return;
        }

        var level = BattleLevelVars.Current;
        var heroes = level.HeroesOnLevel;
        for (int i = heroes.Count - 1; i >= 0; i--)
        {
            if (i < heroes.Count)
            {
                heroes[i].CheckDamageOverTime(deltaTime);
            }
        }

        var enemies = level.EnemiesOnLevel;
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            if (i < enemies.Count)
            {
                enemies[i].CheckDamageOverTime(deltaTime);
            }
        }

        if (level.Field != null)
        {
            var receivers = level.Field.GetDamageReceivers();
            for (int i = receivers.Count - 1; i >= 0; i--)
            {
                if (i < receivers.Count)
                {
                    receivers[i].CheckDamageOverTime(deltaTime);
                }
            }
        }
    }
}
