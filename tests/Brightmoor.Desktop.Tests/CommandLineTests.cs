namespace Brightmoor.Desktop.Tests;

public class CommandLineTests
{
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
        Assert.Equal((1, false, null, null, 540, 960), (d.Seed, d.Headless, d.Autoplay, d.Frames, d.Width, d.Height));

        var o = Ok("--level", "2", "--data-dir", "/tmp/x", "--seed", "7", "--frames", "30", "--screenshot", "/tmp/s/a.png",
            "--headless", "--levels", "3", "--mute", "--size", "720x1280", "--record", "/tmp/r.rep", "--replay", "/tmp/p.rep");
        Assert.Equal(("/tmp/r.rep", "/tmp/p.rep"), (o.Record, o.Replay));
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

    [Fact]
    public void Bench_runs_headless_with_the_bot_firing_unless_told_otherwise()
    {
        var o = Ok("--bench");
        Assert.True(o.Headless);
        Assert.Equal(("fire", (int?)null), (o.Autoplay?.ToString(), o.Frames));
        var idle = Ok("--bench", "--frames", "500", "--autoplay", "idle");
        Assert.Equal(("idle", (int?)500), (idle.Autoplay?.ToString(), idle.Frames));
    }

    [Fact]
    public void Balance_runs_headless_and_its_line_reads_back()
    {
        var o = Ok("--balance", "20", "--level", "3", "--autoplay", "fire:0.5");
        Assert.True(o.Headless);
        Assert.Equal((20, 3, "fire:0.5"), (o.Balance, o.Level, o.Autoplay?.ToString()));

        var r = new BalanceRunner.Result(3, "Level_4", new AutoplayMode(true, 0.5f), 20, 0.85, 1.234, 7, 12, 4, 8, 900, new[] { 700, 1100 });
        Assert.Equal(r, BalanceRunner.Result.FromJson(r.ToJson()));
        Assert.Equal(2.5, BalanceRunner.Median(new List<double> { 4, 1, 3, 2 }));
    }

    [Theory]
    [InlineData("--balance", "0")]
    [InlineData("--autoplay", "sometimes")]
    [InlineData("--autoplay", "fire:1.5")]
    [InlineData("--autoplay", "fire:-0.1")]
    [InlineData("--autoplay", "fire:half")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--frames", "0")]
    [InlineData("--level", "-1")]
    [InlineData("--seed", "abc")]
    [InlineData("--no-such-option")]
    public void Bad_arguments_are_errors(params string[] args)
    {
        var p = CommandLine.Parse(args);
        Assert.Null(p.Options);
        Assert.NotEmpty(p.Errors);
    }

    [Fact]
    public void Help_is_handled_by_the_parser()
    {
        var help = new StringWriter();
        var p = CommandLine.Parse(["--help"], help);
        Assert.True(p.Handled);
        Assert.Contains("--autoplay", help.ToString());
    }
}
