using Rondo.Battle;
using Rondo.Engine;

namespace Rondo.Bench;

/// <summary>A headless engine booted into an empty battle scene (templates registered), on a throwaway data directory.</summary>
internal static class HeadlessBattle
{
    public static EngineHost Open(int seed, string name)
    {
        Log.ConsoleEnabled = false;
        var host = new EngineHost(new EngineOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "rondo-bench-" + name + "-" + Guid.NewGuid().ToString("N")),
            Clock = new FakeClock(),
            Seed = seed,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        host.Scenes.RegisterBuilder("Battle", _ =>
        {
            BattleTemplates.Register(host);
            BattleArena.RegisterTemplates(host);
        });
        host.Boot("Battle");
        return host;
    }

    /// <summary>Disposes the engine and deletes its data directory.</summary>
    public static void Close(EngineHost host)
    {
        string dir = host.Options.DataDirectory;
        host.Dispose();
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
