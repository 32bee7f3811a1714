using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence.Economy;
using Rondo.Persistence.Settings;

namespace Rondo.Battle;

/// <summary>
/// Puts enemy balls on the field as a wave does: a pooled view of the enemy's weapon kind at a random point of the
/// enemy spawn area, the row's body and numbers, the wave's scale, the enemy team's colours, and its place in the
/// level's enemy list until it is destroyed.
/// </summary>
public static class EnemySpawner
{
    /// <summary>One enemy of <paramref name="row"/>; null (logged) when its template or weapon cannot be made.</summary>
    public static EnemyCharacter? Spawn(EnemyEconomy row, float scaleFactor = 1f, Vector3? position = null)
    {
        ArgumentNullException.ThrowIfNull(row);
        var level = BattleLevelVars.Current;
        var view = ViewGenerator.GetOrCreateItemView<EnemyCharacterView>(BattlePaths.EnemyBall(row.WeaponType));
        if (view == null)
        {
            Log.Error($"No ball template for enemy {row.EnemyId} ({row.WeaponType}); it was not spawned.");
            return null;
        }

        view.SetPosition(position ?? level.Field?.GetRandomPositionFor(false) ?? Vector3.Zero);
        BallSetup.ApplyBody(view.Body, row.Mass, row.Gravity, row.LinDrag);
        float scale = scaleFactor * level.CurrentScaleTier;
        view.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var weapon = WeaponFactory.CreateWeapon(WeaponFactory.FromEnemy(row));
        if (weapon == null)
        {
            ViewGenerator.ReleaseItemView(view);
            return null;
        }

        var enemy = CharacterFactory.CreateCharacter<EnemyCharacter>(weapon, view);
        enemy.SetEnemyEconomy(row);
        enemy.ViewOrigin.ScaleFactor = scaleFactor;
        view.ApplyWeaponColorData(true, SettingsScriptableObject<ColorSettings>.Asset?.EnemyWeaponColor);
        EnemyLook.Apply(view, row.EnemyId, row.WeaponType);
        level.EnemiesOnLevel.Add(enemy);
        enemy.OnNextDestroy += () => BattleLevelVars.Current.EnemiesOnLevel.Remove(enemy);
        return enemy;
    }

    /// <summary>Every enemy of a wave's set-ups; a set-up naming an unknown enemy is skipped (logged).</summary>
    public static List<EnemyCharacter> SpawnWave(LevelWaveEconomy wave, LevelsEconomy levels)
    {
        ArgumentNullException.ThrowIfNull(wave);
        ArgumentNullException.ThrowIfNull(levels);
        var spawned = new List<EnemyCharacter>();
        foreach (var setup in wave.EnemySetup)
        {
            var row = setup == null ? null : levels.GetEnemy(setup.EnemyId);
            if (row == null)
            {
                Log.Error($"Wave {wave.WaveId} names an unknown enemy \"{setup?.EnemyId}\".");
                continue;
            }

            for (int i = 0; i < setup!.EnemyCount; i++)
            {
                if (Spawn(row, setup.ScaleFactor) is { } enemy)
                {
                    spawned.Add(enemy);
                }
            }
        }

        return spawned;
    }
}
