/*
 * Checks where AppFolders puts data, config and state files for each system, for a portable copy
 * and for folders given on the command line. The tests of the defaults pass in a made-up
 * environment and system flags, so the rules for one system can run on another. A temporary folder
 * stands for the program's own; the portable test writes its marker there before asking, and
 * Dispose deletes the folder with whatever is in it.
 */
using Brightmoor.Platform.Storage;

namespace Brightmoor.Platform.Tests;

public sealed class AppFoldersTests : IDisposable
{
    readonly string _program = Directory.CreateTempSubdirectory("bm-folders").FullName;
    public void Dispose() => Directory.Delete(_program, true);

    /// <summary>
    /// A name that is not listed falls through to the default tuple, whose value is null, so it
    /// reads as a variable that is not set.
    /// </summary>
    static Func<string, string?> Env(params (string name, string value)[] vars) => name => vars.FirstOrDefault(v => v.name == name).value;

    public static TheoryData<string, string[], string, string, string> Cases => new()
    {
        // system, environment (NAME=value), data, config, state
        { "linux", ["HOME=/home/p"], "/home/p/.local/share/brightmoor", "/home/p/.config/brightmoor", "/home/p/.local/state/brightmoor" },
        { "linux", ["HOME=/home/p", "XDG_DATA_HOME=/d", "XDG_CONFIG_HOME=/c", "XDG_STATE_HOME=/s"], "/d/brightmoor", "/c/brightmoor", "/s/brightmoor" },
        // A relative value is ignored, as the variables' rules say; so is an empty one.
        { "linux", ["HOME=/home/p", "XDG_DATA_HOME=rel/d", "XDG_CONFIG_HOME=", "XDG_STATE_HOME=./s"], "/home/p/.local/share/brightmoor", "/home/p/.config/brightmoor", "/home/p/.local/state/brightmoor" },
        { "windows", ["HOME=/home/p", "APPDATA=/roam", "LOCALAPPDATA=/local"], "/roam/Brightmoor", "/roam/Brightmoor/Config", "/local/Brightmoor/Logs" },
        { "windows", ["HOME=/home/p"], "/home/p/AppData/Roaming/Brightmoor", "/home/p/AppData/Roaming/Brightmoor/Config", "/home/p/AppData/Local/Brightmoor/Logs" },
        { "macos", ["HOME=/Users/p", "XDG_STATE_HOME=/s"], "/Users/p/Library/Application Support/Brightmoor", "/Users/p/Library/Preferences/Brightmoor", "/Users/p/Library/Logs/Brightmoor" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_kind_of_file_has_its_folder_on_each_system(string system, string[] env, string data, string config, string state)
    {
        // Splitting into at most two parts keeps a later '=' inside the value. "XDG_CONFIG_HOME="
        // becomes an empty string, not null, which is what the empty-value case needs.
        var vars = env.Select(e => e.Split('=', 2)).Select(p => (p[0], p[1])).ToArray();
        var folders = AppFolders.Defaults(_program, Env(vars), windows: system == "windows", macOS: system == "macos");
        // Path joins use the separator of the machine running the test, so backslashes are turned
        // round before comparing with the expected paths.
        Assert.Equal(new AppFolders(data, config, state), folders with
        {
            Data = folders.Data.Replace('\\', '/'), Config = folders.Config.Replace('\\', '/'), State = folders.State.Replace('\\', '/'),
        });
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_portable_file_beside_the_program_keeps_every_folder_beside_it_whatever_the_environment_says(bool windows, bool macOS)
    {
        // The marker is written empty: its presence alone has to switch the folders.
        File.WriteAllText(Path.Combine(_program, AppFolders.PortableMarker), "");
        var folders = AppFolders.Defaults(_program, Env(("HOME", "/home/p"), ("XDG_DATA_HOME", "/d"), ("APPDATA", "/roam")), windows, macOS);
        var user = Path.Combine(_program, "user");
        Assert.Equal(new AppFolders(Path.Combine(user, "data"), Path.Combine(user, "config"), Path.Combine(user, "state")), folders);
    }

    [Fact]
    public void The_command_lines_folders_override_each_kind_alone()
    {
        // The defaults come from the real environment of the machine, so the test compares against
        // them instead of fixed paths.
        var defaults = AppFolders.Resolve();
        Assert.Equal(defaults with { Data = "/my/data" }, AppFolders.Resolve(dataDir: "/my/data"));
        Assert.Equal(defaults with { Config = "/my/config", State = "/my/state" }, AppFolders.Resolve(configDir: "/my/config", stateDir: "/my/state"));
    }
}
