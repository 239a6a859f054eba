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
    /// <summary>The pointer's movement since its previous event, screen pixels.</summary>
    public static event Action<Vector2>? OnInputDrag;
    /// <summary>The pointer was lifted.</summary>
    public static event Action? OnInputRelease;
    /// <summary>A drag ended.</summary>
    public static event Action? OnDragEnd;

    bool m_isDown;
    bool m_isDragging;

    public bool IsDown => m_isDown;

    public void OnPointerPress(PointerEvent e)
    {
        m_isDown = true;
        OnInputStart?.Invoke();
    }

    public void OnPointerDrag(PointerEvent e)
    {
        if (!m_isDown) return;
        OnInputDrag?.Invoke(e.Delta);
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
