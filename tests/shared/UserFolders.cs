using System.Runtime.CompilerServices;

namespace Brightmoor.Tests.Shared;

/// <summary>
/// Points the user's own folders (data, config, state) at a folder of this test run before any test
/// starts: a test that leaves out a folder option falls back to these, never to the player's real save,
/// settings or logs. The programs a test starts inherit them.
/// </summary>
static class UserFolders
{
    [ModuleInitializer]
    internal static void KeepAway()
    {
        var root = Directory.CreateTempSubdirectory("bm-test-user").FullName;
        foreach (var (variable, folder) in new[]
                 {
                     ("XDG_DATA_HOME", "data"), ("XDG_CONFIG_HOME", "config"), ("XDG_STATE_HOME", "state"),
                     ("APPDATA", "roaming"), ("LOCALAPPDATA", "local"),
                 })
            Environment.SetEnvironmentVariable(variable, Path.Combine(root, folder));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
