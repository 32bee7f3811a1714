using Rondo.Engine;

namespace Rondo.Core;

/// <summary>The game's four scenes; each value's name is the scene's name.</summary>
public enum Scenes
{
    Loading = 0,
    Core = 1,
    Gameplay = 2,
    Meta = 3,
}

/// <summary>Loading, unloading and activating the game's scenes by value.</summary>
public static class SceneLoader
{
    public static IReadOnlyList<Scene> GetLoadedScenes() => Runtime.Scenes.LoadedScenes;

    public static bool IsSceneLoaded(Scenes type) => IsSceneLoaded(type.ToString());

    public static bool IsSceneLoaded(string sceneName) => Runtime.Scenes.IsLoaded(sceneName);

    /// <summary>Starts loading the scene, replacing the loaded ones or beside them; it completes on a later frame.</summary>
    public static SceneOperation? LoadSceneAsync(Scenes sceneType, LoadSceneMode mode) =>
        Runtime.Scenes.LoadSceneAsync(sceneType.ToString(), mode);

    /// <summary>Starts unloading the scene when it is loaded; otherwise starts nothing and returns null.</summary>
    public static SceneOperation? UnloadSceneAsync(Scenes sceneType) =>
        IsSceneLoaded(sceneType) ? Runtime.Scenes.UnloadSceneAsync(sceneType.ToString()) : null;

    /// <summary>Makes a loaded scene the one new objects are created in; nothing when it is not loaded.</summary>
    public static void SetActiveScene(Scenes sceneType)
    {
        var scene = Runtime.Scenes.GetSceneByName(sceneType.ToString());
        if (scene != null)
        {
            Runtime.Scenes.SetActiveScene(scene);
        }
    }
}
