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

    public static void Apply()
    {
        if (OperatingSystem.IsMacOS()) return;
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
        if (images.Count == 0)
        {
            Log.Debug("no window icon: the icon files are not beside the program");
            return;
        }
        var array = images.ToArray();
        fixed (Image* first = array) Raylib.SetWindowIcons(first, array.Length);
        foreach (var image in array) Raylib.UnloadImage(image);
    }
}
