using System.Numerics;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;

namespace Brightmoor.Platform.Indicators;

/// <summary>A world object that off-screen arrows may point at; a hidden target gets no arrow.</summary>
public sealed class IndicatorTarget : Component
{
    public bool IsHidden;
    /// <summary>The tracked point's offset from the object's position (world units, world axes).</summary>
    public Vector3 Offset;

    public Vector3 Point => Object.Position + Offset;
}

/// <summary>
/// An arrow on a user-interface element (a <see cref="RectBox"/> on the same object): shown or
/// hidden through its object's active flag, placed by the rectangle's anchored position and turned
/// about the screen's z axis by <see cref="Angle"/>.
/// </summary>
public sealed class Indicator : Component
{
    RectBox? _box;
    float _angle;

    public RectBox? Box => _box ??= Object.GetComponent<RectBox>();

    public bool IsShown => Object.ActiveSelf;
    public void Show() => Object.SetActive(true);
    public void Hide() => Object.SetActive(false);
    public void SetShown(bool shown) => Object.SetActive(shown);

    /// <summary>The rectangle's anchored position, layout units.</summary>
    public Vector2 AnchoredPosition
    {
        get => Box?.AnchoredPosition ?? Vector2.Zero;
        set { if (Box != null) Box.AnchoredPosition = value; }
    }

    /// <summary>Radians counter-clockwise from the screen's right (0 points right, π/2 up); turns the element's object.</summary>
    public float Angle
    {
        get => _angle;
        set
        {
            _angle = value;
            Object.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value);
        }
    }

    public float AngleDegrees => _angle * Rot.Rad2Deg;
}

/// <summary>The arrow placement for targets off screen. Screen points are pixels, origin bottom left, with the depth in front of the camera as z.</summary>
public static class OffScreenPlacement
{
    /// <summary>The screen point of a world point for a camera (pixels, depth as z).</summary>
    public static Vector3 ScreenPoint(Camera camera, Vector3 world) => camera.WorldToScreen(world);

    /// <summary>In front of the camera and strictly inside the screen.</summary>
    public static bool IsOnScreen(Vector3 screenPoint, Vector2 screenSize) =>
        screenPoint.Z > 0 && screenPoint.X > 0 && screenPoint.X < screenSize.X && screenPoint.Y > 0 && screenPoint.Y < screenSize.Y;

    /// <summary>
    /// Where the arrow for <paramref name="screenPoint"/> goes: on the rectangle of half size
    /// <paramref name="bounds"/> around <paramref name="centre"/>, along the direction from the centre
    /// to the point; a point behind the camera is mirrored through the centre first (its projection
    /// comes out flipped). <paramref name="angle"/> is that direction, radians counter-clockwise from
    /// the screen's right. The result's z is 0.
    /// </summary>
    public static Vector3 PlaceOnEdge(Vector3 screenPoint, Vector3 centre, Vector3 bounds, out float angle)
    {
        float x = screenPoint.X - centre.X, y = screenPoint.Y - centre.Y;
        if (screenPoint.Z < 0) { x = -x; y = -y; }
        angle = MathF.Atan2(y, x);
        float px, py;
        if (MathF.Abs(x) > 1e-6f)
        {
            // Out to the left or right side first, then onto the top or bottom if it lies past them.
            float k = bounds.X / MathF.Abs(x);
            px = x * k; py = y * k;
            if (MathF.Abs(py) > bounds.Y)
            {
                k = bounds.Y / MathF.Abs(y);
                px = x * k; py = y * k;
            }
        }
        else if (MathF.Abs(y) > 1e-6f)
        {
            px = 0; py = MathF.Sign(y) * bounds.Y;
        }
        else
        {
            px = bounds.X; py = 0; // no direction at all: the right side
        }
        return new Vector3(centre.X + px, centre.Y + py, 0);
    }
}
