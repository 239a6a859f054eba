using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Game.Preferences;
using Brightmoor.Platform;
using Brightmoor.Platform.Input;

namespace Brightmoor.Game.Replay;

/// <summary>A gamepad as one step reads it: plugged in or not, its buttons held and pressed (one bit each, by button), its axes.</summary>
public readonly record struct PadFrame(bool Connected, ushort Down, ushort Pressed, float LeftX, float LeftY, float RightX, float RightY, float LeftTrigger, float RightTrigger)
{
    public static PadFrame Capture(InputState input)
    {
        ushort down = 0, pressed = 0;
        for (int b = 0; b < InputState.PadButtonCount; b++)
        {
            if (input.IsPadDown((PadButton)b)) down |= (ushort)(1 << b);
            if (input.WasPadPressed((PadButton)b)) pressed |= (ushort)(1 << b);
        }
        return new PadFrame(input.PadConnected, down, pressed,
            input.Axis(PadAxis.LeftX), input.Axis(PadAxis.LeftY), input.Axis(PadAxis.RightX), input.Axis(PadAxis.RightY),
            input.Axis(PadAxis.LeftTrigger), input.Axis(PadAxis.RightTrigger));
    }

    public void ApplyTo(InputState input)
    {
        input.PadConnected = Connected;
        for (int b = 0; b < InputState.PadButtonCount; b++)
        {
            input.SetPadButton((PadButton)b, (Down & (1 << b)) != 0);
            if ((Pressed & (1 << b)) != 0) input.MarkPadPressed((PadButton)b);
        }
        input.SetAxis(PadAxis.LeftX, LeftX);
        input.SetAxis(PadAxis.LeftY, LeftY);
        input.SetAxis(PadAxis.RightX, RightX);
        input.SetAxis(PadAxis.RightY, RightY);
        input.SetAxis(PadAxis.LeftTrigger, LeftTrigger);
        input.SetAxis(PadAxis.RightTrigger, RightTrigger);
    }
}

/// <summary>
/// The input of one simulation step as the game reads it: the pointer with its press inside the step, the
/// keys held and pressed, the gamepad, the device used last, the screen size, the player's settings
/// that decide how that input plays, and what the pause menu asked for just before the step (a restart,
/// a return to the start screen).
/// </summary>
public readonly record struct InputFrame(
    Vector2 Pointer, bool PointerDown, bool PointerPressed,
    UInt128 Keys, UInt128 KeysPressed,
    PadFrame Pad, InputDevice LastDevice,
    int ScreenWidth, int ScreenHeight,
    PlaySettings? Settings,
    PauseCommand Command = PauseCommand.None)
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>
    /// The input the next step is about to read. The settings are <paramref name="last"/>'s while the
    /// player's still match them, so that a recording keeps one copy until they change.
    /// </summary>
    public static InputFrame Capture(World world, in InputFrame last = default)
    {
        var input = world.Input;
        UInt128 keys = 0, pressed = 0;
        foreach (var k in AllKeys)
        {
            if (input.IsKeyDown(k)) keys |= UInt128.One << (int)k;
            if (input.WasKeyPressed(k)) pressed |= UInt128.One << (int)k;
        }
        var player = world.Services.TryGet<PlayerSettings>() ?? new PlayerSettings();
        var settings = last.Settings != null && last.Settings.Matches(player) ? last.Settings : PlaySettings.Of(player);
        return new InputFrame(input.PointerPosition, input.PointerDown, input.PointerPressed, keys, pressed,
            PadFrame.Capture(input), input.LastDevice, world.Screen.Width, world.Screen.Height, settings, GamePause.Of(world).Command);
    }

    /// <summary>Puts this input in place for the next step, the player's settings included.</summary>
    public void ApplyTo(World world)
    {
        var input = world.Input;
        input.PointerPosition = Pointer;
        input.PointerDown = PointerDown;
        input.PointerPressed = PointerPressed;
        foreach (var k in AllKeys)
        {
            if (k == Key.None) continue;
            input.SetKey(k, (Keys & (UInt128.One << (int)k)) != 0);
            if ((KeysPressed & (UInt128.One << (int)k)) != 0) input.MarkKeyPressed(k);
        }
        Pad.ApplyTo(input);
        input.LastDevice = LastDevice;
        world.Screen.Width = ScreenWidth;
        world.Screen.Height = ScreenHeight;
        if (Settings != null && world.Services.TryGet<PlayerSettings>() is { } player && !Settings.Matches(player)) Settings.ApplyTo(player);
        GamePause.Of(world).Command = Command;
    }
}

