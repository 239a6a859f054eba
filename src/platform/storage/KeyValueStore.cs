using System.Text.Json;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Platform.Storage;

/// <summary>
/// Integers by key, kept in one JSON file. Reads never fail and never wait: a missing file reads as
/// empty; an empty, truncated, garbage or oversized file, a value that is not a whole number in the
/// integer range, or a pipe or device in the file's place read with one warning, keeping only the
/// values that are whole integers, and the bad file is moved aside as ".corrupt" before the next save
/// (when that cannot be done, the save goes on over it). Every write replaces the file atomically: a
/// temporary file is written and flushed, then renamed over the old one.
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>The file holds a handful of numbers; anything much larger is not ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    readonly Dictionary<string, int> _values = new();
    readonly string? _path;
    bool _loaded;
    // The file on disk was not read as it stood: it is moved aside once, before the first save replaces it.
    bool _keepAside;
    // One warning for a run of failed saves, not one per save.
    bool _saveFailing;

    /// <summary>A store that lives only in memory (tests, headless runs without a data folder).</summary>
    public KeyValueStore() { _loaded = true; }

    public KeyValueStore(string path) { _path = path; }

    public string? FilePath => _path;

    public bool HasKey(string key) { EnsureLoaded(); return _values.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        EnsureLoaded();
        _values[key] = value;
        Save();
    }

    /// <summary>
    /// Whether the store's folder can be written: it is made if missing and a scratch file is written
    /// and removed in it. Lets a program report a bad data folder at its start, not at the first save.
    /// </summary>
    public bool CanWrite(out string problem)
    {
        problem = "";
        if (_path == null) return true;
        var dir = Path.GetDirectoryName(Path.GetFullPath(_path))!;
        var probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(dir);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (_path == null) return;
        try
        {
            FileSystemInfo info = new FileInfo(_path);
            if (!info.Exists && info.LinkTarget == null) return;
            if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            // A pipe or a device reports no size: opening it could wait for ever, reading it could never end.
            if (info is not FileInfo file || !file.Exists || file.Length == 0) throw new InvalidDataException("the file is empty or is not a regular file");
            if (file.Length > MaxFileBytes) throw new InvalidDataException($"the file is {file.Length} bytes, more than saved data ever takes");
            var text = File.ReadAllText(file.FullName);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            var wrong = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) _values[p.Name] = i;
                else wrong.Add($"\"{p.Name}\" is {p.Value.GetRawText()}");
            }
            if (wrong.Count > 0)
            {
                _keepAside = true;
                Log.Warning($"Saved data at {_path} holds values that are not whole numbers ({string.Join(", ", wrong)}); they are dropped and the file is kept aside.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            _values.Clear();
            _keepAside = true;
            Log.Warning($"Saved data at {_path} could not be read ({e.Message}); starting from defaults.");
        }
    }

    void Save()
    {
        if (_path == null) return;
        try
        {
            var dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (_keepAside)
            {
                _keepAside = false;
                KeepAside();
            }
            var tmp = _path + ".tmp";
            // Whatever a killed write left behind goes first; a new file is never something else opened.
            File.Delete(tmp);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, _values, new JsonSerializerOptions { WriteIndented = true });
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailing) Log.Warning($"Could not save data to {_path}: {e.Message}");
            _saveFailing = true;
        }
    }

    /// <summary>Moves the unreadable file aside (a rename: it is never opened); when that fails the save replaces it.</summary>
    void KeepAside()
    {
        var aside = _path + ".corrupt";
        try
        {
            if (File.Exists(_path) || new FileInfo(_path!).LinkTarget != null) File.Move(_path!, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Saved data at {_path} could not be kept aside as {aside} ({e.Message}); it is replaced.");
        }
    }
}
