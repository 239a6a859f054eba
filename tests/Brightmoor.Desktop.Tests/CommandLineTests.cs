/*
 * Checks which arguments CommandLine.Parse accepts, the options they turn into and the errors the
 * others give. Tests of accepted arguments mostly go through Ok, which insists on an empty error
 * list before it hands back the options; tests of refused ones call Parse and read Errors
 * themselves. Some go a step further, into the code that takes the options on: the game's options,
 * a balance result's JSON and the arguments of each run in a bench sweep. The temporary files made
 * here are deleted in finally blocks.
 */
namespace Brightmoor.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The errors are checked before the options, so a test with a wrongly refused argument fails
    /// showing the parser's messages rather than a bare null.
    /// </summary>
    static DesktopOptions Ok(params string[] args)
    {
        var p = CommandLine.Parse(args);
        Assert.Empty(p.Errors);
        Assert.NotNull(p.Options);
        return p.Options!;
    }

    [Fact]
    public void Defaults_and_every_option()
    {
        var d = Ok();
        // Autoplay and Frames stay null when not given, so a caller can tell an option left out
        // from one that was set.
        Assert.Equal((1, false, null, null, 540, 960), (d.Seed, d.Headless, d.Autoplay, d.Frames, d.Width, d.Height));

        var o = Ok("--level", "2", "--data-dir", "/tmp/x", "--seed", "7", "--frames", "30", "--screenshot", "/tmp/s/a.png",
            "--headless", "--levels", "3", "--mute", "--size", "720x1280", "--record", "/tmp/r.rep");
        Assert.Equal("/tmp/r.rep", o.Record);
        // Replaying and recording go together as long as the two paths differ; one path for both
        // is a row of Bad_arguments_are_errors.
        var replay = Ok("--replay", "/tmp/p.rep", "--record", "/tmp/r.rep", "--headless");
        Assert.Equal(("/tmp/r.rep", "/tmp/p.rep"), (replay.Record, replay.Replay));
        Assert.Equal(2, o.Level);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(7, o.Seed);
        Assert.Equal(30, o.Frames);
        Assert.Equal("/tmp/s/a.png", o.Screenshot);
        Assert.True(o.Headless && o.Mute);
        Assert.Equal(3, o.Levels);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        var g = o.ToGameOptions();
        Assert.Equal((2, 7, "/tmp/x", true), (g.Level, g.Seed, g.DataDir, g.Mute));
    }

    /// <summary>
    /// The mode may be left out: in "--autoplay --mute" the next word is an option, so it is not
    /// taken as the mode and fire is used. Case does not matter. A fraction of 1 prints as plain
    /// "fire", while 0 keeps its "fire:0" and does not become "idle".
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--autoplay" }, "fire")]
    [InlineData(new[] { "--autoplay", "--mute" }, "fire")]
    [InlineData(new[] { "--autoplay", "idle" }, "idle")]
    [InlineData(new[] { "--autoplay", "FIRE" }, "fire")]
    [InlineData(new[] { "--autoplay", "fire:0.5" }, "fire:0.5")]
    [InlineData(new[] { "--autoplay", "fire:0" }, "fire:0")]
    [InlineData(new[] { "--autoplay", "fire:1" }, "fire")]
    public void Autoplay_takes_an_optional_mode(string[] args, string? expected)
    {
        Assert.Equal(expected, Ok(args).Autoplay?.ToString());
    }

    /// <summary>
    /// The frame rate's default depends on the bench: 60 without one, 0 with one, headless or in
    /// the window. An --fps that is given wins over both, and 0 is a valid value outside a bench
    /// too.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bench" }, true, 0)]
    [InlineData(new[] { "--bench", "headless" }, true, 0)]
    [InlineData(new[] { "--bench", "window" }, false, 0)]
    [InlineData(new[] { "--bench", "window", "--fps", "60" }, false, 60)]
    [InlineData(new string[0], false, 60)]
    [InlineData(new[] { "--fps", "0" }, false, 0)]
    [InlineData(new[] { "--fps", "144" }, false, 144)]
    public void Bench_runs_headless_or_in_the_window_without_a_frame_cap(string[] args, bool headless, int fps)
    {
        var o = Ok(args);
        Assert.Equal((headless, fps), (o.Headless, o.Fps));
    }

    [Fact]
    public void Bench_runs_headless_with_the_bot_firing_unless_told_otherwise()
    {
        var o = Ok("--bench");
        Assert.True(o.Headless);
        Assert.Equal(("fire", (int?)null), (o.Autoplay?.ToString(), o.Frames));
        // The bench's bot is only a default, so a named mode replaces it. The cast gives the
        // expected tuple the same nullable member as Frames.
        var idle = Ok("--bench", "--frames", "500", "--autoplay", "idle");
        Assert.Equal(("idle", (int?)500), (idle.Autoplay?.ToString(), idle.Frames));
    }

    [Fact]
    public void Balance_runs_headless_and_its_line_reads_back()
    {
        var o = Ok("--balance", "20", "--level", "3", "--autoplay", "fire:0.5");
        Assert.True(o.Headless);
        Assert.Equal((20, 3, "fire:0.5"), (o.Balance, o.Level, o.Autoplay?.ToString()));

        // FromJson has to build a new array for the last member, so this equality needs Result to
        // compare the array by its contents. 0.85 and 1.234 have no exact binary form, so the JSON
        // must carry enough digits to give back the very same doubles.
        var r = new BalanceRunner.Result(3, "Level_4", new AutoplayMode(true, 0.5f), 20, 0.85, 1.234, 7, 12, 4, 8, 900, new[] { 700, 1100 });
        Assert.Equal(r, BalanceRunner.Result.FromJson(r.ToJson()));
        // The list is out of order on purpose: sorted, its middle values are 2 and 3, giving 2.5,
        // while the middle two as they stand, 1 and 3, would give 2.
        Assert.Equal(2.5, BalanceRunner.Median(new List<double> { 4, 1, 3, 2 }));
    }

    /// <summary>
    /// Besides unreadable and out-of-range values, the rows hold combinations that are refused
    /// although each option is valid alone. A list of sizes needs a window bench, and one bad entry
    /// spoils the whole list. A replay takes no level, seed, autoplay or bench beside it, and a
    /// replay speed needs a replay that is not headless. A user level's name may not be empty, hold
    /// a slash or start with a dot.
    /// </summary>
    [Theory]
    [InlineData("--balance", "0")]
    [InlineData("--autoplay", "sometimes")]
    [InlineData("--autoplay", "fire:1.5")]
    [InlineData("--autoplay", "fire:-0.1")]
    [InlineData("--autoplay", "fire:half")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "540x960,1080x1920")]
    [InlineData("--size", "540x960,1080x1920", "--bench")]
    [InlineData("--size", "540x960,big", "--bench", "window")]
    [InlineData("--frames", "0")]
    [InlineData("--fps", "-1")]
    [InlineData("--bench", "sometimes")]
    [InlineData("--bench", "window", "--headless")]
    [InlineData("--level", "-1")]
    [InlineData("--seed", "abc")]
    [InlineData("--no-such-option")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", " ")]
    [InlineData("--record", "/tmp/a.rep", "--replay", "/tmp/a.rep")]
    [InlineData("--replay", "/tmp/a.rep", "--bench")]
    [InlineData("--replay", "/tmp/a.rep", "--level", "3")]
    [InlineData("--replay", "/tmp/a.rep", "--seed", "9")]
    [InlineData("--replay", "/tmp/a.rep", "--autoplay", "idle")]
    [InlineData("--record", "/tmp/a.rep", "--balance", "3")]
    [InlineData("--replay-speed", "2")]
    [InlineData("--replay", "/tmp/a.rep", "--headless", "--replay-speed", "2")]
    [InlineData("--replay", "/tmp/a.rep", "--replay-speed", "8")]
    [InlineData("--replay", "/tmp/a.rep", "--replay-speed", "0.1")]
    [InlineData("--replay", "/tmp/a.rep", "--replay-speed", "fast")]
    [InlineData("--export-best", "first")]
    [InlineData("--export-best", "0", "--replay", "/tmp/a.rep")]
    [InlineData("--dev-keys", "--record", "/tmp/a.rep")]
    [InlineData("--level", "user:../save")]
    [InlineData("--level", "user:a/b")]
    [InlineData("--level", "user:")]
    [InlineData("--level", "user:.hidden")]
    [InlineData("--level", "2", "--endless")]
    [InlineData("--endless", "--record", "/tmp/a.rep")]
    [InlineData("--level", "user:mine", "--record", "/tmp/a.rep")]
    [InlineData("--endless", "--balance", "3")]
    [InlineData("--edit", "--headless")]
    [InlineData("--edit", "user:../x")]
    [InlineData("--edit", "lots")]
    public void Bad_arguments_are_errors(params string[] args)
    {
        var p = CommandLine.Parse(args);
        // One error is enough to withhold the options altogether, so a caller cannot start a run
        // from a half-read command line.
        Assert.Null(p.Options);
        Assert.NotEmpty(p.Errors);
    }

    [Fact]
    public void A_window_bench_sweeps_the_sizes_in_order_each_run_naming_only_its_own()
    {
        string[] args = ["--bench", "window", "--size", "540x960,1080x1920,1920x1080", "--fps", "60"];
        var o = CommandLine.Parse(args).Options!;
        Assert.Equal([(540, 960), (1080, 1920), (1920, 1080)], o.Sizes);
        // With several sizes, Width and Height hold the first of the list.
        Assert.Equal((540, 960), (o.Width, o.Height));
        // The given --size is dropped wherever it stands, the other arguments keep their order,
        // and the run's own size and folders go at the end. The second call shows the same for the
        // joined "--size=" form, and that folders named by the user, /d and /c, give way to those
        // under /t.
        Assert.Equal(["--bench", "window", "--fps", "60", "--size", "1080x1920", "--data-dir", "/t/data", "--config-dir", "/t/config"],
            BenchSweep.ArgumentsFor(args, "1080x1920", "/t"));
        // Each run saves into folders of its own: a level won at one size would start the next at the level after.
        Assert.Equal(["--bench", "window", "--size", "720x1280", "--data-dir", "/t/data", "--config-dir", "/t/config"],
            BenchSweep.ArgumentsFor(["--bench", "window", "--size=540x960,720x1280", "--data-dir", "/d", "--config-dir=/c"], "720x1280", "/t"));
    }

    /// <summary>
    /// 0.25 and 4 are accepted, while 0.1 and 8 are refused in Bad_arguments_are_errors. The speed
    /// is 1 when not given. The word after the number of --export-best is an optional file name,
    /// null when left out.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--replay", "a.rep", "--replay-speed", "0.25" }, 0.25f, null, null)]
    [InlineData(new[] { "--replay", "a.rep", "--replay-speed", "4" }, 4f, null, null)]
    [InlineData(new[] { "--export-best", "3" }, 1f, 3, null)]
    [InlineData(new[] { "--export-best", "0", "out.rep" }, 1f, 0, "out.rep")]
    public void The_replay_speed_and_the_export_of_a_best_run_read_as_given(string[] args, float speed, int? exportBest, string? exportTo)
    {
        var o = CommandLine.Parse(args).Options!;
        Assert.Equal((speed, exportBest, exportTo), (o.ReplaySpeed, o.ExportBest, o.ExportTo));
    }

    /// <summary>
    /// Single also demands that one mistake gives one message: a value that is no number must not
    /// be reported as out of range as well.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc", "--frames takes a whole number, not 'abc'.")]
    [InlineData("--seed", "1.5", "--seed takes a whole number, not '1.5'.")]
    [InlineData("--levels", "0", "--levels must be 1 or more, not 0.")]
    [InlineData("--level", "-1", "--level must be 0 or more, not -1.")]
    [InlineData("--level", "x", "--level takes a whole number or user:NAME, not 'x'.")]
    [InlineData("--level", "user:a/b", "--level user:NAME: 'a/b' is a path, not a level's name (no '/' or '\\').")]
    [InlineData("--balance", "x", "--balance takes a whole number, not 'x'.")]
    public void Number_errors_are_in_words(string option, string value, string error)
    {
        Assert.Equal(error, Assert.Single(CommandLine.Parse([option, value]).Errors));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_an_error_before_the_run()
    {
        // GetTempFileName creates the file, so a path below it can never be written, whatever
        // rights the test runs with.
        var file = Path.GetTempFileName();
        try
        {
            var error = Assert.Single(CommandLine.Parse(["--screenshot", Path.Combine(file, "x.png")]).Errors);
            Assert.StartsWith("--screenshot: ", error);
            Assert.Contains("is a file", error);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_gallery_draws_square_pictures_in_the_window_into_a_folder_that_takes_them()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brightmoor-gallery-" + Guid.NewGuid().ToString("N"));
        Assert.Equal((dir, 640, 640), (Ok("--gallery", dir).Gallery, Ok("--gallery", dir).Width, Ok("--gallery", dir).Height));
        Assert.Equal((300, 200), (Ok("--gallery", dir, "--size", "300x200").Width, Ok("--gallery", dir, "--size", "300x200").Height));
        // Parsing with --gallery must not create the folder.
        Assert.False(Directory.Exists(dir));

        var file = Path.GetTempFileName();
        try
        {
            // Both the file itself and a folder below it are refused, with the same words.
            foreach (var bad in new[] { file, Path.Combine(file, "pictures") })
            {
                var error = Assert.Single(CommandLine.Parse(["--gallery", bad]).Errors);
                Assert.StartsWith("--gallery: ", error);
                Assert.Contains("is a file", error);
            }
        }
        finally { File.Delete(file); }
        foreach (var other in new[] { "--headless", "--bench", "--record" })
        {
            // --record gets a path so that it is a complete option, and the error looked for is
            // about the combination. Contains allows other errors beside it.
            string[] args = other == "--record" ? ["--gallery", dir, other, Path.Combine(dir, "r.rep")] : ["--gallery", dir, other];
            Assert.Contains(CommandLine.Parse(args).Errors, e => e.StartsWith("--gallery draws in the window", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Verbose_and_desaturate_are_switches()
    {
        Assert.Equal((false, false), (Ok().Verbose, Ok().Desaturate));
        var o = Ok("--verbose", "--desaturate");
        Assert.True(o.Verbose && o.Desaturate);
    }

    [Fact]
    public void Help_and_the_readme_list_the_same_options()
    {
        var help = new StringWriter();
        var p = CommandLine.Parse(["--help"], help);
        Assert.True(p.Handled);

        // Climbs from the build output to the nearest folder with a README.md; past the root dir
        // becomes null, which the next check reports.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Only table rows that open with an option in backticks count, not options mentioned in
        // running text.
        var readme = File.ReadAllLines(Path.Combine(dir!.FullName, "README.md"))
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^\| `(--[a-z-]+)"))
            .Where(m => m.Success).Select(m => m.Groups[1].Value).ToHashSet();
        // The lookbehind keeps just the options that start an indented help line. --help and
        // --version are left out of the comparison.
        var listed = System.Text.RegularExpressions.Regex.Matches(help.ToString(), @"(?<=^\s+)--[a-z-]+", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Value).Where(o => o is not ("--help" or "--version")).ToHashSet();
        // Two empty sets would be equal, so this makes sure that the pattern still finds options
        // in the help.
        Assert.Contains("--autoplay", listed);
        Assert.Equal(listed.Order(), readme.Order());
    }

    [Fact]
    public void An_at_sign_is_an_ordinary_character_never_a_file_of_arguments()
    {
        var dir = Directory.CreateTempSubdirectory("bm-at").FullName;
        try
        {
            // A file that names itself overflowed the stack when it was read as arguments.
            var self = Path.Combine(dir, "args");
            File.WriteAllText(self, "@" + self + "\n--level\n3\n");
            // The sign is kept both inside a path and, below, as the first character of a value.
            Assert.Equal(Path.Combine(dir, "@saves"), Ok("--data-dir", Path.Combine(dir, "@saves")).DataDir);
            Assert.Equal("@" + self, Ok("--config-dir", "@" + self).ConfigDir);
            // On its own the word is an unknown argument, quoted whole in an error. No error may
            // mention --level, which stands only inside the file and would show that it had been
            // read.
            var p = CommandLine.Parse(new[] { "@" + self });
            Assert.Null(p.Options);
            Assert.Contains(p.Errors, e => e.Contains("@" + self));
            Assert.DoesNotContain(p.Errors, e => e.Contains("--level"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
