using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Input;

namespace Brightmoor.Desktop.Replay;

/// <summary>
/// The input of one simulation step as the game reads it: the pointer, the keys held and the screen size,
/// and what the pause menu asked for just before the step (a restart, a return to the start screen).
/// </summary>
public readonly record struct InputFrame(Vector2 Pointer, bool PointerDown, UInt128 Keys, int ScreenWidth, int ScreenHeight,
    PauseCommand Command = PauseCommand.None)
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public static InputFrame Capture(World world)
    {
        var input = world.Input;
        UInt128 keys = 0;
        foreach (var k in AllKeys)
            if (input.IsKeyDown(k)) keys |= UInt128.One << (int)k;
        return new InputFrame(input.PointerPosition, input.PointerDown, keys, world.Screen.Width, world.Screen.Height, GamePause.Of(world).Command);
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
        GamePause.Of(world).Command = Command;
    }
}
