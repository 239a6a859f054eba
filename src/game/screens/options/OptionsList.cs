using System.Globalization;
using Brightmoor.Game.Preferences;
using Brightmoor.Platform.Input;

namespace Brightmoor.Game.Content;

/// <summary>
/// One setting on the options screen: its label, its value as shown, and a step of it (-1 or +1, as the
/// arrows and left and right give it). A choice wraps round when its row is pressed; a level (a volume,
/// the shake) shows a meter and stops at its ends.
/// </summary>
public sealed record OptionDef(string Label, Func<PlayerSettings, string> Show, Action<PlayerSettings, int> Step, Func<PlayerSettings, float>? Meter = null)
{
    public bool IsLevel => Meter != null;
}

/// <summary>The options screen's settings in the order shown, and the key bindings' names.</summary>
public static class OptionsList
{
    static readonly int[] FrameCaps = { 30, 60, 120, 0 };
    /// <summary>The 3D scene's resolution against the window's; 0 is automatic (as the frames' pace allows).</summary>
    static readonly float[] RenderScales = { 0f, 0.5f, 0.75f, 1f };
    /// <summary>Aim sensitivity in steps of about half as much again; 1 is the game's own feel.</summary>
    static readonly float[] Sensitivities = { 0.25f, 0.35f, 0.5f, 0.7f, 1f, 1.4f, 2f, 2.8f, 4f };

    public static readonly OptionDef[] Settings =
    {
        new("MUSIC", s => s.MusicVolume.ToString(CultureInfo.InvariantCulture), (s, d) => s.MusicVolume += d * 10, s => s.MusicVolume / 100f),
        new("EFFECTS", s => s.EffectsVolume.ToString(CultureInfo.InvariantCulture), (s, d) => s.EffectsVolume += d * 10, s => s.EffectsVolume / 100f),
        new("WINDOW", s => s.FullScreen ? "FULL SCREEN" : "WINDOWED", (s, _) => s.FullScreen = !s.FullScreen),
        new("FRAME CAP", s => s.FrameCap == 0 ? "NONE" : s.FrameCap.ToString(CultureInfo.InvariantCulture), (s, d) => s.FrameCap = Next(FrameCaps, s.FrameCap, d)),
        new("VSYNC", s => OnOff(s.VSync), (s, _) => s.VSync = !s.VSync),
        new("RENDER SCALE", s => s.RenderScale <= 0 ? "AUTO" : Percent(s.RenderScale), (s, d) => s.RenderScale = Next(RenderScales, s.RenderScale, d)),
        new("INTERFACE SCALE", s => Percent(s.UiScale), (s, d) => s.UiScale = MathF.Round(s.UiScale * 20 + d) / 20),
        new("AIM SENSITIVITY", s => s.AimSensitivity.ToString("0.0#", CultureInfo.InvariantCulture) + "x", (s, d) => s.AimSensitivity = Ladder(Sensitivities, s.AimSensitivity, d)),
        new("AIM", s => s.Aim == AimMode.Drag ? "DRAG" : "POINTER", (s, _) => s.Aim = s.Aim == AimMode.Drag ? AimMode.Pointer : AimMode.Drag),
        new("FIRE", s => s.ToggleFire ? "TOGGLE" : "HOLD", (s, _) => s.ToggleFire = !s.ToggleFire),
        new("AUTO-FIRE", s => OnOff(s.AutoFire), (s, _) => s.AutoFire = !s.AutoFire),
        new("SCREEN SHAKE", s => s.ScreenShake.ToString(CultureInfo.InvariantCulture) + "%", (s, d) => s.ScreenShake += d * 10, s => s.ScreenShake / 100f),
        new("REDUCED FLASHING", s => OnOff(s.ReducedFlashing), (s, _) => s.ReducedFlashing = !s.ReducedFlashing),
        new("GHOSTS", s => OnOff(s.Ghosts), (s, _) => s.Ghosts = !s.Ghosts),
    };

    /// <summary>The actions a player binds keys to, with their labels, in the order shown.</summary>
    public static readonly (GameAction action, string label)[] Actions =
    {
        (GameAction.Fire, "FIRE"), (GameAction.AimLeft, "AIM LEFT"), (GameAction.AimRight, "AIM RIGHT"), (GameAction.AimUp, "AIM UP"),
        (GameAction.AimDown, "AIM DOWN"), (GameAction.Pause, "PAUSE"), (GameAction.FullScreen, "FULL SCREEN"),
        (GameAction.Screenshot, "SCREENSHOT"), (GameAction.Mute, "MUTE"),
    };

    static string OnOff(bool on) => on ? "ON" : "OFF";

    static string Percent(float share) => MathF.Round(share * 100).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The value after <paramref name="value"/> in <paramref name="values"/> by <paramref name="by"/>, wrapping round.</summary>
    static int Next(int[] values, int value, int by)
    {
        int i = Array.IndexOf(values, value);
        if (i < 0) i = 0;
        return values[((i + by) % values.Length + values.Length) % values.Length];
    }

    /// <summary>The value after the nearest of <paramref name="values"/> to <paramref name="value"/> by <paramref name="by"/>, wrapping round.</summary>
    static float Next(float[] values, float value, int by)
    {
        int i = 0;
        for (int j = 1; j < values.Length; j++)
            if (MathF.Abs(values[j] - value) < MathF.Abs(values[i] - value)) i = j;
        return values[((i + by) % values.Length + values.Length) % values.Length];
    }

    /// <summary>The step of a ladder above or below the value, stopping at its ends.</summary>
    static float Ladder(float[] steps, float value, int by)
    {
        int nearest = 0;
        for (int i = 1; i < steps.Length; i++)
            if (MathF.Abs(steps[i] - value) < MathF.Abs(steps[nearest] - value)) nearest = i;
        return steps[Math.Clamp(nearest + by, 0, steps.Length - 1)];
    }

    static readonly Dictionary<Key, string> Symbols = new()
    {
        [Key.Equal] = "=", [Key.Minus] = "-", [Key.LeftBracket] = "[", [Key.RightBracket] = "]", [Key.Apostrophe] = "'",
        [Key.Semicolon] = ";", [Key.Comma] = ",", [Key.Period] = ".", [Key.LeftParen] = "(", [Key.RightParen] = ")",
        [Key.Slash] = "/", [Key.Backslash] = "\\", [Key.Grave] = "`", [Key.Escape] = "ESC",
    };

    /// <summary>A key as a player reads it: "SPACE", "LEFT SHIFT", "0", "=".</summary>
    public static string KeyName(Key key)
    {
        if (key is >= Key.D0 and <= Key.D9) return ((char)('0' + (key - Key.D0))).ToString();
        return Symbols.TryGetValue(key, out var symbol) ? symbol : Words(key.ToString()).ToUpperInvariant();
    }

    /// <summary>The keys of an action, as the keys page lists them; a dash for none.</summary>
    public static string KeysOf(PlayerSettings s, GameAction action) =>
        s.Bindings.TryGetValue(action, out var keys) && keys.Count > 0 ? string.Join(", ", keys.Select(KeyName)) : "\u2014";

    // "LeftShift" -> "Left Shift".
    static string Words(string name)
    {
        var b = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) b.Append(' ');
            b.Append(name[i]);
        }
        return b.ToString();
    }
}
