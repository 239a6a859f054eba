using Brightmoor.Desktop.Audio;
using Brightmoor.Desktop.Rendering;
using Brightmoor.Game;
using Brightmoor.Game.Preferences;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Input;
using Raylib_cs;

namespace Brightmoor.Desktop;

/// <summary>The game in a window: per drawn frame, the fixed simulation steps real time asks for (input sampled per step), then the frame drawn.</summary>
public static class WindowRunner
{
    public static int Run(DesktopOptions options, Replay.InputTape? tape = null)
    {
        // A recording is watched in the replay viewer, with its controls.
        if (tape is { IsPlaying: true }) return Replay.ReplayWindow.Run(options, tape);
        // Before the window's threads and the workers below first allocate.
        NativeHeap.OneArena();
        RaylibLog.Install();
        // The window takes a good part of the start to open: the renderer's pictures and the game's world
        // are made meanwhile on worker threads (neither touches GL; the game's frames all run on this thread).
        // The data files take longer still, and the start screen needs none of them: they are read on while it shows.
        var assets = RenderAssets.Prepare();
        var game = options.ToGameOptions();
        using var scaled = options.BenchScale > 1 ? ScaledContent.Apply(game, options.BenchScale) : null;
        // The ghost's look is built before the world, on the same worker, so that it takes none of the world's object ids.
        var starting = Task.Run(() => (Ghost: Ghost.GhostView.For(options), Session: GameSession.StartReading(game)));
        if (!OpenWindow(options.Width, options.Height))
        {
            try { if (starting.Wait(TimeSpan.FromSeconds(10))) starting.Result.Session.Dispose(); }
            catch (AggregateException) { /* bad data matters less than the missing window, already reported */ }
            return Program.ExitNoDisplay;
        }
        GameRenderer? renderer = null;
        WindowBench? bench = null;
        SoundDevice? audio = null;
        RaylibAudioBackend? sounds = null;
        try
        {
            // A run that saves the picture of a given step draws the automatic scale at full size, whatever the machine's pace.
            renderer = new GameRenderer(assets) { SmoothEdges = true, HoldAutomatic = options.Screenshot != null };
            // The pictures made for the start are on the GPU now, and their CPU copies freed.
            NativeHeap.GiveBackFreed();
            if (options.Bench) bench = new WindowBench();
            var (ghost, started) = starting.GetAwaiter().GetResult();
            using var session = started;
            // A bot, a replay or a chosen level goes into the game at once (a bad level number is told before the window
            // shows anything); a run that saves a screenshot saves none when the data are bad.
            if (options.Autoplay != null || tape is { IsPlaying: true } || options.Level != null || options.Screenshot != null) session.FinishReading();
            session.LevelEndLine += line => { if (tape == null || tape.TakeLevelEnd(line)) Program.PrintLevelEnd(line); };
            // What the screens may ask to watch: the run just played, the levels' best runs.
            var watch = options.Bench ? null : Replay.WatchInWindow.Offer(session, tape, tape?.Bests, game.ContentDir);
            var store = session.World.Services.Get<PlayerSettingsStore>();
            // A bench opens the device before its frames are timed; a run for a player once its first frame is shown.
            audio = options.Bench ? SoundDevice.Open(options.Mute, store.Settings) : SoundDevice.Held(options.Mute, store.Settings);
            sounds = new RaylibAudioBackend(audio, Path.Combine(Brightmoor.Game.Content.GameContent.DefaultContentDir, "sounds"));
            Brightmoor.Platform.Audio.AudioOutput.Backend = sounds;
            // Ctrl-C, a kill or a hang-up ends the run at a frame's end, so that the recording is still written.
            using var stops = StopSignals.Listen();
            DisplayLoss.Watch(() =>
            {
                stops.Raise(StopSignals.SigHup);
                return RunEnd.ExitCode(tape, session, stops, Program.ExitOk);
            });
            int exit = Replay.InputTape.Run(tape, session, () => Loop(session, renderer, audio, sounds, store, options, tape, bench, stops, ghost, watch));
            // A run that ends on the start screen still reports bad data files, as one that plays does.
            session.FinishReading();
            stops.Report();
            bench?.Report(options.BenchScale, options.Fps, options.Width, options.Height, () => stops.Requested);
            return RunEnd.ExitCode(tape, session, stops, exit);
        }
        finally
        {
            bench?.Dispose();
            Brightmoor.Platform.Audio.AudioOutput.Backend = Brightmoor.Platform.Audio.SilentAudioBackend.Instance;
            sounds?.Dispose();
            audio?.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the window, once: without multisampling, which costs a quarter of the frame rate on a
    /// renderer that draws on the CPU and can fail on virtual GPUs; the renderer smooths edges itself.
    /// </summary>
    internal static bool OpenWindow(int width, int height)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        var icon = WindowIcon.Prepare();
        WindowOpenFailure.Opening = true;
        Raylib.InitWindow(width, height, "Brightmoor");
        WindowOpenFailure.Opening = false;
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: the window could not be opened (no usable display or OpenGL 3.3).");
            return false;
        }
        Diagnostics.RunFacts.GlRenderer = Rendering.Gl.Renderer();
        Log.Debug($"OpenGL renderer: {Diagnostics.RunFacts.GlRenderer}");
        WindowIcon.Apply(icon);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        Input.GamepadReader.AddMappingsFromEnvironment();
        return true;
    }

