using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Brightmoor.Game.Content;
using Brightmoor.Platform.Input;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Storage;

namespace Brightmoor.Game.Preferences;

/// <summary>The whole numbers a setting may take, and no others (a frame cap is one of a few rates).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OneOfAttribute(params int[] values) : Attribute
{
    public IReadOnlyList<int> Values { get; } = values;
}

/// <summary>
/// Keeps the player's <see cref="PlayerSettings"/> in "settings.json" in the config folder, apart from the
/// progress. Reading never fails: a missing file gives the defaults (and the mute and full-screen choices
/// once kept in the save, read from there that first time); a setting of the wrong type or out of its
/// range, or a file that is not JSON at all, gives the defaults for what is wrong and keeps the rest, with
/// one warning naming the keys, and the file as it was is kept aside as "settings.json.corrupt". Every
/// change is written at once (atomically) and announced on <see cref="Changed"/>, so that the program
/// applies it at once. The settings object stays the same one for the whole run: readers may keep it.
/// </summary>
public sealed class PlayerSettingsStore
{
    public const string FileName = "settings.json";
    /// <summary>The keys the save held the desktop's choices under, before they moved here.</summary>
    public const string OldMutedKey = "muted", OldFullScreenKey = "fullScreen";
    /// <summary>A settings file is a few hundred bytes; anything much larger is not ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    readonly string? _path;
    bool _writeFailing;

    public PlayerSettings Settings { get; } = new();

    /// <summary>The file the settings live in; null for settings kept in memory only.</summary>
    public string? FilePath => _path;

    /// <summary>Raised after every change, once it is written.</summary>
    public event Action<PlayerSettings>? Changed;

    PlayerSettingsStore(string? path) { _path = path; }

    /// <summary>Settings that live in memory only (tests, runs with no data folder).</summary>
    public static PlayerSettingsStore InMemory() => new(null);

    /// <summary>
    /// The settings of the config folder <paramref name="configDir"/>, read now. <paramref name="oldSave"/>
    /// is the save that held the mute and full-screen choices before this file existed.
    /// </summary>
    public static PlayerSettingsStore Open(string configDir, KeyValueStore? oldSave = null)
    {
        var store = new PlayerSettingsStore(Path.Combine(configDir, FileName));
        store.Load(oldSave);
        return store;
    }

    /// <summary>Writes the settings as they now are and tells every listener.</summary>
    public void Commit()
    {
        Write();
        Changed?.Invoke(Settings);
    }

    /// <summary>Changes the settings through <paramref name="change"/>, keeps every number inside its range, then commits.</summary>
    public void Change(Action<PlayerSettings> change)
    {
        change(Settings);
        KeepInRange(Settings);
        Commit();
    }

    /// <summary>Every key binding back to the game's own.</summary>
    public void ResetBindings() => Change(s =>
    {
        s.Bindings.Clear();
        foreach (var (action, keys) in PlayerSettings.DefaultBindings()) s.Bindings[action] = keys;
    });

    // ---- reading ---------------------------------------------------------------------------

    void Load(KeyValueStore? oldSave)
    {
        if (_path == null) return;
        var kind = FileKinds.Of(_path);
        if (kind == FileKind.Missing)
        {
            if (oldSave != null)
            {
                Settings.Muted = oldSave.GetInt(OldMutedKey) != 0;
                Settings.FullScreen = oldSave.GetInt(OldFullScreenKey) != 0;
            }
            Write();
            return;
        }
        if (kind != FileKind.Regular)
        {
            Log.Warning($"Settings at {_path} are not a regular file; the defaults are used and no change is kept.");
            _writeFailing = true;
            return;
        }
        var wrong = new List<string>();
        try
        {
            var info = new FileInfo(_path);
            if (info.Length > MaxFileBytes) throw new InvalidDataException($"the file is {info.Length} bytes, more than settings ever take");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
            ReadInto(Settings, doc.RootElement, wrong);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings at {_path} could not be read ({e.Message}); every setting is back to its default, and the file is kept aside as {FileName}.corrupt.");
            KeepAsideAndRewrite();
            return;
        }
        if (wrong.Count == 0) return;
        Log.Warning($"Settings at {_path}: {string.Join(", ", wrong)}; "
            + (wrong.Count == 1 ? "it is" : "they are") + $" back to the default, the rest is kept, and the file is kept aside as {FileName}.corrupt.");
        KeepAsideAndRewrite();
    }

