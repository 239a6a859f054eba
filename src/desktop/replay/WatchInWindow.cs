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

    /// <summary>Offers the screens of <paramref name="session"/> what the window can show (see <see cref="ReplayRequests"/>).</summary>
    public static WatchInWindow Offer(GameSession session, InputTape? tape, BestRuns? bests, string? contentDir)
    {
        var watch = new WatchInWindow(tape, bests, contentDir);
        var world = session.World;
        session.World.Services.Set(new ReplayRequests(() => tape?.Records == true, level => watch.PlayableBest(world, level) != null, level => Export(bests, level)));
        return watch;
    }

    // The last best run looked at, with its file's time: a level select's focus asks again and again.
    (string path, DateTime written, ReplayFile? run) _looked;

    /// <summary>The best run kept for <paramref name="level"/> when it plays under the current rules; null when none does.</summary>
    ReplayFile? PlayableBest(World world, int level)
    {
        if (_bests == null || !_bests.Has(level)) return null;
        var path = _bests.PathOf(level);
        var written = File.GetLastWriteTimeUtc(path);
        if (_looked.path == path && _looked.written == written) return _looked.run;
        ReplayFile? run;
        try
        {
            run = _bests.Read(level);
            if (run != null && world.Services.TryGet<GameData>() is { } data && run.WhyNotMatching(data) is { } why)
            {
                Log.Info($"The best run of level {level} is not offered: {why}");
                run = null;
            }
        }
        catch (ReplayException e)
        {
            Log.Info($"The best run of level {level} is not offered: {e.Message}");
            run = null;
        }
        _looked = (path, written, run);
        return run;
    }

    /// <summary>The best run of <paramref name="level"/> written into the export folder, said for the screen (and the log).</summary>
    static string Export(BestRuns? bests, int level)
    {
        if (bests == null) return "NO BEST RUN TO EXPORT";
        try
        {
            var path = bests.Export(level);
            Log.Info($"The best run of level {level} is exported to {PrintableText.Of(path)}; anyone can watch it with --replay");
            // The folder as a player finds it ("Documents/Brightmoor"); the log has the whole path.
            var folder = Path.GetDirectoryName(path) ?? "";
            return "EXPORTED TO " + PrintableText.Of(Path.Combine(Path.GetFileName(Path.GetDirectoryName(folder) ?? ""), Path.GetFileName(folder)), 60);
        }
        catch (Exception e) when (e is ReplayException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The best run of level {level} could not be exported: {PrintableText.Of(e.Message)}");
            return "THE BEST RUN COULD NOT BE EXPORTED";
        }
    }

    /// <summary>A viewer is showing.</summary>
    public bool IsOpen => _open != null;

    /// <summary>After a step: opens the viewer for what a screen asked to watch, if it asked.</summary>
    public void TakeRequest(World world)
    {
        if (world.Services.TryGet<ReplayRequests>()?.Take() is not { } request || _open != null) return;
        // A best run is offered only while it plays under the current rules; the run just played always does.
        var run = request.BestOfLevel is { } level ? PlayableBest(world, level) : _tape?.LastRun(world.Services.TryGet<GameData>());
        if (run == null) return;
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
