
namespace Rondo.Persistence.Settings;

/// <summary>
/// Which features a tutorial module or a number of completed levels unlocks, and the icon and HUD popup of the
/// features that are introduced with a popup.
/// </summary>
public sealed class FeatureUnlockSettings : SettingsScriptableObject<FeatureUnlockSettings>
{
    public List<FeatureUnlockSetting> LockedByTutorial = new();
    public List<FeatureUnlockSetting> LockedByLevel = new();
    public List<FeatureIconPair> FeaturesWithUnlockPopup = new();
}

public sealed class FeatureUnlockSetting
{
    public FeatureContentType Type;

    /// <summary>The tutorial module id, or the number of completed levels, that unlocks the feature.</summary>
    public string? Id;
}

public sealed class FeatureIconPair
{
    public FeatureContentType Type;
    public string? Icon;

    /// <summary>The number of the HUD popup that holds the feature's place (the meta HUD 8 or the campaign screen 18).</summary>
    public int PopupType;
}
