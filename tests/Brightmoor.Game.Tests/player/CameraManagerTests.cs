/*
 * Checks how the camera manager ties the main, screen, UI and virtual cameras together, and how a
 * virtual camera's height can be locked. The first class builds the camera rig in a new world for
 * each test and steps it once, so a test body starts with the manager reachable through its static
 * instance. Tests then act through that instance, through raised UI events or through new scene
 * objects, and read the result from the cameras. The lock test needs no rig and asks a lone
 * virtual camera for its state.
 */
using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Cameras;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Game.Tests;

public sealed class CameraManagerTests : IDisposable
{
    readonly World world = new();
    readonly LogTap log = new();
    readonly CameraRig cams;

    public CameraManagerTests()
    {
        cams = PlayerRig.BuildCameras(world.Scenes.ActiveScene!);
        world.Step(1 / 60f);
    }

    public void Dispose()
    {
        world.Quit();
        world.Dispose();
        log.Dispose();
    }

    Camera NewCamera(string name) => world.CreateObject(name).AddComponent(new Camera { IsOverlay = true });

    [Fact]
    public void The_live_manager_finds_the_main_cameras_controller_and_its_own_shake_source()
    {
        Assert.Same(cams.Manager, CameraManager.instance);
        Assert.Same(cams.Brain, CameraManager.instance.virtualCameraController);
        Assert.Same(cams.MainCamera, CameraManager.instance.MainCam);
        Assert.Same(cams.ScreenCamera, CameraManager.instance.ScreenCam);

        CameraManager.ShakeCamera();
        Assert.True(cams.Brain.IsShaking);

        // Only the style of the default blend may change; the duration has to stay at its default.
        CameraManager.SetTransitionType(CameraBlendStyle.Cut);
        Assert.Equal(new CameraBlend(CameraBlendStyle.Cut, CameraBlend.Default.Duration), cams.Brain.DefaultBlend);
    }

    [Fact]
    public void A_second_manager_fetches_nothing_warns_and_is_gone_at_the_end_of_the_frame()
    {
        var otherMain = world.CreateObject("Other Main");
        var otherCam = otherMain.AddComponent(new Camera());
        otherMain.AddComponent(new CameraBrain());
        // The second manager is given a camera that does have a brain, so a null controller below
        // shows that it skipped the lookup, not that the lookup found nothing.
        var second = world.CreateObject("Second").AddComponent(new CameraManager { m_mainCam = otherCam });

        Assert.Null(second.virtualCameraController);
        Assert.Contains("Another instance of CameraManager is already exist! Destroying self...", log.Of(LogKind.Warning));
        world.Step(1 / 60f);
        Assert.False(second.Object.IsAlive);
        Assert.Same(cams.Manager, CameraManager.instance);
    }

    [Fact]
    public void Each_UI_camera_announcement_appends_to_the_main_cameras_stack_after_the_screen_camera()
    {
        var ui = NewCamera("UI Camera");
        UIManager.RaiseLoadUIScene(ui);
        // Announcing the same camera again adds a second entry, as the stack does not filter
        // duplicates.
        UIManager.RaiseLoadUIScene(ui);

        Assert.Equal(new[] { cams.ScreenCamera, ui, ui }, cams.MainCamera.OverlayStack);
        Assert.Same(ui, cams.Manager.UICamera);

        // A disabled manager must ignore announcements, so the count stays at 3: the screen camera
        // and the UI camera twice.
        cams.Manager.Enabled = false;
        UIManager.RaiseLoadUIScene(NewCamera("Late UI Camera"));
        Assert.Equal(3, cams.MainCamera.OverlayStack.Count);
    }

    [Fact]
    public void The_screen_camera_shares_the_main_cameras_pose_and_lens_once_a_virtual_camera_drives_it()
    {
        var target = world.CreateObject("Target");
        target.Position = new Vector3(3, 0, 20);
        world.CreateObject("VCam").AddComponent(new VirtualCamera { Follow = target, LookAt = target, FieldOfView = 48 });
        world.Run(2);

        var main = cams.MainCamera.Object;
        var screen = cams.ScreenCamera.Object;
        Assert.Equal(main.Position, screen.Position);
        Assert.Equal(main.Rotation, screen.Rotation);
        Assert.Equal(48f, cams.ScreenCamera.FieldOfView);
        Assert.Equal(48f, cams.MainCamera.FieldOfView);
    }
}

public sealed class CameraManagerLockAxisTests : IDisposable
{
    readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_locked_height_holds_while_the_camera_follows_in_x_and_z()
    {
        var target = world.CreateObject("Target");
        var vcamObj = world.CreateObject("VCam");
        var vcam = vcamObj.AddComponent(new VirtualCamera { Follow = target, FollowOffset = new Vector3(0, 5, -8) });
        // X and Z of LockPos are set far off at 100 so that a lock leaking onto those axes would
        // show. For a target at (4, 2, 30) the offset alone gives (4, 7, 22), and the lock turns
        // that into (4, 3, 22).
        vcamObj.AddComponent(new CameraLockAxis { lockYAxis = true, LockPos = new Vector3(100, 3, 100) });

        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(4, 2, 30), new Vector3(-6, 9, 80) })
        {
            target.Position = p;
            world.Step(1 / 60f);
            var state = vcam.UpdateState(1 / 60f);
            Assert.Equal(new Vector3(p.X, 3, p.Z - 8), state.RawPosition);
        }
    }
}
