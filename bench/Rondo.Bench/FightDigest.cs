/*
 * Plays each configured battle under two seeds and prints one line per fight for comparing two
 * runs of the program. Run walks the setups, and Fight opens a fresh headless engine, builds the
 * battle, advances it frame by frame and feeds positions into one running SHA-256 through Add. The
 * survivors' health goes in last, so the hash depends on the order of appends as well as on the
 * values.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Rondo.Battle;
using Rondo.Engine;
using Rondo.Flow;

namespace Rondo.Bench;

/// <summary>
/// Seeded fights played to their end headless, each printed as a line (<c>Rondo.Bench fights</c>): the winner, the
/// frames it took, and a digest of every step's ball placements and the survivors' health. Run it before and after
/// a change to the physics layer: equal lines mean the same fights, step by step.
/// </summary>
internal static class FightDigest
{
    public const string Command = "fights";
    /// <summary>
    /// 10,800 frames, or 180 simulated seconds at 1/60 s; a fight still undecided then stops and
    /// prints "none" as its winner.
    /// </summary>
    private const int MaxFrames = 60 * 180;

    /// <summary>
    /// Heroes is a comma-separated list of WeaponType names, parsed by Enum.Parse, so a misspelt
    /// name throws; an empty string gives an empty hero list.
    /// </summary>
    private static readonly (string Level, string Heroes, int HeroLevel, int LevelId, int WaveId)[] Setups =
    {
        ("Level_Meadow", "", 1, 3, 2),
        ("Level_Castle", "Sword,Hammer,M16,Shuriken,Spear", 12, 16, 2),
        ("Level_Volcano", "Katana,Staff,Shield,Lightsaber,Trident,BubbleWand,Scythe,Bow,Dagger", 16, 24, 3),
        ("Level_Arena", "Sword,Dagger,Staff,Spear,Bow,Shield,Shuriken,Scythe,Hammer,Katana,BubbleWand,M16,Lightsaber,Trident", 10, 30, 3),
    };

    public static int Run()
    {
        foreach (var setup in Setups)
        {
            foreach (int seed in new[] { 7, 11 })
            {
                Console.WriteLine(Fight(seed, setup));
            }
        }

        return 0;
    }

    private static string Fight(int seed, (string Level, string Heroes, int HeroLevel, int LevelId, int WaveId) setup)
    {
        var host = HeadlessBattle.Open(seed, "fights");
        try
        {
            var harness = BattleHarness.Build(new BattleSetup
            {
                LevelPrefab = setup.Level,
                Heroes = setup.Heroes.Length == 0 ? new List<WeaponType>() : setup.Heroes.Split(',').Select(Enum.Parse<WeaponType>).ToList(),
                HeroLevel = setup.HeroLevel,
                LevelId = setup.LevelId,
                WaveId = setup.WaveId,
                WithCamera = false,
            });
            var vars = BattleLevelVars.Current;
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            Span<byte> bytes = stackalloc byte[8];
            int frames = 0;
            while (!harness.IsOver && frames < MaxFrames)
            {
                host.Frame(1f / 60f);
                frames++;
                foreach (var hero in vars.HeroesOnLevel)
                {
                    // A hero without a view still adds eight bytes, as position (0, 0). List order
                    // matters too: the same positions in another order give another digest.
                    Add(hash, bytes, hero.CurrentView?.Transform.Position2D ?? default);
                }

                foreach (var enemy in vars.EnemiesOnLevel)
                {
                    Add(hash, bytes, enemy.CurrentView?.Transform.Position2D ?? default);
                }
            }

            // The "R" format with the invariant culture keeps the exact float value and the same
            // text on every machine's locale.
            var survivors = string.Join(",", vars.HeroesOnLevel.Select(h => h.Weapon.WeaponType + ":" + h.ViewOrigin.Health.Value.ToString("R", CultureInfo.InvariantCulture))
                .Concat(vars.EnemiesOnLevel.Select(e => e.ViewOrigin.EnemyId + ":" + e.ViewOrigin.Health.Value.ToString("R", CultureInfo.InvariantCulture))));
            hash.AppendData(Encoding.UTF8.GetBytes(survivors));
            // Sixteen hex digits are the first 8 of the hash's 32 bytes.
            return string.Create(CultureInfo.InvariantCulture, $"{setup.Level} seed {seed}: {harness.Winner?.ToString() ?? "none"} after {frames} frames, {Convert.ToHexString(hash.GetHashAndReset())[..16]}");
        }
        finally
        {
            HeadlessBattle.Close(host);
        }
    }

    /// <summary>
    /// Hashes the raw bits of both floats, so even a last-bit difference changes the digest. The
    /// caller's 8-byte buffer is overwritten on each call.
    /// </summary>
    private static void Add(IncrementalHash hash, Span<byte> bytes, System.Numerics.Vector2 p)
    {
        BitConverter.TryWriteBytes(bytes[..4], p.X);
        BitConverter.TryWriteBytes(bytes[4..], p.Y);
        hash.AppendData(bytes);
    }
}
