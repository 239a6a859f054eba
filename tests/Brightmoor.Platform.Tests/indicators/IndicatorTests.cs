using System.Numerics;
using Brightmoor.Platform.Indicators;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;

namespace Brightmoor.Platform.Tests;

public class IndicatorTests : IDisposable
{
    readonly World _world = new();
    // A 540 x 960 screen with arrows within 0.9 of its half size.
    static readonly Vector3 Centre = new(270, 480, 0);
    static readonly Vector3 Bounds = new(270 * 0.9f, 480 * 0.9f, 0);

    public IndicatorTests() { Log.EchoToConsole = false; }
    public void Dispose() => _world.Dispose();

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");

    [Theory]
    // straight right, far out: on the right side at the centre's height
    [InlineData(2270f, 480f, 10f, 513f, 480f, 0f)]
    // straight up: on the top side
    [InlineData(270f, 5000f, 10f, 270f, 912f, 90f)]
    // up and a little right: the top side cuts it off before the right side does
    [InlineData(280f, 5480f, 10f, 270f + 10f * 432f / 5000f, 912f, 89.885f)]
    // down-left at 45 degrees: the left side comes first on a tall screen
    [InlineData(170f, 380f, 10f, 27f, 237f, -135f)]
    // behind the camera, up and right of the centre: mirrored to down and left
    [InlineData(370f, 530f, -5f, 27f, 480f - 50f * 243f / 100f, -153.435f)]
    public void Arrows_sit_on_the_bounds_along_the_direction_to_the_target(float sx, float sy, float depth, float ex, float ey, float degrees)
    {
        var placed = OffScreenPlacement.PlaceOnEdge(new Vector3(sx, sy, depth), Centre, Bounds, out float angle);
        Near(new Vector3(ex, ey, 0), placed);
        Assert.Equal(degrees, angle * Rot.Rad2Deg, 2);
    }

    [Theory]
    [InlineData(10f, 10f, 1f, true)]
    [InlineData(0f, 10f, 1f, false)]
    [InlineData(540f, 10f, 1f, false)]
    [InlineData(10f, 960f, 1f, false)]
    [InlineData(10f, 10f, -1f, false)]
    public void On_screen_means_in_front_and_strictly_inside(float x, float y, float depth, bool on) =>
        Assert.Equal(on, OffScreenPlacement.IsOnScreen(new Vector3(x, y, depth), new Vector2(540, 960)));

    [Fact]
    public void A_target_behind_and_to_the_left_of_the_camera_gets_an_arrow_on_the_left()
    {
        var camera = _world.CreateObject("camera").AddComponent<Camera>();
        var target = _world.CreateObject("thief").AddComponent<IndicatorTarget>(t => t.Offset = new Vector3(0, 1, 0));
        target.Object.Position = new Vector3(-5, -1, -10);

        var screen = OffScreenPlacement.ScreenPoint(camera, target.Point);
        Assert.False(OffScreenPlacement.IsOnScreen(screen, _world.Screen.Size));
        var placed = OffScreenPlacement.PlaceOnEdge(screen, Centre, Bounds, out float angle);
        Near(new Vector3(270 - Bounds.X, 480, 0), placed);
        Assert.Equal(180f, MathF.Abs(angle * Rot.Rad2Deg), 2);
    }

    [Fact]
    public void An_indicator_shows_hides_places_and_turns_its_element()
    {
        var canvas = _world.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var arrow = new SceneObject("arrow", canvas);
        var box = arrow.AddComponent<RectBox>();
        var indicator = arrow.AddComponent<Indicator>();

        indicator.Hide();
        Assert.False(arrow.ActiveSelf);
        Assert.False(indicator.IsShown);
        indicator.Show();
        Assert.True(indicator.IsShown);

        indicator.AnchoredPosition = new Vector2(100, 200);
        Assert.Equal(new Vector2(100, 200), box.AnchoredPosition);
        indicator.Angle = MathF.PI / 2;
        Assert.Equal(90f, indicator.AngleDegrees, 3);
        // A quarter turn counter-clockwise takes the element's right to the screen's up.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, arrow.LocalRotation));
    }
}
