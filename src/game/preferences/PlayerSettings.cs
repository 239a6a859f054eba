using Brightmoor.Game.Content;
using Brightmoor.Platform.Input;

namespace Brightmoor.Game.Preferences;

/// <summary>How the player aims: by dragging (the cross-hair moves by the drag, accelerated) or by pointing (it sits under the pointer).</summary>
public enum AimMode { Drag, Pointer }

/// <summary>What the player can bind a key to.</summary>
public enum GameAction { Fire, AimLeft, AimRight, AimUp, AimDown, Pause, FullScreen, Screenshot, Mute }

/// <summary>
/// The player's preferences, apart from the progress: sound, window, aim, comfort, assists and key
/// bindings. Kept in the config folder by <see cref="PlayerSettingsStore"/>; every field has a default a
/// new player starts with and, for a number, the range it may take (<see cref="RangeAttribute"/>,
/// <see cref="OneOfAttribute"/>): a value read out of its range is put back to the default, one set by the
/// options screen is kept inside it.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>Volumes, 0 to 100.</summary>
    [Range(0, 100)] public int MusicVolume = 80;
    [Range(0, 100)] public int EffectsVolume = 100;
    public bool Muted;

    public bool FullScreen;
    /// <summary>Frames a second the window draws at most: 30, 60, 120, or 0 for no cap.</summary>
    [OneOf(0, 30, 60, 120)] public int FrameCap = 60;
    public bool VSync = true;
    /// <summary>The interface's size against its reference layout, 0.75 to 1.5.</summary>
    [Range(0.75, 1.5)] public float UiScale = 1f;
    /// <summary>The 3D scene's resolution against the window's, 0.5 to 1 (the interface is always sharp); 0: chosen to hold the frame rate.</summary>
    [Range(0, 1)] public float RenderScale;

    public AimMode Aim = AimMode.Drag;
    /// <summary>Scales a drag before its acceleration; 1 is the game's own feel. 0.25 to 4.</summary>
    [Range(0.25, 4)] public float AimSensitivity = 1f;
    /// <summary>Camera shake and kick, 0 (none) to 100 %.</summary>
    [Range(0, 100)] public int ScreenShake = 100;
    /// <summary>Fire is a switch (press to start, press to stop) instead of held.</summary>
    public bool ToggleFire;
    /// <summary>Fires by itself while the cross-hair is on a target in range.</summary>
    public bool AutoFire;
    /// <summary>No full-screen flashes, softer bursts.</summary>
    public bool ReducedFlashing;
    /// <summary>The best run's ghost rides beside the player.</summary>
    public bool Ghosts = true;

    /// <summary>Keys bound to each action; an action may have several.</summary>
    public Dictionary<GameAction, List<Key>> Bindings = DefaultBindings();

    /// <summary>Gamepad buttons bound to each action (the right trigger fires and the left stick aims besides).</summary>
    public Dictionary<GameAction, List<PadButton>> PadBindings = DefaultPadBindings();

    public static Dictionary<GameAction, List<PadButton>> DefaultPadBindings() => new()
    {
        [GameAction.Fire] = [PadButton.A],
        [GameAction.Pause] = [PadButton.Start],
    };

    /// <summary>
    /// A copy that plays as a new player does: the aim, the fire assists and the bindings at their defaults,
    /// the rest as these. A bot plays through the game's own aim, whatever the person at the machine chose.
    /// </summary>
    public PlayerSettings WithDefaultPlay()
    {
        var copy = (PlayerSettings)MemberwiseClone();
        var fresh = new PlayerSettings();
        copy.Aim = fresh.Aim;
        copy.AimSensitivity = fresh.AimSensitivity;
        copy.ToggleFire = fresh.ToggleFire;
        copy.AutoFire = fresh.AutoFire;
        copy.Bindings = fresh.Bindings;
        copy.PadBindings = fresh.PadBindings;
        return copy;
    }

    /// <summary>
    /// What a prompt shows for <paramref name="action"/> to a player who last used <paramref name="device"/>:
    /// the pad's first button bound to it for a pad, the first key otherwise ("" when nothing is bound).
    /// </summary>
    public string Glyph(GameAction action, InputDevice device)
    {
        if (device == InputDevice.Gamepad && PadBindings.TryGetValue(action, out var buttons) && buttons.Count > 0)
            return ButtonGlyphs.TryGetValue(buttons[0], out var b) ? b : buttons[0].ToString();
        if (!Bindings.TryGetValue(action, out var keys) || keys.Count == 0) return "";
        var k = keys[0];
        if (k is >= Key.D0 and <= Key.D9) return ((char)('0' + (k - Key.D0))).ToString();
        return KeyGlyphs.TryGetValue(k, out var g) ? g : k.ToString();
    }

    // What a prompt calls the keys and buttons whose names are no glyph.
    static readonly Dictionary<Key, string> KeyGlyphs = new()
    {
        [Key.Escape] = "Esc", [Key.LeftParen] = "(", [Key.RightParen] = ")", [Key.Equal] = "=", [Key.Minus] = "-",
        [Key.LeftBracket] = "[", [Key.RightBracket] = "]", [Key.Apostrophe] = "'", [Key.Semicolon] = ";", [Key.Comma] = ",",
        [Key.Period] = ".", [Key.Slash] = "/", [Key.Backslash] = "\\", [Key.Grave] = "`",
    };

    static readonly Dictionary<PadButton, string> ButtonGlyphs = new()
    {
        [PadButton.DPadUp] = "D-pad up", [PadButton.DPadDown] = "D-pad down", [PadButton.DPadLeft] = "D-pad left", [PadButton.DPadRight] = "D-pad right",
        [PadButton.LeftShoulder] = "LB", [PadButton.RightShoulder] = "RB", [PadButton.LeftStick] = "L3", [PadButton.RightStick] = "R3",
    };

    public static Dictionary<GameAction, List<Key>> DefaultBindings() => new()
    {
        [GameAction.Fire] = [Key.Space],
        [GameAction.AimLeft] = [Key.Left, Key.A],
        [GameAction.AimRight] = [Key.Right, Key.D],
        [GameAction.AimUp] = [Key.Up, Key.W],
        [GameAction.AimDown] = [Key.Down, Key.S],
        [GameAction.Pause] = [Key.Escape],
        [GameAction.FullScreen] = [Key.F11],
        [GameAction.Screenshot] = [Key.F12],
        [GameAction.Mute] = [Key.M],
    };
}
