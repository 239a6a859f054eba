using System.Diagnostics;
using Brightmoor.Game.Preferences;
using Brightmoor.Platform.Input;
using Raylib_cs;

namespace Brightmoor.Desktop.Input;

/// <summary>
/// Samples every device into the input timeline: when a drawn frame ends and then, while the frame waits
/// for its time, about every millisecond (raylib reads the devices only when it polls, and keeps no
/// button presses between polls). The timeline hands each simulation step what happened up to its time.
/// Also counts, for the window's own actions (pause, full screen, screenshot, mute), the presses of their
/// bound keys and buttons since the frame began.
/// </summary>
public sealed class InputPolling
{
    /// <summary>Seconds to sleep between polls while waiting.</summary>
    const double PollInterval = 0.001;

    public readonly InputTimeline Timeline = new();
    public readonly PointerReader Pointer = new();
    public readonly KeyboardReader Keyboard = new();
    public readonly GamepadReader Gamepad = new();

    /// <summary>The clock of the samples: seconds of the system's monotonic timer.</summary>
    public static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>The time of a timestamp of <see cref="Stopwatch"/>, on the samples' clock.</summary>
    public static double At(long timestamp) => timestamp / (double)Stopwatch.Frequency;

    /// <summary>Polls the devices once.</summary>
    double _lastPoll;

    /// <summary>The longest stretch between two polls, seconds: a click shorter than that could fall between them.</summary>
    public double LongestGap { get; private set; }
    /// <summary>Stretches between two polls longer than a 20 ms click.</summary>
    public int GapsOver20Ms { get; private set; }

    public void Poll()
    {
        Raylib.PollInputEvents();
        double t = Now;
        if (_lastPoll > 0)
        {
            double gap = t - _lastPoll;
            LongestGap = Math.Max(LongestGap, gap);
            if (gap > 0.020) GapsOver20Ms++;
        }
        _lastPoll = t;
        Pointer.Poll(t, Timeline);
        Keyboard.Poll(t, Timeline);
        Gamepad.Poll(t, Timeline);
    }

    /// <summary>Polls now, then about every millisecond for <paramref name="seconds"/>, and once more at the end.</summary>
    public void WaitPolling(double seconds)
    {
        double end = Now + seconds;
        while (true)
        {
            Poll();
            double left = end - Now;
            if (left <= 0) return;
            // A sleep overshoots by a fraction of a millisecond or more: the last stretch is left to raylib's precise wait.
            if (left > PollInterval * 1.5) Thread.Sleep(TimeSpan.FromSeconds(PollInterval));
            else Raylib.WaitTime(left);
        }
    }

    /// <summary>Starts counting the presses of a new frame.</summary>
    public void BeginFrame()
    {
        Keyboard.BeginFrame();
        Gamepad.BeginFrame();
    }

    /// <summary>
    /// Presses of the keys and pad buttons bound to <paramref name="action"/> since the frame began; only the
    /// pad's when <paramref name="keyboard"/> is false (a screen is taking the keyboard).
    /// </summary>
    public int Presses(PlayerSettings settings, GameAction action, bool keyboard = true)
    {
        int n = 0;
        if (keyboard && settings.Bindings.TryGetValue(action, out var keys))
            foreach (var k in keys) n += Keyboard.Presses(k);
        if (settings.PadBindings.TryGetValue(action, out var buttons))
            foreach (var b in buttons) n += Gamepad.Presses(b);
        return n;
    }

    /// <summary>Whether a switch the action turns over ends the frame turned: pressed an odd number of times.</summary>
    public bool Toggles(PlayerSettings settings, GameAction action, bool keyboard = true) => Presses(settings, action, keyboard) % 2 == 1;
}