    /// <summary>Runs until the window closes or the run's end; fails when the screenshot asked for could not be saved.</summary>
    static int Loop(GameSession session, GameRenderer renderer, SoundDevice audio, RaylibAudioBackend sounds, PlayerSettingsStore store,
        DesktopOptions options, Replay.InputTape? tape, WindowBench? bench, StopSignals stops, Ghost.GhostView? ghost, Replay.WatchInWindow? watch)
    {
        var world = session.World;
        var frameEnd = new FrameEnd(options.Fps);
        using var windowSettings = new WindowSettings(store, audio, frameEnd, options.FpsFromSettings, options.Mute);
        var look = new PausedLook(world, always: options.Desaturate);
        var pause = session.Pause;
        renderer.ColourCanvasesFrom = Brightmoor.Game.Content.MenuBuild.PausedLayerSortOrder;
        bool focused = Raylib.IsWindowFocused(), minimised = Raylib.IsWindowMinimized();
        bool screenshotFailed = false;
        bool tapeEnded = false;
        int frame = 0;
        long drawTicks = 0;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var clock = new FixedStepClock(System.Diagnostics.Stopwatch.Frequency);
        var devices = new Input.InputPolling();
        // What the devices do while a replay is watched: the viewer's, never the game's.
        var viewerInput = new Brightmoor.Platform.Input.InputState();
        var limit = new RunLimit(options.Frames);
        long lastTick = started;
        // With --verbose each volley is a debug line with its step: what a click fired can be checked from outside.
        Action<int> logVolley = bills => Log.Debug($"volley of {bills} bills at step {limit.Counted}");
        if (options.Verbose) PlayerShootingControl.OnVolleyFired += logVolley;
        while (!tapeEnded)
        {
            if (Raylib.WindowShouldClose() || world.HasQuit || bench is { Done: true } || stops.Requested) break;
            bench?.BeginFrame();
            long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();

            if (watch is { IsOpen: true })
            {
                // A replay is watched: the player's game waits, taking no step and no input (what the devices do
                // goes to the viewer), its clock held.
                lastTick = System.Diagnostics.Stopwatch.GetTimestamp();
                devices.Timeline.Apply(Input.InputPolling.At(lastTick), viewerInput);
                var asked = Replay.ViewerInput.From(viewerInput);
                viewerInput.EndFrame();
                int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
                var shown = Letterbox.Fit(w, h);
                Raylib.BeginDrawing();
                watch.Frame(shown, w, h, asked);
                devices.BeginFrame();
                frameEnd.Finish(devices);
                limit.Count();
                if (limit.Reached) break;
                continue;
            }
            // Ctrl+Q (Cmd+Q on macOS) ends the program from anywhere, as desktop programs do.
            if (devices.Keyboard.Presses(Key.Q) > 0 && QuitModifierDown()) break;
            // The player's bindings; the options screen may change them between frames.
            var settings = world.Services.Get<PlayerSettings>();
            // While a screen takes the keyboard (a name typed, a key awaited for a binding) every key is its own:
            // the window's keys below do nothing (the pad's buttons still do).
            bool keys = !Brightmoor.Game.Content.KeyboardClaim.Of(world).IsTaken;
            // The pause key opens the game's pause menu; once open, the menu itself goes back (Esc) or on.
            if (!pause.IsOpen && devices.Toggles(settings, GameAction.Pause, keys)) pause.Open();
            // Looking away pauses a person's game, as Esc does; coming back leaves it to the player to go
            // on. A bot or a replay plays on: a script's run must not wait for the window to be looked at.
            bool nowFocused = Raylib.IsWindowFocused(), nowMinimised = Raylib.IsWindowMinimized();
            bool personPlays = options.Autoplay == null && tape is not { IsPlaying: true };
            if (((focused && !nowFocused) || (!minimised && nowMinimised)) && personPlays && pause.Open())
                Log.Debug(nowMinimised ? "paused: the window was minimised" : "paused: the window lost the focus");
            if ((focused, minimised) != (nowFocused, nowMinimised)) Log.Debug($"window focused {nowFocused}, minimised {nowMinimised}");
            (focused, minimised) = (nowFocused, nowMinimised);
            if (devices.Toggles(settings, GameAction.FullScreen, keys)) store.Change(s => s.FullScreen = !s.FullScreen);
            if (devices.Toggles(settings, GameAction.Mute, keys)) store.Change(s => s.Muted = !audio.Muted);

            int fbw = Raylib.GetRenderWidth(), fbh = Raylib.GetRenderHeight();
            var area = Letterbox.Fit(fbw, fbh);
            if (!area.IsEmpty)
            {
                world.Screen.Width = area.Width;
                world.Screen.Height = area.Height;
            }
            long nowTick = System.Diagnostics.Stopwatch.GetTimestamp();
            int steps = limit.Allow(clock.Advance(nowTick - lastTick));
            long frameFrom = lastTick;
            lastTick = nowTick;
            // A replay brings its own input; the bot moves the pointer itself.
            var taker = tape is { IsPlaying: true } ? null : world.Input;
            bool devicesPoint = options.Autoplay == null;
            bench?.BeginSteps();
            for (int i = 0; i < steps && !pause.IsOpen && !stops.Requested; i++)
            {
                // Each step takes what the devices did up to its own moment of the frame's real time.
                long due = frameFrom + (long)(clock.StepFraction(i) * (nowTick - frameFrom));
                devices.Timeline.Apply(Input.InputPolling.At(due), taker, devicesPoint);
                if (tape != null && !tape.BeforeStep(world)) { tapeEnded = true; break; }
                session.Step(FixedStepClock.Step);
                world.Input.EndFrame();
                ghost?.AfterStep(world);
                limit.Count();
            }
            bench?.EndSteps();
            watch?.TakeRequest(world);
            if (pause.IsOpen)
            {
                // While paused no step runs: the game sees no time, and the pause menu takes the devices instead
                // (the person at the window drives it, whoever plays the game); the input the game saw is put
                // back when the pause closes.
                devices.Timeline.Apply(Input.InputPolling.At(nowTick), world.Input);
                pause.Tick((float)((nowTick - frameFrom) / (double)System.Diagnostics.Stopwatch.Frequency));
                world.Input.EndFrame();
                limit.Count();
            }
            bool lastFrame = limit.Reached || (options.Levels is { } k && session.LevelsFinished >= k);
            sounds.Update();

            look.Update(pause.IsOpen);
            renderer.GreyCanvases = look.GreysCanvases;
            Raylib.BeginDrawing();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            renderer.RenderScaleSetting = options.RenderScale ?? settings.RenderScale;
            ghost?.BeforeDraw(renderer);
            renderer.Draw(world, area, fbw, fbh);
            ghost?.DrawReadOut(renderer.Ui, area);
            drawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            // Every press its own file, several presses in one frame included.
            for (int i = devices.Presses(settings, GameAction.Screenshot, keys); i > 0; i--) Screenshots.Save(area, Screenshots.NextPath(Screenshots.Folder(), DateTime.Now));
            if (lastFrame && options.Screenshot != null) screenshotFailed = !Screenshots.Save(area, options.Screenshot);
            devices.BeginFrame();
            frameEnd.Finish(devices, last: lastFrame);
            renderer.Adaptive.BudgetSeconds = frameEnd.Cap is > 0 and < 60 ? 1.0 / frameEnd.Cap : 1.0 / 60;
            renderer.FrameShown(frameStart, frameEnd.ShownTicks);
            bench?.EndFrame(renderer.Triangles, renderer.MeshDraws, renderer.BuiltLevel, renderer.SceneScale);

            frame++;
            if (lastFrame) break;
            // The sound device opens once the first frame is on the screen (a frame that takes no step plays no sound).
            if (frame == 1) audio.OpenHeld();
        }
        PlayerShootingControl.OnVolleyFired -= logVolley;
        if (frame > 0)
        {
            double seconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
            Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "{0} frames in {1:F1} s ({2:F1} frames/s), drawing {3:F2} ms a frame on the CPU; the devices unread for {4:F0} ms at most, {5} times over 20 ms",
                frame, seconds, frame / seconds, drawTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / frame,
                devices.LongestGap * 1000, devices.GapsOver20Ms));
        }
        return screenshotFailed ? Program.ExitFailed : Program.ExitOk;
    }

    static bool QuitModifierDown() => OperatingSystem.IsMacOS()
        ? Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper)
        : Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
}
