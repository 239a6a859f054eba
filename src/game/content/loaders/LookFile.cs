using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Brightmoor.Game.Content;

/// <summary>
/// One look as data, in data/looks/&lt;id&gt;.json: the "look" and "end" blocks a level file would
/// hold, which a level takes by naming the look's id.
/// </summary>
[CamelCaseFields]
public sealed class LookFile
{
    public LevelFile.LookData Look = new();
    public LevelFile.EndData End = new();
}

/// <summary>
/// How a level file chooses its look: a look's id (<c>"snow"</c>), or an object of look fields laid
/// over a look (<c>{ "base": "snow", "ground": "#FFFFFF" }</c>) or, without a base, over the defaults.
/// </summary>
[JsonConverter(typeof(LookChoiceConverter))]
public sealed class LookChoice
{
    /// <summary>The id of the look the fields are laid over; none: the defaults.</summary>
    public string? Base { get; init; }
    /// <summary>The level's own look fields, as written.</summary>
    public JsonObject Fields { get; init; } = new();

    public LookChoice() { }
    public LookChoice(string lookId) => Base = lookId;

    public const string BaseField = "base";

    internal sealed class LookChoiceConverter : JsonConverter<LookChoice>
    {
        // "look": null is a fault to report, not a choice.
        public override bool HandleNull => true;

        public override LookChoice Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String) return new LookChoice(reader.GetString()!);
            if (reader.TokenType != JsonTokenType.StartObject || JsonNode.Parse(ref reader) is not JsonObject fields)
                throw new JsonException("must be a look's name or an object of look fields");
            string? lookId = null;
            if (fields.Remove(BaseField, out var named))
            {
                if (named is not JsonValue value || !value.TryGetValue(out lookId))
                    throw new JsonException($"its \"{BaseField}\" must be a look's name");
            }
            return new LookChoice { Base = lookId, Fields = fields };
        }

        public override void Write(Utf8JsonWriter writer, LookChoice value, JsonSerializerOptions options)
        {
            if (value.Base != null && value.Fields.Count == 0)
            {
                writer.WriteStringValue(value.Base);
                return;
            }
            writer.WriteStartObject();
            if (value.Base != null) writer.WriteString(BaseField, value.Base);
            foreach (var (name, field) in value.Fields)
            {
                writer.WritePropertyName(name);
                if (field == null) writer.WriteNullValue();
                else field.WriteTo(writer, options);
            }
            writer.WriteEndObject();
        }
    }
}

/// <summary>
/// The looks a campaign's levels may name, by id (a look file's name without ".json"). Each look file
/// is read and checked once; a broken one is remembered with its fault, and a level that names it is
/// reported with that fault and skipped, like any broken level.
/// </summary>
public sealed class LookLibrary
{
    public static string Folder(string contentDir) => Path.Combine(contentDir, "looks");

    /// <summary>The looks shipped with the game.</summary>
    public static LookLibrary Shipped => s_shipped.Value;
    static readonly Lazy<LookLibrary> s_shipped = new(() => Load(Folder(GameContent.DefaultContentDir)));

    /// <summary>A checked look file's text, or the reason it cannot be used.</summary>
    sealed record Entry(string? Text, string? Fault);

    readonly SortedDictionary<string, Entry> _looks = new(StringComparer.Ordinal);
    readonly string _folder;

    LookLibrary(string folder) => _folder = folder;

    /// <summary>The looks of a folder; a folder that is missing holds none.</summary>
    public static LookLibrary Load(string folder)
    {
        var library = new LookLibrary(folder);
        if (!Directory.Exists(folder)) return library;
        foreach (var path in Directory.GetFiles(folder, "*.json"))
        {
            Entry entry;
            try
            {
                var text = DataJson.ReadText(path);
                var look = DataJson.Parse<LookFile>(text, path);
                FieldChecks.Check(look, path);
                LevelFiles.CheckLook(look.Look, (field, problem) => throw new GameDataException($"{path}: {field}: {problem}"));
                entry = new Entry(text, null);
            }
            catch (GameDataException e)
            {
                entry = new Entry(null, e.Message);
            }
            library._looks[Path.GetFileNameWithoutExtension(path)] = entry;
        }
        return library;
    }

    /// <summary>The ids of the looks, usable or not, in order.</summary>
    public IEnumerable<string> Ids => _looks.Keys;

    /// <summary>
    /// Sets the level's <see cref="LevelFile.Look"/> and <see cref="LevelFile.End"/>: the fields of the
    /// look it names, with the level's own laid over them (a block over a block, a value or a list in
    /// place of the look's). A fault names the level file <paramref name="path"/> and the field.
    /// </summary>
    public void Dress(LevelFile level, string path)
    {
        var choice = level.LookAsWritten;
        JsonObject look = new(), end = new();
        if (choice.Base is { } id)
        {
            if (!_looks.TryGetValue(id, out var entry))
                throw new GameDataException($"{path}: look: '{id}' is not a look ("
                    + (_looks.Count == 0 ? $"{_folder} holds none" : "the looks are " + string.Join(", ", _looks.Keys)) + ")");
            if (entry.Fault != null) throw new GameDataException($"{path}: look: the look '{id}' is broken: {entry.Fault}");
            // Read afresh for each level: the level's fields are laid over these blocks.
            var blocks = JsonNode.Parse(entry.Text!, documentOptions: DataJson.DocumentOptions)!.AsObject();
            look = blocks["look"] as JsonObject ?? look;
            end = blocks["end"] as JsonObject ?? end;
        }
        Lay(choice.Fields, look);
        Lay(level.EndAsWritten, end);
        level.Look = DataJson.FromNode<LevelFile.LookData>(look, path, "look");
        level.End = DataJson.FromNode<LevelFile.EndData>(end, path, "end");
    }

    static void Lay(JsonObject over, JsonObject onto)
    {
        foreach (var (name, value) in over)
        {
            if (value is JsonObject block && onto[name] is JsonObject under) Lay(block, under);
            else onto[name] = value?.DeepClone();
        }
    }
}
