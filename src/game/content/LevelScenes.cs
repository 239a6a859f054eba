/*
 * Turns a LevelLook into a level's scene: lights, ground, striped road, rows of buildings, the
 * player and the end marker, all under one "Level" root. GameContent defines one scene for each
 * entry of Levels and calls Build with that entry. The road runs along +z from the player at 0 to
 * the end scene at Length, and the other sizes follow from Length.
 */
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;

namespace Brightmoor.Game.Content;

/// <summary>The level scenes: level manager, lights, environment, the player's start and the end scene.</summary>
public static class LevelScenes
{
    /// <summary>
    /// Name serves both as the scene's name and as its entry in the list given to the game manager.
    /// </summary>
    public sealed record LevelLook(string Name, Rgba Ground, Rgba Road, uint Seed, float Length);

    public static readonly LevelLook[] Levels =
    {
        new("Level_1", Rgba.Hex(0x79C267), Rgba.Hex(0x5C6170), 11, 160),
        new("Level_2", Rgba.Hex(0xD9C38A), Rgba.Hex(0x6A5F58), 23, 180),
    };

    public static void Build(Scene scene, LevelLook look)
    {
        var root = scene.Create("Level");
        var lightsObj = new SceneObject("Lights", root);
        var sun = new SceneObject("Directional Light", lightsObj) { Rotation = Rot.Euler(48, -35, 0) };
        sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 1.05f });
        var lights = lightsObj.AddComponent<LightsManager>();

        var env = new SceneObject("Environment", root);
        env.AddComponent<EnvironmentControl>();
        // The ground lies 0.02 below the road and the stripes 0.01 above it, so that the flat
        // surfaces do not flicker through each other.
        var ground = new SceneObject("Ground", env) { LocalPosition = new Vector3(0, -0.02f, look.Length / 2), LocalScale = new Vector3(140, 1, look.Length + 80) };
        ground.AddComponent(new MeshRenderer { Mesh = Mesh.Plane, Material = new Material(look.Ground), CastsShadow = false });
        var road = new SceneObject("Road", env) { LocalPosition = new Vector3(0, 0, look.Length / 2), LocalScale = new Vector3(8, 1, look.Length + 20) };
        road.AddComponent(new MeshRenderer { Mesh = Mesh.Plane, Material = new Material(look.Road), CastsShadow = false });
        // A stripe every 8 units, stopping short of the end: length 160 gives 20 stripes, the last
        // at z = 152.
        for (float z = 0; z < look.Length; z += 8)
        {
            var stripe = new SceneObject("Stripe", env) { LocalPosition = new Vector3(0, 0.01f, z), LocalScale = new Vector3(0.25f, 1, 3) };
            stripe.AddComponent(new MeshRenderer { Mesh = Mesh.Plane, Material = new Material(Rgba.Hex(0xF2F2E6)), CastsShadow = false });
        }
        AddBuildings(env, look);

        var player = new SceneObject("Player", root);
        var playerManager = player.AddComponent<PlayerManager>();
        var end = new SceneObject("End Scene", root) { LocalPosition = new Vector3(0, 0, look.Length) };
        var director = end.AddComponent<EndSceneDirector>();

        // Added last, because it needs the lights, player and end-scene components made above.
        root.AddComponent(new LevelManager
        {
            TargetMoney = 1000,
            m_lightsManager = lights,
            m_playerManager = playerManager,
            m_endSceneDirector = director,
        });
    }

    static void AddBuildings(SceneObject env, LevelLook look)
    {
        // One seeded generator serves both sides, so a level gets the same buildings at each
        // build. Adding, removing or reordering a draw changes those that follow, including the
        // whole second side.
        var rnd = new Brightmoor.Platform.Randomness.GameRandom((int)look.Seed);
        Rgba[] palette = { Rgba.Hex(0xF2B880), Rgba.Hex(0xE07A5F), Rgba.Hex(0x81B29A), Rgba.Hex(0xF4F1DE), Rgba.Hex(0x9AA6D8), Rgba.Hex(0xE9C46A) };
        foreach (var side in new[] { -1f, 1f })
        {
            for (float z = -10; z < look.Length + 30; z += rnd.Range(7f, 11f))
            {
                float w = rnd.Range(4f, 7f), h = rnd.Range(4f, 14f), d = rnd.Range(4f, 7f);
                var b = new SceneObject("Building", env)
                {
                    LocalPosition = new Vector3(side * (15 + w / 2 + rnd.Range(0f, 4f)), h / 2, z),
                    LocalScale = new Vector3(w, h, d),
                };
                b.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material(palette[rnd.Range(0, palette.Length)]) });
            }
        }
    }
}
