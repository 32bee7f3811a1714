namespace Rondo.Persistence.Settings;

/// <summary>Gameplay switches set by the designers.</summary>
public sealed class GameplaySettings : SettingsScriptableObject<GameplaySettings>
{
    /// <summary>The tutorial module that starts first; empty for none.</summary>
    public string StartModule = string.Empty;
}

/// <summary>
/// The audio mixer the game plays through and its three groups, by name, and the template of the pooled
/// audio source.
/// </summary>
public sealed class AudioSettings : SettingsScriptableObject<AudioSettings>
{
    public string? Mixer;
    public string? GroupUI;
    public string? GroupFX;
    public string? GroupMusic;
    public string? SourcePrefab;
}
