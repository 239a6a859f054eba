using System.Numerics;
using Brightmoor.Desktop.Replay;
using Brightmoor.Game;

namespace Brightmoor.Desktop.Tests;

public sealed class ReplayTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-replay").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>Plays like the headless program: the tape before each step; the level lines collected.</summary>
    static List<string> Run(DesktopOptions options, InputTape tape, int maxSteps)
    {
        var lines = new List<string>();
        using var session = GameSession.Start(options.ToGameOptions());
        session.LevelEndLine += lines.Add;
        for (int i = 0; i < maxSteps && session.LevelsFinished < (options.Levels ?? int.MaxValue); i++)
        {
            if (!tape.BeforeStep(session.World)) break;
            session.Step(FixedStepClock.Step);
            session.World.Input.EndFrame();
        }
        tape.Finish();
        return lines;
    }

    [Fact]
    public void A_recorded_bot_run_replays_to_the_same_level_end_lines_with_its_seed_and_level()
    {
        var record = new DesktopOptions { DataDir = "", Seed = 5, Level = 1, Autoplay = new AutoplayMode(true, 0.73f), Levels = 1, Record = PathOf("run.rep") };
        var recorded = Run(record, InputTape.Open(record)!, 10_000);
        Assert.Single(recorded);
        Assert.InRange(new FileInfo(PathOf("run.rep")).Length, 100, 64_000);

        var replay = new DesktopOptions { DataDir = "", Replay = PathOf("run.rep") };
        var tape = InputTape.Open(replay)!;
        Assert.Equal((5, 1, new AutoplayMode(true, 0.73f)), (replay.Seed, replay.Level, replay.Autoplay));
        var replayed = Run(replay, tape, 20_000);
        Assert.True(recorded.SequenceEqual(replayed), string.Join("\n", recorded.Concat(replayed)));
    }

    [Fact]
    public void Every_step_reads_back_as_it_was_written()
    {
        var file = new ReplayFile { Seed = -3, Level = null, Autoplay = null };
        file.Frames.Add(new InputFrame(new Vector2(10.25f, -3), true, 0b110, 540, 960));
        file.Frames.Add(new InputFrame(new Vector2(10.25f, -3), true, 0b110, 540, 960));
        file.Frames.Add(new InputFrame(new Vector2(1e-7f, 9999.5f), false, 1u << 20, 1080, 1920));
        file.Frames.Add(new InputFrame(new Vector2(1e-7f, 9999.5f), false, 0, 1080, 1920));
        file.Write(PathOf("a.rep"));
        var back = ReplayFile.Read(PathOf("a.rep"));
        Assert.Equal((-3, (int?)null, (AutoplayMode?)null, ReplayFile.CurrentVersion), (back.Seed, back.Level, back.Autoplay, back.Version));
        Assert.Equal(file.Frames, back.Frames);
    }

    [Fact]
    public void Applying_steps_gives_the_game_the_pointer_the_screen_and_a_key_press_for_one_step_only()
    {
        using var world = new Brightmoor.Platform.World();
        uint m = 1u << (int)Brightmoor.Platform.Input.Key.M;
        var steps = new[]
        {
            new InputFrame(new Vector2(5, 6), false, 0, 720, 1280),
            new InputFrame(new Vector2(7, 8), true, m, 720, 1280),
            new InputFrame(new Vector2(7, 8), true, m, 360, 640),
            new InputFrame(new Vector2(7, 8), false, 0, 360, 640),
        };
        var seen = new List<(Vector2, bool, bool, bool, int)>();
        foreach (var f in steps)
        {
            f.ApplyTo(world);
            Assert.Equal(f, InputFrame.Capture(world));
            var i = world.Input;
            seen.Add((i.PointerPosition, i.PointerDown, i.IsKeyDown(Brightmoor.Platform.Input.Key.M), i.WasKeyPressed(Brightmoor.Platform.Input.Key.M), world.Screen.Width));
            world.Step(FixedStepClock.Step);
            i.EndFrame();
        }
        Assert.Equal(new[] { false, true, false, false }, seen.Select(s => s.Item4));
        Assert.Equal(new[] { 720, 720, 360, 360 }, seen.Select(s => s.Item5));
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "flip", "damaged" },
        { "truncate", "damaged" },
        { "empty", "not a Brightmoor replay" },
        { "version", "version 0.0.1-other" },
        { "missing", "could not be read" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_damaged_replay_or_one_of_another_version_is_refused_by_name_with_exit_2(string damage, string message)
    {
        var good = new ReplayFile { Seed = 2 };
        for (int i = 0; i < 50; i++) good.Frames.Add(new InputFrame(new Vector2(i, i * 2), i % 3 == 0, 0, 540, 960));
        if (damage == "version") good.Version = "0.0.1-other";
        var path = PathOf("bad.rep");
        good.Write(path);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "flip": bytes[bytes.Length / 2] ^= 0x40; File.WriteAllBytes(path, bytes); break;
            case "truncate": File.WriteAllBytes(path, bytes[..(bytes.Length - 10)]); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "missing": File.Delete(path); break;
        }
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Read(path));
        Assert.Contains(message, e.Message);
        Assert.Contains(path, e.Message);

        var stderr = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try { Assert.Equal(Program.ExitBadInput, Program.Main(new[] { "--headless", "--replay", path, "--data-dir", _dir, "--config-dir", _dir, "--state-dir", _dir })); }
        finally { Console.SetError(stderr); }
        Assert.Contains(message, captured.ToString());
    }

    [Fact]
    public void A_run_that_throws_still_writes_its_recording_up_to_the_failing_step()
    {
        var options = new DesktopOptions { DataDir = "", Seed = 3, Level = 0, Autoplay = new AutoplayMode(true, 1f), Record = PathOf("crash.rep") };
        var tape = InputTape.Open(options)!;
        using var session = GameSession.Start(options.ToGameOptions());
        var boom = new InvalidOperationException("boom");
        var thrown = Assert.Throws<InvalidOperationException>(() => InputTape.Run(tape, () =>
        {
            for (int i = 0; i < 90; i++)
            {
                tape.BeforeStep(session.World);
                session.Step(FixedStepClock.Step);
                session.World.Input.EndFrame();
            }
            tape.BeforeStep(session.World);
            throw boom;
        }));
        Assert.Same(boom, thrown);
        var back = ReplayFile.Read(PathOf("crash.rep"));
        Assert.Equal((3, (int?)0, 91), (back.Seed, back.Level, back.Frames.Count));
    }

    [Fact]
    public void A_recording_that_cannot_be_written_fails_the_run_with_exit_1()
    {
        File.WriteAllText(PathOf("a-file"), "");
        var path = Path.Combine(PathOf("a-file"), "run.rep");
        var stderr = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        int exit;
        try { exit = Program.Main(new[] { "--headless", "--frames", "3", "--record", path, "--data-dir", _dir, "--config-dir", _dir, "--state-dir", _dir }); }
        finally { Console.SetError(stderr); }
        Assert.Equal(Program.ExitFailed, exit);
        Assert.Contains("could not be written", captured.ToString());
    }
}
