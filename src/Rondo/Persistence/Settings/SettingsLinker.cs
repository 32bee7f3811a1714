/*
 * Forwards each property to the static Asset of its settings class and holds no state itself, so
 * every instance sees the same cached assets; a property is null while no engine is running or its
 * asset cannot be loaded.
 */
namespace Rondo.Persistence.Settings;

/// <summary>The six settings assets behind one object, each loaded on first use.</summary>
public sealed class SettingsLinker
{
    public GameplaySettings? GameplaySettings => SettingsScriptableObject<GameplaySettings>.Asset;

    public IconsSettings? IconsSettings => SettingsScriptableObject<IconsSettings>.Asset;

    public ColorSettings? ColorSettings => SettingsScriptableObject<ColorSettings>.Asset;

    public AudioSettings? Audio => SettingsScriptableObject<AudioSettings>.Asset;

    public BundleSettings? BundleSettings => SettingsScriptableObject<BundleSettings>.Asset;

    public FeatureUnlockSettings? FeatureUnlocks => SettingsScriptableObject<FeatureUnlockSettings>.Asset;
}
