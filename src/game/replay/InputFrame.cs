using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Input;

namespace Brightmoor.Game.Replay;

/// <summary>The input of one simulation step as the game reads it: the pointer, the keys held and the screen size.</summary>
public readonly record struct InputFrame(Vector2 Pointer, bool PointerDown, UInt128 Keys, int ScreenWidth, int ScreenHeight)
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public static InputFrame Capture(World world)
    {
        var input = world.Input;
        UInt128 keys = 0;
        foreach (var k in AllKeys)
            if (input.IsKeyDown(k)) keys |= UInt128.One << (int)k;
        return new InputFrame(input.PointerPosition, input.PointerDown, keys, world.Screen.Width, world.Screen.Height);
    }

    /// <summary>Puts this input in place for the next step; presses follow from the keys that were up before.</summary>
    public void ApplyTo(World world)
    {
        var input = world.Input;
        input.PointerPosition = Pointer;
        input.PointerDown = PointerDown;
        foreach (var k in AllKeys)
            if (k != Key.None) input.SetKey(k, (Keys & (UInt128.One << (int)k)) != 0);
        world.Screen.Width = ScreenWidth;
        world.Screen.Height = ScreenHeight;
    }
}

/// <summary>
/// How a step is kept in a recording: a byte of flags, then only what changed since the step before
/// (the pointer, the keys, the screen). Encoding and decoding live here and nowhere else.
/// </summary>
public static class StepCodec
{
    [Flags]
    enum Changed : byte { PointerDown = 1, Pointer = 2, Keys = 4, Screen = 8 }

    const Changed Known = Changed.PointerDown | Changed.Pointer | Changed.Keys | Changed.Screen;

    /// <summary>The bytes a step takes at least and at most.</summary>
    public const int MinBytes = 1, MaxBytes = 1 + 8 + 16 + 8;

    /// <summary>The step the first one is told apart from: everything it holds counts as changed.</summary>
    public static readonly InputFrame Before = new(new Vector2(float.NaN), false, 0, -1, -1);

    /// <summary>A pointer further out than this from the game area is no pointer a screen gives.</summary>
    const float MaxPointer = 1e7f;
    /// <summary>A screen side beyond this is no window's.</summary>
    public const int MaxScreenSide = 65536;

    public static void Write(BinaryWriter w, in InputFrame last, in InputFrame f)
    {
        var c = f.PointerDown ? Changed.PointerDown : 0;
        if (!f.Pointer.Equals(last.Pointer)) c |= Changed.Pointer;
        if (f.Keys != last.Keys) c |= Changed.Keys;
        if (f.ScreenWidth != last.ScreenWidth || f.ScreenHeight != last.ScreenHeight) c |= Changed.Screen;
        w.Write((byte)c);
        if ((c & Changed.Pointer) != 0) { w.Write(f.Pointer.X); w.Write(f.Pointer.Y); }
        if ((c & Changed.Keys) != 0) { w.Write((ulong)f.Keys); w.Write((ulong)(f.Keys >> 64)); }
        if ((c & Changed.Screen) != 0) { w.Write(f.ScreenWidth); w.Write(f.ScreenHeight); }
    }

    /// <summary>
    /// The step after <paramref name="last"/>, and the bytes it took; a step no recording holds (unknown
    /// flags, a pointer that is not a number, a screen of no size) is <see cref="InvalidDataException"/>,
    /// a body that ends inside it <see cref="EndOfStreamException"/>.
    /// </summary>
    public static InputFrame Read(BinaryReader r, in InputFrame last, out int bytes)
    {
        var c = (Changed)r.ReadByte();
        bytes = 1;
        if ((c & ~Known) != 0) throw new InvalidDataException($"a step with flags {(byte)c:X2} no recording writes");
        var pointer = last.Pointer;
        if ((c & Changed.Pointer) != 0)
        {
            pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
            bytes += 8;
            if (!float.IsFinite(pointer.X) || !float.IsFinite(pointer.Y) || MathF.Abs(pointer.X) > MaxPointer || MathF.Abs(pointer.Y) > MaxPointer)
                throw new InvalidDataException("a pointer position that no screen gives");
        }
        var keys = last.Keys;
        if ((c & Changed.Keys) != 0)
        {
            ulong low = r.ReadUInt64();
            keys = new UInt128(r.ReadUInt64(), low);
            bytes += 16;
        }
        int sw = last.ScreenWidth, sh = last.ScreenHeight;
        if ((c & Changed.Screen) != 0)
        {
            sw = r.ReadInt32();
            sh = r.ReadInt32();
            bytes += 8;
        }
        // The first step must say all it holds; a later one may not make the screen nothing.
        if (!float.IsFinite(pointer.X) || sw is < 1 or > MaxScreenSide || sh is < 1 or > MaxScreenSide)
            throw new InvalidDataException("a step without a pointer or a screen size");
        return new InputFrame(pointer, (c & Changed.PointerDown) != 0, keys, sw, sh);
    }
}
