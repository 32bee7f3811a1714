/*
 * Forwards static properties to the parts and the clock of whichever host
 * EngineHost.RequireCurrent returns, asking again on each access instead of caching it.
 */
namespace Rondo.Engine;

/// <summary>Short access to the running engine's parts.</summary>
public static class Runtime
{
    public static EngineHost Host => EngineHost.RequireCurrent();

    public static SceneManager Scenes => Host.Scenes;

    public static TemplateRegistry Templates => Host.Templates;

    public static ResourceStore Resources => Host.Resources;

    public static RoutineScheduler Routines => Host.Routines;

    public static MainThreadContext MainThread => Host.MainThread;

    public static Preferences Prefs => Host.Prefs;

    public static InputState Input => Host.Input;
}

/// <summary>Short access to the running engine's clock.</summary>
public static class Time
{
    private static GameTime T => EngineHost.RequireCurrent().Time;

    /// <summary>
    /// Inside a fixed step this is FixedDeltaTime, not the frame's scaled time.
    /// </summary>
    public static float DeltaTime => T.DeltaTime;

    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start.</summary>
    public static float ScaledTime => T.ScaledTime;

    public static float UnscaledTime => T.UnscaledTime;

    /// <summary>
    /// Setting a negative number or NaN throws; a new scale first shows in the frame's delta at the
    /// next BeginFrame.
    /// </summary>
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }

    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }

    public static int FrameCount => T.FrameCount;

    /// <summary>
    /// Reads the clock on each call, so it can advance within a frame.
    /// </summary>
    public static float RealtimeSinceStartup => T.RealtimeSinceStartup;
}
