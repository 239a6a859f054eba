/*
 * Makes damaged copies of JSON text for stress tests, and sets how many runs such tests make.
 * Mutator.Mutate draws a fault from a seed, lists the places in the parsed document with Collect,
 * picks one and changes it; the public Set puts a chosen value at a chosen path instead. Values
 * that a JSON tree cannot hold go in as a marker string, which is swapped for the raw text after
 * the tree is written out.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brightmoor.Game.Tests;

/// <summary>The size of the stress runs: quick in every test run, larger with BRIGHTMOOR_STRESS=full.</summary>
static class Stress
{
    /// <summary>
    /// Read from the environment on each call; case does not matter, and an unset variable means
    /// the quick size.
    /// </summary>
    public static bool Full => string.Equals(Environment.GetEnvironmentVariable("BRIGHTMOOR_STRESS"), "full", StringComparison.OrdinalIgnoreCase);
    public static int Count(int quick, int full) => Full ? full : quick;
}

/// <summary>
/// Seeded damage to a data file, one fault a mutant: a field deleted, a value of the wrong type,
/// NaN or an infinity, a huge or a negative number, an array emptied or blown up, the text cut
/// short, or unicode in a string.
/// </summary>
static class Mutator
{
    /// <summary>
    /// A seed picks a kind by its position, so adding or reordering members changes which mutant an
    /// existing seed gives.
    /// </summary>
    public enum Kind { Delete, WrongType, NotFinite, Huge, Negative, EmptyArray, HugeArray, Truncate, Unicode }

    /// <summary>
    /// Stands in the tree for raw text such as NaN. The control characters keep it apart from
    /// ordinary strings in the data.
    /// </summary>
    const string Raw = "\u0001raw\u0001";

    static readonly string[] WrongTypes = { "\"text\"", "true", "{}", "[]", "null", "\"1\"" };
    /// <summary>
    /// The first three are not JSON at all. The last two are well-formed numbers, but beyond the
    /// range of a double.
    /// </summary>
    static readonly string[] NotFinites = { "NaN", "Infinity", "-Infinity", "1e999", "-1e999" };
    /// <summary>
    /// These pass different limits: the first two are the ends of int, 99999999999 overflows int,
    /// and 1e308 fits a double but not a float.
    /// </summary>
    static readonly string[] Huges = { "2147483647", "-2147483648", "1e30", "99999999999", "1e308" };
    static readonly string[] Texts = { "Ünïcødé", "漢字レベル", "☃\u200B\u202Eevil", "\uD83D\uDE00\uD83D\uDE00", "a/b\\c", "\u0000", new string('é', 5000) };

    /// <summary>The mutant of <paramref name="json"/> for <paramref name="seed"/>, and what was done.</summary>
    public static (string text, Kind kind, string what) Mutate(string json, int seed)
    {
        // Everything random comes from this one generator, so the same text and seed give the same
        // mutant. An added or moved draw changes the results of existing seeds.
        var random = new Random(seed);
        var kind = (Kind)random.Next(Enum.GetValues<Kind>().Length);
        if (kind == Kind.Truncate)
        {
            // Cuts the text before any parsing. The cut is below the length, so at least the last
            // character is lost, and a cut at 0 leaves an empty text.
            int cut = random.Next(json.Length);
            return (json[..cut], kind, $"cut at {cut}");
        }
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var slots = new List<(JsonNode parent, string? key, int index, JsonNode? value, string path)>();
        Collect(root, "", slots);
        // Stays empty for faults the tree can hold itself; the swap at the end is then skipped.
        string raw = "";
        string what;
        switch (kind)
        {
            case Kind.Delete:
            {
                var s = Pick(random, slots);
                if (s.key != null) ((JsonObject)s.parent).Remove(s.key); else ((JsonArray)s.parent).RemoveAt(s.index);
                what = "deleted " + s.path;
                break;
            }
            case Kind.EmptyArray or Kind.HugeArray:
            {
                var arrays = slots.Where(s => s.value is JsonArray).ToList();
                // Falls back to any slot when the document has no array, so a mutant still comes
                // out.
                var s = Pick(random, arrays.Count > 0 ? arrays : slots);
                JsonNode replacement;
                if (kind == Kind.EmptyArray) replacement = new JsonArray();
                else
                {
                    var source = s.value as JsonArray;
                    var big = new JsonArray();
                    // Repeats the elements in turn, so [a, b] becomes a, b, a, b and so on up to
                    // 5000. They are cloned because a node can have only one parent. Without
                    // elements to repeat, the numbers 0 to 4999 are used.
                    for (int i = 0; i < 5000; i++) big.Add(source is { Count: > 0 } ? source[i % source.Count]!.DeepClone() : JsonValue.Create(i));
                    replacement = big;
                }
                Set(s, replacement);
                what = $"{(kind == Kind.EmptyArray ? "emptied" : "blew up")} {s.path}";
                break;
            }
            case Kind.Negative:
            {
                var numbers = slots.Where(s => s.value is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
                var s = Pick(random, numbers.Count > 0 ? numbers : slots);
                // Works on the number's text: 12.5 becomes -12.5, while -3 loses its sign, gets it
                // back and stays -3. Anything but a number becomes -1.
                raw = s.value is JsonValue n && n.GetValueKind() == JsonValueKind.Number ? "-" + n.ToJsonString().TrimStart('-') : "-1";
                Set(s, JsonValue.Create(Raw));
                what = $"negated {s.path} to {raw}";
                break;
            }
            case Kind.Unicode:
            {
                var strings = slots.Where(s => s.value is JsonValue v && v.GetValueKind() == JsonValueKind.String).ToList();
                var s = Pick(random, strings.Count > 0 ? strings : slots);
                var text = Texts[random.Next(Texts.Length)];
                Set(s, JsonValue.Create(text));
                what = $"unicode in {s.path}";
                break;
            }
            default:
            {
                var pool = kind switch { Kind.WrongType => WrongTypes, Kind.NotFinite => NotFinites, _ => Huges };
                var s = Pick(random, slots);
                raw = pool[random.Next(pool.Length)];
                Set(s, JsonValue.Create(Raw));
                what = $"{s.path} = {raw}";
                break;
            }
        }
        var output = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        // The marker is serialized so that its quotes and escapes match the output. The quotes go
        // with it, leaving a bare token such as 1e30.
        if (raw.Length > 0) output = output.Replace(JsonSerializer.Serialize(Raw), raw);
        return (output, kind, what);
    }

    /// <summary>
    /// <paramref name="json"/> with the value at <paramref name="path"/> ("road.points[1][2]",
    /// "items[0].variation") replaced by the raw JSON text <paramref name="raw"/>; a missing last
    /// member is added.
    /// </summary>
    public static string Set(string json, string path, string raw)
    {
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        // Splits the path into names and indices: "items[0].variation" gives "items", 0,
        // "variation".
        var steps = System.Text.RegularExpressions.Regex.Matches(path, @"([^.\[\]]+)|\[(\d+)\]").Select(m => m.Groups[1].Success ? (object)m.Groups[1].Value : int.Parse(m.Groups[2].Value)).ToList();
        JsonNode node = root;
        for (int i = 0; i < steps.Count - 1; i++)
            node = (steps[i] is string key ? node[key] : node[(int)steps[i]]) ?? throw new ArgumentException($"{path}: nothing at step {i}");
        // Only the last step may be missing, and only as an object member; an array index has to
        // exist already.
        if (steps[^1] is string last) node[last] = JsonValue.Create(Raw);
        else node[(int)steps[^1]] = JsonValue.Create(Raw);
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }).Replace(JsonSerializer.Serialize(Raw), raw);
    }

    /// <summary>
    /// The list must not be empty. The root is not a slot, so a document that is just {} has
    /// nothing to pick.
    /// </summary>
    static (JsonNode parent, string? key, int index, JsonNode? value, string path) Pick(Random r, List<(JsonNode, string?, int, JsonNode?, string)> list) =>
        list[r.Next(list.Count)];

    static void Set((JsonNode parent, string? key, int index, JsonNode? value, string path) s, JsonNode? value)
    {
        if (s.key != null) s.parent[s.key] = value;
        else s.parent[s.index] = value;
    }

    /// <summary>
    /// Lists a container before its contents and recurses into both objects and arrays. Members
    /// carry a key and index -1, elements a null key and their index; null values are listed but
    /// not entered.
    /// </summary>
    static void Collect(JsonNode node, string path, List<(JsonNode, string?, int, JsonNode?, string)> slots)
    {
        if (node is JsonObject o)
            foreach (var (key, value) in o.ToList())
            {
                var p = path.Length == 0 ? key : path + "." + key;
                slots.Add((o, key, -1, value, p));
                if (value != null) Collect(value, p, slots);
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                var p = $"{path}[{i}]";
                slots.Add((a, null, i, a[i], p));
                if (a[i] != null) Collect(a[i]!, p, slots);
            }
    }
}
