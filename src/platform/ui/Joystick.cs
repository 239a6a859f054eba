using System.Numerics;

namespace Brightmoor.Platform.UI;

public enum JoystickAxes { Both, Horizontal, Vertical }
public enum JoystickAxis { Horizontal, Vertical }

/// <summary>
/// An on-screen stick. Put it on the stick's base (a <see cref="RectBox"/> with a pointer-taking
/// <see cref="UiImage"/>); the event system drives it. The deflection is the pointer's offset from the
/// base's centre over the base's half size (times <see cref="HandleRange"/>), each axis −1 to 1 and the
/// whole at most 1 long. <see cref="Handle"/>, when set, is moved to show the deflection.
/// </summary>
public sealed class Joystick : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler
{
    public JoystickAxes Axes = JoystickAxes.Both;
    /// <summary>Deflections shorter than this (0 to 1) read as zero.</summary>
    public float DeadZone;
    /// <summary>How far the handle travels, as a share of the base's half size.</summary>
    public float HandleRange = 1f;
    /// <summary>Whether a reader should pass the horizontal axis through <see cref="Snap"/>.</summary>
    public bool SnapX;
    /// <summary>Whether a reader should pass the vertical axis through <see cref="Snap"/>.</summary>
    public bool SnapY;
    /// <summary>The knob's rectangle, anchored at the base's centre; it follows the deflection.</summary>
    public RectBox? Handle;

    Vector2 _value;
    bool _pressed;

    public bool IsPressed => _pressed;
    /// <summary>The two-axis deflection, each axis −1 to 1.</summary>
    public Vector2 Value => _value;
    public float Horizontal => _value.X;
    public float Vertical => _value.Y;

    // sin 22.5°: beyond it a direction counts towards that axis when snapping to eight directions.
    const float SnapLimit = 0.38268343f;

    /// <summary>
    /// Turns one axis's value into −1, 0 or 1: the stick's direction is taken to the nearest of eight
    /// directions and the axis reads that direction's sign. A stick limited to one axis snaps that
    /// axis to full deflection.
    /// </summary>
    public float Snap(float value, JoystickAxis axis)
    {
        if (value == 0) return 0;
        if (Axes != JoystickAxes.Both || _value == Vector2.Zero) return MathF.Sign(value);
        var d = Vector2.Normalize(_value);
        float along = axis == JoystickAxis.Horizontal ? d.X : d.Y;
        return MathF.Abs(along) > SnapLimit ? MathF.Sign(value) : 0;
    }

    /// <summary>Lets go of the stick: not pressed, centred.</summary>
    public void Release()
    {
        _pressed = false;
        _value = Vector2.Zero;
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
    }

    void IPointerPressHandler.OnPointerPress(PointerEvent e)
    {
        _pressed = true;
        Follow(e.Position);
    }

    void IPointerDragHandler.OnPointerDrag(PointerEvent e)
    {
        if (_pressed) Follow(e.Position);
    }

    void IPointerReleaseHandler.OnPointerRelease(PointerEvent e) => Release();

    protected override void OnDisabled() => Release();

    void Follow(Vector2 screen)
    {
        var box = Object.GetComponent<RectBox>();
        if (box == null) return;
        var (min, max) = box.ScreenRect;
        var half = (max - min) * 0.5f * HandleRange;
        if (half.X <= 0 || half.Y <= 0) { _value = Vector2.Zero; return; }
        var v = (screen - (min + max) * 0.5f) / half;
        if (Axes == JoystickAxes.Horizontal) v.Y = 0;
        else if (Axes == JoystickAxes.Vertical) v.X = 0;
        float length = v.Length();
        if (length > 1f) v /= length;
        if (length < DeadZone) v = Vector2.Zero;
        _value = v;
        if (Handle != null) Handle.AnchoredPosition = v * box.Size * 0.5f * HandleRange;
    }
}