    void KeepAsideAndRewrite()
    {
        try { File.Move(_path!, _path + ".corrupt", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings at {_path} could not be kept aside ({e.Message}); they are written over.");
        }
        Write();
    }

    /// <summary>The settings' fields a file sets: every public field of <see cref="PlayerSettings"/>, by its name in camel case.</summary>
    static readonly (string key, FieldInfo field)[] Fields = typeof(PlayerSettings)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Select(f => (JsonNamingPolicy.CamelCase.ConvertName(f.Name), f))
        .ToArray();

    static void ReadInto(PlayerSettings settings, JsonElement root, List<string> wrong)
    {
        foreach (var p in root.EnumerateObject())
        {
            var (key, field) = Array.Find(Fields, f => f.key == p.Name);
            if (field == null)
            {
                wrong.Add($"\"{p.Name}\" is not a setting");
                continue;
            }
            if (field.GetValue(settings) is Dictionary<GameAction, List<Key>> keys)
            {
                ReadBindings(keys, key, p.Value, "key", wrong);
                continue;
            }
            if (field.GetValue(settings) is Dictionary<GameAction, List<PadButton>> buttons)
            {
                ReadBindings(buttons, key, p.Value, "pad button", wrong);
                continue;
            }
            if (Parse(field, p.Value) is { } value) field.SetValue(settings, value);
            else wrong.Add($"\"{key}\" cannot be {Show(p.Value)}{Expected(field)}");
        }
    }

    /// <summary>The value of a plain setting, or null when the file's value does not fit the field.</summary>
    static object? Parse(FieldInfo field, JsonElement v)
    {
        var t = field.FieldType;
        if (t == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;
        if (t.IsEnum)
            return v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: false, out var e)
                && Enum.IsDefined(t, e!) && v.GetString() is { Length: > 0 } n && !char.IsDigit(n[0]) && n[0] != '-' ? e : null;
        if (v.ValueKind != JsonValueKind.Number) return null;
        var range = field.GetCustomAttribute<RangeAttribute>();
        var oneOf = field.GetCustomAttribute<OneOfAttribute>();
        if (t == typeof(int))
        {
            if (!v.TryGetInt32(out int i)) return null;
            if (range != null && (i < range.Min || i > range.Max)) return null;
            if (oneOf != null && !oneOf.Values.Contains(i)) return null;
            return i;
        }
        if (t == typeof(float))
        {
            if (!v.TryGetDouble(out double d) || !double.IsFinite(d)) return null;
            if (range != null && (d < range.Min || d > range.Max)) return null;
            return (float)d;
        }
        return null;
    }

    /// <summary>Actions by name, each with a list of <typeparamref name="T"/> names; a wrong action or list is named and left at its default.</summary>
    static void ReadBindings<T>(Dictionary<GameAction, List<T>> bindings, string key, JsonElement v, string what, List<string> wrong) where T : struct, Enum
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            wrong.Add($"\"{key}\" cannot be {Show(v)} (an object of actions, each with a list of {what} names)");
            return;
        }
        foreach (var p in v.EnumerateObject())
        {
            if (!IsName<GameAction>(p.Name, out var action))
            {
                wrong.Add($"\"{key}.{p.Name}\" is not an action");
                continue;
            }
            var list = new List<T>();
            bool ok = p.Value.ValueKind == JsonValueKind.Array;
            if (ok)
                foreach (var k in p.Value.EnumerateArray())
                {
                    if (k.ValueKind == JsonValueKind.String && IsName<T>(k.GetString()!, out var item) && !(item is Key.None))
                    {
                        if (!list.Contains(item)) list.Add(item);
                    }
                    else ok = false;
                }
            if (ok) bindings[action] = list;
            else wrong.Add($"\"{key}.{p.Name}\" cannot be {Show(p.Value)} (a list of {what} names)");
        }
    }

    /// <summary>Whether <paramref name="name"/> is one of the enum's names as written (not a number, not a list).</summary>
    static bool IsName<T>(string name, out T value) where T : struct, Enum =>
        Enum.TryParse(name, ignoreCase: false, out value) && Enum.IsDefined(value) && name.Length > 0 && !char.IsDigit(name[0]) && name[0] != '-';

    static string Show(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    static string Expected(FieldInfo field)
    {
        var t = field.FieldType;
        if (t == typeof(bool)) return " (true or false)";
        if (t.IsEnum) return $" (one of {string.Join(", ", Enum.GetNames(t))})";
        if (field.GetCustomAttribute<OneOfAttribute>() is { } oneOf) return $" (one of {string.Join(", ", oneOf.Values)})";
        if (field.GetCustomAttribute<RangeAttribute>() is { } r)
            return string.Format(CultureInfo.InvariantCulture, " ({0} from {1} to {2})", t == typeof(int) ? "a whole number" : "a number", r.Min, r.Max);
        return "";
    }

    /// <summary>Brings every number of <paramref name="s"/> inside its range (and a choice onto the nearest allowed value).</summary>
    public static void KeepInRange(PlayerSettings s)
    {
        foreach (var (_, field) in Fields)
        {
            var range = field.GetCustomAttribute<RangeAttribute>();
            if (field.FieldType == typeof(int))
            {
                int v = (int)field.GetValue(s)!;
                if (range != null) v = (int)Math.Clamp(v, range.Min, range.Max);
                if (field.GetCustomAttribute<OneOfAttribute>() is { } oneOf && !oneOf.Values.Contains(v))
                    v = oneOf.Values.MinBy(o => Math.Abs(o - v));
                field.SetValue(s, v);
            }
            else if (field.FieldType == typeof(float) && range != null)
            {
                float v = (float)field.GetValue(s)!;
                field.SetValue(s, float.IsFinite(v) ? (float)Math.Clamp(v, range.Min, range.Max) : (float)field.GetValue(new PlayerSettings())!);
            }
        }
    }

    // ---- writing ---------------------------------------------------------------------------

    /// <summary>The settings as the file holds them: every field by its camel-case name, enums and keys by name.</summary>
    public static string ToJson(PlayerSettings s)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, field) in Fields)
            {
                var value = field.GetValue(s);
                switch (value)
                {
                    case bool b: w.WriteBoolean(key, b); break;
                    case int i: w.WriteNumber(key, i); break;
                    case float f: w.WriteNumber(key, Math.Round((double)f, 4)); break;
                    case Enum e: w.WriteString(key, e.ToString()); break;
                    case Dictionary<GameAction, List<Key>> keys: WriteBindings(w, key, keys); break;
                    case Dictionary<GameAction, List<PadButton>> buttons: WriteBindings(w, key, buttons); break;
                    default: throw new InvalidOperationException($"A setting of type {field.FieldType.Name} ({field.Name}) cannot be written.");
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    static void WriteBindings<T>(Utf8JsonWriter w, string key, Dictionary<GameAction, List<T>> bindings) where T : struct, Enum
    {
        w.WriteStartObject(key);
        foreach (var action in Enum.GetValues<GameAction>())
        {
            if (!bindings.TryGetValue(action, out var list)) continue;
            w.WriteStartArray(action.ToString());
            foreach (var item in list) w.WriteStringValue(item.ToString());
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    void Write()
    {
        if (_path == null) return;
        try
        {
            AtomicFile.WriteAllText(_path, ToJson(Settings));
            if (_writeFailing) Log.Info($"Settings are saved to {_path} again.");
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing) Log.Warning($"Settings could not be saved to {_path}: {e.Message}");
            _writeFailing = true;
        }
    }
}
