/*
 * Opens a real window, runs the chosen scene in it until a set time has passed, then saves the
 * next frame as a PNG. Run picks the scene and how long it settles; Shoot owns the window, the
 * host and a temporary data directory for that one scene; Settle draws the frames in between. The
 * optional callback runs after the first picture, while window and host are still open, which is
 * how the settings popup gets a picture of its own.
 */
using System.Diagnostics;
using Rondo.Desktop.Demos;
using Rondo.Engine;
using Rondo.Engine.Raylib;
using Rondo.Engine.UI;

namespace Rondo.Bench;

/// <summary>
/// Screenshots for comparing how the window draws before and after a change (<c>Rondo.Bench shots DIR WxH
/// campaign|battle</c>, one window a process): the campaign screen and the settings popup over it, or the battle
/// demo, each saved as a PNG in DIR.
/// </summary>
internal static class Screenshots
{
    public const string Command = "shots";

    public static int Run(string dir, int width, int height, string what)
    {
        Directory.CreateDirectory(dir);
        Log.ConsoleEnabled = false;
        if (what == "battle")
        {
            Shoot(dir, width, height, "battle", BattleDemo.Register, TimeSpan.FromSeconds(4), null);
            return 0;
        }

        Shoot(dir, width, height, "campaign", host => RondoGame.Configure(host, new LaunchOptions())!, TimeSpan.FromSeconds(6), (window, host) =>
        {
            // Without such a button nothing is pressed, yet settings.png is still saved, showing
            // whatever is on screen.
            var button = host.Scenes.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Name == "SettingsButton");
            button?.Press();
            Settle(window, host, TimeSpan.FromSeconds(2));
            window.Run(host, maxFrames: 1, screenshotPath: Path.Combine(dir, "settings.png"));
        });
        return 0;
    }

    private static void Shoot(string dir, int width, int height, string name, Func<EngineHost, string> configure, TimeSpan settle, Action<RaylibWindow, EngineHost>? then)
    {
        // A new directory for each call, so no saves from an earlier run change the picture.
        string data = Path.Combine(Path.GetTempPath(), "rondo-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // Declared before the host, so it is disposed after the host that uses its graphics, input
        // and audio.
        using var window = RaylibWindow.Open(new RaylibWindowOptions { Width = width, Height = height, FrameRate = 60 });
        using var host = new EngineHost(new EngineOptions
        {
            DataDirectory = data,
            Graphics = window.Graphics,
            Input = window.Input,
            Audio = window.Audio,
            Seed = 11,
            Version = RondoGame.Version,
            Identifier = RondoGame.Identifier,
            ScreenWidth = window.Graphics.Width,
            ScreenHeight = window.Graphics.Height,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        host.Boot(configure(host));
        Settle(window, host, settle);
        window.Run(host, maxFrames: 1, screenshotPath: Path.Combine(dir, name + ".png"));
        then?.Invoke(window, host);
        host.Shutdown();
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
    }

    private static void Settle(RaylibWindow window, EngineHost host, TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        // Wall-clock time, not a frame count, so a slow machine draws fewer frames before the
        // picture.
        while (clock.Elapsed < time)
        {
            window.Run(host, maxFrames: 1);
        }
    }
}
