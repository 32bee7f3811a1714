using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// A kill zone: any ball whose body touches it is destroyed at once, an enemy through its ordinary death (so its
/// hit is still announced), a hero even under the divine shield. A ball is never destroyed twice.
/// </summary>
public sealed class BallDestroyer : Component, IContactHandler
{
    public void OnCollisionEnter(Contact2D contact) => DestroyBallOf(contact.OtherObject);

    public void OnTriggerEnter(Contact2D contact) => DestroyBallOf(contact.OtherObject);

    /// <summary>Destroys the enemy, then the hero, whose view is <paramref name="target"/>.</summary>
    public static void DestroyBallOf(SceneObject? target)
    {
        if (target == null)
        {
            return;
        }

        var level = BattleLevelVars.Current;
        var enemies = level.EnemiesOnLevel;
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            if (i < enemies.Count && enemies[i] is { IsDestroyed: false } enemy && ReferenceEquals(enemy.CurrentView?.SceneObject, target))
            {
                enemy.ForceDestroy();
            }
        }

        var heroes = level.HeroesOnLevel;
        for (int i = heroes.Count - 1; i >= 0; i--)
        {
            if (i < heroes.Count && heroes[i] is { IsDestroyed: false } hero && ReferenceEquals(hero.CurrentView?.SceneObject, target))
            {
                hero.ForceDestroy();
            }
        }
    }
}
