using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Game.Tests;

public sealed class BillboardTests
{
    const float Dt = 1f / 60f;

    [Theory]
    // Where the bar stands in the camera's frame (60° tall on a 9:16 screen: 3.25 to each side at 10 ahead); whether it turns.
    [InlineData(0, 0, 10, true)]
    [InlineData(3, 4, 10, true)]      // off-centre but in view
    [InlineData(3.6f, 0, 10, true)]   // its centre just out at the side, its edge still in view
    [InlineData(0, 0, -10, false)]    // behind the camera
    [InlineData(5, 0, 10, false)]     // out at the side by more than its reach
    [InlineData(40, 0, 10, false)]
    [InlineData(0, 0, 2000, false)]   // beyond the far plane
    public void A_bar_turns_to_face_the_camera_only_where_the_camera_sees_it(float x, float y, float z, bool turns)
    {
        using var world = new World(seed: 1);
        var cam = world.CreateObject("Camera").AddComponent(new Camera { FieldOfView = 60, Far = 1000 });
        cam.Object.LocalRotation = Rot.Yaw(10);
        var holder = world.CreateObject("Target");
        holder.LocalPosition = cam.Object.TransformPoint(new Vector3(x, y, z));
        // A bar two units wide at unit scale, as the targets' bars are built.
        var bar = UiBuild.WorldBar(holder, "Bar", new Vector2(200, 40), 0.01f, Rgba.Black, 4, Rgba.White, 4, Vector2.Zero, Vector2.Zero, out _);
        bar.GetComponent<Billboard>()!.m_mainCam = cam.Object;
        var before = bar.Rotation;

        world.Run(2);

        var facing = Rot.Look(cam.Object.Forward, cam.Object.Up);
        if (turns) Assert.True(Quaternion.Dot(facing, bar.Rotation) > 0.99999f, $"{bar.Rotation} should face {facing}");
        else Assert.Equal(before, bar.Rotation);

        // Brought into view, it turns in the same frame.
        holder.LocalPosition = cam.Object.TransformPoint(new Vector3(0, 0, 10));
        world.Step(Dt);
        Assert.True(Quaternion.Dot(facing, bar.Rotation) > 0.99999f);
    }
}
