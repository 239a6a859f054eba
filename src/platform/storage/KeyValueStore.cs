using System.Text.Json;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Platform.Storage;

/// <summary>
/// Integers by key, kept in one JSON file. Reads never fail and never wait long: a missing file reads as
/// empty; an empty, truncated, garbage or oversized file, a value that is not a whole number in the
/// integer range, or a pipe or device in the file's place read with one warning, keeping only the
/// values that are whole integers, and the bad file is moved aside as ".corrupt" before the next save
/// (when that cannot be done, the save goes on over it). A file another program holds locked is not
/// damaged: it is left alone with a warning and tried again at each save; what this run sets is kept
/// in memory and saved over the file's own values once it can be read. Every write goes through
/// <see cref="AtomicFile"/>: a uniquely named temporary file, flushed, renamed over the old one, so two
/// processes saving at once never fail each other (the last whole write wins).
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>The file holds a handful of numbers; anything much larger is not ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    readonly Dictionary<string, int> _values = new();
    readonly string? _path;
    bool _loaded;
    // The file is held by another program: nothing is written over it until it has been read.
    bool _inUse;
    // The file on disk was not read as it stood: it is moved aside once, before the first save replaces it.
    bool _keepAside;
    // One warning for a run of failed saves, not one per save.
    bool _saveFailing;

    /// <summary>A store that lives only in memory (tests, headless runs without a data folder).</summary>
    public KeyValueStore() { _loaded = true; }

    public KeyValueStore(string path) { _path = path; }

    public string? FilePath => _path;

    /// <summary>A store in memory holding <paramref name="values"/> (a replay's start, made again).</summary>
    public static KeyValueStore InMemory(IEnumerable<KeyValuePair<string, int>> values)
    {
        var store = new KeyValueStore();
        foreach (var (key, value) in values) store._values[key] = value;
        return store;
    }

    /// <summary>Every value, by key in ordinal order.</summary>
    public List<KeyValuePair<string, int>> Entries()
    {
        EnsureLoaded();
        return _values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
    }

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
        try { Load(); }
        catch (IOException e) when (IsInUse(e))
        {
            // Never waited for here (a step does not wait): each later save tries it again.
            _inUse = true;
            Log.Warning($"Saved data at {_path} is in use by another program; it is left alone, and this run's progress is kept until it can be saved.");
        }
    }

    /// <summary>Reads the file into the values (over what is there); a damaged file is warned of and marked to be kept aside.</summary>
    void Load()
    {
        try
        {
            FileSystemInfo info = new FileInfo(_path!);
            if (!info.Exists && info.LinkTarget == null) return;
            if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            // A pipe or a device reports no size: opening it could wait for ever, reading it could never end.
            if (info is not FileInfo file || !file.Exists || file.Length == 0 || FileKinds.Of(file.FullName) != FileKind.Regular)
                throw new InvalidDataException("the file is empty or is not a regular file");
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
        catch (IOException e) when (IsInUse(e)) { throw; }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            _values.Clear();
            _keepAside = true;
            Log.Warning($"Saved data at {_path} could not be read ({e.Message}); starting from defaults.");
        }
    }

    /// <summary>Another program holds the file (a lock, or a sharing mode that shuts readers out): no fault of the file's.</summary>
    const int SharingViolation = unchecked((int)0x80070020), LockViolation = unchecked((int)0x80070021);

    static bool IsInUse(IOException e)
    {
        if (e.HResult is SharingViolation or LockViolation) return true;
        // On Linux and macOS the runtime's locks are advisory locks; a held one fails with "would block".
        int wouldBlock = OperatingSystem.IsLinux() ? 11 : OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : -1;
        return e.HResult == wouldBlock && e is not FileNotFoundException and not DirectoryNotFoundException;
    }

    void Save()
    {
        if (_path == null) return;
        if (_inUse)
        {
            // Read now, the file's own values go under this run's; still held, the save waits for a later one.
            var mine = new Dictionary<string, int>(_values);
            try { Load(); }
            catch (IOException e) when (IsInUse(e))
            {
                if (!_saveFailing) Log.Warning($"Saved data at {_path} is still in use by another program; it is not saved over.");
                _saveFailing = true;
                return;
            }
            _inUse = false;
            foreach (var (key, value) in mine) _values[key] = value;
        }
        try
        {
            if (_keepAside)
            {
                _keepAside = false;
                KeepAside();
            }
            AtomicFile.Write(_path, fs => JsonSerializer.Serialize(fs, _values, new JsonSerializerOptions { WriteIndented = true }));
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
