using Brightmoor.Platform.Logging;
using Raylib_cs;

namespace Brightmoor.Desktop;

/// <summary>
/// Gives the window the game's icon, from the PNGs shipped beside the program (the same files a Linux
/// desktop installs), several sizes so that the window manager picks a sharp one. macOS shows the
/// application's own icon instead, and its window layer refuses one set here.
/// </summary>
public static unsafe class WindowIcon
{
    public const string AppId = "io.github.brightmoor.Brightmoor";
    static readonly int[] Sizes = { 32, 48, 64, 128, 256 };

    /// <summary>The shipped icon of <paramref name="size"/> pixels.</summary>
    public static string PathOf(int size) => Path.Combine(AppContext.BaseDirectory, "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png");

    /// <summary>Reads the icon files on a worker thread (no window is needed for that): begun as the window opens.</summary>
    public static Task<Image[]> Prepare() => Task.Run(Load);

    static Image[] Load()
    {
        if (OperatingSystem.IsMacOS()) return [];
        var images = new List<Image>();
        foreach (int size in Sizes)
        {
            if (!File.Exists(PathOf(size))) continue;
            var image = Raylib.LoadImage(PathOf(size));
            if (image.Width == 0) continue;
            // The window layer takes 8-bit RGBA only.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        return images.ToArray();
    }

    /// <summary>Gives the open window the icons <see cref="Prepare"/> read.</summary>
    public static void Apply(Task<Image[]> prepared)
    {
        if (OperatingSystem.IsMacOS()) return;
        var array = prepared.GetAwaiter().GetResult();
        if (array.Length == 0)
        {
            Log.Debug("no window icon: the icon files are not beside the program");
            return;
        }
        fixed (Image* first = array) Raylib.SetWindowIcons(first, array.Length);
        foreach (var image in array) Raylib.UnloadImage(image);
    }
}
