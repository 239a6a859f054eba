using System.Globalization;
using Brightmoor.Platform.Logging;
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

    /// <summary>Why a screenshot could not be written to <paramref name="path"/>, or null when it can. Leaves nothing behind.</summary>
    public static string? WhyNotWritable(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return e.Message; }
        if (Directory.Exists(full)) return $"{full} is a folder";
        // The nearest folder on the way that exists must take a new file; nothing on the way may be a file.
        var folder = Path.GetDirectoryName(full);
        while (folder != null && !Directory.Exists(folder))
        {
            if (File.Exists(folder)) return $"{folder} is a file, not a folder";
            folder = Path.GetDirectoryName(folder);
        }
        if (folder == null) return $"no folder of {full} exists";
        try
        {
            using (File.Create(Path.Combine(folder, $".brightmoor-{Guid.NewGuid():N}.tmp"), 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder {folder} takes no new files";
        }
        try
        {
            if (File.Exists(full)) using (new FileStream(full, FileMode.Open, FileAccess.Write)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{full} cannot be written ({e.Message})";
        }
        return null;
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
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"screenshot saved to {full}");
            else Log.Error($"the screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"the screenshot could not be saved to {path}: {e.Message}");
            return false;
        }
    }
}
