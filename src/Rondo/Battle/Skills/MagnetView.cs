using System.Numerics;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// A dropped magnet: for <see cref="LifeTime"/> seconds of game time it pulls every ball within
/// <see cref="Radius"/> towards its centre, harder the closer the ball (pullForce × (1 − distance / radius)), and
/// sends shrinking rings inwards. Heroes and enemies are pulled alike.
/// </summary>
public sealed class MagnetView : AbstractBaseView
{
    private float _elapsedTime;
    private float _lifeRemaining;
    private int _spawnedWaves;
    private bool _firstWavePending;

    public float PullForce { get; set; } = 20f;

    public float Radius { get; set; } = 5f;

    public float LifeTime { get; set; } = 3f;

    public Gradient WaveGradient { get; set; } = new((0f, Color.Hex("#7FE0FF").WithAlpha(0f)), (0.3f, Color.Hex("#7FE0FF").WithAlpha(0.8f)), (1f, Color.Hex("#E6FBFF")));

    public float MinRadius { get; set; } = 0.3f;

    public int WavesToSpawn { get; set; } = 4;

    public float WavesSpawnDelay { get; set; } = 0.5f;

    public float WavesDuration { get; set; } = 0.5f;

    public int SpawnedWaves => _spawnedWaves;

    /// <summary>The pull on a ball at <paramref name="distance"/> from the centre; nothing at or beyond the radius.</summary>
    public static float PullAt(float pullForce, float radius, float distance) =>
        distance > radius || radius <= 0f ? 0f : pullForce * (1f - distance / radius);

    public override void SwitchOn()
    {
        base.SwitchOn();
        _spawnedWaves = 0;
        _elapsedTime = 0f;
        _firstWavePending = true;
        _lifeRemaining = LifeTime;
    }

    protected override void Update()
    {
        if (!IsActive)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (_firstWavePending)
        {
            _firstWavePending = false;
            SpawnWave();
        }
        else
        {
            _elapsedTime += dt;
            if (_elapsedTime >= WavesSpawnDelay && _spawnedWaves < WavesToSpawn)
            {
                SpawnWave();
                _elapsedTime = 0f;
            }
        }

        _lifeRemaining -= dt;
        if (_lifeRemaining <= 0f)
        {
            ViewGenerator.ReleaseItemView(this);
        }
    }

    protected override void FixedUpdate()
    {
        if (!IsActive)
        {
            return;
        }

        // A ball whose hitbox overlaps the magnet's circle but whose centre lies outside it gets no force, so the
        // distance to each ball's centre decides alone: no physics query is needed.
        var centre = Transform.Position2D;
        var level = BattleLevelVars.Current;
        var enemies = level.EnemiesOnLevel;
        for (int i = 0; i < enemies.Count; i++)
        {
            Pull(enemies[i].CurrentView?.BodyCollider, enemies[i].CurrentView?.Body, centre);
        }

        var heroes = level.HeroesOnLevel;
        for (int i = 0; i < heroes.Count; i++)
        {
            Pull(heroes[i].CurrentView?.BodyCollider, heroes[i].CurrentView?.Body, centre);
        }
    }

    private void Pull(Collider? hitbox, Body2D? body, Vector2 centre)
    {
        if (hitbox == null || body == null || !hitbox.Enabled)
        {
            return;
        }

        var offset = centre - body.Transform.Position2D;
        float distance = offset.Length();
        float force = PullAt(PullForce, Radius, distance);
        if (force <= 0f || distance <= 0.00001f)
        {
            return;
        }

        body.AddForce(offset / distance * force, ForceMode.Force);
    }

    private void SpawnWave()
    {
        _spawnedWaves++;
        var wave = ViewGenerator.GetOrCreateItemView<AnimatedDonutEffect>(BattlePaths.DonutEffect);
        if (wave == null)
        {
            return;
        }

        wave.SetPosition(Transform.Position with { Z = 0f });
        wave.Animate(Radius, MinRadius, WavesDuration, WaveGradient);
    }
}
