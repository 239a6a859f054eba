using System.Reflection;
using System.Runtime.InteropServices;

namespace Brightmoor.Desktop.Diagnostics;

/// <summary>What a log file and a crash report say about the build and the machine, so that a report from a player can be read without asking.</summary>
public static class RunFacts
{
    /// <summary>The build's version with its commit ("0.1.0+1a2b3c..."), as the replays name it.</summary>
    public static string Version { get; } =
        typeof(RunFacts).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(RunFacts).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The commit the build was made from, or "unknown" for a build made outside a git checkout.</summary>
    public static string Commit => Version.IndexOf('+') is var plus and >= 0 ? Version[(plus + 1)..] : "unknown";

    public static string System => $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})";

    /// <summary>The runtime, its platform, and the folder it was loaded from: the game's own for a package, else the machine's .NET.</summary>
    public static string Runtime =>
        $"{RuntimeInformation.FrameworkDescription} {RuntimeInformation.RuntimeIdentifier} from {Path.GetDirectoryName(typeof(object).Assembly.Location)}";

    /// <summary>The OpenGL renderer the window drew with; empty until a window opened.</summary>
    public static string GlRenderer { get; set; } = "";
}
