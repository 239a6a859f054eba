using System.Numerics;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Platform.UI;

public enum CanvasMode { ScreenOverlay, ScreenCamera, WorldSpace }

/// <summary>
/// The root of a user-interface tree. Layout units come from the reference resolution: the canvas
/// scales them to the screen by blending the width and height ratios (<see cref="MatchWidthOrHeight"/>).
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode = CanvasMode.ScreenOverlay;
    /// <summary>Canvases draw in ascending order; the highest receives the pointer first.</summary>
    public int SortOrder;
    /// <summary>For <see cref="CanvasMode.ScreenCamera"/>: the camera the canvas is drawn through.</summary>
    public Camera? RenderCamera;
    /// <summary>For <see cref="CanvasMode.ScreenCamera"/>: distance of the canvas plane in front of the camera.</summary>
    public float PlaneDistance = 10f;
    public Vector2 ReferenceResolution = new(1080, 1920);
    /// <summary>0 scales by width, 1 by height, between blends the two (logarithmically).</summary>
    public float MatchWidthOrHeight = 0.5f;
    /// <summary>For <see cref="CanvasMode.WorldSpace"/>: world units per layout unit.</summary>
    public float WorldScale = 0.01f;

    protected override void OnEnabled() => World.UiEvents.Track(this);
    protected override void OnDisabled() => World.UiEvents.Untrack(this);

    /// <summary>Screen pixels per layout unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (Mode == CanvasMode.WorldSpace) return 1f;
            var s = World.Screen;
            float lw = MathF.Log2(s.Width / ReferenceResolution.X);
            float lh = MathF.Log2(s.Height / ReferenceResolution.Y);
            return MathF.Pow(2, lw + (lh - lw) * MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas's size in layout units.</summary>
    public Vector2 Size
    {
        get
        {
            if (Mode == CanvasMode.WorldSpace)
                return Object.GetComponent<RectBox>()?.SizeDelta ?? ReferenceResolution;
            var k = ScaleFactor;
            return new Vector2(World.Screen.Width / k, World.Screen.Height / k);
        }
    }
}

/// <summary>
/// A layout rectangle. Anchors are fractions of the parent rectangle (min and max corners), the
/// pivot is a fraction of this rectangle, and the anchored position is the pivot's offset from the
/// anchor point, in layout units (y up).
/// </summary>
public sealed class RectBox : Component
{
    public Vector2 AnchorMin = new(0.5f);
    public Vector2 AnchorMax = new(0.5f);
    public Vector2 Pivot = new(0.5f);
    public Vector2 AnchoredPosition;
    /// <summary>Size added to the anchors' span (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Stretches the rectangle over its whole parent.</summary>
    public RectBox Fill()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Pins the rectangle to one anchor point of the parent with a size.</summary>
    public RectBox At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor; AnchoredPosition = position; SizeDelta = size; Pivot = pivot ?? new Vector2(0.5f);
        return this;
    }

    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    RectBox? ParentBox => Object.Parent?.GetComponentInParent<RectBox>();

    /// <summary>The rectangle in the canvas's layout space (origin bottom left of the canvas, y up).</summary>
    public (Vector2 min, Vector2 max) CanvasRect
    {
        get
        {
            Vector2 pmin, pmax;
            var parent = ParentBox;
            if (parent != null && parent.Object.GetComponent<Canvas>() == null) (pmin, pmax) = parent.CanvasRect;
            else { pmin = Vector2.Zero; pmax = Canvas?.Size ?? SizeDelta; }
            if (Object.GetComponent<Canvas>() != null) { return (pmin, pmax); }
            var psize = pmax - pmin;
            var amin = pmin + psize * AnchorMin;
            var amax = pmin + psize * AnchorMax;
            var size = amax - amin + SizeDelta;
            var anchorRef = amin + (amax - amin) * Pivot;
            var pivotPos = anchorRef + AnchoredPosition;
            var min = pivotPos - size * Pivot;
            return (min, min + size);
        }
    }

    public Vector2 Size { get { var (a, b) = CanvasRect; return b - a; } }

    /// <summary>The rectangle in screen pixels (origin bottom left, y up) for screen canvases.</summary>
    public (Vector2 min, Vector2 max) ScreenRect
    {
        get
        {
            var k = Canvas?.ScaleFactor ?? 1f;
            var (a, b) = CanvasRect;
            return (a * k, b * k);
        }
    }

    /// <summary>The pivot's point in the canvas's layout space.</summary>
    public Vector2 CanvasPivotPoint { get { var (a, b) = CanvasRect; return a + (b - a) * Pivot; } }

    /// <summary>The pivot's point in the world: on the canvas plane for camera canvases, on the canvas object for world canvases.</summary>
    public Vector3 WorldPivot
    {
        get
        {
            var canvas = Canvas;
            if (canvas == null) return Object.Position;
            var p = CanvasPivotPoint;
            switch (canvas.Mode)
            {
                case CanvasMode.WorldSpace:
                {
                    var size = canvas.Size;
                    var local = new Vector3((p.X - size.X * 0.5f) * canvas.WorldScale, (p.Y - size.Y * 0.5f) * canvas.WorldScale, 0);
                    return canvas.Object.TransformPoint(local);
                }
                case CanvasMode.ScreenCamera when canvas.RenderCamera != null:
                {
                    var k = canvas.ScaleFactor;
                    return canvas.RenderCamera.ScreenToWorld(new Vector3(p * k, canvas.PlaneDistance));
                }
                default:
                {
                    var k = canvas.ScaleFactor;
                    return new Vector3(p * k, 0);
                }
            }
        }
    }
}

/// <summary>Fades and gates a whole subtree of user-interface elements.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksPointer = true;

    /// <summary>The product of this group's alpha and every group above it.</summary>
    public static float EffectiveAlpha(SceneObject o)
    {
        float a = 1f;
        for (var p = o; p != null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled) a *= g.Alpha;
        }
        return a;
    }

    public static bool EffectivelyInteractable(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && (!g.Interactable || !g.BlocksPointer)) return false;
        }
        return true;
    }
}

public enum FillMethod { Horizontal, Vertical, Radial360 }
public enum ImageKind { Simple, Sliced, Filled }

/// <summary>A coloured (optionally textured) rectangle. A named sprite is looked up by the renderer; the shape draws without one.</summary>
public sealed class UiImage : Component
{
    public Rgba Color = Rgba.White;
    /// <summary>Name of a sprite the renderer knows ("logo", "circle", "crosshair", ...); empty draws a plain rectangle.</summary>
    public string Sprite = "";
    public ImageKind Kind = ImageKind.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>0 to 1: the visible share of a filled image, from the left (or bottom).</summary>
    public float FillAmount = 1f;
    /// <summary>Corner radius in layout units for rounded rectangles (sliced look).</summary>
    public float CornerRadius;
    /// <summary>Whether the image takes the pointer (and so blocks what lies under it).</summary>
    public bool ReceivesPointer = true;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label. Supports the rich-text tags &lt;b&gt;, &lt;color=#RRGGBB&gt; and &lt;size=N&gt;.</summary>
public sealed class UiText : Component
{
    public string Text = "";
    public float FontSize = 48f;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    /// <summary>Outline colour; transparent for none.</summary>
    public Rgba Outline = Rgba.Clear;
    public bool ReceivesPointer;
}
