namespace Rondo.UI;

/// <summary>The sound keys game code plays through <see cref="AudioHandler"/>.</summary>
public static class AudioConstants
{
    public const string Button_tap = "button_tap";
    public const string Defeat = "defeat";
    public const string Victory = "victory";
    public const string Ball_Dead = "ball_dead";
    public const string Fireball_Explode = "fireball_explode";
    public const string Powerup_Select = "powerup_select";
    public const string Ranged_Shoot = "ranged_shoot";
    public const string Weapon_Collide = "weapon_collide";
    public const string Weapon_Hit = "weapon_hit";
}

/// <summary>The background music keys of <see cref="AudioHandler.PlayBGM"/>.</summary>
public static class MusicKeys
{
    public const string Meta = "music_meta";
    public const string Level = "music_level";
}
