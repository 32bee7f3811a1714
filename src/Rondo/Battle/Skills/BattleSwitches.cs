using Rondo.Core;
using Rondo.Engine;
using Rondo.Platform;

namespace Rondo.Battle;

/// <summary>
/// The remote switches the fight reads (swipe, magnet, ultimate skills): the publisher's configuration, or a
/// configuration of the caller's where a fight runs without the publisher (the battle harness reads the built-in
/// one).
/// </summary>
public static class BattleSwitches
{
    private static readonly EngineScoped<Holder> Scoped = new(static () => new Holder());

    public static QuillKitGameConfig Config => Scoped.Value.Override ?? QuillKit.GameConfig;

    /// <summary>Replaces the publisher's configuration for this engine run; null gives it back.</summary>
    public static void Use(QuillKitGameConfig? config) => Scoped.Value.Override = config;

    /// <summary>The built-in remote configuration (what the publisher serves).</summary>
    public static QuillKitGameConfig BuiltIn()
    {
        var config = new QuillKitGameConfig();
        var text = Runtime.Resources.LoadText(RemoteConfigReader.BuiltInResource);
        if (text != null)
        {
            RemoteConfigReader.Apply(config, text, RemoteConfigReader.BuiltInResource);
        }

        return config;
    }

    private sealed class Holder
    {
        public QuillKitGameConfig? Override;
    }
}
