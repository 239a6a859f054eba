/*
 * Checks recordings of input from the step that is captured to the file that is played back. An
 * InputFrame holds one step's devices, screen size and settings; an InputTape collects the frames;
 * a ReplayFile stores them with the seed, level, rules and level-end lines; and the program
 * replays the file, comparing the lines it gets with those kept. Some tests drive the tape and a
 * session directly, others go through Program.Main and read its exit code and output. The order in
 * a hand-driven loop is BeforeStep, Step, EndFrame.
 */
using System.Numerics;
using Brightmoor.Desktop.Replay;
using Brightmoor.Game;
using Brightmoor.Game.Preferences;
using Brightmoor.Game.Replay;
using Brightmoor.Platform.Input;
using Brightmoor.Platform.Storage;
using Brightmoor.Tests.Shared;
using Xunit.Abstractions;

namespace Brightmoor.Desktop.Tests;

/// <summary>Tests that run the program in this process and read what it prints: one at a time.</summary>
[CollectionDefinition(nameof(ConsoleCapture), DisableParallelization = true)]
public sealed class ConsoleCapture;

[Collection(nameof(ConsoleCapture))]
public sealed class ReplayTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-replay").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>The program run with <paramref name="args"/>: its exit code, standard output and standard error.</summary>
    (int exit, string stdout, string stderr) RunProgram(params string[] args)
    {
        // The run's log goes to this test's folder, not the user's state folder; its preferences too, unless the test names a folder.
        args = [.. args, "--state-dir", PathOf("state")];
        // A test that passes its own --config-dir keeps it, so recording and playback can be given
        // different preferences.
        if (!args.Contains("--config-dir")) args = [.. args, "--config-dir", PathOf("config")];
        var (outBefore, errBefore) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        // The tuple is built before finally runs, so the captured text is complete, and the real
        // console comes back even when Main throws.
        try { return (Program.Main(args), o.ToString(), e.ToString()); }
        finally { Console.SetOut(outBefore); Console.SetError(errBefore); }
    }

    static string SavedFolder(string dir, int level)
    {
        Directory.CreateDirectory(dir);
        new KeyValueStore(Path.Combine(dir, "save.json")).SetInt(GameManager.CurrentLevelKey, level);
        return dir;
    }

    /// <summary>
    /// A missing key gives -1, which cannot be mistaken for level 0.
    /// </summary>
    static int SavedLevel(string dir) => new KeyValueStore(Path.Combine(dir, "save.json")).GetInt(GameManager.CurrentLevelKey, -1);

    [Fact]
    public void A_run_recorded_at_the_saved_level_replays_that_level_to_the_same_lines_and_leaves_the_replaying_folders_progress_alone()
    {
        var recordedIn = SavedFolder(PathOf("player-a"), 1);
        var rep = PathOf("run.rep");
        // No --level is passed, so the level comes from the save in the data folder, and the file
        // has to remember it.
        var recorded = RunProgram("--headless", "--autoplay", "fire:0.73", "--seed", "5", "--levels", "1", "--record", rep,
            "--data-dir", recordedIn, "--config-dir", PathOf("config-a"));
        Assert.Equal(0, recorded.exit);
        Assert.Contains("\"level\":1,", recorded.stdout);
        Assert.InRange(new FileInfo(rep).Length, 100, 64_000);
        var file = ReplayFile.Read(rep);
        Assert.Equal((5, (int?)1, new AutoplayMode(true, 0.73f)), (file.Seed, file.Level, file.Autoplay));
        Assert.Equal(recorded.stdout.Trim(), Assert.Single(file.LevelEnds));

        var replayIn = SavedFolder(PathOf("player-b"), 17);
        // ToList reads the files now; a lazy query would read them after the playback and compare
        // the folder with itself.
        var before = Directory.GetFiles(replayIn).Select(f => (f, File.ReadAllText(f))).ToList();
        var replayed = RunProgram("--headless", "--replay", rep, "--data-dir", replayIn, "--config-dir", PathOf("config-b"));
        Assert.True(replayed.exit == 0, replayed.stderr);
        Assert.Equal(recorded.stdout, replayed.stdout);
        Assert.Equal(before, Directory.GetFiles(replayIn).Select(f => (f, File.ReadAllText(f))).ToList());
        Assert.False(Directory.Exists(PathOf("config-b")));
        Assert.Equal(17, SavedLevel(replayIn));
    }

    [Fact]
    public void A_playback_that_ends_otherwise_than_recorded_says_so_and_shows_no_false_run()
    {
        var rep = PathOf("run.rep");
        Assert.Equal(0, RunProgram("--headless", "--autoplay", "--level", "0", "--levels", "1", "--record", rep, "--data-dir", PathOf("d")).exit);
        var file = ReplayFile.Read(rep);
        var truth = file.LevelEnds[0];
        // The same steps and rules, a different end kept: what a change of the code that left the rules' hash alone would give.
        file.LevelEnds[0] = System.Text.RegularExpressions.Regex.Replace(truth, "\"frames\":(\\d+)", m => $"\"frames\":{int.Parse(m.Groups[1].Value) + 1}");
        // Guards the test itself: had the pattern matched nothing, the line would be unchanged and
        // the playback would rightly succeed.
        Assert.NotEqual(truth, file.LevelEnds[0]);
        // Written anew, the file is whole again, so the refusal comes from comparing the lines and
        // not from damage.
        file.Write(rep);

        var (exit, stdout, stderr) = RunProgram("--headless", "--replay", rep, "--data-dir", PathOf("e"));
        Assert.Equal(Program.ExitBadInput, exit);
        // The line that differs is held back: it is compared before it is printed.
        Assert.Equal("", stdout);
        Assert.Contains("this replay no longer matches the game", stderr);

        // Recorded lines that never come are as false as other ones.
        file.LevelEnds.Clear();
        file.LevelEnds.AddRange(new[] { truth, truth });
        file.Write(rep);
        (exit, stdout, stderr) = RunProgram("--headless", "--replay", rep, "--data-dir", PathOf("e"));
        // The first line matches and is printed; the second is missed when the steps run out, so
        // the exit code still reports failure.
        Assert.Equal((Program.ExitBadInput, truth), (exit, stdout.Trim()));
        Assert.Contains("ran out before level end 2", stderr);
    }

    static readonly PlaySettings NewPlayer = PlaySettings.Of(new PlayerSettings());

    /// <summary>A step of the pointer and keys alone, a new player's settings.</summary>
    static InputFrame Step(Vector2 pointer, bool down, UInt128 keys, int width, int height) =>
        new(pointer, down, false, keys, 0, default, InputDevice.Pointer, width, height, NewPlayer);

    /// <summary>
    /// A person's hands, as the window's devices would give them: PLAY clicked, then the pad (plugged in,
    /// pulled out, plugged in again) sweeping the stick and pulling the trigger, the rebound fire key tapped,
    /// W held now and then.
    /// </summary>
    static void Hands(InputTimeline timeline, Brightmoor.Platform.World world, int step, ref bool started)
    {
        // Times are in seconds at 60 steps a second, so a step covers about 0.0167 s and the
        // releases at 0.005 and 0.004 s fall inside the step of their press.
        double t = step / 60.0;
        var screen = world.Screen;
        // The click waits until the start button exists and is active, and started keeps it to one
        // click.
        if (!started && world.Find<GameStartUIController>()?.m_gameStartUIView?.UIModel?.StartButton is { IsActiveAndEnabled: true } play)
        {
            var (min, max) = play.GetComponent<Brightmoor.Platform.UI.RectBox>()!.ScreenRect;
            timeline.Pointer(t, (min + max) / 2, true, screen.Width, screen.Height);
            timeline.Pointer(t + 0.005, (min + max) / 2, false, screen.Width, screen.Height);
            started = true;
        }
        // The pad is in from step 121 to 1499, out from 1500 to 1600 and in again after; while it
        // is out, as before step 121, its values are sent as zero.
        bool plugged = step is > 120 and < 1500 or > 1600;
        float sweep = (float)Math.Sin(t * 1.3), trigger = step % 100 < 60 ? 1f : 0f;
        timeline.Pad(t, plugged, plugged ? sweep : 0, plugged ? -0.3f * sweep : 0, 0, 0, 0, plugged ? trigger : 0);
        if (step % 47 == 0) { timeline.Key(t, Key.F, true); timeline.Key(t + 0.004, Key.F, false); }
        // W goes down at multiples of 600 and up at the multiples of 300 between: held over steps
        // 0 to 299, free from 300 to 599.
        if (step % 300 == 0) timeline.Key(t, Key.W, step % 600 == 0);
    }

    [Fact]
    public void A_recording_of_pad_and_keyboard_play_under_the_players_settings_replays_headless_to_the_same_level_end()
    {
        var rep = PathOf("hands.rep");
        var options = new DesktopOptions { DataDir = "", ConfigDir = "", Seed = 4, Level = 0, Record = rep };
        var tape = InputTape.Open(options)!;
        string? line = null;
        using (var session = GameSession.Start(options.ToGameOptions()))
        {
            session.LevelEndLine += l => { if (tape.TakeLevelEnd(l)) line ??= l; };
            var world = session.World;
            (world.Screen.Width, world.Screen.Height) = (540, 960);
            // The player's own settings, which a replay does not read: the recording keeps them.
            var settings = world.Services.Get<PlayerSettings>();
            // The replay runs with another preferences folder, so the aim speed and the fire key
            // have to come from the recorded frames.
            settings.AimSensitivity = 1.5f;
            settings.Bindings[GameAction.Fire] = [Key.F];
            var timeline = new InputTimeline();
            bool started = false;
            // At most 9000 steps, 150 seconds of play; a run that has not ended by then fails at
            // the check that line is set.
            for (int step = 0; step < 60 * 150 && line == null; step++)
            {
                // Each step's input is in place a little before the step runs.
                Hands(timeline, world, step, ref started);
                // Applies events up to the end of this step: at step 47 the tap at 0.783 and 0.787
                // s is due before 0.8 s, so its press and release are both in.
                timeline.Apply((step + 1) / 60.0, world.Input);
                Assert.True(tape.BeforeStep(world));
                session.Step(FixedStepClock.Step);
                world.Input.EndFrame();
            }
            // Finish writes the file and takes the session, so it is called before the session is
            // disposed.
            Assert.True(tape.Finish(session));
        }
        Assert.NotNull(line);
        output.WriteLine(line);
        // Ten volleys or more show that the hands did fire; a run in which no input took effect
        // could replay equally well and prove nothing.
        Assert.Matches("\"volleys\":[1-9][0-9]", line);

        var replayed = RunProgram("--headless", "--replay", rep, "--data-dir", PathOf("d"), "--config-dir", PathOf("c"));
        Assert.True(replayed.exit == 0, replayed.stderr);
        Assert.Equal(line, replayed.stdout.Trim());
    }

    [Fact]
    public void Every_step_reads_back_as_it_was_written_and_a_full_recording_keeps_its_first_steps()
    {
        // A negative seed and a missing level and autoplay are cases the header must tell apart
        // from ordinary values such as 0.
        var file = new ReplayFile { Seed = -3, Level = null, Autoplay = null };
        var pointerAim = PlaySettings.Of(new PlayerSettings { Aim = AimMode.Pointer, AimSensitivity = 2.5f, ToggleFire = true, Bindings = { [GameAction.Fire] = [Key.F, Key.Space] } });
        var pad = new PadFrame(true, 0b101, 0b100, -1f, 0.25f, 1f, -0.5f, 0f, 0.75f);
        // The rows change different fields from one step to the next: presses alone, then a key at
        // bit 100 with the pad and the last device, then the settings, then the last device alone.
        // The pointer values, one very small, must return exactly.
        var steps = new[]
        {
            Step(new Vector2(10.25f, -3), true, 0b110, 540, 960),
            Step(new Vector2(10.25f, -3), true, 0b110, 540, 960) with { PointerPressed = true, KeysPressed = 0b100 },
            Step(new Vector2(1e-7f, 9999.5f), false, UInt128.One << 100, 1080, 1920) with { Pad = pad, LastDevice = InputDevice.Gamepad },
            Step(new Vector2(1e-7f, 9999.5f), false, 0, 1080, 1920) with { Pad = pad with { Pressed = 0 }, Settings = pointerAim },
            Step(new Vector2(1e-7f, 9999.5f), false, 0, 1080, 1920) with { Pad = pad with { Pressed = 0 }, Settings = pointerAim, LastDevice = InputDevice.Keyboard },
        };
        foreach (var s in steps) Assert.True(file.Add(s));
        file.LevelEnds.Add("{\"event\":\"levelEnd\"}");
        file.Write(PathOf("a.rep"));
        var back = ReplayFile.Read(PathOf("a.rep"));
        Assert.Equal((-3, (int?)null, (AutoplayMode?)null, ReplayFile.CurrentGameVersion), (back.Seed, back.Level, back.Autoplay, back.GameVersion));
        Assert.Equal(steps, back.Steps());
        Assert.Equal(file.LevelEnds, back.LevelEnds);
    }

    [Fact]
    public void Applying_steps_gives_the_game_every_device_and_the_settings_and_a_press_for_one_step_only()
    {
        using var world = new Brightmoor.Platform.World();
        var player = new PlayerSettings();
        // Applying a frame changes the settings object registered with the world, which is why
        // player.ToggleFire turns true in the third row.
        world.Services.Set(player);
        UInt128 m = UInt128.One << (int)Key.M, space = UInt128.One << (int)Key.Space;
        var toggled = PlaySettings.Of(new PlayerSettings { ToggleFire = true });
        var steps = new[]
        {
            Step(new Vector2(5, 6), false, 0, 720, 1280),
            Step(new Vector2(7, 8), true, m, 720, 1280) with { KeysPressed = m, PointerPressed = true },
            // A tap of Space inside the step: pressed, never held; the pad's A held; the fire switch turned on.
            Step(new Vector2(7, 8), true, m, 360, 640) with { KeysPressed = space, Pad = new PadFrame(true, 1, 1, 0.5f, 0, 0, 0, 0, 1), Settings = toggled },
            Step(new Vector2(7, 8), false, 0, 360, 640) with { Pad = new PadFrame(true, 1, 0, 0.5f, 0, 0, 0, 0, 1), Settings = toggled },
        };
        var seen = new List<string>();
        var last = default(InputFrame);
        foreach (var f in steps)
        {
            f.ApplyTo(world);
            // Capture takes the previous frame as well as the world, so the frames must be
            // captured in order, starting from the default one.
            last = InputFrame.Capture(world, last);
            Assert.Equal(f, last);
            var i = world.Input;
            // Read before EndFrame, which ends the presses. An entry gives M pressed, Space
            // pressed/held, pointer pressed, pad A pressed/held, screen width and the fire switch.
            seen.Add($"{i.WasKeyPressed(Key.M)} {i.WasKeyPressed(Key.Space)}/{i.IsKeyDown(Key.Space)} {i.PointerPressed} {i.WasPadPressed(PadButton.A)}/{i.IsPadDown(PadButton.A)} {world.Screen.Width} {player.ToggleFire}");
            world.Step(FixedStepClock.Step);
            i.EndFrame();
        }
        // The pad's A shows the rule: True/True in the step that pressed it, False/True in the
        // next, where it is still held.
        Assert.Equal(new[]
        {
            "False False/False False False/False 720 False",
            "True False/False True False/False 720 False",
            "False True/False False True/True 360 True",
            "False False/False False False/True 360 True",
        }, seen);
    }

    /// <summary>
    /// Pairs a kind of damage with words the refusal must contain. For escapes those words are the
    /// control character spelled out as text. The other rules row needs no case in the switches of
    /// the test below, since the file has such rules from the start.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "flip", "damaged" },
        { "truncate", "damaged" },
        { "empty", "not a Brightmoor replay" },
        { "missing", "could not be read" },
        { "folder", "is a folder" },
        { "fifo", "not a regular file" },
        { "device", "not a regular file" },
        { "too big", "more than the" },
        { "old format", "has format 3" },
        { "other rules", "no longer matches the game" },
        { "no rules", "names no rules" },
        { "other simulation", "plays differently" },
        { "no such level", "does not have" },
        { "escapes", "\\u001B[2J" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_replay_that_cannot_be_played_is_refused_by_name_with_exit_2_and_never_opened_when_it_is_no_file(string damage, string message)
    {
        var path = PathOf("bad.rep");
        // Rules of its own, none of the game's: "other rules".
        var good = new ReplayFile { Seed = 2, Level = 0, Rules = Enumerable.Range(1, RuleSet.HashLength).Select(b => (byte)b).ToArray() };
        good.LevelsPlayed.Add(0);
        for (int i = 0; i < 50; i++) good.Add(Step(new Vector2(i, i * 2), i % 3 == 0, 0, 540, 960));
        // These cases change fields before Write, so the file is whole and it is its content that
        // is refused; the second switch changes what is on disk after writing.
        switch (damage)
        {
            case "no rules": good.Rules = new byte[RuleSet.HashLength]; break;
            case "other simulation": good.SimulationVersion = RuleSet.SimulationVersion + 1; break;
            case "no such level": good.Level = good.LevelsPlayed[0] = 999; break;
            // A simulation version of -1 gets the file refused with a message that names its game
            // version, here one with control characters in it.
            case "escapes": good.SimulationVersion = -1; good.GameVersion = "\u001b[2J\u001b]0;pwned\u0007"; break;
        }
        good.Write(path);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "flip": bytes[bytes.Length / 2] ^= 0x40; File.WriteAllBytes(path, bytes); break;
            case "truncate": File.WriteAllBytes(path, bytes[..(bytes.Length - 10)]); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "missing": File.Delete(path); break;
            case "folder": File.Delete(path); Directory.CreateDirectory(path); break;
            // The hash is not taken again after the change, so expecting words about the format
            // means that it is checked before the hash.
            case "old format": BitConverter.GetBytes(3).CopyTo(bytes, 8); File.WriteAllBytes(path, bytes); break;
            // SetLength makes the file one byte over the limit without writing that much.
            case "too big": using (var f = File.OpenWrite(path)) f.SetLength(ReplayFile.MaxFileBytes + 1); break;
            case "fifo" or "device":
                File.Delete(path);
                if (!(damage == "fifo" ? PipesAndDevices.Fifo(path) : PipesAndDevices.NullDevice(path))) { output.WriteLine($"skipped: no {damage} can be made here"); return; }
                break;
        }
        // Rules that are not the game's, or none (an all-zero hash): the file reads, its playback is refused.
        if (damage is not ("other rules" or "no rules" or "other simulation" or "no such level" or "escapes"))
        {
            var e = Assert.Throws<ReplayException>(() => ReplayFile.Read(path));
            Assert.Contains(message, e.Message);
            Assert.Contains(path, e.Message);
        }
        // A pipe that were opened would wait here for ever: the wait is bounded.
        var (exit, stdout, stderr) = await Task.Run(() => RunProgram("--headless", "--replay", path, "--data-dir", PathOf("d"))).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(Program.ExitBadInput, exit);
        Assert.Equal("", stdout);
        Assert.Contains(message, stderr);
        // The message may quote text out of the file, but a raw escape character must not reach
        // the terminal.
        Assert.DoesNotContain('\u001b', stderr);
        // The pipe or device is still there: refusing it did not replace it by an ordinary file.
        if (damage is "fifo" or "device") Assert.Equal(FileKind.Special, FileKinds.Of(path));
    }

    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("device", "not a regular file")]
    [InlineData("folder", "is a folder")]
    [InlineData("under a file", "is a file, not a folder")]
    [InlineData("empty", "empty name")]
    public void Recording_to_what_is_no_regular_file_is_refused_before_the_run_and_leaves_it_untouched(string target, string words)
    {
        string path = PathOf("target");
        switch (target)
        {
            case "fifo": if (!PipesAndDevices.Fifo(path)) { output.WriteLine("skipped: no mkfifo here"); return; } break;
            case "device": if (!PipesAndDevices.NullDevice(path)) { output.WriteLine("skipped: a device node cannot be made here (mknod needs root)"); return; } break;
            case "folder": Directory.CreateDirectory(path); break;
            case "under a file": File.WriteAllText(PathOf("a-file"), ""); path = Path.Combine(PathOf("a-file"), "run.rep"); break;
            case "empty": path = ""; break;
        }
        // Taken after the target is made and before the program runs, so it covers the state and
        // config folders too: neither may appear.
        var before = Directory.GetFileSystemEntries(_dir);
        var (exit, stdout, stderr) = RunProgram("--headless", "--autoplay", "--frames", "600", "--record", path, "--data-dir", PathOf("d"));
        Assert.Equal(Program.ExitBadInput, exit);
        Assert.Contains(words, stderr);
        Assert.Equal("", stdout);
        // Nothing ran: no data folder was made, no temporary file was left.
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir));
        if (target is "fifo" or "device") Assert.Equal(FileKind.Special, FileKinds.Of(path));
    }

    [Fact]
    public void A_run_that_throws_still_writes_its_recording_up_to_the_failing_step()
    {
        var options = new DesktopOptions { DataDir = "", Seed = 3, Level = 0, Autoplay = new AutoplayMode(true, 1f), Record = PathOf("crash.rep") };
        var tape = InputTape.Open(options)!;
        using var session = GameSession.Start(options.ToGameOptions());
        var boom = new InvalidOperationException("boom");
        // InputTape.Run has to write the recording and still let the very same exception out, not
        // one wrapped around it, hence the check with Same.
        var thrown = Assert.Throws<InvalidOperationException>(() => InputTape.Run(tape, session, () =>
        {
            for (int i = 0; i < 90; i++)
            {
                tape.BeforeStep(session.World);
                session.Step(FixedStepClock.Step);
                session.World.Input.EndFrame();
            }
            // The step is recorded before it runs, so the one that fails is in the file: 90
            // finished and 1 begun make 91.
            tape.BeforeStep(session.World);
            throw boom;
        }));
        Assert.Same(boom, thrown);
        var back = ReplayFile.Read(PathOf("crash.rep"));
        Assert.Equal((3, (int?)0, 91), (back.Seed, back.Level, back.StepCount));
    }

    [Fact]
    public void A_run_that_throws_before_its_data_files_are_taken_in_names_the_rules_it_read_and_plays_back()
    {
        // The window's start: the data files read on a worker while the start screen runs.
        var options = new DesktopOptions { DataDir = "", ConfigDir = "", Seed = 6, Record = PathOf("early.rep") };
        var tape = InputTape.Open(options)!;
        using (var session = GameSession.StartReading(options.ToGameOptions()))
        {
            Assert.Throws<InvalidOperationException>(() => InputTape.Run(tape, session, () =>
            {
                tape.BeforeStep(session.World);
                throw new InvalidOperationException("boom");
            }));
            // Makes sure the case is the intended one: the run failed before the session had its
            // data, yet the file must name its rules.
            Assert.Null(session.Data);
        }
        var back = ReplayFile.Read(PathOf("early.rep"));
        Assert.Equal(((int?)null, 1), (back.Level, back.StepCount));
        // Null means that nothing speaks against playing the file with these data files.
        Assert.Null(back.WhyNotMatching(Brightmoor.Game.Content.GameContent.Read(new GameOptions())));
        var (exit, stdout, stderr) = RunProgram("--headless", "--replay", PathOf("early.rep"), "--data-dir", PathOf("d"));
        Assert.True(exit == 0, stderr);
        // One step ends no level, so there is no line to print.
        Assert.Equal("", stdout);
    }

    [Fact]
    public void A_run_whose_data_files_cannot_be_read_records_no_rules_and_its_playback_says_why_it_cannot_be()
    {
        // A full copy of the shipped content with one file broken, so that the failure comes from
        // that file and the shipped folder stays as it is.
        var content = PathOf("content");
        foreach (var file in Directory.EnumerateFiles(Brightmoor.Game.Content.GameContent.DefaultContentDir, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(Brightmoor.Game.Content.GameContent.DefaultContentDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        File.WriteAllText(Path.Combine(content, "settings", "GameSettings.json"), "{ broken");
        var options = new DesktopOptions { DataDir = "", ConfigDir = "", Record = PathOf("broken.rep") };
        var tape = InputTape.Open(options)!;
        var game = options.ToGameOptions();
        // The session reads the broken copy, while the check at the end compares with the intact
        // content: the reason given must be the missing rules, not a difference between two sets.
        game.ContentDir = content;
        using (var session = GameSession.StartReading(game))
            Assert.Throws<InvalidOperationException>(() => InputTape.Run(tape, session, () =>
            {
                tape.BeforeStep(session.World);
                throw new InvalidOperationException("boom");
            }));
        Assert.Contains("names no rules", ReplayFile.Read(PathOf("broken.rep")).WhyNotMatching(Brightmoor.Game.Content.GameContent.Read(new GameOptions())));
    }

    [Fact]
    public void A_recording_whose_folder_is_gone_at_the_end_fails_the_run_in_words()
    {
        var folder = PathOf("out");
        Directory.CreateDirectory(folder);
        var options = new DesktopOptions { DataDir = "", Level = 0, Record = Path.Combine(folder, "run.rep") };
        var tape = InputTape.Open(options)!;
        using var session = GameSession.Start(options.ToGameOptions());
        tape.BeforeStep(session.World);
        session.Step(FixedStepClock.Step);
        // Delete without recursion works on an empty folder alone, so it would throw here if the
        // tape had already left a file in it.
        Directory.Delete(folder);
        // A file of the same name keeps the folder from being made again at the end.
        File.WriteAllText(folder, "a file where the folder was");
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        // The failure is told by the return value and on standard error rather than by an
        // exception.
        try { Assert.False(tape.Finish(session)); }
        finally { Console.SetError(before); }
        Assert.Contains("could not be written", errors.ToString());
    }
}
