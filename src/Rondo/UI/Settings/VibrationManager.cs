using Rondo.Core;
using Rondo.Engine;

namespace Rondo.UI;

/// <summary>
/// The vibration switch and the one-tick haptic pulse of hits. The switch is the integer preference "Vibration"
/// (1, the default, is on), read once per run at first use.
/// </summary>
public static class VibrationManager
{
    public const string VibrationKey = "Vibration";

    private static readonly EngineScoped<State> Scoped = new(static () => new State());

    public static bool IsVibrationEnable
    {
        get
        {
            var s = Scoped.Value;
            s.Enabled ??= Runtime.Prefs.GetInt(VibrationKey, 1) == 1;
            return s.Enabled.Value;
        }
        set => Scoped.Value.Enabled = value;
    }

    /// <summary>Stores the switch: the preference becomes 1 or 0.</summary>
    public static void SetVibrationState(bool state)
    {
        Runtime.Prefs.SetInt(VibrationKey, state ? 1 : 0);
        IsVibrationEnable = state;
    }

    /// <summary>One short haptic tick when vibration is on, else nothing.</summary>
    public static void HapticVibrate()
    {
        if (IsVibrationEnable)
        {
            _ = AndroidManager.HapticFeedbackCall();
        }
    }

    private sealed class State
    {
        public bool? Enabled;
    }
}

/// <summary>
/// The device's haptic tick. The desktop has no vibration motor: each tick is counted and nothing else happens,
/// so the call reports that the device performed nothing.
/// </summary>
public static class AndroidManager
{
    private static readonly EngineScoped<Counter> Scoped = new(static () => new Counter());

    /// <summary>Ticks asked for in this run.</summary>
    public static int HapticTickCount => Scoped.Value.Ticks;

    public static bool HapticFeedbackCall()
    {
        Scoped.Value.Ticks++;
        return false;
    }

    private sealed class Counter
    {
        public int Ticks;
    }
}
