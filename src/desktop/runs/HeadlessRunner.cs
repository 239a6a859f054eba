using Brightmoor.Desktop.Replay;
using Brightmoor.Game;

namespace Brightmoor.Desktop;

/// <summary>The game without a window: the same fixed 1/60 s steps as the window, as fast as the machine goes.</summary>
public static class HeadlessRunner
{
    public const float FixedStep = FixedStepClock.Step;

    public static int Run(DesktopOptions options, InputTape? tape = null)
    {
        var game = options.ToGameOptions();
        using var scaled = options.BenchScale > 1 ? ScaledContent.Apply(game, options.BenchScale) : null;
        using var session = GameSession.Start(game);
        session.LevelEndLine += line => { if (tape == null || tape.TakeLevelEnd(line)) Program.PrintLevelEnd(line); };
        var area = Letterbox.Fit(options.Width, options.Height);
        session.World.Screen.Width = area.Width;
        session.World.Screen.Height = area.Height;

        if (options.Bench) return HeadlessBench.Run(session, options.Frames ?? CommandLine.BenchMaxFrames, FixedStep, session.World.Input.EndFrame, options.BenchScale);

        // Ctrl-C, a kill or a hang-up ends the run at a step boundary, so that the recording is still written.
        using var stops = StopSignals.Listen();
        InputTape.Run(tape, session, () =>
        {
            for (int frame = 0; !stops.Requested; frame++)
            {
                if (options.Frames is { } n && frame >= n) break;
                if (options.Levels is { } k && session.LevelsFinished >= k) break;
                if (session.World.HasQuit) break;
                if (tape != null && !tape.BeforeStep(session.World)) break;
                session.Step(FixedStep);
                session.World.Input.EndFrame();
            }
            return Program.ExitOk;
        });
        stops.Report();
        return RunEnd.ExitCode(tape, session, stops, Program.ExitOk);
    }
}
