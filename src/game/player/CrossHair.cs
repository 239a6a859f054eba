using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.UI;

/// <summary>
/// The aiming mark on the cross-hair canvas: moves by drag amounts inside its margins (anchored
/// units) and reports every move.
/// </summary>
public sealed class CrossHair : Component
{
    /// <summary>The new anchored position and the (clamped) change of it.</summary>
    public static event Action<Vector2, Vector2>? OnCrossHairMove;

    /// <summary>Declared for scene code; nothing sets it.</summary>
    public static CrossHair? instance;

    public UiImage? m_crossHairImage;
    /// <summary>(lowest, highest) allowed anchored y.</summary>
    public Vector2 m_verticalMargins;
    /// <summary>(leftmost, rightmost) allowed anchored x.</summary>
    public Vector2 m_horizontalMargins;
    public float m_targetPlaneDistance = 6f;
    RectBox m_rectTransform = null!;
    Vector2 m_lastPos;
#pragma warning disable CS0414 // kept with the component's fields; no operation reads it
    bool m_didMove;
#pragma warning restore CS0414

    public Vector2 AnchoredPos => m_rectTransform.AnchoredPosition;

    /// <summary>The element's local x minus its x before the latest move.</summary>
    public float DeltaPosX => LocalPos.X - m_lastPos.X;

    /// <summary>The mark's point in the world: on the canvas plane in front of its camera.</summary>
    public Vector3 WorldPos => m_rectTransform.WorldPivot;

    /// <summary>The mark's point on the screen, pixels (origin bottom left).</summary>
    public Vector2 ScreenPos
    {
        get
        {
            var (min, max) = m_rectTransform.ScreenRect;
            return min + (max - min) * m_rectTransform.Pivot;
        }
    }

    /// <summary>The anchored position that puts the mark's point on <paramref name="screenPoint"/> (pixels, origin bottom left), margins aside.</summary>
    public Vector2 AnchoredAt(Vector2 screenPoint)
    {
        float k = m_rectTransform.Canvas?.ScaleFactor ?? 1f;
        return AnchoredPos + (screenPoint - ScreenPos) / (k > 0 ? k : 1f);
    }

    /// <summary>The pivot relative to the parent rectangle's pivot, layout units.</summary>
    Vector2 LocalPos
    {
        get
        {
            var own = m_rectTransform.CanvasPivotPoint;
            var parent = Object.Parent?.GetComponent<RectBox>();
            return parent != null ? own - parent.CanvasPivotPoint : own;
        }
    }

    protected override void OnCreate()
    {
        m_rectTransform = GetComponent<RectBox>()!;
        m_lastPos = m_rectTransform.AnchoredPosition;
        m_didMove = false;
    }

    public void MoveCrossHairPosition(Vector2 p_delta)
    {
        m_lastPos = LocalPos;
        var a = m_rectTransform.AnchoredPosition;
        float x = Limit(a.X + p_delta.X, m_horizontalMargins.X, m_horizontalMargins.Y);
        float y = Limit(a.Y + p_delta.Y, m_verticalMargins.X, m_verticalMargins.Y);
        m_didMove = true;
        OnCrossHairMove?.Invoke(new Vector2(x, y), new Vector2(x - a.X, y - a.Y));
        m_rectTransform.AnchoredPosition = new Vector2(x, y);
    }

    // The lower bound wins when the bounds cross.
    static float Limit(float p_value, float p_low, float p_high) => MathF.Max(p_low, MathF.Min(p_value, p_high));

    public void ShowCrossHair() => m_crossHairImage?.Object.SetActive(true);
    public void HideCrossHair() => m_crossHairImage?.Object.SetActive(false);

    protected override void OnLateFrame() => m_lastPos = LocalPos;
}
