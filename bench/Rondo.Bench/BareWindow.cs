using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Rondo.Bench;

/// <summary>
/// The yardstick for the window benchmarks: a plain raylib window of the game's size drawing 200 circles and a
/// few lines of text a frame, uncapped. Its own process (<c>Rondo.Bench bare-window</c>) is the yardstick for the
/// start-up benchmark.
/// </summary>
internal sealed class BareWindow : IDisposable
{
    public const string Command = "bare-window";
    public const int Circles = 200;

    private long _frame;

    public BareWindow(int width = 540, int height = 960)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(width, height, "Bare raylib window");
        Rl.SetTargetFPS(0);
    }

    public void Frame()
    {
        _frame++;
        int w = Rl.GetScreenWidth();
        int h = Rl.GetScreenHeight();
        Rl.BeginDrawing();
        Rl.ClearBackground(new Color(24, 30, 54, 255));
        for (int i = 0; i < Circles; i++)
        {
            float t = (_frame + i * 7) * 0.01f;
            var at = new Vector2(w * (0.5f + 0.45f * MathF.Sin(t + i)), h * (0.5f + 0.45f * MathF.Cos(t * 1.3f + i * 0.7f)));
            Rl.DrawCircleV(at, 12 + i % 17, new Color((byte)(60 + i % 190), (byte)(90 + i * 3 % 160), (byte)200, (byte)220));
        }

        Rl.DrawText("Bare raylib window", 20, 20, 40, Color.RayWhite);
        Rl.DrawText("200 circles and text, uncapped", 20, 70, 20, Color.RayWhite);
        Rl.DrawFPS(20, h - 40);
        Rl.EndDrawing();
    }

    public void Dispose() => Rl.CloseWindow();

    /// <summary>Opens the window, draws <paramref name="frames"/> frames and closes it (the start-up yardstick).</summary>
    public static int Run(int frames)
    {
        using var window = new BareWindow();
        for (int i = 0; i < frames; i++)
        {
            window.Frame();
        }

        return 0;
    }
}
