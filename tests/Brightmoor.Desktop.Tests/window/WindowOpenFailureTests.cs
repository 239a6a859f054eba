/*
 * Checks how a window that cannot open is reported, first on the message text alone and then on a
 * real run. The theory hands log messages to WindowOpenFailure.Explain, which answers null for
 * those the run survives. The fact starts the built program against a display that does not exist
 * and judges it by its exit code and its two output streams.
 */
using System.Diagnostics;

namespace Brightmoor.Desktop.Tests;

public sealed class WindowOpenFailureTests
{
    [Theory]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :987", "the display could not be opened (X11: Failed to open display :987)")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "no OpenGL 3.3 context could be made (GLX: Failed to create context: GLXBadFBConfig)")]
    [InlineData("GLFW: Error: 65542 Description: GLX: No GLXFBConfigs returned", "no OpenGL 3.3 context")]
    [InlineData("GLFW: Failed to initialize GLFW", "the window could not be opened (Failed to initialize GLFW)")]
    // Errors the window survives: a feature the platform lacks, a cursor it cannot show.
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", null)]
    [InlineData("GLFW: Error: 65547 Description: X11: Standard cursor shape unavailable", null)]
    [InlineData("TEXTURE: Failed to load texture", null)]
    public void Only_the_messages_that_leave_no_window_end_the_run(string message, string? expected)
    {
        var why = WindowOpenFailure.Explain(message);
        // A part of the sentence is enough, so the 65542 row can stop at "no OpenGL 3.3 context".
        if (expected == null) Assert.Null(why);
        else Assert.Contains(expected, why);
    }

    [Fact]
    public async Task A_display_that_cannot_be_opened_is_an_error_in_words_with_exit_3_not_a_crash()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("bm-display");
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { typeof(Program).Assembly.Location, "--frames", "5", "--mute", "--data-dir", dir.FullName, "--config-dir", dir.FullName, "--state-dir", dir.FullName })
                start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = ":987";
            // With this variable left in, the child could open its window on a running Wayland
            // session and the bad DISPLAY would prove nothing.
            start.Environment.Remove("WAYLAND_DISPLAY");
            using var p = Process.Start(start)!;
            // This read is started but not awaited until the end, so both pipes drain together and
            // a full one cannot block the child.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = await p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(timeout.Token);
            Assert.Equal(Program.ExitNoDisplay, p.ExitCode);
            Assert.Contains("error: the display could not be opened", stderr);
            Assert.Equal("", await stdout);
        }
        finally { dir.Delete(recursive: true); }
    }
}
