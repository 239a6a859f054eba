using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
using Brightmoor.Game.Content;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Game.Replay;

/// <summary>
/// Marks a data field, or a whole record type, whose value only changes how the game looks or sounds,
/// never how a run goes: it is left out of the <see cref="RuleSet"/> hash, so a recording stays valid
/// when it changes. Colours are left out without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class)]
public sealed class CosmeticAttribute : Attribute;

/// <summary>
/// The game's rules as a recording names them: a hash of what decides a run, the simulation's version
/// and the play-deciding fields of the settings and of the levels played, taken from the data as read
/// (a canonical form of the records, so the files' layout, spacing and order of fields do not count).
/// </summary>
public static class RuleSet
{
    /// <summary>
    /// Raised whenever a change of the code changes how a run plays (a different levelEnd line for the
    /// same seed and input): recordings made before it are then refused instead of showing a false run.
    /// </summary>
    public const int SimulationVersion = 5;

    public const int HashLength = 32;

    /// <summary>The hash of the rules of <paramref name="levels"/> (places in the campaign) under the settings of <paramref name="data"/>; null when a place holds no playable level.</summary>
    public static byte[]? Hash(GameData data, IEnumerable<int> levels)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("simulation", SimulationVersion);
            w.WritePropertyName("settings");
            Write(w, data.Settings, 0);
            w.WriteStartArray("levels");
            foreach (int place in levels)
            {
                if (place < 0 || place >= data.Levels.Count || data.Levels[place] is not { } level) return null;
                w.WriteStartObject();
                w.WriteNumber("place", place);
                w.WritePropertyName("level");
                Write(w, level, 0);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return SHA256.HashData(buffer.ToArray());
    }

    /// <summary>The canonical form of a record's play-deciding value: members by name, in ordinal order.</summary>
    static void Write(Utf8JsonWriter w, object? value, int depth)
    {
        if (depth > 32) throw new InvalidOperationException("a data record nested deeper than any the game reads");
        if (WriteValue(w, value, depth) || value is null) return;
        w.WriteStartObject();
        foreach (var field in FieldChecks.DataFields(value.GetType()).Where(Counts).OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            w.WritePropertyName(field.Name);
            Write(w, field.GetValue(value), depth + 1);
        }
        w.WriteEndObject();
    }

    /// <summary>Writes a value that is no record (a number, a text, a vector, a list); false for a record.</summary>
    static bool WriteValue(Utf8JsonWriter w, object? value, int depth)
    {
        if (value is null) w.WriteNullValue();
        else if (value is string s) w.WriteStringValue(s);
        else if (value is bool b) w.WriteBooleanValue(b);
        else if (value is int i) w.WriteNumberValue(i);
        else if (value is long l) w.WriteNumberValue(l);
        // The exact bits: two floats that print alike may still play apart.
        else if (value is float f) w.WriteNumberValue(BitConverter.SingleToInt32Bits(f));
        else if (value is double d) w.WriteNumberValue(BitConverter.DoubleToInt64Bits(d));
        else if (value is Enum e) w.WriteStringValue(e.ToString());
        else if (value is Vector2 v2) Floats(w, v2.X, v2.Y);
        else if (value is Vector3 v3) Floats(w, v3.X, v3.Y, v3.Z);
        else if (value is IEnumerable list)
        {
            w.WriteStartArray();
            foreach (var item in list) Write(w, item, depth + 1);
            w.WriteEndArray();
        }
        else return false;
        return true;
    }

    static void Floats(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var f in values) w.WriteNumberValue(BitConverter.SingleToInt32Bits(f));
        w.WriteEndArray();
    }

    /// <summary>Whether a field decides play: not marked cosmetic, not of a cosmetic record type, not a colour.</summary>
    static bool Counts(FieldInfo f) =>
        f.GetCustomAttribute<CosmeticAttribute>() == null
        && f.FieldType.GetCustomAttribute<CosmeticAttribute>() == null
        && f.FieldType != typeof(Rgba) && f.FieldType != typeof(ColorGradient)
        && !(f.FieldType.IsArray && f.FieldType.GetElementType() == typeof(Rgba))
        && !(f.FieldType.IsGenericType && f.FieldType.GetGenericArguments() is [var t] && t == typeof(Rgba));
}
