using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Input;
using Brightmoor.Platform.UI;

namespace Brightmoor.Game.Content;

/// <summary>What the pause menu asks of the game, carried out at the start of the next simulation step.</summary>
public enum PauseCommand : byte { None, Restart, Quit }

/// <summary>
/// The game's pause. While it is open no simulation step runs: the program calls <see cref="Tick"/>
/// instead of stepping, and the pause menu (and the options opened from it) take the input through an
/// event system of their own, on their own clock, touching neither the game's time, its random draws,
/// its tweens nor the input the game saw last (which is put back as it was when the pause closes, so
/// the first step after it sees the same changes a recording of the run does). What the menu asks of
/// the game, a restart or a return to the start screen, is a <see cref="Command"/> carried out at the
/// start of the next step; a recording keeps it with that step.
/// </summary>
public sealed class GamePause
{
    readonly World _world;
    readonly UiEventSystem _events;
    PauseUIController? _screen;
    bool _opening;

    // The input as the game saw it when the pause opened.
    readonly List<Key> _keys = new();
    readonly bool[] _pad = new bool[InputState.PadButtonCount];
    readonly float[] _axes = new float[InputState.PadAxisCount];
    Vector2 _pointer;
    bool _pointerDown, _padConnected;
    InputDevice _device;

    GamePause(World world)
    {
        _world = world;
        _events = new UiEventSystem(world);
    }

    /// <summary>The world's pause, made on first use.</summary>
    public static GamePause Of(World world)
    {
        if (world.Services.TryGet<GamePause>() is { } p) return p;
        p = new GamePause(world);
        world.Services.Set(p);
        return p;
    }

    public bool IsOpen { get; private set; }
    /// <summary>A replay plays: its recording holds what the game is asked, so the menu asks nothing of it.</summary>
    public bool Replaying { get; set; }
    /// <summary>What the next step carries out; a replay sets it from the recording.</summary>
    public PauseCommand Command { get; set; }
    /// <summary>The event system the menus take the pointer through while paused.</summary>
    public UiEventSystem Events => _events;

    /// <summary>Whether there is a game to pause: the pause screen is there (the game scenes are loaded).</summary>
    public bool CanOpen => !IsOpen && _screen is { IsActiveAndEnabled: true, View: not null };

    internal void Register(PauseUIController screen) => _screen = screen;

    internal void Unregister(PauseUIController screen)
    {
        if (_screen != screen) return;
        _screen = null;
        if (IsOpen) Close();
    }

    /// <summary>Opens the pause when there is a game to pause; false when there is none.</summary>
    public bool Open()
    {
        if (!CanOpen) return false;
        Keep(_world.Input);
        _events.Reset(_world.Input.PointerDown);
        IsOpen = true;
        _opening = true;
        _screen!.Open();
        return true;
    }

    /// <summary>Closes the pause: the game goes on from the step it stopped at.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (_screen is { IsOpen: true } screen) screen.Close();
        PutBack(_world.Input);
    }

    /// <summary>Closes the pause and has the next step carry out <paramref name="command"/>.</summary>
    public void Request(PauseCommand command)
    {
        if (!Replaying) Command = command;
        Close();
    }

    /// <summary>One drawn frame while paused: the pointer and keys reach the menus, <paramref name="realSeconds"/> after the last.</summary>
    public void Tick(float realSeconds)
    {
        if (!IsOpen || _screen == null) return;
        // The press that opened the pause is no choice on its menu.
        if (_opening)
        {
            _opening = false;
            _world.Input.EndFrame();
        }
        _events.Step();
        _screen.Tick(_world.Input, realSeconds, _events);
    }

    /// <summary>At the start of a step: carries out what the pause menu asked for.</summary>
    public void ApplyCommand()
    {
        var command = Command;
        Command = PauseCommand.None;
        if (command == PauseCommand.Restart) LevelStop.Restart(_world);
        else if (command == PauseCommand.Quit) LevelStop.ToStartScreen(_world);
    }

    void Keep(InputState input)
    {
        _keys.Clear();
        foreach (var k in AllKeys) if (input.IsKeyDown(k)) _keys.Add(k);
        for (int i = 0; i < _pad.Length; i++) _pad[i] = input.IsPadDown((PadButton)i);
        for (int i = 0; i < _axes.Length; i++) _axes[i] = input.Axis((PadAxis)i);
        (_pointer, _pointerDown, _padConnected, _device) = (input.PointerPosition, input.PointerDown, input.PadConnected, input.LastDevice);
    }

    void PutBack(InputState input)
    {
        foreach (var k in AllKeys) input.SetKey(k, _keys.Contains(k));
        for (int i = 0; i < _pad.Length; i++) input.SetPadButton((PadButton)i, _pad[i]);
        for (int i = 0; i < _axes.Length; i++) input.SetAxis((PadAxis)i, _axes[i]);
        (input.PointerPosition, input.PointerDown, input.PadConnected, input.LastDevice) = (_pointer, _pointerDown, _padConnected, _device);
        // Putting keys back down is no press.
        input.EndFrame();
    }

    static readonly Key[] AllKeys = Enum.GetValues<Key>();
}
