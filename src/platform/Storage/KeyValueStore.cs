using System.Text.Json;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Platform.Storage;

/// <summary>
/// Integers by key, kept in one JSON file. Reads never fail: a missing file reads as empty, and an
/// empty, truncated or garbage file reads as empty with one warning (the bad file is kept beside
/// the new one as ".corrupt"). Every write replaces the file atomically: a temporary file is
/// written and flushed, then renamed over the old one.
/// </summary>
public sealed class KeyValueStore
{
    readonly Dictionary<string, int> _values = new();
    readonly string? _path;
    bool _loaded;
    bool _corrupt;

    /// <summary>A store that lives only in memory (tests, headless runs without a data folder).</summary>
    public KeyValueStore() { _loaded = true; }

    public KeyValueStore(string path) { _path = path; }

    public string? FilePath => _path;

    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Brightmoor");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Brightmoor");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "brightmoor");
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

    void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var text = File.ReadAllText(_path);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i))
                    _values[p.Name] = i;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            _values.Clear();
            _corrupt = true;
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
            if (_corrupt && File.Exists(_path))
            {
                File.Copy(_path, _path + ".corrupt", overwrite: true);
                _corrupt = false;
            }
            var tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, _values, new JsonSerializerOptions { WriteIndented = true });
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save data to {_path}: {e.Message}");
        }
    }
}
