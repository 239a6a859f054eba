using System.Numerics;
using Brightmoor.Game.Preferences;
using Brightmoor.Platform.Input;

/// <summary>
/// The player's fire and aim from the keyboard and the gamepad, read from the input state through the
/// player's bindings, once a frame. Fire is held while a bound key or pad button is down or the right
/// trigger is pulled; a press shorter than the frame holds it for that frame. The aim keys move the
/// cross-hair at a speed of their own that grows while they stay down; the left stick moves it at a speed
/// that follows its deflection past a radial dead zone through a response curve. The pointer is the touch
/// surface's own.
/// </summary>
public sealed class PlayerActions
{
    float _keySpeed;
    bool _triggerHeld;

    // The binding tables are looked up by action: the comparer that takes is made with the reader, not at
    // the first look-up in play.
    public PlayerActions() => _ = EqualityComparer<GameAction>.Default;

    /// <summary>Fire is held by a key or the pad this frame.</summary>
    public bool FireHeld { get; private set; }
    /// <summary>Fire went down this frame (a key or pad button pressed, the trigger pulled past its threshold).</summary>
    public bool FirePressed { get; private set; }
    /// <summary>The cross-hair's move this frame from the aim keys and the stick, layout units (y up), before the aim sensitivity.</summary>
    public Vector2 Aim { get; private set; }

    /// <param name="reserved">Keys that are not the player's this run (the development keys, when they are on): they neither aim nor fire.</param>
    public void Read(InputState input, PlayerSettings settings, ControlSettings tuning, float dt, EditorKeyboardSettings? reserved = null)
    {
        bool keyHeld = false, keyPressed = false;
        if (settings.Bindings.TryGetValue(GameAction.Fire, out var fireKeys))
            foreach (var k in fireKeys)
            {
                if (IsReserved(k, reserved)) continue;
                keyHeld |= input.IsKeyDown(k) || input.WasKeyPressed(k);
                keyPressed |= input.WasKeyPressed(k);
            }

        bool padHeld = false, padPressed = false;
        if (input.PadConnected)
        {
            if (settings.PadBindings.TryGetValue(GameAction.Fire, out var fireButtons))
                foreach (var b in fireButtons)
                {
                    padHeld |= input.IsPadDown(b) || input.WasPadPressed(b);
                    padPressed |= input.WasPadPressed(b);
                }
            bool trigger = input.Axis(PadAxis.RightTrigger) >= tuning.TriggerFireThreshold;
            padPressed |= trigger && !_triggerHeld;
            padHeld |= trigger;
            _triggerHeld = trigger;
        }
        else _triggerHeld = false;
        FireHeld = keyHeld || padHeld;
        FirePressed = keyPressed || padPressed;

        Aim = KeyAim(input, settings, tuning, dt, reserved) + StickAim(input, tuning) * (tuning.StickAimSpeed * dt);
    }

    Vector2 KeyAim(InputState input, PlayerSettings settings, ControlSettings tuning, float dt, EditorKeyboardSettings? reserved)
    {
        var direction = new Vector2(
            Held(input, settings, GameAction.AimRight, reserved) - Held(input, settings, GameAction.AimLeft, reserved),
            Held(input, settings, GameAction.AimUp, reserved) - Held(input, settings, GameAction.AimDown, reserved));
        if (direction == Vector2.Zero)
        {
            _keySpeed = 0;
            return Vector2.Zero;
        }
        _keySpeed = _keySpeed == 0 ? tuning.KeyAimSpeed : MathF.Min(_keySpeed + tuning.KeyAimAcceleration * dt, tuning.KeyAimMaxSpeed);
        // A diagonal is no faster than a straight line.
        return Vector2.Normalize(direction) * (_keySpeed * dt);
    }

    /// <summary>
    /// The left stick's aim, from 0 to 1 in length (y up): nothing inside the dead zone, then the travel past
    /// it as a share of the rest, raised to the response exponent, in the stick's direction.
    /// </summary>
    public static Vector2 StickAim(InputState input, ControlSettings tuning)
    {
        if (!input.PadConnected) return Vector2.Zero;
        var stick = new Vector2(input.Axis(PadAxis.LeftX), -input.Axis(PadAxis.LeftY));
        float length = stick.Length();
        float deadZone = tuning.StickDeadZone;
        if (length <= deadZone || length <= 0) return Vector2.Zero;
        float past = MathF.Min(1f, (length - deadZone) / (1f - deadZone));
        return stick / length * MathF.Pow(past, tuning.StickResponseExponent);
    }

    static int Held(InputState input, PlayerSettings settings, GameAction action, EditorKeyboardSettings? reserved)
    {
        if (!settings.Bindings.TryGetValue(action, out var keys)) return 0;
        foreach (var k in keys)
            if (!IsReserved(k, reserved) && (input.IsKeyDown(k) || input.WasKeyPressed(k))) return 1;
        return 0;
    }

    static bool IsReserved(Key k, EditorKeyboardSettings? reserved) =>
        reserved != null && (k == reserved.moveLeftKey || k == reserved.moveRightKey || k == reserved.increaseSpeedKey || k == reserved.decreaseSpeedKey);
}
