using System.Numerics;

namespace Brightmoor.Platform.Rendering;

/// <summary>The size of the game's screen in pixels. Screen points have their origin at the bottom left, y up.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public float Aspect => Height > 0 ? (float)Width / Height : 1f;
    public Vector2 Size => new(Width, Height);
}

/// <summary>
/// A perspective camera looking along its object's forward (+Z). Viewport points run from (0, 0)
/// at the bottom left to (1, 1) at the top right; their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;
    public Rgba ClearColor = Rgba.Black;
    /// <summary>Cameras draw in ascending depth; overlays draw after their base camera.</summary>
    public float Depth;
    /// <summary>Whether it draws the sky behind the scene (false: the clear colour).</summary>
    public bool DrawSky = true;
    /// <summary>An overlay camera draws only on top of a base camera that lists it.</summary>
    public bool IsOverlay;
    /// <summary>Overlay cameras drawn after this one, in order.</summary>
    public readonly List<Camera> OverlayStack = new();
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask = ~0;
    /// <summary>The main camera of the game; the first enabled camera tagged "MainCamera" when none is set.</summary>
    public const string MainTag = "MainCamera";

    /// <summary>
    /// A change of the picture only, in the camera's own axes (x right, y up, z forward): a kick on
    /// firing, a slow push-in. What is drawn moves; what the game projects and aims through does not,
    /// so play is the same with or without it.
    /// </summary>
    public Vector3 PictureOffset;
    /// <summary>The picture's turn, in the camera's own axes; see <see cref="PictureOffset"/>.</summary>
    public Quaternion PictureTurn = Quaternion.Identity;
    /// <summary>The picture's field of view over <see cref="FieldOfView"/> (below 1 zooms in); see <see cref="PictureOffset"/>.</summary>
    public float PictureZoom = 1f;

    public float Aspect => WorldScreen.Aspect;
    Screen WorldScreen => World.Screen;

    public Matrix4x4 View
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Object.Rotation) * Matrix4x4.CreateTranslation(Object.Position), out var v);
            return v;
        }
    }

    /// <summary>The view the picture is drawn through: <see cref="View"/> moved by the picture's offset and turn.</summary>
    public Matrix4x4 PictureView
    {
        get
        {
            if (PictureOffset == Vector3.Zero && PictureTurn.IsIdentity) return View;
            var rotation = Object.Rotation * PictureTurn;
            var position = Object.Position + Vector3.Transform(PictureOffset, Object.Rotation);
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var v);
            return v;
        }
    }

    /// <summary>The field of view the picture is drawn with, degrees.</summary>
    public float PictureFieldOfView => FieldOfView * Math.Clamp(PictureZoom, 0.1f, 2f);

    float TanHalf => MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);

    public Vector3 WorldToViewport(Vector3 world)
    {
        var v = Vector3.Transform(world, View);
        float z = v.Z;
        float zz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float x = v.X / (zz * TanHalf * Aspect);
        float y = v.Y / (zz * TanHalf);
        return new Vector3((x + 1) * 0.5f, (y + 1) * 0.5f, z);
    }

    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        float x = (viewport.X * 2 - 1) * TanHalf * Aspect * viewport.Z;
        float y = (viewport.Y * 2 - 1) * TanHalf * viewport.Z;
        return Vector3.Transform(new Vector3(x, y, viewport.Z), Object.Rotation) + Object.Position;
    }

    public Vector3 WorldToScreen(Vector3 world)
    {
        var v = WorldToViewport(world);
        return new Vector3(v.X * WorldScreen.Width, v.Y * WorldScreen.Height, v.Z);
    }

    public Vector3 ScreenToWorld(Vector3 screen) =>
        ViewportToWorld(new Vector3(screen.X / WorldScreen.Width, screen.Y / WorldScreen.Height, screen.Z));

    /// <summary>A ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorld(new Vector3(screen, 1f));
        var origin = Object.Position;
        return (origin, Vector3.Normalize(far - origin));
    }

    public (Vector3 origin, Vector3 direction) ViewportPointToRay(Vector2 viewport)
    {
        var far = ViewportToWorld(new Vector3(viewport, 1f));
        var origin = Object.Position;
        return (origin, Vector3.Normalize(far - origin));
    }
}
