using System.Numerics;
using Brightmoor.Platform.Indicators;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.UI;

namespace Brightmoor.Game.Content;

/// <summary>
/// The off-screen indicators' canvas: a few arrows (a disc with a tip pointing along the arrow's
/// right), laid out from the bottom-left corner in the canvas's reference units, all hidden until
/// something asks the indicator component to track targets.
/// </summary>
public static class IndicatorCanvas
{
    public const int ArrowCount = 4;
    /// <summary>Under the screens' canvas, so panels and faders cover the arrows.</summary>
    public const int SortOrder = 5;
    static readonly Vector2 ArrowSize = new(84, 84);

    public static CustomOffScreenIndicator Build(Scene scene, Camera? mainCam = null)
    {
        var canvasObj = UiBuild.Canvas("Indicator Canvas", SortOrder);
        var canvas = canvasObj.GetComponent<Canvas>()!;
        var arrows = new Indicator[ArrowCount];
        var colour = Rgba.Hex(0xFF4FA3);
        for (int i = 0; i < ArrowCount; i++)
        {
            var arrow = UiBuild.Box(canvasObj, "Indicator " + i, Vector2.Zero, Vector2.Zero, ArrowSize);
            UiBuild.Image(arrow, colour, "circle");
            var tip = UiBuild.Box(arrow, "Tip", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(30, 30));
            UiBuild.Image(tip, colour, corner: 4);
            var mark = UiBuild.Box(arrow, "Mark", new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60));
            UiBuild.Text(mark, "!", 52, Rgba.White);
            arrows[i] = arrow.AddComponent<Indicator>();
        }
        var indicator = canvasObj.AddComponent(new CustomOffScreenIndicator
        {
            m_indicatorColor = colour,
            m_indicators = arrows,
            m_canvasParentScaler = canvas,
            m_mainCam = mainCam,
        });
        scene.Add(canvasObj);
        return indicator;
    }
}
