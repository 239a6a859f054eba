using System.Numerics;
using Brightmoor.Desktop.Rendering;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Storage;
using Raylib_cs;
using Camera = Brightmoor.Platform.Rendering.Camera;

namespace Brightmoor.Desktop.Gallery;

/// <summary>
/// <c>--gallery DIR</c>: every model of <see cref="ModelGallery"/> drawn by the game's own renderer,
/// one PNG each named after it, then the program quits. Each model stands alone on a plain
/// background, resting on the ground plane (where its shadow falls), lit from over the camera's left
/// shoulder, seen from its entry's side and framed to fill the picture.
/// </summary>
public static class GalleryRunner
{
    /// <summary>The pictures' size when <c>--size</c> does not say.</summary>
    public const int DefaultSide = 640;

    const float FieldOfView = 30f;
    static readonly Rgba Background = Rgba.Hex(0xC9D3DD);

    public static int Run(DesktopOptions options)
    {
        var dir = options.Gallery!;
        var contentDir = options.ToGameOptions().ContentDir ?? GameContent.DefaultContentDir;
        var entries = ModelGallery.Entries(SettingsFile.Load(SettingsFile.DefaultPath(contentDir)), LookLibrary.Load(LookLibrary.Folder(contentDir)));
        NativeHeap.OneArena();
        RaylibLog.Install();
        var assets = RenderAssets.Prepare();
        if (!WindowRunner.OpenWindow(options.Width, options.Height)) return Program.ExitNoDisplay;
        GameRenderer? renderer = null;
        try
        {
            renderer = new GameRenderer(assets) { SmoothEdges = true };
            using var world = new World(options.Seed);
            var stage = new Stage(world);
            int written = 0, failed = 0;
            foreach (var entry in entries)
            {
                if (Raylib.WindowShouldClose()) break;
                var path = Path.Combine(dir, entry.Name + ".png");
                try
                {
                    var png = stage.Picture(renderer, entry);
                    AtomicFile.WriteAllBytes(path, png);
                    Log.Debug($"gallery: {path}");
                    written++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"gallery: {path} could not be written: {e.Message}");
                    failed++;
                }
            }
            Log.Info($"gallery: {written} pictures in {Path.GetFullPath(dir)}" + (failed > 0 ? $", {failed} failed" : ""));
            return failed > 0 || written < entries.Count ? Program.ExitFailed : Program.ExitOk;
        }
        finally
        {
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The gallery's world: one scene holding the camera, the light and the model being drawn.</summary>
    sealed class Stage
    {
        readonly World _world;
        readonly Camera _camera;
        readonly SceneObject _light;

        public Stage(World world)
        {
            _world = world;
            world.Render.FogEnabled = false;
            var scene = world.Scenes.ActiveScene!;
            var cameraObject = new SceneObject("Gallery Camera") { Tag = Camera.MainTag };
            _camera = cameraObject.AddComponent(new Camera { FieldOfView = FieldOfView, DrawSky = false, ClearColor = Background });
            scene.Add(cameraObject);
            _light = new SceneObject("Gallery Light");
            _light.AddComponent(new Light { Color = Rgba.White, Intensity = 1.05f });
            scene.Add(_light);
        }

        /// <summary>Draws the entry's model into the window and returns the picture as PNG bytes.</summary>
        public byte[] Picture(GameRenderer renderer, GalleryEntry entry)
        {
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            _world.Screen.Width = width;
            _world.Screen.Height = height;
            var model = entry.BuildModel();
            // Standing on the ground, where the shadows fall.
            var (min, max) = ModelGallery.Bounds(model);
            model.LocalPosition -= new Vector3(0, min.Y, 0);
            max.Y -= min.Y;
            min.Y = 0;
            _world.Scenes.ActiveScene!.Add(model);
            try
            {
                Frame(entry.View, min, max, (float)width / height);
                Raylib.BeginDrawing();
                renderer.Draw(_world, new Letterbox(0, 0, width, height), width, height);
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                try { return Png(image); }
                finally { Raylib.UnloadImage(image); }
            }
            finally { _world.DestroyNow(model); }
        }

        /// <summary>Turns the camera to the view's side and backs it off until the whole box is in the picture.</summary>
        void Frame(GalleryView view, Vector3 min, Vector3 max, float aspect)
        {
            var toEye = Vector3.Normalize(view switch
            {
                GalleryView.Front => new Vector3(0.55f, 0.42f, 1f),
                GalleryView.Oncoming => new Vector3(0.55f, 0.42f, -1f),
                GalleryView.Above => new Vector3(0.3f, 1.5f, 0.8f),
                _ => throw new ArgumentOutOfRangeException(nameof(view), view, null),
            });
            var forward = -toEye;
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            var up = Vector3.Cross(forward, right);
            var centre = (min + max) * 0.5f;
            float tanY = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f), tanX = tanY * aspect;
            // Each corner at depth d + z must lie within the frustum: d >= |x| / tanX - z and d >= |y| / tanY - z.
            float distance = 0.5f, radius = 0;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z) - centre;
                float x = Vector3.Dot(corner, right), y = Vector3.Dot(corner, up), z = Vector3.Dot(corner, forward);
                distance = MathF.Max(distance, MathF.Max(MathF.Abs(x) / tanX, MathF.Abs(y) / tanY) - z);
                radius = MathF.Max(radius, corner.Length());
            }
            distance *= 1.08f;
            _camera.Object.Position = centre + toEye * distance;
            _camera.Object.LookAt(centre);
            _camera.Near = MathF.Max(0.05f, (distance - radius) * 0.5f);
            _camera.Far = distance + radius * 2 + 10;
            // From over the camera's left shoulder.
            _light.LookAt(_light.Position + Vector3.Normalize(forward * 0.6f - up * 0.9f + right * 0.5f));
        }
    }

    static unsafe byte[] Png(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* extension = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)extension, &size);
        if (data == null || size <= 0) throw new IOException("the picture could not be made into a PNG");
        try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
        finally { Raylib.MemFree(data); }
    }
}
