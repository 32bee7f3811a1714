using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>Finding balls on the field by what a weapon or projectile touched.</summary>
internal static class BattleQueries
{
    /// <summary>The first foe of <paramref name="side"/> whose hitbox is the touched collider's object, or null.</summary>
    public static ICharacter? FindFoeBall(CharacterType side, Collider other)
    {
        var target = other.SceneObject;
        var level = BattleLevelVars.Current;
        if (side == CharacterType.Hero)
        {
            var enemies = level.EnemiesOnLevel;
            for (int i = 0; i < enemies.Count; i++)
            {
                var hitbox = enemies[i].CurrentView?.Hitbox;
                if (hitbox != null && ReferenceEquals(hitbox.SceneObject, target))
                {
                    return enemies[i];
                }
            }

            return null;
        }

        var heroes = level.HeroesOnLevel;
        for (int i = 0; i < heroes.Count; i++)
        {
            var hitbox = heroes[i].CurrentView?.Hitbox;
            if (hitbox != null && ReferenceEquals(hitbox.SceneObject, target))
            {
                return heroes[i];
            }
        }

        return null;
    }

    /// <summary>The ball on the field whose view carries <paramref name="weapon"/>, or null.</summary>
    public static ICharacter? FindOwner(WeaponView weapon, CharacterType side)
    {
        var level = BattleLevelVars.Current;
        if (side == CharacterType.Hero)
        {
            var heroes = level.HeroesOnLevel;
            for (int i = 0; i < heroes.Count; i++)
            {
                if (ReferenceEquals(heroes[i].CurrentView?.Weapon, weapon))
                {
                    return heroes[i];
                }
            }

            return null;
        }

        var enemies = level.EnemiesOnLevel;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (ReferenceEquals(enemies[i].CurrentView?.Weapon, weapon))
            {
                return enemies[i];
            }
        }

        return null;
    }

    /// <summary>The side-bearing receiver (a rescue block) on the touched object, when it fights for another side.</summary>
    public static ISidedDamageReceiver? FindFoeBlock(CharacterType side, Collider other)
    {
        var block = other.SceneObject.GetComponent<ISidedDamageReceiver>();
        return block != null && block.CharacterType != side ? block : null;
    }

    public static BaseWeapon? WeaponOf(ICharacter character) => character switch
    {
        HeroCharacter hero => hero.Weapon,
        EnemyCharacter enemy => enemy.Weapon,
        _ => null,
    };
}
