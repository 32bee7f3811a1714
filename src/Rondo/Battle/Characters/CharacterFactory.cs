using Rondo.Core;

namespace Rondo.Battle;

/// <summary>Makes the logic of a ball around its weapon and binds it to its view.</summary>
public static class CharacterFactory
{
    /// <summary>
    /// A <see cref="HeroCharacter"/> or an <see cref="EnemyCharacter"/> around <paramref name="weapon"/>; a view of the
    /// matching kind is bound to the character's state and becomes its current view. Any other type throws.
    /// </summary>
    public static T CreateCharacter<T>(BaseWeapon weapon, IView? view, object[]? args = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(weapon);
        if (typeof(T) == typeof(HeroCharacter))
        {
            var hero = new HeroCharacter(weapon);
            if (view is HeroCharacterView heroView)
            {
                heroView.SetOrigin(hero.ViewOrigin);
                hero.SetCurrentView(heroView);
            }

            return (T)(object)hero;
        }

        if (typeof(T) == typeof(EnemyCharacter))
        {
            var enemy = new EnemyCharacter(weapon);
            if (view is EnemyCharacterView enemyView)
            {
                enemyView.SetOrigin(enemy.ViewOrigin);
                enemy.SetCurrentView(enemyView);
            }

            return (T)(object)enemy;
        }

        throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unknown character type: {0}", typeof(T).Name));
    }
}
