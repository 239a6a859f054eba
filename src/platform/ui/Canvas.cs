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

    // The last scale worked out and what it was worked out from: the layout asks for it many
    // times a frame, and the screen and the reference seldom change.
    int _scaleWidth = -1, _scaleHeight = -1;
    Vector2 _scaleReference;
    float _scaleMatch, _scale;

    /// <summary>Screen pixels per layout unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (Mode == CanvasMode.WorldSpace) return 1f;
            var s = World.Screen;
            int w = s.Width, h = s.Height;
            if (w == _scaleWidth && h == _scaleHeight && SameBits(ReferenceResolution.X, _scaleReference.X)
                && SameBits(ReferenceResolution.Y, _scaleReference.Y) && SameBits(MatchWidthOrHeight, _scaleMatch))
                return _scale;
            float lw = MathF.Log2(w / ReferenceResolution.X);
            float lh = MathF.Log2(h / ReferenceResolution.Y);
            _scale = MathF.Pow(2, lw + (lh - lw) * MatchWidthOrHeight);
            (_scaleWidth, _scaleHeight, _scaleReference, _scaleMatch) = (w, h, ReferenceResolution, MatchWidthOrHeight);
            return _scale;
        }
    }

    static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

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

    public Canvas? Canvas { get { Look(); return _canvas; } }

    // What the layout finds up the hierarchy (the nearest box above, the canvas), kept while no
    // object anywhere has changed parent or components: the layout is read several times a
    // frame (the cross-hair, the gun's aim, the bot) and each read walked the chain up at every level.
    int _lookVersion = -1;
    RectBox? _parentBox;
    Canvas? _canvas;
    bool _parentIsCanvas, _isCanvas;

    void Look()
    {
        int version = SceneObject.StructureVersion;
        if (version == _lookVersion) return;
        _parentBox = Object.Parent?.GetComponentInParent<RectBox>();
        _parentIsCanvas = _parentBox != null && _parentBox.Object.GetComponent<Canvas>() != null;
        _canvas = Object.GetComponentInParent<Canvas>();
        _isCanvas = Object.GetComponent<Canvas>() != null;
        _lookVersion = version;
    }

    /// <summary>The rectangle in the canvas's layout space (origin bottom left of the canvas, y up).</summary>
    public (Vector2 min, Vector2 max) CanvasRect
    {
        get
        {
            Look();
            Vector2 pmin, pmax;
            var parent = _parentBox;
            if (parent != null && !_parentIsCanvas) (pmin, pmax) = parent.CanvasRect;
            else { pmin = Vector2.Zero; pmax = _canvas?.Size ?? SizeDelta; }
            if (_isCanvas) { return (pmin, pmax); }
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
