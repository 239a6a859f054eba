using System.Globalization;
using System.Text.Json;

namespace Brightmoor.Desktop;

/// <summary>
/// <c>--bench window --size A,B,...</c>: the window bench at each size in turn, each in a process of
/// its own started afresh with the same arguments and that one size, and with data and preference
/// folders of its own, new and empty: no size inherits another's warmed code, pools, window or saved
/// progress (a won level would make the next run start at the level after). Each run's bench line goes
/// to standard output as it comes; a table of
/// the figures that set the game against the bare floor goes to standard error at the end.
/// </summary>
public static class BenchSweep
{
    public static int Run(DesktopOptions options, string[] args)
    {
        var lines = new List<string>();
        int exit = Program.ExitOk;
        foreach (var (w, h) in options.Sizes)
        {
            var size = BenchReport.SizeText(w, h);
            var folders = Directory.CreateTempSubdirectory("brightmoor-bench-");
            string? line, error;
            try { line = SelfRun.LastLine(ArgumentsFor(args, size, folders.FullName), "\"event\":\"bench\"", out error); }
            finally { folders.Delete(recursive: true); }
            if (line == null)
            {
                Console.Error.WriteLine($"error: the bench at {size} failed: {error}");
                exit = Program.ExitFailed;
                continue;
            }
            Console.Out.WriteLine(line);
            Console.Out.Flush();
            lines.Add(line);
        }
        Console.Error.Write(Table(lines));
        return exit;
    }

    static readonly string[] Replaced = { "--size", "--data-dir", "--config-dir" };

    /// <summary>
    /// The arguments of one run: these, with <c>--size</c> naming only <paramref name="size"/>, and the data
    /// and preferences in folders of their own under <paramref name="folder"/>.
    /// </summary>
    public static List<string> ArgumentsFor(string[] args, string size, string folder)
    {
        var one = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (Array.IndexOf(Replaced, args[i]) >= 0) { i++; continue; }
            if (Replaced.Any(r => args[i].StartsWith(r + "=", StringComparison.Ordinal) || args[i].StartsWith(r + ":", StringComparison.Ordinal))) continue;
            one.Add(args[i]);
        }
        one.AddRange(["--size", size, "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config")]);
        return one;
    }

    static readonly (string field, string title)[] Columns =
    {
        ("sceneScale", "scale"), ("meanSceneScale", "mean scale"), ("msPerFrame", "ms/frame"), ("heavyMsPerFrame", "heavy ms"), ("floorMsPerFrame", "floor ms"), ("floorRatio", "floorRatio"),
        ("over20Share", ">20ms"), ("floorOver20Share", "floor >20ms"), ("p99Ms", "p99 ms"), ("floorP99Ms", "floor p99"), ("bytesPerFrame", "bytes/frame"),
    };

    /// <summary>One row a size: the game's figures beside the floor's.</summary>
    public static string Table(IReadOnlyList<string> benchLines)
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.Write($"{"size",-11}");
        foreach (var (_, title) in Columns) w.Write($"{title,12}");
        w.WriteLine();
        foreach (var line in benchLines)
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            w.Write($"{(root.TryGetProperty("size", out var s) ? s.GetString() : "?"),-11}");
            foreach (var (field, _) in Columns)
            {
                string cell = root.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number
                    ? (field.EndsWith("Share", StringComparison.Ordinal) ? (v.GetDouble() * 100).ToString("F1", CultureInfo.InvariantCulture) + " %"
                        : v.GetDouble().ToString(field == "floorRatio" ? "F3" : "F2", CultureInfo.InvariantCulture))
                    : "-";
                w.Write($"{cell,12}");
            }
            w.WriteLine();
        }
        return w.ToString();
    }
}
