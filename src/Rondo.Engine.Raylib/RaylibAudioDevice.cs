using Rl = Raylib_cs.Raylib;

namespace Rondo.Engine.Raylib;

/// <summary>
/// The sound card through raylib. <see cref="Open"/> hands back the engine's <see cref="NullAudioDevice"/>
/// when no device starts (no sound server, a container), so the game runs silently rather than failing.
/// Playback lives beside this file in the other half of the class.
/// </summary>
public sealed partial class RaylibAudioDevice : IAudioDevice
{
    private bool _open;

    private RaylibAudioDevice()
    {
        _open = true;
    }

    public bool IsReady => _open && Rl.IsAudioDeviceReady();

    public string Name => "raylib";

    /// <summary>Starts the device; a silent stand-in when it does not start.</summary>
    public static IAudioDevice Open()
    {
        try
        {
            AlsaErrors.Silence();
            Rl.InitAudioDevice();
            if (Rl.IsAudioDeviceReady())
            {
                var device = new RaylibAudioDevice();
                device.OnOpened();
                return device;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Sound is off: {e.Message}");
            return new NullAudioDevice();
        }

        Log.Warning("No sound device could be opened; the game plays silently.");
        return new NullAudioDevice();
    }

    /// <summary>Stops playback and closes the device; safe to call twice.</summary>
    public void Close()
    {
        if (!_open)
        {
            return;
        }

        OnClosing();
        _open = false;
        Rl.CloseAudioDevice();
    }

    /// <summary>Right after the device starts (playback sets up its voices here).</summary>
    partial void OnOpened();

    /// <summary>Just before the device closes (playback unloads its sounds and streams here).</summary>
    partial void OnClosing();
}
