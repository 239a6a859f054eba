using System.Globalization;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Storage;
using Raylib_cs;

namespace Brightmoor.Desktop;

/// <summary>Screenshots: F12's go to the user's pictures folder, one new file a press; <c>--screenshot</c>'s to its path.</summary>
public static class Screenshots
{
    /// <summary>
    /// The game's folder in the user's pictures: on Linux the XDG pictures folder (user-dirs.dirs under
    /// $XDG_CONFIG_HOME or ~/.config, read by .NET itself) or ~/Pictures; the Pictures library on
    /// Windows; ~/Pictures on macOS.
    /// </summary>
    public static string Folder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(pictures))
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(pictures, "Brightmoor");
    }

    /// <summary>A name no file in <paramref name="folder"/> has yet: the time to the second, then -2, -3, ... for more in that second.</summary>
    public static string NextPath(string folder, DateTime now)
    {
        var stem = "brightmoor-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }

    /// <summary>The image as PNG bytes, made in memory so that the file is written the one way files are; null when raylib cannot.</summary>
    static unsafe byte[]? Encode(Image image)
    {
        int size = 0;
        fixed (byte* type = ".png\0"u8)
        {
            byte* data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null) return null;
            try { return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null; }
            finally { Raylib.MemFree(data); }
        }
    }

    /// <summary>Reads the finished frame back and saves the game area as a PNG at <paramref name="path"/>; logs where it went.</summary>
    public static bool Save(Letterbox area, string path)
    {
        // raylib's own TakeScreenshot drops any folder from its argument: the frame is read and exported here.
        try
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            if (!area.IsEmpty && (area.Width != image.Width || area.Height != image.Height))
                Raylib.ImageCrop(ref image, new Rectangle(area.X, area.Y, area.Width, area.Height));
            var full = Path.GetFullPath(path);
            var png = Encode(image);
            Raylib.UnloadImage(image);
            if (png == null)
            {
                Log.Error($"the screenshot could not be encoded for {full}");
                return false;
            }
            AtomicFile.WriteAllBytes(full, png);
            Log.Info($"screenshot saved to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"the screenshot could not be saved to {path}: {e.Message}");
            return false;
        }
    }
}
