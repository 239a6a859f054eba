/*
 * Checks the arrows that point at targets outside the camera's view. IndicatorRig builds the
 * shipped canvas with a camera and two targets; tests place the targets, call UpdateIndicator and
 * read the arrow with the same index as the target. That call draws once immediately and starts a
 * routine that redraws each frame until StopIndicator is called or the list is empty. Positions
 * are worked out in screen pixels around the centre and then scaled to layout units. The last test
 * looks at the same indicator inside a running game session.
 */
using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Indicators;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Game.Tests;

/// <summary>
/// The shipped indicator canvas (reference 1080 x 1920) on a 540 x 960 screen, so a layout unit is
/// half a pixel; a camera at the origin looking along +Z with a 60° field of view; two targets.
/// </summary>
sealed class IndicatorRig : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly World World = new(seed: 2);
    public readonly Camera Camera;
    public readonly CustomOffScreenIndicator Indicator;
    public readonly IndicatorTarget[] Targets;

    public IndicatorRig(bool giveCamera = true)
    {
        var scene = World.Scenes.CreateEmpty("UI");
        Camera = World.CreateObject("Camera").AddComponent(new Camera { FieldOfView = 60 });
        Indicator = IndicatorCanvas.Build(scene, giveCamera ? Camera : null);
        Targets = new[]
        {
            World.CreateObject("Target A").AddComponent<IndicatorTarget>(),
            World.CreateObject("Target B").AddComponent<IndicatorTarget>(),
        };
        // Target B starts straight ahead, so its arrow stays hidden until a test moves it out of
        // view.
        Targets[1].Object.Position = new Vector3(0, 0, 10); // in view
    }

    /// <summary>
    /// Arrows are paired with targets by position in the array passed to UpdateIndicator.
    /// </summary>
    public Indicator Arrow(int i) => Indicator.m_indicators[i];

    public void Dispose() => World.Dispose();
}

public sealed class IndicatorTests
{
    [Fact]
    public void The_screen_measures_are_taken_at_creation_and_every_arrow_starts_hidden()
    {
        using var rig = new IndicatorRig();
        // Half of 540 x 960 gives the centre, nine tenths of that the bounds (243, 432), and 1080
        // / 540 and 1920 / 960 the ratio of 2.
        Assert.Equal(new Vector3(270, 480, 0), rig.Indicator.screenCentre);
        Assert.Equal(new Vector3(243, 432, 0), rig.Indicator.screenBounds);
        Assert.Equal(new Vector2(2, 2), rig.Indicator.m_canvasScreenRatio);
        Assert.Equal(IndicatorCanvas.ArrowCount, rig.Indicator.m_indicators.Length);
        Assert.All(rig.Indicator.m_indicators, a => Assert.False(a.IsShown));

        // A later change of screen width must leave the measures as they were, since they are
        // taken once.
        rig.World.Screen.Width = 1080;
        rig.World.Step(IndicatorRig.Dt);
        Assert.Equal(new Vector3(270, 480, 0), rig.Indicator.screenCentre);
    }

    /// <summary>
    /// For the target (1, 30, 10) the direction from the centre has a slope of 30. Following it to
    /// the side bound of 243 would give a height of 7290, far past 432, so the height becomes 432
    /// and the offset to the side 432 / 30 = 14.4. Doubled and added to the centre (540, 960) this
    /// gives (568.8, 1824), and the arctangent of 30 is 88.091 degrees.
    /// </summary>
    [Theory]
    // target position; expected anchored position (layout units) and angle (degrees)
    [InlineData(100, 0, 10, 1026, 960, 0)]      // right of the centre: x = centre + 0.9 × half width
    [InlineData(-100, 0, 10, 54, 960, 180)]
    [InlineData(0, 100, 10, 540, 1824, 90)]     // straight up: onto the top edge
    [InlineData(1, 30, 10, 568.8, 1824, 88.091)] // steep: past the top edge, so scaled onto it
    [InlineData(20, -20, 10, 1026, 474, -45)]
    [InlineData(5, 0, -10, 1026, 960, 0)]        // behind and to the right: mirrored through the centre
    public void An_off_screen_target_gets_its_arrow_on_the_bounds_pointing_at_it(float x, float y, float z, float ax, float ay, float angle)
    {
        using var rig = new IndicatorRig();
        rig.Targets[0].Object.Position = new Vector3(x, y, z);
        // No world step follows, so the arrow must already be placed when this call returns.
        rig.Indicator.UpdateIndicator(rig.Targets, Rgba.Red);

        var arrow = rig.Arrow(0);
        Assert.True(arrow.IsShown);
        Assert.Equal(ax, arrow.AnchoredPosition.X, 0.05f);
        Assert.Equal(ay, arrow.AnchoredPosition.Y, 0.05f);
        Assert.Equal(angle, arrow.AngleDegrees, 0.01f);
        Assert.False(rig.Arrow(1).IsShown); // its target is in view
        Assert.False(rig.Arrow(2).IsShown);  // no target of its own
    }

