using Brightmoor.Desktop.Rendering;
using Brightmoor.Game;
using Brightmoor.Game.Content;
using Brightmoor.Game.Replay;
using Brightmoor.Game.Sandbox;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Desktop.Replay;

/// <summary>
/// Watching a replay from inside the game (the post-game's "WATCH", the level select's best runs): the
/// replay viewer runs in a copy of the game of its own (see <see cref="GameCopy"/>), drawn into the same
/// window by its own renderer, while the player's game waits untouched, not a step taken, its object ids,
/// generator, singletons and channels as they were, and goes on exactly where it was once the viewer closes.
/// </summary>
public sealed class WatchInWindow
{
    static Func<byte[], bool, string?, Func<int, int, int, int, int, int, float, float, int, int, bool>>? s_open;

    readonly InputTape? _tape;
    readonly BestRuns? _bests;
    readonly string? _contentDir;
    /// <summary>
    /// The viewer's frame in the copy: the game area (x, y, width, height), the framebuffer's size, and the
    /// viewer's input (the pointer, its buttons as bits: 1 held, 2 pressed; the <see cref="ViewerKeys"/>); false once it has closed.
    /// </summary>
    Func<int, int, int, int, int, int, float, float, int, int, bool>? _open;

    WatchInWindow(InputTape? tape, BestRuns? bests, string? contentDir) => (_tape, _bests, _contentDir) = (tape, bests, contentDir);

    /// <summary>Offers the screens of <paramref name="session"/> what the window can show (see <see cref="WatchRequests"/>).</summary>
    public static WatchInWindow Offer(GameSession session, InputTape? tape, BestRuns? bests, string? contentDir)
    {
        var watch = new WatchInWindow(tape, bests, contentDir);
        session.World.Services.Set(new WatchRequests(() => tape?.HasLastRun == true, level => bests?.Has(level) == true));
        return watch;
    }

    /// <summary>A viewer is showing.</summary>
    public bool IsOpen => _open != null;

    /// <summary>After a step: opens the viewer for what a screen asked to watch, if it asked.</summary>
    public void TakeRequest(World world)
    {
        if (world.Services.TryGet<WatchRequests>()?.Take() is not { } request || _open != null) return;
        var data = world.Services.TryGet<GameData>();
        ReplayFile? run;
        try
        {
            run = request.BestOfLevel is { } level ? _bests?.Read(level) : _tape?.LastRun(data);
            if (run == null) return;
            if (data != null && run.WhyNotMatching(data) is { } why)
            {
                Log.Warning($"The best run of level {request.BestOfLevel} cannot be watched: {why}");
                return;
            }
        }
        catch (ReplayException e)
        {
            Log.Warning(e.Message);
            return;
        }
        try
        {
            s_open ??= new GameCopy("viewer", typeof(GameSession).Assembly, typeof(World).Assembly, typeof(WatchInWindow).Assembly)
                .Entry<Func<byte[], bool, string?, Func<int, int, int, int, int, int, float, float, int, int, bool>>>(typeof(WatchInWindow), nameof(OpenInCopy));
            _open = s_open(run.ToBytes(), true, _contentDir);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or MissingMethodException or BadImageFormatException)
        {
            Log.Error($"The replay viewer could not be opened: {PrintableText.Of(e.Message)}");
        }
    }

    /// <summary>One frame of the viewer, between BeginDrawing and the frame's end.</summary>
    public void Frame(Letterbox area, int framebufferWidth, int framebufferHeight, in ViewerInput input)
    {
        int buttons = (input.Down ? 1 : 0) | (input.Pressed ? 2 : 0);
        if (_open != null && !_open(area.X, area.Y, area.Width, area.Height, framebufferWidth, framebufferHeight,
                input.Pointer.X, input.Pointer.Y, buttons, (int)input.Keys)) _open = null;
    }

    // ---- in the copy -----------------------------------------------------------------------

    /// <summary>The copy's renderer, made at the first viewer and kept for the next.</summary>
    static GameRenderer? s_renderer;

    /// <summary>
    /// Runs in the copy: a viewer of <paramref name="file"/> (a replay's bytes), from its last level's start
    /// when <paramref name="fromLastLevel"/>; its frames as a delegate of plain numbers. The copy's log is
    /// kept quiet: the viewer says on the screen what matters. (Only the runtime's own types cross between
    /// the game and its copy: the frame is a delegate of numbers.)
    /// </summary>
    public static Func<int, int, int, int, int, int, float, float, int, int, bool> OpenInCopy(byte[] file, bool fromLastLevel, string? contentDir)
    {
        Log.EchoToConsole = false;
        var replay = ReplayFile.FromBytes(file, "the run");
        s_renderer ??= new GameRenderer(RenderAssets.Prepare()) { SmoothEdges = true };
        var viewer = new ReplayViewer(new ReplayPlayback(replay, 1f, fromLastLevel, contentDir), s_renderer);
        return (x, y, w, h, fbw, fbh, px, py, buttons, keys) =>
        {
            viewer.Frame(new Letterbox(x, y, w, h), fbw, fbh, new ViewerInput(new System.Numerics.Vector2(px, py), (buttons & 1) != 0, (buttons & 2) != 0, (ViewerKeys)keys));
            if (!viewer.Closed) return true;
            viewer.Dispose();
            return false;
        };
    }
}
