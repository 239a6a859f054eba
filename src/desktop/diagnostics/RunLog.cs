using System.Globalization;
using System.Text;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Storage;

namespace Brightmoor.Desktop.Diagnostics;

/// <summary>
/// The run's log file in the state folder: every line the program writes to standard error (raylib's
/// messages and the game's errors included) and the debug lines the console leaves out, each with the time.
/// Lines are written as they come, so a run that dies still leaves them. The last few runs' files are kept;
/// the last lines are also held in memory for a crash report.
/// </summary>
public sealed class RunLog : IDisposable
{
    /// <summary>Log files kept in the state folder, this run's included.</summary>
    public const int Kept = 10;
    /// <summary>Lines a crash report quotes.</summary>
    public const int TailLength = 60;
    public const string Prefix = "run-";
    public const string Extension = ".log";

    readonly StreamWriter _file;
    readonly Queue<string> _tail = new();
    readonly TextWriter _stderr;
    readonly Lock _gate = new();
    bool _closed;

    public string FilePath { get; }

    RunLog(string path, StreamWriter file)
    {
        FilePath = path;
        _file = file;
        _stderr = Console.Error;
        Console.SetError(new LineTee(_stderr, this));
        Log.MessageLogged += OnMessage;
    }

    /// <summary>
    /// Starts this run's log in <paramref name="stateDir"/> (made when missing), removing the oldest files
    /// past <see cref="Kept"/>. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when the folder cannot take it.
    /// </summary>
    public static RunLog Start(string stateDir, DateTime now)
    {
        Directory.CreateDirectory(stateDir);
        RemoveOldest(stateDir, Kept - 1);
        for (int n = 1; ; n++)
        {
            var path = Path.Combine(stateDir, FileName(now, n));
            FileStream stream;
            // Two runs started in the same second each get a file of their own.
            try { stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete); }
            catch (IOException) when (File.Exists(path) && n < 100) { continue; }
            return new RunLog(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
    }

    /// <summary>
    /// This run's log, opened with what the build, the machine and the command line were; null, with a
    /// warning, when the state folder cannot take it (the game plays on without a log).
    /// </summary>
    public static RunLog? Begin(AppFolders folders, IReadOnlyList<string> arguments)
    {
        RunLog log;
        try { log = Start(folders.State, DateTime.Now); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: no log file is kept: the state folder {folders.State} cannot be written ({e.Message})");
            return null;
        }
        log.Line($"Brightmoor {RunFacts.Version}");
        log.Line($"system: {RunFacts.System}; runtime: {RunFacts.Runtime}");
        log.Line("command line: " + string.Join(' ', arguments));
        log.Line($"folders: data {folders.Data}, config {folders.Config}, state {folders.State}");
        return log;
    }

    /// <summary>"run-20261224-113507.log", then "-2", "-3" for more in the same second.</summary>
    public static string FileName(DateTime now, int n = 1) =>
        Prefix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + (n > 1 ? "-" + n.ToString(CultureInfo.InvariantCulture) : "") + Extension;

    static void RemoveOldest(string dir, int keep)
    {
        // The names hold the time they were made: in name order, oldest first.
        var old = Directory.GetFiles(dir, Prefix + "*" + Extension).Order(StringComparer.Ordinal).ToList();
        foreach (var path in old.Take(Math.Max(0, old.Count - keep)))
        {
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* another run holds it; it goes next time */ }
        }
    }

    /// <summary>Adds one line, with the time, to the file and the tail.</summary>
    public void Line(string text)
    {
        var line = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + text;
        lock (_gate)
        {
            if (_tail.Count == TailLength) _tail.Dequeue();
            _tail.Enqueue(line);
            if (_closed) return;
            try { _file.WriteLine(line); }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
    }

    /// <summary>The last lines logged, oldest first.</summary>
    public IReadOnlyList<string> Tail()
    {
        lock (_gate) return _tail.ToArray();
    }

    void OnMessage(string message, string stack, LogKind kind)
    {
        // What the console shows arrives through standard error; the rest (debug lines) is written here.
        if (Log.EchoToConsole && kind >= Log.ConsoleLevel) return;
        Line(kind.ToString().ToLowerInvariant() + ": " + message);
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnMessage;
        Console.SetError(_stderr);
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            _file.Dispose();
        }
    }

    /// <summary>Standard error as it was, with each whole line also given to the log.</summary>
    sealed class LineTee(TextWriter inner, RunLog log) : TextWriter
    {
        readonly StringBuilder _line = new();
        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value)
        {
            inner.Write(value);
            Take(value);
        }

        public override void Write(string? value)
        {
            inner.Write(value);
            foreach (char c in value ?? "") Take(c);
        }

        public override void WriteLine(string? value)
        {
            inner.WriteLine(value);
            foreach (char c in value ?? "") Take(c);
            Take('\n');
        }

        public override void Flush() => inner.Flush();

        void Take(char c)
        {
            if (c == '\r') return;
            if (c != '\n') { _line.Append(c); return; }
            log.Line(_line.ToString());
            _line.Clear();
        }
    }
}
