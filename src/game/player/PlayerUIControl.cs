using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.UI;

/// <summary>
/// The full-screen touch surface: turns the pointer's press, drags and release on it into the
/// input channels that aiming and firing listen to.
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

    public bool IsDown => m_isDown;

    /// <summary>Drag units per screen pixel on the current screen.</summary>
    public float DragScale => World.Screen.Height > 0 ? m_dragReferenceHeight / World.Screen.Height : 1f;

    public void OnPointerPress(PointerEvent e)
    {
        m_isDown = true;
        (m_screenWidth, m_screenHeight) = (World.Screen.Width, World.Screen.Height);
        OnInputStart?.Invoke();
    }

    public void OnPointerDrag(PointerEvent e)
    {
        if (!m_isDown) return;
        var screen = World.Screen;
        if (screen.Width != m_screenWidth || screen.Height != m_screenHeight)
        {
            // The window changed size under a held pointer: this movement is the change of scale, not the hand's.
            (m_screenWidth, m_screenHeight) = (screen.Width, screen.Height);
            return;
        }
        OnInputDrag?.Invoke(e.Delta * DragScale);
    }

    public void OnPointerRelease(PointerEvent e)
    {
        m_isDown = false;
        OnInputRelease?.Invoke();
    }

    // Explicit: the class's own drag-end channel carries the plain name.
    void IDragEndHandler.OnDragEnd(PointerEvent e)
    {
        m_isDragging = false;
        OnDragEnd?.Invoke();
    }

    protected override void OnFrame()
    {
        if (m_isDown) OnInputDown?.Invoke();
    }

    // A surface switched off while held never hears the release; it must not fire when it comes back.
    protected override void OnDisabled() => m_isDown = false;
}
