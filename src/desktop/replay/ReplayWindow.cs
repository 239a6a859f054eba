using Brightmoor.Desktop.Rendering;
using Brightmoor.Game.Preferences;
using Brightmoor.Platform.Input;
using Raylib_cs;

namespace Brightmoor.Desktop.Replay;

/// <summary>
/// <c>--replay FILE</c> in the window: the recording watched in the <see cref="ReplayViewer"/>, from its
/// first step at <c>--replay-speed</c>, each recorded levelEnd line printed when the playback first comes
/// to it. The run ends with the recording (or at step <c>--frames N</c>, or after <c>--levels K</c> lines),
/// when the window is closed or the viewer's CLOSE is pressed; a playback that goes astray ends there and
/// says so. The viewer plays no sound (seeking and fast playback would only be noise).
/// </summary>
public static class ReplayWindow
{
    public static int Run(DesktopOptions options, InputTape tape)
    {
        var replay = tape.Playing ?? throw new ArgumentException("the tape plays no recording", nameof(tape));
        NativeHeap.OneArena();
        RaylibLog.Install();
        var assets = RenderAssets.Prepare();
        if (!WindowRunner.OpenWindow(options.Width, options.Height)) return Program.ExitNoDisplay;
        GameRenderer? renderer = null;
        ReplayViewer? viewer = null;
        try
        {
            renderer = new GameRenderer(assets) { SmoothEdges = true };
            NativeHeap.GiveBackFreed();
            int lines = 0;
            var playback = new ReplayPlayback(replay, options.ReplaySpeed, onLine: line =>
            {
                lines++;
                Program.PrintLevelEnd(line);
            })
            { StopAt = options.Frames };
            viewer = new ReplayViewer(playback, renderer, closeAtEnd: true);
            using var stops = StopSignals.Listen();
            var watched = viewer;
            DisplayLoss.Watch(() =>
            {
                stops.Raise(StopSignals.SigHup);
                return End(watched, stops, Program.ExitOk);
            });
            var frameEnd = new FrameEnd(options.Fps);
            var devices = new Input.InputPolling();
            // The window's own keys as a new player has them: a replay reads no one's preferences.
            var bindings = new PlayerSettings();
            var state = new InputState();
            bool screenshotFailed = false;
            while (!Raylib.WindowShouldClose() && !viewer.Closed && !stops.Requested && viewer.Playback.Mismatch == null)
            {
                if (devices.Toggles(bindings, GameAction.FullScreen)) Raylib.ToggleBorderlessWindowed();
                devices.Timeline.Apply(Input.InputPolling.Now, state);
                var input = ViewerInput.From(state);
                state.EndFrame();
                int fbw = Raylib.GetRenderWidth(), fbh = Raylib.GetRenderHeight();
                var area = Letterbox.Fit(fbw, fbh);
                Raylib.BeginDrawing();
                viewer.Frame(area, fbw, fbh, input);
                bool last = (options.Frames is { } n && viewer.Playback.Position >= n) || (options.Levels is { } k && lines >= k) || viewer.Closed;
                for (int i = devices.Presses(bindings, GameAction.Screenshot); i > 0; i--) Screenshots.Save(area, Screenshots.NextPath(Screenshots.Folder(), DateTime.Now));
                if (last && options.Screenshot != null) screenshotFailed = !Screenshots.Save(area, options.Screenshot);
                devices.BeginFrame();
                frameEnd.Finish(devices);
                if (last) break;
            }
            stops.Report();
            return End(viewer, stops, screenshotFailed ? Program.ExitFailed : Program.ExitOk);
        }
        finally
        {
            viewer?.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>A signal's own code; bad input when the playback went astray (said on standard error); else what the run came to.</summary>
    static int End(ReplayViewer viewer, StopSignals stops, int played)
    {
        if (viewer.Playback.Mismatch is { } why) Console.Error.WriteLine($"error: this replay no longer matches the game: {why}");
        if (stops.Requested) return stops.ExitCode;
        return viewer.Playback.Mismatch != null ? Program.ExitBadInput : played;
    }
}
