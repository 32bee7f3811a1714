namespace Rondo.Battle;

/// <summary>
/// The fight's sounds and haptic pulses, by key. The game's audio handler and vibration manager plug in through
/// <see cref="SoundPlayer"/> and <see cref="HapticPlayer"/>; without them nothing plays. The last keys played are
/// kept for tests and the debug panel.
/// </summary>
public static class BattleFeedback
{
    public const string BallDead = "ball_dead";
    public const string WeaponHit = "weapon_hit";
    public const string WeaponCollide = "weapon_collide";
    public const string RangedShoot = "ranged_shoot";
    public const string FireballExplode = "fireball_explode";

    private const int RecentCapacity = 64;
    private static readonly Queue<string> RecentSounds = new();

    /// <summary>Plays a sound by key; null plays nothing.</summary>
    public static Action<string>? SoundPlayer { get; set; }

    /// <summary>Gives one short haptic pulse when vibration is on; null gives none.</summary>
    public static Action? HapticPlayer { get; set; }

    /// <summary>Pulses asked for so far.</summary>
    public static int HapticCount { get; private set; }

    /// <summary>The last sound keys asked for, oldest first.</summary>
    public static IReadOnlyCollection<string> Recent => RecentSounds;

    public static void PlaySound(string key)
    {
        if (RecentSounds.Count == RecentCapacity)
        {
            RecentSounds.Dequeue();
        }

        RecentSounds.Enqueue(key);
        SoundPlayer?.Invoke(key);
    }

    public static void Haptic()
    {
        HapticCount++;
        HapticPlayer?.Invoke();
    }

    /// <summary>Forgets the recent keys and the pulse count (tests).</summary>
    public static void ResetCounters()
    {
        RecentSounds.Clear();
        HapticCount = 0;
    }
}