/// <summary>
/// How a step is kept in a recording: two bytes of flags, then only what changed since the step before
/// (the pointer, the keys held, the screen, the pad, the device used last, the settings) and the keys
/// pressed and the pause menu's command when there are any. Encoding and decoding live here and nowhere else.
/// </summary>
public static class StepCodec
{
    [Flags]
    enum Changed : ushort
    {
        PointerDown = 1, Pointer = 2, Keys = 4, Screen = 8,
        PointerPressed = 16, KeysPressed = 32, Pad = 64, Device = 128, Settings = 256, Command = 512,
    }

    const Changed Known = Changed.PointerDown | Changed.Pointer | Changed.Keys | Changed.Screen
        | Changed.PointerPressed | Changed.KeysPressed | Changed.Pad | Changed.Device | Changed.Settings | Changed.Command;

    const int PadBytes = 1 + 2 + 2 + 6 * 4;

    /// <summary>The bytes a step takes at least and at most.</summary>
    public static readonly int MinBytes = 2, MaxBytes = 2 + 8 + 16 + 16 + 8 + PadBytes + 1 + PlaySettings.MaxBytes + 1;

    /// <summary>The step the first one is told apart from: everything it holds counts as changed.</summary>
    public static readonly InputFrame Before = new(new Vector2(float.NaN), false, false, 0, 0,
        new PadFrame(false, 0, 0, float.NaN, 0, 0, 0, 0, 0), (InputDevice)255, -1, -1, null);

    /// <summary>A pointer further out than this from the game area is no pointer a screen gives.</summary>
    const float MaxPointer = 1e7f;
    /// <summary>A screen side beyond this is no window's.</summary>
    public const int MaxScreenSide = 65536;
    const ushort AllButtons = (1 << InputState.PadButtonCount) - 1;

    public static void Write(BinaryWriter w, in InputFrame last, in InputFrame f)
    {
        var c = f.PointerDown ? Changed.PointerDown : 0;
        if (f.PointerPressed) c |= Changed.PointerPressed;
        if (!f.Pointer.Equals(last.Pointer)) c |= Changed.Pointer;
        if (f.Keys != last.Keys) c |= Changed.Keys;
        if (f.KeysPressed != 0) c |= Changed.KeysPressed;
        if (f.ScreenWidth != last.ScreenWidth || f.ScreenHeight != last.ScreenHeight) c |= Changed.Screen;
        if (!f.Pad.Equals(last.Pad)) c |= Changed.Pad;
        if (f.LastDevice != last.LastDevice) c |= Changed.Device;
        if (f.Settings != null && !f.Settings.Equals(last.Settings)) c |= Changed.Settings;
        if (f.Command != PauseCommand.None) c |= Changed.Command;
        w.Write((ushort)c);
        if ((c & Changed.Pointer) != 0) { w.Write(f.Pointer.X); w.Write(f.Pointer.Y); }
        if ((c & Changed.Keys) != 0) WriteKeys(w, f.Keys);
        if ((c & Changed.KeysPressed) != 0) WriteKeys(w, f.KeysPressed);
        if ((c & Changed.Screen) != 0) { w.Write(f.ScreenWidth); w.Write(f.ScreenHeight); }
        if ((c & Changed.Pad) != 0)
        {
            var p = f.Pad;
            w.Write(p.Connected);
            w.Write(p.Down);
            w.Write(p.Pressed);
            w.Write(p.LeftX); w.Write(p.LeftY); w.Write(p.RightX); w.Write(p.RightY); w.Write(p.LeftTrigger); w.Write(p.RightTrigger);
        }
        if ((c & Changed.Device) != 0) w.Write((byte)f.LastDevice);
        if ((c & Changed.Settings) != 0) f.Settings!.Write(w);
        if ((c & Changed.Command) != 0) w.Write((byte)f.Command);
    }

