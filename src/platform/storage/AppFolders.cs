namespace Brightmoor.Platform.Storage;

/// <summary>
/// Where each kind of file the game keeps lives: progress (the save, best runs, the player's levels) in
/// the data folder, preferences in the config folder, logs and crash reports in the state folder. On
/// Linux these follow the XDG base directories (a relative value in a variable is ignored, as the
/// variables' rules say); on Windows and macOS the usual per-user places. A file named "portable"
/// beside the executable keeps all three beside it. The command line's folders override each.
/// </summary>
public sealed record AppFolders(string Data, string Config, string State)
{
    public const string AppName = "brightmoor";
    /// <summary>The marker file beside the executable that keeps every folder beside it.</summary>
    public const string PortableMarker = "portable";

    /// <summary>The folders for this user, with <paramref name="dataDir"/> and <paramref name="configDir"/> (when given) in place of the defaults.</summary>
    public static AppFolders Resolve(string? dataDir = null, string? configDir = null, string? stateDir = null)
    {
        var defaults = Defaults(AppContext.BaseDirectory, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());
        return new AppFolders(dataDir ?? defaults.Data, configDir ?? defaults.Config, stateDir ?? defaults.State);
    }

    /// <summary>The default folders, from the program's folder and the environment given (so that tests need not set the real one).</summary>
    public static AppFolders Defaults(string programDir, Func<string, string?> env, bool windows, bool macOS)
    {
        if (File.Exists(Path.Combine(programDir, PortableMarker)))
        {
            var beside = Path.Combine(programDir, "user");
            return new AppFolders(Path.Combine(beside, "data"), Path.Combine(beside, "config"), Path.Combine(beside, "state"));
        }
        string home = env("HOME") is { Length: > 0 } h && Path.IsPathRooted(h) ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (windows)
        {
            string roaming = env("APPDATA") is { Length: > 0 } a && Path.IsPathRooted(a) ? a : Path.Combine(home, "AppData", "Roaming");
            string local = env("LOCALAPPDATA") is { Length: > 0 } l && Path.IsPathRooted(l) ? l : Path.Combine(home, "AppData", "Local");
            return new AppFolders(Path.Combine(roaming, "Brightmoor"), Path.Combine(roaming, "Brightmoor", "Config"), Path.Combine(local, "Brightmoor", "Logs"));
        }
        if (macOS)
        {
            var support = Path.Combine(home, "Library", "Application Support", "Brightmoor");
            return new AppFolders(support, Path.Combine(home, "Library", "Preferences", "Brightmoor"), Path.Combine(home, "Library", "Logs", "Brightmoor"));
        }
        string Xdg(string variable, string fallback) =>
            Path.Combine(env(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback), AppName);
        return new AppFolders(Xdg("XDG_DATA_HOME", Path.Combine(".local", "share")), Xdg("XDG_CONFIG_HOME", ".config"), Xdg("XDG_STATE_HOME", Path.Combine(".local", "state")));
    }
}
