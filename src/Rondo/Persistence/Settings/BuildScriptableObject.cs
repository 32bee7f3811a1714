using Rondo.Engine;

namespace Rondo.Persistence.Settings;

/// <summary>The build information shipped as the resource "Build": the build number and the publisher's application key.</summary>
public sealed class BuildScriptableObject
{
    public const string ResourcePath = "Build";

    public string BuildNumber = "1";

    /// <summary>The application key the publisher assigned to this game; handed to the SDK at start.</summary>
    public string AppKey = string.Empty;

    /// <summary>The player the store sees ("LinuxPlayer", "Android", "IPhonePlayer", ...): it decides how purchases are restored.</summary>
    public string StorePlatform = "LinuxPlayer";

    /// <summary>The app store of an Android build ("GooglePlay", ...; "NotSpecified" elsewhere).</summary>
    public string AppStore = "NotSpecified";

    /// <summary>The build information of the running engine's resources; a fresh record (logged) when it is missing.</summary>
    public static BuildScriptableObject Load() =>
        SettingsJson.Load<BuildScriptableObject>(Runtime.Resources, ResourcePath) ?? new BuildScriptableObject();
}
