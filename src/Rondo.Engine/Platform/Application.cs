using System.Diagnostics;

namespace Rondo.Engine;

/// <summary>Opens links outside the game.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Opens http and https links with the desktop's opener (xdg-open); any other scheme is only logged.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Info($"Link not opened (only http and https open on this system): {url}");
            return;
        }

        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Link could not be opened ({e.Message}): {url}");
        }
    }
}

/// <summary>Keeps the links asked for; tests and headless runs use it.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string url) => Opened.Add(url);
}

/// <summary>What the game asks of the application and the display; the backend applies what it can.</summary>
public sealed class AppSettings
{
    public const int NeverSleep = -1;

    internal AppSettings(string version, string identifier, string dataDirectory, IUrlOpener urlOpener)
    {
        Version = version;
        Identifier = identifier;
        PersistentDataPath = dataDirectory;
        UrlOpener = urlOpener;
    }

    /// <summary>Frames per second the loop aims for; -1 leaves it to the platform (60 on the desktop).</summary>
    public int TargetFrameRate { get; set; } = -1;

    public int VSyncCount { get; set; }

    /// <summary>Screen-sleep timeout; <see cref="NeverSleep"/> keeps the screen awake.</summary>
    public int SleepTimeout { get; set; }

    public string Version { get; }

    public string Identifier { get; }

    public string ProductName { get; init; } = "Rondo";

    public string PersistentDataPath { get; }

    public bool IsPlaying { get; internal set; }

    public bool IsFocused { get; internal set; } = true;

    internal IUrlOpener UrlOpener { get; }

    public void OpenUrl(string url) => UrlOpener.Open(url);

    /// <summary>Window (or headless surface) size in pixels.</summary>
    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    public float Dpi { get; internal set; } = 96f;

    /// <summary>The part of the screen free of notches and bars; the whole window on the desktop.</summary>
    public Rect SafeArea => new(0, 0, ScreenWidth, ScreenHeight);

    /// <summary>The resolution the game asked for, or null; the backend resizes the window when it can.</summary>
    public (int Width, int Height)? RequestedResolution { get; private set; }

    public void SetResolution(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        RequestedResolution = (width, height);
    }

    internal void ClearResolutionRequest() => RequestedResolution = null;

    internal void SetScreen(int width, int height, float dpi)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        Dpi = dpi;
    }
}

/// <summary>Short access to the running engine's application settings.</summary>
public static class Application
{
    private static AppSettings S => EngineHost.RequireCurrent().App;

    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }

    public static int VSyncCount { get => S.VSyncCount; set => S.VSyncCount = value; }

    public static int SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }

    public static string Version => S.Version;

    public static string Identifier => S.Identifier;

    public static string PersistentDataPath => S.PersistentDataPath;

    public static bool IsPlaying => EngineHost.Current?.App.IsPlaying ?? false;

    public static bool IsFocused => S.IsFocused;

    public static void OpenUrl(string url) => S.OpenUrl(url);

    public static void Quit() => EngineHost.RequireCurrent().RequestQuit();
}

/// <summary>Short access to the running engine's screen.</summary>
public static class Screen
{
    private static AppSettings S => EngineHost.RequireCurrent().App;

    public static int Width => S.ScreenWidth;

    public static int Height => S.ScreenHeight;

    public static float Dpi => S.Dpi;

    public static Rect SafeArea => S.SafeArea;

    public static void SetResolution(int width, int height) => S.SetResolution(width, height);
}
