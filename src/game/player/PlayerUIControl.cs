using System.Numerics;
using Brightmoor.Game.Preferences;
using Brightmoor.Platform;
using Brightmoor.Platform.UI;

/// <summary>
/// The full-screen touch surface: turns the pointer's press, drags and release on it into the
/// input channels that aiming and firing listen to, and the keyboard's and gamepad's aim and fire
/// (<see cref="PlayerActions"/>) into the same channels, so that what aims and fires does not care
/// which device moved it. The player's settings choose how: a drag scaled by the aim sensitivity or
/// the cross-hair under the pointer, fire held or switched on and off, and the auto-fire assist.
/// While the surface is switched off, no device aims or fires.
/// </summary>
public sealed class PlayerUIControl : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler, IDragEndHandler
{
    /// <summary>A pointer went down on the surface.</summary>
    public static event Action? OnInputStart;
    /// <summary>Every frame while a pointer is down.</summary>
    public static event Action? OnInputDown;
    /// <summary>The pointer's movement since its previous event, in pixels of a screen <see cref="m_dragReferenceHeight"/> high.</summary>
    public static event Action<Vector2>? OnInputDrag;
    /// <summary>The pointer was lifted.</summary>
    public static event Action? OnInputRelease;
    /// <summary>A drag ended.</summary>
    public static event Action? OnDragEnd;
    /// <summary>A move of the cross-hair from the keys or the stick, in its layout units: not accelerated as a drag is.</summary>
    public static event Action<Vector2>? OnInputAim;
    /// <summary>With the pointer aim: the screen point (pixels, origin bottom left) the cross-hair goes to.</summary>
    public static event Action<Vector2>? OnInputPoint;

    /// <summary>
    /// The screen height whose pixels a drag is measured in. On a screen of another size the movement is
    /// scaled to it, so that the same movement across the screen moves the cross-hair as far.
    /// </summary>
    public float m_dragReferenceHeight = 960f;

    bool m_isDown;
#pragma warning disable CS0414 // kept with the component's fields; no operation reads it
    bool m_isDragging;
#pragma warning restore CS0414
    // The screen size the pointer's last position was measured on: a resize moves every position.
    int m_screenWidth, m_screenHeight;

    readonly PlayerActions m_actions = new();
    // Fire held by the keys, the pad, the fire switch or the auto-fire assist (the pointer's own press is m_isDown).
    bool m_heldByOthers;
    // Fire switched on (with the fire switch setting).
    bool m_fireSwitchedOn;
    // The pointer where the last frame saw it: the pointer aim moves the cross-hair only when the pointer moves.
    Vector2 m_lastPointer;
    bool m_pointerKnown;
    PlayerShootingControl? m_shooter;

    public bool IsDown => m_isDown;

    /// <summary>Fire is switched on (with the fire switch setting).</summary>
    public bool FireSwitchedOn => m_fireSwitchedOn;

    // A world given no preferences (a test's, a tool's) plays as a new player does.
    PlayerSettings? m_newPlayer;
    PlayerSettings Settings => World.Services.TryGet<PlayerSettings>() ?? (m_newPlayer ??= new PlayerSettings());

    /// <summary>Drag units per screen pixel on the current screen.</summary>
    public float DragScale => World.Screen.Height > 0 ? m_dragReferenceHeight / World.Screen.Height : 1f;

    public void OnPointerPress(PointerEvent e)
    {
        m_isDown = true;
        (m_screenWidth, m_screenHeight) = (World.Screen.Width, World.Screen.Height);
        OnInputStart?.Invoke();
        if (Settings.ToggleFire) SwitchFire();
    }

    public void OnPointerDrag(PointerEvent e)
    {
        if (!m_isDown) return;
        // Aiming by pointing: the cross-hair follows the pointer's position, not its movement.
        var settings = Settings;
        if (settings.Aim == AimMode.Pointer) return;
        var screen = World.Screen;
        if (screen.Width != m_screenWidth || screen.Height != m_screenHeight)
        {
            // The window changed size under a held pointer: this movement is the change of scale, not the hand's.
            (m_screenWidth, m_screenHeight) = (screen.Width, screen.Height);
            return;
        }
        OnInputDrag?.Invoke(e.Delta * (DragScale * settings.AimSensitivity));
    }

    public void OnPointerRelease(PointerEvent e)
    {
        m_isDown = false;
        // Fire that something else still holds goes on: the release would restart the gun's cooldown under it.
        if (!m_heldByOthers && !Settings.ToggleFire) OnInputRelease?.Invoke();
    }

    // Explicit: the class's own drag-end channel carries the plain name.
    void IDragEndHandler.OnDragEnd(PointerEvent e)
    {
        m_isDragging = false;
        OnDragEnd?.Invoke();
    }

    protected override void OnFrame()
    {
        var settings = Settings;
        var tuning = GameManager.instance.gameSettings;
        m_actions.Read(World.Input, settings, tuning.controlSettings, Time.Delta, DevelopmentKeys.AreOn(World) ? tuning.keyboardSettings : null);

        if (settings.Aim == AimMode.Pointer) FollowPointer();
        if (m_actions.Aim != Vector2.Zero) OnInputAim?.Invoke(m_actions.Aim * settings.AimSensitivity);

        bool others;
        if (settings.ToggleFire)
        {
            if (m_actions.FirePressed) SwitchFire();
            others = m_fireSwitchedOn;
        }
        else
        {
            m_fireSwitchedOn = false;
            others = m_actions.FireHeld;
        }
        if (settings.AutoFire && !others) others = IsCrossHairOnTarget();
        bool pointerHolds = m_isDown && !settings.ToggleFire;
        // The pointer's own press and release are announced by its callbacks.
        if (others && !m_heldByOthers && !m_isDown) OnInputStart?.Invoke();
        else if (!others && m_heldByOthers && !pointerHolds) OnInputRelease?.Invoke();
        m_heldByOthers = others;
        if (pointerHolds || others) OnInputDown?.Invoke();
    }

    // Switched off, the frame's step raises the release, and the gun waits its cooldown as after a lifted pointer.
    void SwitchFire() => m_fireSwitchedOn = !m_fireSwitchedOn;

    /// <summary>The pointer aim: the cross-hair goes under the pointer whenever the pointer moves or presses.</summary>
    void FollowPointer()
    {
        var input = World.Input;
        var p = input.PointerPosition;
        bool moved = p != m_lastPointer || input.PointerPressed;
        m_lastPointer = p;
        // The pointer's place at the moment the surface comes live is no movement: the cross-hair starts where it is.
        if (!m_pointerKnown) { m_pointerKnown = true; return; }
        if (moved) OnInputPoint?.Invoke(p);
    }

    bool IsCrossHairOnTarget()
    {
        if (!m_shooter.Exists()) m_shooter = World.Find<PlayerShootingControl>();
        return m_shooter != null && m_shooter.IsCrossHairOnTarget();
    }

    // A surface switched off while held never hears the release; it must not fire when it comes back.
    protected override void OnDisabled()
    {
        m_isDown = false;
        m_heldByOthers = false;
        m_fireSwitchedOn = false;
        m_pointerKnown = false;
    }
}
