using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Game.Content;

/// <summary>
/// Metadata of the data files' records, written at build time: reading them at start then needs no
/// reflection over their fields. The conventions themselves stay in <see cref="DataJson.Options"/>.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(LookFile))]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class DataJsonContext : JsonSerializerContext;

/// <summary>
/// A data record whose fields are named in the house style in code and in camelCase in its files
/// (<c>TargetMoney</c> as "targetMoney"); the records nested in it are named the same way. The
/// records without it (the settings) are named in their files exactly as in code.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CamelCaseFieldsAttribute : Attribute;

/// <summary>JSON conventions of the game's data files: colours as "#RRGGBB[AA]", vectors as [x, y, z], enums by name.</summary>
public static partial class DataJson
{
    /// <summary>
    /// Shared by all reads. The serializer locks an options object once it has been used, so
    /// converters and settings must be added in Create, not later.
    /// </summary>
    public static readonly JsonSerializerOptions Options = Create();

    static JsonSerializerOptions Create()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            WriteIndented = true,
            // Other types still resolve by reflection.
            TypeInfoResolver = JsonTypeInfoResolver.Combine(DataJsonContext.Default, new DefaultJsonTypeInfoResolver()).WithAddedModifier(NameFields),
        };
        o.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: false));
        o.Converters.Add(new RgbaConverter());
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new GradientConverter());
        return o;
    }

    /// <summary>How the data files are read as documents: comments and trailing commas allowed, as for the records.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The name a data field has in the files: as its attribute gives it, in camelCase in a <see cref="CamelCaseFieldsAttribute"/> record.</summary>
    public static string NameOf(FieldInfo field)
    {
        var name = field.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? field.Name;
        return IsCamelCase(field.DeclaringType) ? JsonNamingPolicy.CamelCase.ConvertName(name) : name;
    }

    static bool IsCamelCase(Type? type)
    {
        for (; type != null; type = type.DeclaringType)
            if (type.IsDefined(typeof(CamelCaseFieldsAttribute), inherit: false)) return true;
        return false;
    }

    /// <summary>Names the fields of the camelCase records as <see cref="NameOf"/> does, for reading and writing alike.</summary>
    static void NameFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || !IsCamelCase(info.Type)) return;
        // A field kept out of the files (JsonIgnore) has neither accessor and keeps its name.
        foreach (var property in info.Properties)
            if (property.Get != null || property.Set != null) property.Name = JsonNamingPolicy.CamelCase.ConvertName(property.Name);
    }

    /// <summary>No data file of the game comes near this size; a larger one is a mistake, never read into memory.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Reads a data file into T; every fault becomes a <see cref="GameDataException"/> naming the file, the field and the problem.</summary>
    public static T Read<T>(string path) => Parse<T>(ReadText(path), path);

    /// <summary>
    /// The text of a data file of at most <see cref="MaxFileBytes"/>. A link is followed to what it
    /// names, and only a regular file with something in it is opened: a pipe or a device reports no
    /// size, and opening or reading one could wait or stream for ever.
    /// </summary>
    public static string ReadText(string path)
    {
        try
        {
            FileSystemInfo info = new FileInfo(path);
            if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            // A directory ends up here too, since FileInfo.Exists is false for one.
            if (info is not FileInfo file || !file.Exists) throw new GameDataException($"{path}: the file is missing");
            if (file.Length == 0) throw new GameDataException($"{path}: the file is empty (or is not a regular file)");
            if (file.Length > MaxFileBytes) throw new GameDataException($"{path}: the file is {file.Length} bytes, more than the {MaxFileBytes} a data file may hold");
            using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
            // One buffer serves every file read at start rather than a new megabyte each.
            var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(MaxFileBytes + 1);
            try
            {
                // Read may return fewer bytes than asked, hence the loop until 0. It asks for up
                // to one byte over the limit: a file of exactly 1048576 bytes stops at that total
                // and passes, while one that has grown since the length check reaches 1048577 and
                // is refused. The bound is MaxFileBytes and not the buffer's length, because the
                // pool may hand out a longer array.
                int total = 0, read;
                while (total <= MaxFileBytes && (read = stream.Read(buffer, total, MaxFileBytes + 1 - total)) > 0) total += read;
                if (total > MaxFileBytes) throw new GameDataException($"{path}: the file holds more than the {MaxFileBytes} bytes a data file may hold");
                // Strict decoding throws on invalid bytes instead of putting replacement
                // characters into names. GetString keeps a byte order mark, which the JSON reader
                // would reject, so it is trimmed here. The string is a copy, so the buffer can go
                // back to the pool.
                return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, total).TrimStart('\uFEFF');
            }
            finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            // Also reached when the file vanishes or is locked between the checks above and the
            // opening.
            throw new GameDataException($"{path}: cannot be read: {e.Message}");
        }
    }

    public static T Parse<T>(string text, string path)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new GameDataException($"{path}: the file is empty");
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options) ?? throw new GameDataException($"{path}: the file holds null");
        }
        catch (JsonException e)
        {
            throw Fault(e, path, "", withLine: true);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            throw new GameDataException($"{path}: {FirstSentence(e.Message)}");
        }
    }

    /// <summary>
    /// Reads a block of fields put together from files (a level's look over its look's, say) into T;
    /// a fault names <paramref name="path"/> and the field under <paramref name="field"/>. The block
    /// has no lines of its own, so none is given.
    /// </summary>
    public static T FromNode<T>(JsonNode node, string path, string field)
    {
        try
        {
            return node.Deserialize<T>(Options) ?? throw new GameDataException($"{path}: {field}: is null");
        }
        catch (JsonException e)
        {
            throw Fault(e, path, field, withLine: false);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            throw new GameDataException($"{path}: {field}: {FirstSentence(e.Message)}");
        }
    }

    static GameDataException Fault(JsonException e, string path, string under, bool withLine)
    {
        var inner = (e.Path ?? "").TrimStart('$', '.');
        var field = under.Length == 0 ? inner : inner.Length == 0 ? under : inner.StartsWith('[') ? under + inner : under + "." + inner;
        var where = field.Length == 0 ? "" : $"{field}: ";
        var line = withLine && e.LineNumber is long l ? $" (line {l + 1})" : "";
        return new GameDataException($"{path}: {where}{InWords(FirstSentence(e.Message), field.Length == 0)}{line}");
    }

    // Written at build time: a pattern built at run time is parsed on first use of the reader, though only a fault needs it.
    [System.Text.RegularExpressions.GeneratedRegex(@"^The JSON value could not be converted to (?<type>\S+)$", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex NotConverted();

    /// <summary>
    /// Not anchored at the end, unlike the pattern above, because the name of the containing type
    /// follows in the message.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"^The JSON property '.*' could not be mapped to any \.NET member", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex NotMapped();

    /// <summary>
    /// The reader's "could not be converted to System.Int32" says what the field takes, and its "could not be
    /// mapped to any .NET member contained in type ..." that the name is unknown, in a designer's words.
    /// </summary>
    static string InWords(string message, bool wholeFile)
    {
        if (NotMapped().IsMatch(message)) return "is not a field the game knows";
        var m = NotConverted().Match(message);
        // Messages thrown by the converters below match neither pattern and pass through as
        // written.
        if (!m.Success) return message;
        if (wholeFile) return "the file must hold an object";
        var type = m.Groups["type"].Value;
        // An optional field reports its wrapper type: "System.Nullable`1[System.Int32]" is cut to
        // "System.Int32", so it reads "must be a whole number" like a required one.
        var nullable = System.Text.RegularExpressions.Regex.Match(type, @"^System\.Nullable`1\[(?<inner>.+)\]$");
        if (nullable.Success) type = nullable.Groups["inner"].Value;
        return "must be " + type switch
        {
            "System.Int32" or "System.Int64" or "System.Int16" or "System.Byte" or "System.UInt32" => "a whole number",
            "System.Single" or "System.Double" or "System.Decimal" => "a number",
            "System.String" => "a string",
            "System.Boolean" => "true or false",
            _ when type.EndsWith("[]", StringComparison.Ordinal) || type.StartsWith("System.Collections.", StringComparison.Ordinal) => "an array",
            _ when typeof(DataJson).Assembly.GetType(type) is { IsEnum: true } e => "one of " + string.Join(", ", Enum.GetNames(e)),
            _ => "an object",
        };
    }

    static string FirstSentence(string m)
    {
        // The serializer appends its own path and position, as in "... to System.Int32. Path:
        // $.speed | LineNumber: 3". That part is cut because Parse adds its own, and the full stop
        // goes so that the line can follow and NotConverted can match to the end.
        int i = m.IndexOf(" Path:", StringComparison.Ordinal);
        return (i > 0 ? m[..i] : m).TrimEnd('.');
    }

    public static Rgba ParseColor(string s)
    {
        var h = s.Trim().TrimStart('#');
        // The length is checked as well as the digits, because the number parser alone would
        // accept a short form such as "FFF" and read it as a different colour.
        if ((h.Length != 6 && h.Length != 8) || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new JsonException($"'{s}' is not a colour (use #RRGGBB or #RRGGBBAA)");
        if (h.Length == 6) return Rgba.Hex(v);
        // With eight digits red is the top byte and alpha the lowest: "#FF800080" gives red 1,
        // green 128/255, blue 0 and alpha 128/255.
        return new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>
    /// The reverse of ParseColor. Alpha is written only below 1, so an opaque colour keeps the
    /// six-digit form; alpha 0.5 is 127.5, which rounds to 128 and prints as 80. Channels must
    /// already lie in 0 to 1, as nothing here clamps them.
    /// </summary>
    public static string FormatColor(Rgba c) =>
        $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}" +
        (c.A < 1 ? $"{(int)MathF.Round(c.A * 255):X2}" : "");

    sealed class RgbaConverter : JsonConverter<Rgba>
    {
        public override Rgba Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType != JsonTokenType.String) throw new JsonException("a colour must be a string such as \"#FFAA00\"");
            return ParseColor(r.GetString()!);
        }
        public override void Write(Utf8JsonWriter w, Rgba v, JsonSerializerOptions o) => w.WriteStringValue(FormatColor(v));
    }

    /// <summary>
    /// Expects the reader on the opening bracket and leaves it on the closing one, where the
    /// serializer requires a converter to stop. The reader is a struct, so it must be passed by ref
    /// for the caller's position to advance.
    /// </summary>
    static float[] ReadNumbers(ref Utf8JsonReader r, int count, string what)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw new JsonException($"a {what} must be an array of {count} numbers");
        var values = new float[count];
        int i = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            // Testing i before the write keeps a surplus number from running past the array; a
            // nested array or a string fails on its token type.
            if (r.TokenType != JsonTokenType.Number || i >= count) throw new JsonException($"a {what} must be an array of {count} numbers");
            values[i++] = r.GetSingle();
        }
        if (i != count) throw new JsonException($"a {what} must be an array of {count} numbers");
        // A number too large for a float, such as 1e999, can come back as infinity rather than as
        // an error.
        foreach (var v in values) if (!float.IsFinite(v)) throw new JsonException($"a {what} must hold finite numbers");
        return values;
    }

    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var v = ReadNumbers(ref r, 3, "vector");
            return new Vector3(v[0], v[1], v[2]);
        }
        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o)
        {
            w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z); w.WriteEndArray();
        }
    }

    sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var v = ReadNumbers(ref r, 2, "2D vector");
            return new Vector2(v[0], v[1]);
        }
        public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o)
        {
            w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteEndArray();
        }
    }

    /// <summary>A gradient as [{"time": 0, "color": "#RRGGBB"}, ...].</summary>
    sealed class GradientConverter : JsonConverter<ColorGradient>
    {
        public override ColorGradient Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType != JsonTokenType.StartArray) throw new JsonException("a gradient must be an array of {\"time\", \"color\"} keys");
            // Keys are added in file order, and an empty array gives a gradient to which no key
            // was added.
            var g = new ColorGradient();
            while (r.Read() && r.TokenType != JsonTokenType.EndArray)
            {
                if (r.TokenType != JsonTokenType.StartObject) throw new JsonException("a gradient key must be an object with \"time\" and \"color\"");
                // Nullable, so that a missing field can be told from a time of 0. If a field is
                // repeated, the last one counts.
                float? time = null; Rgba? color = null;
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    // Inside an object the reader stands on a property name; the Read that follows
                    // moves to its value.
                    var name = r.GetString();
                    r.Read();
                    switch (name)
                    {
                        case "time":
                            if (r.TokenType != JsonTokenType.Number) throw new JsonException("a gradient key's time must be a number");
                            time = r.GetSingle();
                            break;
                        case "color":
                            if (r.TokenType != JsonTokenType.String) throw new JsonException("a gradient key's color must be a string");
                            color = ParseColor(r.GetString()!);
                            break;
                        // The Disallow setting in Options covers only members the serializer maps
                        // itself, so a misspelt key field has to be refused by hand.
                        default: throw new JsonException($"a gradient key has no field '{name}'");
                    }
                }
                if (time is not float tt || color is not Rgba cc) throw new JsonException("a gradient key needs both \"time\" and \"color\"");
                if (tt < 0 || tt > 1) throw new JsonException("a gradient key's time must lie in 0 to 1");
                g.Add(tt, cc);
            }
            return g;
        }

        public override void Write(Utf8JsonWriter w, ColorGradient g, JsonSerializerOptions o)
        {
            w.WriteStartArray();
            foreach (var (time, color) in g.Keys)
            {
                w.WriteStartObject(); w.WriteNumber("time", time); w.WriteString("color", FormatColor(color)); w.WriteEndObject();
            }
            w.WriteEndArray();
        }
    }
}
