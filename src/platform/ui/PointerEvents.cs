using System.Numerics;

namespace Brightmoor.Platform.UI;

/// <summary>
/// What a pointer handler is told. Positions are screen pixels (origin bottom left, y up).
/// </summary>
/// <param name="Position">Where the pointer is now.</param>
/// <param name="Delta">Movement since the previous event delivered for this press (zero for the press itself).</param>
/// <param name="PressPosition">Where the pointer went down.</param>
/// <param name="Target">The object that received the press (the one handling the event).</param>
/// <param name="IsDragging">Whether the press has turned into a drag.</param>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition, SceneObject? Target, bool IsDragging);

/// <summary>Marks a component that takes pointer events; the event system routes to the nearest such object up from the hit.</summary>
public interface IPointerHandler { }

/// <summary>The pointer went down on this element.</summary>
public interface IPointerPressHandler : IPointerHandler { void OnPointerPress(PointerEvent e); }

/// <summary>The pointer that pressed this element moved while held; <see cref="PointerEvent.Delta"/> is the movement.</summary>
public interface IPointerDragHandler : IPointerHandler { void OnPointerDrag(PointerEvent e); }

/// <summary>The pointer that pressed this element was lifted, wherever it is.</summary>
public interface IPointerReleaseHandler : IPointerHandler { void OnPointerRelease(PointerEvent e); }

/// <summary>A drag of this element ended (sent after the release).</summary>
public interface IDragEndHandler : IPointerHandler { void OnDragEnd(PointerEvent e); }

/// <summary>The pointer was pressed and released over this same element.</summary>
public interface IPointerClickHandler : IPointerHandler { void OnPointerClick(PointerEvent e); }