    /// <summary>
    /// The step after <paramref name="last"/>, and the bytes it took; a step no recording holds (unknown
    /// flags, a pointer or an axis that is not a number, a screen of no size, settings no player can choose)
    /// is <see cref="InvalidDataException"/>, a body that ends inside it <see cref="EndOfStreamException"/>.
    /// </summary>
    public static InputFrame Read(BinaryReader r, in InputFrame last, out int bytes)
    {
        var c = (Changed)r.ReadUInt16();
        bytes = 2;
        if ((c & ~Known) != 0) throw new InvalidDataException($"a step with flags {(ushort)c:X4} no recording writes");
        var pointer = last.Pointer;
        if ((c & Changed.Pointer) != 0)
        {
            pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
            bytes += 8;
            if (!float.IsFinite(pointer.X) || !float.IsFinite(pointer.Y) || MathF.Abs(pointer.X) > MaxPointer || MathF.Abs(pointer.Y) > MaxPointer)
                throw new InvalidDataException("a pointer position that no screen gives");
        }
        var keys = last.Keys;
        if ((c & Changed.Keys) != 0) { keys = ReadKeys(r); bytes += 16; }
        UInt128 pressed = 0;
        if ((c & Changed.KeysPressed) != 0) { pressed = ReadKeys(r); bytes += 16; }
        int sw = last.ScreenWidth, sh = last.ScreenHeight;
        if ((c & Changed.Screen) != 0)
        {
            sw = r.ReadInt32();
            sh = r.ReadInt32();
            bytes += 8;
        }
        var pad = last.Pad;
        if ((c & Changed.Pad) != 0)
        {
            bool connected = r.ReadBoolean();
            ushort down = r.ReadUInt16(), padPressed = r.ReadUInt16();
            pad = new PadFrame(connected, down, padPressed, Axis(r, -1), Axis(r, -1), Axis(r, -1), Axis(r, -1), Axis(r, 0), Axis(r, 0));
            bytes += PadBytes;
            if ((down | padPressed) > AllButtons) throw new InvalidDataException("a pad button no pad has");
        }
        var device = last.LastDevice;
        if ((c & Changed.Device) != 0)
        {
            device = (InputDevice)r.ReadByte();
            bytes++;
        }
        var settings = last.Settings;
        if ((c & Changed.Settings) != 0)
        {
            settings = PlaySettings.Read(r, out int settingBytes);
            bytes += settingBytes;
        }
        var command = PauseCommand.None;
        if ((c & Changed.Command) != 0)
        {
            command = (PauseCommand)r.ReadByte();
            bytes++;
            if (command == PauseCommand.None || !Enum.IsDefined(command)) throw new InvalidDataException("a pause command no recording writes");
        }
        // The first step must say all it holds; a later one may not make the screen nothing.
        if (!float.IsFinite(pointer.X) || sw is < 1 or > MaxScreenSide || sh is < 1 or > MaxScreenSide)
            throw new InvalidDataException("a step without a pointer or a screen size");
        if (!float.IsFinite(pad.LeftX) || !Enum.IsDefined(device) || settings == null)
            throw new InvalidDataException("a step without the pad, the device used last or the settings");
        return new InputFrame(pointer, (c & Changed.PointerDown) != 0, (c & Changed.PointerPressed) != 0, keys, pressed,
            pad, device, sw, sh, settings, command);
    }

    static void WriteKeys(BinaryWriter w, UInt128 keys)
    {
        w.Write((ulong)keys);
        w.Write((ulong)(keys >> 64));
    }

    static UInt128 ReadKeys(BinaryReader r)
    {
        ulong low = r.ReadUInt64();
        return new UInt128(r.ReadUInt64(), low);
    }

    /// <summary>An axis from <paramref name="low"/> (a stick's -1, a trigger's 0) to 1.</summary>
    static float Axis(BinaryReader r, float low)
    {
        float v = r.ReadSingle();
        if (!(v >= low && v <= 1)) throw new InvalidDataException("a pad axis outside its travel");
        return v;
    }
}
