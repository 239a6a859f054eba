using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brightmoor.Game.Content;

/// <summary>
/// Writes a level as the file <see cref="LevelFiles"/> reads back into the same level. A field is
/// written when it differs from its record's default, except what says what an item is (its kind,
/// its place and the fields that make its kind, <see cref="IsStated"/>); a block or a list that fits
/// on a line stands on one.
/// </summary>
public static class LevelFileWriter
{
    const int LineWidth = 120;

    public static string Write(LevelFile level)
    {
        var node = JsonSerializer.SerializeToNode(level, DataJson.Options)!.AsObject();
        Prune(node, level);
        var text = new StringBuilder();
        Lay(text, node, 0, 0);
        return text.Append('\n').ToString();
    }

    /// <summary>Leaves out of <paramref name="node"/> what <paramref name="record"/> holds at its defaults.</summary>
    static void Prune(JsonObject node, object record)
    {
        var defaults = JsonSerializer.SerializeToNode(Activator.CreateInstance(record.GetType()), record.GetType(), DataJson.Options)!.AsObject();
        foreach (var field in FieldChecks.DataFields(record.GetType()))
        {
            var name = DataJson.NameOf(field);
            var value = field.GetValue(record);
            if (node[name] is JsonObject block && value != null && IsRecord(value.GetType()))
            {
                Prune(block, value);
                if (block.Count == 0) node.Remove(name);
                continue;
            }
            if (node[name] is JsonArray list && value is IList elements)
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is JsonObject element && elements[i] is { } r && IsRecord(r.GetType())) Prune(element, r);
            // Compared as written, so that a -0 stays what it was read as.
            if (!IsStated(record, field) && node[name]?.ToJsonString() == defaults[name]?.ToJsonString()) node.Remove(name);
        }
    }

    /// <summary>A record of the file, with fields of its own (not a list, a text or a block written as it was read).</summary>
    static bool IsRecord(Type type) => type.IsClass && type != typeof(string) && FieldChecks.DataFields(type).Any();

    /// <summary>What an item always says, whatever its values: what it is, where, and what makes its kind.</summary>
    static bool IsStated(object record, FieldInfo field)
    {
        if (record is LevelFile.SetPieceData) return field.Name == nameof(LevelFile.SetPieceData.Kind);
        if (record is not LevelFile.ItemData item) return false;
        if (field.Name is nameof(item.Kind) or nameof(item.At)) return true;
        return item.Kind switch
        {
            LevelFile.ItemKind.Person or LevelFile.ItemKind.Car or LevelFile.ItemKind.House or LevelFile.ItemKind.Combo => field.Name == nameof(item.Tiers),
            LevelFile.ItemKind.FlyingCash => field.Name == nameof(item.Bills),
            LevelFile.ItemKind.Gate => field.Name is nameof(item.Mode) or nameof(item.Amount),
            LevelFile.ItemKind.Thief or LevelFile.ItemKind.Activator => field.Name == nameof(item.Side),
            _ => throw new ArgumentOutOfRangeException(nameof(record), item.Kind, null),
        };
    }

    static void Lay(StringBuilder text, JsonNode? node, int indent, int column)
    {
        var flat = Flat(node);
        if (node is not (JsonObject or JsonArray) || column + flat.Length + 1 <= LineWidth)
        {
            text.Append(flat);
            return;
        }
        var pad = new string(' ', indent + 2);
        var entries = node is JsonObject o
            ? o.Select(p => (key: Key(p.Key), value: p.Value)).ToList()
            : node.AsArray().Select(v => (key: "", value: v)).ToList();
        text.Append(node is JsonObject ? '{' : '[').Append('\n');
        for (int i = 0; i < entries.Count; i++)
        {
            text.Append(pad).Append(entries[i].key);
            Lay(text, entries[i].value, indent + 2, pad.Length + entries[i].key.Length);
            if (i < entries.Count - 1) text.Append(',');
            text.Append('\n');
        }
        text.Append(' ', indent).Append(node is JsonObject ? '}' : ']');
    }

    static string Key(string name) => JsonSerializer.Serialize(name) + ": ";

    static string Flat(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject { Count: 0 } => "{}",
        JsonObject o => "{ " + string.Join(", ", o.Select(p => Key(p.Key) + Flat(p.Value))) + " }",
        JsonArray a => "[" + string.Join(", ", a.Select(Flat)) + "]",
        _ => node.ToJsonString(),
    };
}
