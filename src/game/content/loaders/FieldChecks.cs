using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Game.Content;

/// <summary>
/// The values a number field of a data file may take, bounds included: the range the game can
/// actually play. On a vector it bounds each component; on a list or array of numbers, each element.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>How many elements a list, array or gradient field of a data file may hold.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CountAttribute(int min, int max) : Attribute
{
    public int Min { get; } = min;
    public int Max { get; } = max;
}

/// <summary>
/// Checks a record read from a data file against the ranges declared on its fields, walking nested
/// records and lists: numbers finite and within their <see cref="RangeAttribute"/>, collections within
/// their <see cref="CountAttribute"/>, enums one of their names, no record, list or string missing.
/// The first fault throws <see cref="GameDataException"/> as "file: field: problem". A new field
/// needs only its attributes; rules between fields stay with the file's own check.
/// </summary>
public static class FieldChecks
{
    /// <summary>Checks <paramref name="record"/>; its fields are named under <paramref name="field"/> (a block of the file) when given.</summary>
    public static void Check(object record, string path, string field = "") => CheckRecord(record, field, path);

    static string Join(string prefix, string name) => prefix.Length == 0 ? name : prefix + "." + name;

    static void Fail(string path, string field, string problem) => throw new GameDataException($"{path}: {field}: {problem}");

    static string Show(double v) => v.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>A data field with its name in the files and its declared bounds.</summary>
    sealed record DataField(FieldInfo Info, string Name, RangeAttribute? Range, CountAttribute? Count);

    /// <summary>Each record type's data fields, looked up once: reading attributes per value made the checks cost more than the parsing.</summary>
    static readonly ConcurrentDictionary<Type, DataField[]> FieldsByType = new();

    static DataField[] FieldsOf(Type t) => FieldsByType.GetOrAdd(t, static t =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsInitOnly && f.GetCustomAttribute<JsonIgnoreAttribute>() == null)
            .Select(f => new DataField(f, DataJson.NameOf(f), f.GetCustomAttribute<RangeAttribute>(), f.GetCustomAttribute<CountAttribute>()))
            .ToArray());

    /// <summary>The data fields of a record type: its public instance fields that a file can set.</summary>
    public static IEnumerable<FieldInfo> DataFields(Type t) => FieldsOf(t).Select(f => f.Info);

    static void CheckRecord(object record, string prefix, string path)
    {
        foreach (var f in FieldsOf(record.GetType()))
            CheckValue(f.Info.GetValue(record), f.Info.FieldType, f, Join(prefix, f.Name), path);
    }

    static void CheckValue(object? value, Type type, DataField field, string name, string path)
    {
        var range = field.Range;
        if (IsNumber(type))
        {
            CheckNumber(Convert.ToDouble(value, CultureInfo.InvariantCulture), range, name, path, single: type == typeof(float));
            return;
        }
        if (type == typeof(Vector3))
        {
            var v = (Vector3)value!;
            CheckNumber(v.X, range, name + "[0]", path, true); CheckNumber(v.Y, range, name + "[1]", path, true); CheckNumber(v.Z, range, name + "[2]", path, true);
            return;
        }
        if (type == typeof(Vector2))
        {
            var v = (Vector2)value!;
            CheckNumber(v.X, range, name + "[0]", path, true); CheckNumber(v.Y, range, name + "[1]", path, true);
            return;
        }
        if (type.IsEnum)
        {
            if (!Enum.IsDefined(type, value!)) Fail(path, name, $"{value} is not one of {string.Join(", ", Enum.GetNames(type))}");
            return;
        }
        if (type == typeof(bool) || type == typeof(Rgba)) return;
        if (value == null)
        {
            Fail(path, name, "is missing");
            return;
        }
        // Raw blocks (a level's own look fields) are checked once they are laid over their records.
        if (type == typeof(string) || value is JsonNode or LookChoice) return;
        if (value is ColorGradient g)
        {
            CheckCount(g.Keys.Count, field, name, path);
            return;
        }
        if (value is IList list)
        {
            CheckCount(list.Count, field, name, path);
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            for (int i = 0; i < list.Count; i++)
                CheckValue(list[i], elementType, field, $"{name}[{i}]", path);
            return;
        }
        if (type.IsClass) CheckRecord(value, name, path);
    }

    static void CheckCount(int count, DataField field, string name, string path)
    {
        if (field.Count is not { } c) return;
        if (count < c.Min || count > c.Max)
            Fail(path, name, c.Min == c.Max ? $"holds {count} entries, it needs exactly {c.Min}" : $"holds {count} entries, it needs {c.Min} to {c.Max}");
    }

    /// <summary><paramref name="single"/>: a float field, whose bounds are taken at float precision (0.01 read as a float is below the double 0.01).</summary>
    static void CheckNumber(double v, RangeAttribute? range, string name, string path, bool single)
    {
        if (!double.IsFinite(v)) Fail(path, name, $"{v.ToString(CultureInfo.InvariantCulture)} is not a finite number");
        if (range == null) return;
        double min = single ? (float)range.Min : range.Min, max = single ? (float)range.Max : range.Max;
        if (v < min || v > max)
            Fail(path, name, $"{Show(v)} is outside {Show(range.Min)} to {Show(range.Max)}");
    }

    internal static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) || t == typeof(byte);

    /// <summary>
    /// The fields under <paramref name="root"/> that a file can set but that declare no bound: numbers
    /// (and vectors and lists of numbers) without a range, collections without a count. For a test
    /// that keeps every new field checked.
    /// </summary>
    public static List<string> UnboundedFields(Type root)
    {
        var found = new List<string>();
        var seen = new HashSet<Type>();
        void Walk(Type t, string prefix)
        {
            if (!seen.Add(t)) return;
            foreach (var f in DataFields(t))
            {
                var name = Join(prefix, DataJson.NameOf(f));
                var type = f.FieldType;
                bool isCollection = type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) || type == typeof(ColorGradient);
                if (isCollection && f.GetCustomAttribute<CountAttribute>() == null) found.Add(name + " (no count)");
                var element = type.IsArray ? type.GetElementType()! : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : type;
                bool numeric = IsNumber(element) || element == typeof(Vector3) || element == typeof(Vector2);
                if (numeric && f.GetCustomAttribute<RangeAttribute>() == null) found.Add(name + " (no range)");
                if (!numeric && element.IsClass && element != typeof(string) && element != typeof(ColorGradient)) Walk(element, name);
            }
        }
        Walk(root, "");
        return found;
    }
}
