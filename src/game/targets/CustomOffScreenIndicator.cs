using System.Collections;
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Indicators;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Timing;
using Brightmoor.Platform.UI;

/// <summary>
/// Arrows on the edge of the screen for tracked objects that are off screen, each turned towards its
/// object. Arrow i serves target i. Screen measures are taken once, when the component is created.
/// </summary>
public class CustomOffScreenIndicator : Component
{
    public float screenBoundOffset = 0.9f;
    public Rgba m_indicatorColor = Rgba.White;
    public IndicatorTarget[] m_targets = Array.Empty<IndicatorTarget>();
    public Indicator[] m_indicators = Array.Empty<Indicator>();
    /// <summary>The canvas whose reference resolution the arrows are laid out in.</summary>
    public Canvas m_canvasParentScaler = null!;
    /// <summary>The camera whose screen is used; the camera manager's main camera when empty.</summary>
    public Camera? m_mainCam;
    public Vector3 screenCentre;
    public Vector3 screenBounds;
    public Vector2 m_canvasScreenRatio;

    Routine? m_routine;

    protected override void OnCreate()
    {
        var screen = World.Screen;
        var reference = m_canvasParentScaler.ReferenceResolution;
        m_canvasScreenRatio = new Vector2(reference.X / screen.Width, reference.Y / screen.Height);
        screenCentre = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0);
        screenBounds = new Vector3(screen.Width * 0.5f * screenBoundOffset, screen.Height * 0.5f * screenBoundOffset, 0);
        StopIndicator();
    }

    /// <summary>Tracks <paramref name="p_targets"/>; the colour is not used.</summary>
    public virtual void UpdateIndicator(IndicatorTarget[] p_targets, Rgba p_color)
    {
        m_targets = p_targets;
        // One drawing routine at a time: a second would outlive the next stop and keep showing arrows.
        StopRoutine(m_routine);
        m_routine = StartRoutine(DrawRoutine());
    }

    /// <summary>Stops tracking and hides every arrow.</summary>
    public virtual void StopIndicator()
    {
        StopRoutine(m_routine);
        m_routine = null;
        foreach (var indicator in m_indicators) indicator.Hide();
    }

    /// <summary>Called after an arrow has been placed, with its anchored position.</summary>
    protected virtual void OnIndicatorMove(Vector2 p_anchoredPos) { }

    IEnumerator DrawRoutine()
    {
        while (m_targets.Length > 0)
        {
            // The level's camera lives in another scene than the indicators' canvas; take it once it is there.
            var cam = m_mainCam ??= World.Find<CameraManager>()?.MainCam;
            if (cam != null) PlaceIndicators(cam);
            yield return null;
        }
        m_routine = null;
    }

    void PlaceIndicators(Camera p_cam)
    {
        var screenSize = World.Screen.Size;
        for (int i = 0; i < m_targets.Length; i++)
        {
            var target = m_targets[i];
            var indicator = m_indicators[i];
            var screenPoint = OffScreenPlacement.ScreenPoint(p_cam, target.Point);
            if (target.IsHidden || OffScreenPlacement.IsOnScreen(screenPoint, screenSize))
            {
                indicator.Hide();
                continue;
            }
            var placed = OffScreenPlacement.PlaceOnEdge(screenPoint, screenCentre, screenBounds, out float angle);
            indicator.Angle = angle;
            indicator.Show();
            var anchored = new Vector2(placed.X * m_canvasScreenRatio.X, placed.Y * m_canvasScreenRatio.Y);
            indicator.AnchoredPosition = anchored;
            OnIndicatorMove(anchored);
        }
    }
}
