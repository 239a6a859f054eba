using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Game.Content;

/// <summary>Defines every scene of the game on a world.</summary>
public static class GameContent
{
    public const string BootScene = "Game_Loader";

    public static void Define(World world, GameOptions options)
    {
        // Placeholder boot scene until the game flow lands: a camera, a light and a ground.
        world.Scenes.Define(BootScene, scene =>
        {
            var cam = scene.Create("Main Camera");
            cam.Tag = Camera.MainTag;
            cam.Position = new Vector3(0, 6, -10);
            cam.LookAt(Vector3.Zero);
            cam.AddComponent<Camera>();
            var light = scene.Create("Light");
            light.Rotation = Rot.Euler(50, 30, 0);
            light.AddComponent<Light>();
            var ground = scene.Create("Ground");
            ground.LocalScale = new Vector3(20, 1, 40);
            ground.AddComponent(new MeshRenderer { Mesh = Mesh.Plane, Material = new Material(Rgba.Hex(0x6CC24A)) });
            var box = scene.Create("Box");
            box.Position = new Vector3(0, 0.5f, 0);
            box.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material(Rgba.Hex(0xE8B84A)) });
        });
    }
}
