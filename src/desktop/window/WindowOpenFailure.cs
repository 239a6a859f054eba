using System.Globalization;
using System.Text.RegularExpressions;

namespace Brightmoor.Desktop;

/// <summary>
/// raylib (5.5) goes on after its window layer failed (a display that cannot be opened, no OpenGL 3.3
/// context) and then calls OpenGL through null pointers: the process dies of a segmentation fault. The
/// window layer's error message, which raylib logs just before, is the last moment to end the run in words:
/// while the window opens, a fatal one ends the process with <see cref="Program.ExitNoDisplay"/>.
/// </summary>
public static partial class WindowOpenFailure
{
    // The window layer's error codes that leave no window.
    const int OutOfMemory = 0x10005, NoOpenGl = 0x10006, NoOpenGlVersion = 0x10007, NoPixelFormat = 0x10009, NoDisplay = 0x1000E;

    static volatile bool s_opening;

    /// <summary>Set around raylib's window creation: only then is a window-layer error the end of the run.</summary>
    public static bool Opening { get => s_opening; set => s_opening = value; }

    /// <summary>Called with each raylib message; ends the process on a fatal one while the window opens.</summary>
    public static void Observe(string message)
    {
        if (!s_opening || Explain(message) is not { } why) return;
        Console.Error.WriteLine(why);
        Console.Error.Flush();
        Environment.Exit(Program.ExitNoDisplay);
    }

    /// <summary>The player's message for a raylib message that means no window can be opened; null for any other.</summary>
    public static string? Explain(string message)
    {
        const string headless = "--headless plays without a window.";
        if (message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal))
            return $"error: the window could not be opened ({message["GLFW: ".Length..].Trim()}). {headless}";
        var m = GlfwError().Match(message);
        if (!m.Success) return null;
        var cause = m.Groups["text"].Value.Trim();
        return int.Parse(m.Groups["code"].Value, CultureInfo.InvariantCulture) switch
        {
            NoDisplay => $"error: the display could not be opened ({cause}). On Linux the game needs an X server (or XWayland) "
                + $"named by DISPLAY. {headless}",
            NoOpenGl or NoOpenGlVersion or NoPixelFormat => $"error: no OpenGL 3.3 context could be made ({cause}). The game needs "
                + $"OpenGL 3.3: a newer graphics driver, or Mesa's software renderer (LIBGL_ALWAYS_SOFTWARE=1), gives it. {headless}",
            OutOfMemory => $"error: the window could not be opened ({cause}).",
            _ => null,
        };
    }

    [GeneratedRegex(@"^GLFW: Error: (?<code>\d+) Description: (?<text>.*)$", RegexOptions.Singleline)]
    private static partial Regex GlfwError();
}
