/*
 * Checks how screenshots are named and which folder they go to, and when the picture is greyed for
 * a pause. The screenshot tests work with real files under a temporary folder, while the pause
 * test drives PausedLook against a World and reads its list of render passes. HOME and
 * XDG_CONFIG_HOME belong to the whole process, so the class sits in a collection that does not run
 * in parallel with others.
 */
using Brightmoor.Platform;

namespace Brightmoor.Desktop.Tests;

/// <summary>One test here changes HOME for the process: nothing else runs meanwhile.</summary>
[CollectionDefinition(nameof(DesktopHabitsTests), DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection;

[Collection(nameof(DesktopHabitsTests))]
public sealed class DesktopHabitsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-desktop").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Each_screenshot_of_the_same_second_gets_a_name_of_its_own()
    {
        var now = new DateTime(2026, 12, 24, 11, 35, 7);
        var first = Screenshots.NextPath(_dir, now);
        Assert.Equal(Path.Combine(_dir, "brightmoor-20261224-113507.png"), first);
        // An empty file is put at each returned path before the next is asked for, as a saved shot
        // would be. With the time held fixed, the names run: no number, then -2, then -3.
        File.WriteAllText(first, "");
        var second = Screenshots.NextPath(_dir, now);
        File.WriteAllText(second, "");
        var third = Screenshots.NextPath(_dir, now);
        Assert.Equal(new[] { "brightmoor-20261224-113507-2.png", "brightmoor-20261224-113507-3.png" },
            new[] { Path.GetFileName(second), Path.GetFileName(third) });
    }

    [Fact]
    public void Screenshots_go_to_the_xdg_pictures_folder_or_else_to_Pictures_under_home()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Either may be null when unset; setting a variable to null removes it, so the restore
        // below also brings back an unset state.
        var home = Environment.GetEnvironmentVariable("HOME");
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("HOME", _dir);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(_dir, "config"));
            // The config folder does not exist yet, so this is the fallback. The second call
            // expects another answer, so Folder must not keep its first one.
            Assert.Equal(Path.Combine(_dir, "Pictures", "Brightmoor"), Screenshots.Folder());

            Directory.CreateDirectory(Path.Combine(_dir, "config"));
            // The comment line has to be passed over, the quotes dropped and $HOME replaced by the
            // value set above, which gives Bilder under the temporary folder.
            File.WriteAllText(Path.Combine(_dir, "config", "user-dirs.dirs"), "# written by the desktop\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
            Assert.Equal(Path.Combine(_dir, "Bilder", "Brightmoor"), Screenshots.Folder());
        }
        finally
        {
            // Restored even when an assertion fails; otherwise later tests would see a HOME that
            // Dispose has deleted.
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        }
    }

    [Fact]
    public void The_desaturate_pass_is_in_the_set_up_while_paused_and_always_with_the_option_and_the_canvases_go_grey_while_paused()
    {
        using var world = new World();
        var look = new PausedLook(world, always: false);
        look.Update(paused: false);
        Assert.Empty(world.Render.Passes);
        look.Update(paused: true);
        // Assert.Single returns the only element, so this checks both that there is one pass and
        // which shader it runs.
        Assert.Equal(SimpleDesaturateFeature.ShaderName, Assert.Single(world.Render.Passes).Shader);
        Assert.True(look.GreysCanvases);
        look.Update(paused: false);
        Assert.Empty(world.Render.Passes);
        Assert.False(look.GreysCanvases);

        // The object may leave with a scene: the next pause makes it again.
        look.Update(paused: true);
        world.DestroyNow(world.Find<SimpleDesaturateFeature>()!.Object);
        Assert.Empty(world.Render.Passes);
        // No unpaused update comes in between, so Update must notice that the object is gone, not
        // just react when the paused flag changes.
        look.Update(paused: true);
        Assert.Single(world.Render.Passes);

        // The option runs the game's pass, which greys the camera image; the canvases go grey only while paused.
        var always = new PausedLook(new World(), always: true);
        always.Update(paused: false);
        Assert.Equal((true, false), (always.IsOn, always.GreysCanvases));
        always.Update(paused: true);
        Assert.True(always.GreysCanvases);
    }
}