    [Fact]
    public void Arrows_follow_their_targets_each_frame_and_hide_when_a_target_is_in_view_or_hidden()
    {
        using var rig = new IndicatorRig();
        rig.Targets[0].Object.Position = new Vector3(100, 0, 10);
        rig.Indicator.UpdateIndicator(rig.Targets, Rgba.Red);
        Assert.True(rig.Arrow(0).IsShown);

        // Ten units ahead the view reaches about 3.25 to each side and 5.77 up and down, so (2, 1)
        // is inside it.
        rig.Targets[0].Object.Position = new Vector3(2, 1, 10);
        rig.World.Step(IndicatorRig.Dt);
        Assert.False(rig.Arrow(0).IsShown);

        rig.Targets[1].Object.Position = new Vector3(-100, 0, 10);
        rig.World.Step(IndicatorRig.Dt);
        Assert.True(rig.Arrow(1).IsShown);
        Assert.Equal(54, rig.Arrow(1).AnchoredPosition.X, 0.05f);

        // The target is still outside the view, so it is the flag alone that hides the arrow.
        rig.Targets[1].IsHidden = true;
        rig.World.Step(IndicatorRig.Dt);
        Assert.False(rig.Arrow(1).IsShown);
    }

    [Fact]
    public void Stopping_hides_every_arrow_for_good_even_after_tracking_was_started_twice()
    {
        using var rig = new IndicatorRig();
        rig.Targets[0].Object.Position = new Vector3(100, 0, 10);
        rig.Indicator.UpdateIndicator(rig.Targets, Rgba.Red);
        // A second start must not leave the first routine beyond the reach of StopIndicator.
        rig.Indicator.UpdateIndicator(rig.Targets, Rgba.Red);
        rig.World.Step(IndicatorRig.Dt);

        rig.Indicator.StopIndicator();
        Assert.All(rig.Indicator.m_indicators, a => Assert.False(a.IsShown));
        // The target stays outside the view, on the other side, so a routine still running would
        // show an arrow again within the next frames.
        rig.Targets[0].Object.Position = new Vector3(-100, 0, 10);
        rig.World.Run(3);
        Assert.All(rig.Indicator.m_indicators, a => Assert.False(a.IsShown));
    }

    [Fact]
    public void An_empty_target_list_draws_nothing_and_ends_the_drawing()
    {
        using var rig = new IndicatorRig();
        rig.Indicator.UpdateIndicator(Array.Empty<IndicatorTarget>(), Rgba.Red);
        rig.World.Run(2);
        Assert.All(rig.Indicator.m_indicators, a => Assert.False(a.IsShown));
        // The routine ends by itself on an empty list instead of idling until it is stopped.
        Assert.Equal(0, rig.World.Routines.Count);
    }

    /// <summary>
    /// Notes each position handed to the hook, so a test can count the placements as well as check
    /// where they were.
    /// </summary>
    sealed class RecordingIndicator : CustomOffScreenIndicator
    {
        public readonly List<Vector2> Moves = new();
        protected override void OnIndicatorMove(Vector2 p_anchoredPos) => Moves.Add(p_anchoredPos);
    }

    [Fact]
    public void A_derived_indicator_hears_each_placed_arrow_and_an_empty_camera_is_taken_from_the_camera_manager()
    {
        using var rig = new IndicatorRig();
        rig.Camera.Object.AddComponent(new CameraManager { m_mainCam = rig.Camera });
        var canvas = rig.Indicator.m_canvasParentScaler;
        // The camera is left unset here, so UpdateIndicator has to take it from the CameraManager.
        // The arrows are shared with the rig's own indicator, which is stopped below so that the
        // two don't both drive them.
        var recording = new SceneObject("Recording").AddComponent(new RecordingIndicator
        {
            m_canvasParentScaler = canvas,
            m_indicators = rig.Indicator.m_indicators,
        });
        rig.World.Spawn(recording.Object);
        rig.Targets[0].Object.Position = new Vector3(100, 0, 10);
        rig.Indicator.StopIndicator();

        recording.UpdateIndicator(rig.Targets, Rgba.Red);
        rig.World.Step(IndicatorRig.Dt);
        Assert.Same(rig.Camera, recording.m_mainCam);
        // One move comes from the immediate draw and one from the following frame; the second
        // target is in view and adds none.
        Assert.Equal(new[] { new Vector2(1026, 960), new Vector2(1026, 960) }, recording.Moves);
    }

    [Fact]
    public void In_the_game_the_arrows_wait_hidden_in_the_interface_scene_and_point_with_the_main_camera_when_asked()
    {
        using var log = new LogTap();
        using var session = GameSession.Start(new GameOptions { DataDir = "", Autoplay = AutoplayMode.Idle, Seed = 3 });
        for (int i = 0; i < 240; i++) session.Step(IndicatorRig.Dt);
        var indicator = session.World.Find<CustomOffScreenIndicator>()!;
        Assert.Equal(SceneNames.Ui, indicator.Object.Scene!.Name);
        Assert.All(indicator.m_indicators, a => Assert.False(a.IsShown));

        var mainCam = session.World.Find<CameraManager>()!.MainCam!;
        var target = session.World.CreateObject("Far Behind").AddComponent<IndicatorTarget>();
        // Fifty units behind the camera is out of view whichever way the camera is facing at that
        // moment.
        target.Object.Position = mainCam.Object.Position - mainCam.Object.Forward * 50;
        indicator.UpdateIndicator(new[] { target }, Rgba.White);
        // The indicator uses the game's main camera without the test handing it over.
        Assert.Same(mainCam, indicator.m_mainCam);
        Assert.True(indicator.m_indicators[0].IsShown);
        indicator.StopIndicator();
    }
}
