// Writes the campaign's level files: the road, the money target and the items of each level, from
// the level's place in the campaign. The new elements come in one by one (aim and fire, cash bundles,
// gates, money-making tiers, alarms and thieves, combos), then the roads grow longer and the levels
// harder. A level file's other fields (its look, cast, end area) are the designer's: an existing
// file keeps them verbatim, a new file gets its look's preset.
//
//   dotnet run --project tools/levelgen                      writes the levels
//   dotnet run --project tools/levelgen -- --looks           also rewrites every generated level's look from its preset
//   dotnet run --project tools/levelgen -- --calibrate B     sets the targets from balance lines B (--balance output), then writes
//
// Targets live in tools/levelgen/targets.json, so a run without --calibrate writes the same files.
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brightmoor.LevelGen;

static class Program
{
    const int LevelCount = 24;

    static int Main(string[] args)
    {
        var root = FindRepoRoot();
        var levelsDir = Path.Combine(root, "src", "game", "content", "data", "levels");
        var targetsPath = Path.Combine(root, "tools", "levelgen", "targets.json");
        bool rewriteLooks = args.Contains("--looks");
        int cal = Array.IndexOf(args, "--calibrate");

        var targets = File.Exists(targetsPath)
            ? JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(targetsPath))!
            : new Dictionary<string, int>();
        if (cal >= 0)
        {
            targets = Calibration.Targets(File.ReadAllLines(args[cal + 1]), targets);
            File.WriteAllText(targetsPath, JsonSerializer.Serialize(targets.OrderBy(k => int.Parse(k.Key[6..], CultureInfo.InvariantCulture))
                .ToDictionary(k => k.Key, k => k.Value), new JsonSerializerOptions { WriteIndented = true }) + "\n");
        }

        for (int i = 0; i < LevelCount; i++)
        {
            var plan = Plan.For(i, LevelCount);
            var path = Path.Combine(levelsDir, $"level_{i + 1:00}.json");
            int target = targets.TryGetValue(plan.Name, out var t) ? t : 1000;
            File.WriteAllText(path, Writer.Write(plan, target, File.Exists(path) ? File.ReadAllText(path) : null, rewriteLooks && i >= 2));
        }
        Console.WriteLine($"wrote {LevelCount} levels to {levelsDir}");
        return 0;
    }

    static string FindRepoRoot()
    {
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Brightmoor.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run from inside the repository");
    }
}

/// <summary>What goes into one level, decided by its number alone (and a seed drawn from it).</summary>
sealed class Plan
{
    public string Name = "";
    public Look Look = Looks.All[0];
    public List<(float x, float z)> Road = new();
    public float RoadLength;
    public List<Item> Items = new();

    /// <summary>
    /// Levels drawn again with another seed: their first draw measured poorly (a skilled run earned too
    /// few cars or too short a tower). Level number to the number of the draw kept.
    /// </summary>
    static readonly Dictionary<int, int> Reroll = new() { {12, 2}, {13, 3}, {14, 2}, {15, 3}, {16, 2}, {17, 3}, {19, 6}, {20, 3}, {21, 5}, {22, 1}, {23, 2}, {24, 2} };

    public static Plan For(int index, int count)
    {
        int n = index + 1;                           // the level's number, from 1
        float hard = index / (float)(count - 1);     // 0 on the first level, 1 on the last
        var rng = new Random(1000 + n * 7919 + (Reroll.TryGetValue(n, out var salt) ? salt * 104729 : 0));
        var p = new Plan { Name = $"Level_{n}", Look = Looks.All[index % Looks.All.Length] };

        // Roads grow from 220 to about 520 units; the last stretch runs straight into the end area.
        float length = 220 + 300 * hard + (n > 8 ? 30 : 0);
        p.RoadLength = length;
        p.Road.Add((0, 0));
        p.Road.Add((0, 30));
        float z = 30;
        float sway = 5 + 5 * hard;
        while (z + 46 < length - 30)
        {
            z += 38 + (float)rng.NextDouble() * 8;
            p.Road.Add(((float)Math.Round((rng.NextDouble() * 2 - 1) * sway, 1), z));
        }
        p.Road.Add((0, length - 30));
        p.Road.Add((0, length));

        // What this level uses: each element from its first level on.
        bool bundles = n >= 2, gates = n >= 3, allGates = n >= 4, houses = n >= 5, thieves = n >= 6, combos = n >= 7;
        int maxTiers = n >= 5 ? 3 : 2;

        // Targets every 14 to 18 units, alternating sides; the mix widens as kinds arrive.
        float spacing = 14 - 2 * hard;
        var kinds = new List<string> { "Person", "Car" };
        if (houses) kinds.Add("House");
        if (combos) kinds.Add("Combo");
        bool right = rng.Next(2) == 0;
        int variation = 0;
        for (float at = 12; at < length - 14; at += spacing * (0.85f + 0.3f * (float)rng.NextDouble()))
        {
            // Cars and persons lead; houses and combos are rarer and worth more.
            string kind = kinds[PickKind(rng, kinds.Count)];
            // Persons stay cheap, so that a good run stacks a tall tower; cars grow a tier now and then.
            int tiers = kind is "House" or "Combo" ? maxTiers : kind == "Person" ? 2 : (rng.NextDouble() < 0.2 + 0.3 * hard ? maxTiers : 2);
            int startTier = tiers == 3 && rng.NextDouble() < 0.25 - 0.2 * hard ? 1 : 0;
            float side = kind switch { "House" => 13, "Combo" => 12, "Car" => 6, _ => 5.5f };
            // Early targets come part paid, so that a few volleys take them up a tier; later ones start empty.
            int requirement = kind switch { "House" => 15, "Combo" => 20, "Car" => 10, _ => 8 };
            int startValue = startTier == 0 ? (int)Math.Round(requirement * Math.Max(0, 0.6 - 0.75 * hard)) : 0;
            p.Items.Add(new Item { Kind = kind, At = at / length, Side = right ? side : -side, Tiers = tiers, StartTier = startTier, StartValue = startValue, Variation = variation++ % 4 });
            right = !right;
        }

        if (bundles)
        {
            // Cash bundles over the road: plenty early, fewer and smaller later.
            float every = 34 + 14 * hard;
            for (float at = 25; at < length - 20; at += every * (0.9f + 0.2f * (float)rng.NextDouble()))
                p.Items.Add(new Item { Kind = "FlyingCash", At = at / length, Side = (float)Math.Round((rng.NextDouble() * 2 - 1) * 2, 1), Height = 3.5f, Bills = 12 + rng.Next(8) });
        }

        if (gates)
        {
            string[] modes = allGates ? new[] { "Rate", "Range", "Multi", "Power", "Speed", "GunColor" } : new[] { "Rate", "Power" };
            float every = n == 4 ? 36 : 55;
            int g = 0;
            for (float at = 35; at < length - 30; at += every * (0.9f + 0.2f * (float)rng.NextDouble()), g++)
            {
                // The first gates of a level are all good; later ones are bad more and more often.
                // Level 4 shows each kind of gate once; every level opens with a gate that speeds the gun up.
                var mode = n == 4 && g < modes.Length ? modes[g] : g == 0 ? (rng.Next(2) == 0 ? "Rate" : "Multi") : modes[rng.Next(modes.Length)];
                bool bad = allGates && g > 0 && mode is "Rate" or "Range" or "Multi" && rng.NextDouble() < 0.1 + 0.25 * hard;
                int amount = mode == "GunColor" ? 1 + rng.Next(3) : (bad ? -1 : 1 + (rng.NextDouble() < 0.3 ? 1 : 0));
                p.Items.Add(new Item { Kind = "Gate", At = at / length, Mode = mode, Amount = amount });
            }
        }

        if (thieves)
        {
            // Thieves in groups woken by an alarm post ahead of them, and from level 9 on some chasing from the start.
            int groups = 1 + (int)(2.5f * hard);
            for (int k = 0; k < groups; k++)
            {
                float at = length * (0.2f + 0.65f * (k + 0.5f) / groups);
                p.Items.Add(new Item { Kind = "Activator", At = at / length, Side = 1, Radius = 22 + 8 * hard });
                int size = 2;
                for (int m = 0; m < size; m++)
                    p.Items.Add(new Item { Kind = "Thief", At = (at + 8 + 4 * m) / length, Side = (m % 2 == 0 ? 1 : -1) * (4 + 2 * m), FollowSpeed = (float)Math.Round(2.5 + 2.5 * hard, 1) });
            }
            int chasers = n >= 9 ? 1 : 0;
            for (int c = 0; c < chasers; c++)
                p.Items.Add(new Item { Kind = "Thief", At = (30 + 60 * c) / length, Side = c % 2 == 0 ? 3 : -3, Activated = true, FollowSpeed = (float)Math.Round(3 + 1.5 * hard, 1) });
        }

        p.Items.Sort((a, b) => a.At.CompareTo(b.At));
        return p;
    }

    static int PickKind(Random rng, int kinds)
    {
        double r = rng.NextDouble();
        return kinds switch
        {
            2 => r < 0.5 ? 0 : 1,
            3 => r < 0.5 ? 0 : r < 0.82 ? 1 : 2,
            _ => r < 0.5 ? 0 : r < 0.8 ? 1 : r < 0.92 ? 2 : 3,
        };
    }
}

sealed class Item
{
    public string Kind = "";
    public float At, Side, Height, Radius, FollowSpeed;
    public int Tiers = 2, StartTier, StartValue, Variation, Bills = 10, Amount = 1;
    public string Mode = "Rate";
    public bool Activated;
}

/// <summary>A look: the level file's "look", "cast" and "end" fields, as written.</summary>
sealed record Look(string Name, string LookJson, string CastJson, string EndJson);

static class Looks
{
    // Played in this order, round and round: the first two are the first two levels' own.
    public static readonly Look[] All =
    {
        new("suburb",
            """
            {
                "sky": { "startHorizon": "#D4EEFF", "startZenith": "#5AA7E8", "endHorizon": "#FFB27A", "endZenith": "#4A3A78" },
                "sun": { "pitch": 50, "yaw": -30, "intensity": 1.05, "ambient": "#73737F" },
                "ground": "#7CC46A",
                "road": { "surface": "#585E6E", "edges": "#F4F1E4", "centreLine": "#F2C14E" },
                "kerbs": "#A9AEB8",
                "buildings": {
                  "style": "Houses", "seed": 11, "spacing": 11, "minSize": [6, 5, 6], "maxSize": [9, 10, 9],
                  "colors": ["#F2B880", "#E07A5F", "#81B29A", "#F4F1DE", "#9AA6D8", "#E9C46A", "#C9ADA7"],
                  "roof": "#B5533C", "windows": "#33415C", "windowGlow": 0
                },
                "dressing": { "kind": "Trees", "seed": 5, "spacing": 13, "color": "#3E8E4A", "trim": "#6D4C41", "glow": 0 }
              }
            """,
            Cast("Boy", ("BoyShoes", 0.46f, 9), ("BoySunglasses", 0.72f, -9)),
            """{ "plaza": "#C4C6C4", "tarmac": "#6A6F7C", "paint": "#F7F5EE", "hedge": "#3E8E4A", "archStripe": "#E53935", "archBanner": "#1E1E24", "parkRows": 4 }"""),
        new("desert",
            """
            {
                "sky": { "startHorizon": "#FFE9C7", "startZenith": "#6FB8E8", "endHorizon": "#FF9A6B", "endZenith": "#2B2158" },
                "sun": { "pitch": 55, "yaw": -20, "intensity": 1.1, "ambient": "#7A736B" },
                "ground": "#D8C58C",
                "road": { "surface": "#6A5F58", "edges": "#F4EBD8", "centreLine": "#F2C14E" },
                "kerbs": "#C2B59A",
                "buildings": {
                  "style": "Flats", "seed": 23, "spacing": 12, "minSize": [6, 4, 6], "maxSize": [10, 8, 9],
                  "colors": ["#E8C9A0", "#D9A675", "#F1DDBF", "#C98B5E", "#EBD2B4"],
                  "roof": "#B9825A", "windows": "#4A3A2E", "windowGlow": 0
                },
                "dressing": { "kind": "Cacti", "seed": 7, "spacing": 11, "color": "#5E9E4F", "trim": "#A98C5F", "glow": 0 }
              }
            """,
            Cast("Girl", ("GirlNecklace", 0.18f, 9), ("GirlRedDress", 0.34f, -9), ("GirlSunglasses", 0.62f, 9), ("GirlRedShoes", 0.84f, -9)),
            """{ "plaza": "#D9CDB4", "tarmac": "#6E665F", "paint": "#F7F1E4", "hedge": "#6B8F3E", "archStripe": "#E07A2F", "archBanner": "#2A2320", "parkRows": 4 }"""),
        new("city",
            """
            {
                "sky": { "startHorizon": "#DDEBF5", "startZenith": "#6F9FD8", "endHorizon": "#F7B58C", "endZenith": "#50407A" },
                "sun": { "pitch": 60, "yaw": 25, "intensity": 1.0, "ambient": "#6E7380" },
                "ground": "#8A9A86",
                "road": { "surface": "#4E535E", "edges": "#F2F2F2", "centreLine": "#F7D154" },
                "kerbs": "#B9BCC4",
                "buildings": {
                  "style": "Towers", "seed": 31, "spacing": 12, "minSize": [7, 14, 7], "maxSize": [11, 34, 11],
                  "colors": ["#9FA8B8", "#C7CCD6", "#7D8799", "#B8A48C", "#D7D2C8", "#8C9DB0"],
                  "roof": "#5B6270", "windows": "#2D3A52", "windowGlow": 0.1
                },
                "dressing": { "kind": "Lamps", "seed": 9, "spacing": 16, "color": "#F4E3A1", "trim": "#3A3F4A", "glow": 0.2 }
              }
            """,
            Cast("Boy", ("BoySunglasses", 0.3f, 9), ("BoyShoes", 0.66f, -9)),
            """{ "plaza": "#B8BCC2", "tarmac": "#595E69", "paint": "#F7F7F2", "hedge": "#4F7F52", "archStripe": "#2F6FDE", "archBanner": "#1B2030", "parkRows": 5 }"""),
        new("snow",
            """
            {
                "sky": { "startHorizon": "#EEF4FA", "startZenith": "#9CC0E0", "endHorizon": "#F6D2C8", "endZenith": "#6A7AA8" },
                "sun": { "pitch": 35, "yaw": -45, "intensity": 0.95, "ambient": "#8A93A6" },
                "ground": "#EEF3F8",
                "road": { "surface": "#5E6672", "edges": "#FFFFFF", "centreLine": "#E9B949" },
                "kerbs": "#C9D3DE",
                "buildings": {
                  "style": "Houses", "seed": 41, "spacing": 13, "minSize": [6, 5, 6], "maxSize": [9, 9, 9],
                  "colors": ["#C0392B", "#2E6F9E", "#D9B44A", "#6B8E5A", "#8E5A7A"],
                  "roof": "#F4F7FA", "windows": "#2C3A4E", "windowGlow": 0.35
                },
                "dressing": { "kind": "Pines", "seed": 13, "spacing": 10, "color": "#2F5D46", "trim": "#5A4232", "glow": 0 }
              }
            """,
            Cast("Girl", ("GirlRedShoes", 0.22f, 9), ("GirlNecklace", 0.5f, -9), ("GirlRedDress", 0.78f, 9)),
            """{ "plaza": "#E3E8EE", "tarmac": "#6A717D", "paint": "#FFFFFF", "hedge": "#2F5D46", "archStripe": "#C0392B", "archBanner": "#1E2530", "parkRows": 5 }"""),
        new("night",
            """
            {
                "sky": { "startHorizon": "#3B4180", "startZenith": "#151B3C", "endHorizon": "#2A2456", "endZenith": "#07091C" },
                "sun": { "pitch": 40, "yaw": 30, "intensity": 0.7, "ambient": "#4A4E78" },
                "ground": "#2F4A3C",
                "road": { "surface": "#2C3040", "edges": "#D8DCE8", "centreLine": "#F2C14E" },
                "kerbs": "#6A7088",
                "buildings": {
                  "style": "Towers", "seed": 53, "spacing": 11, "minSize": [7, 12, 7], "maxSize": [11, 30, 11],
                  "colors": ["#2E3450", "#3A3F5E", "#272B40", "#433A5E", "#2F4050"],
                  "roof": "#1E2236", "windows": "#FFD98A", "windowGlow": 0.9
                },
                "dressing": { "kind": "Lamps", "seed": 17, "spacing": 12, "color": "#FFE6A0", "trim": "#2A2E3A", "glow": 0.9 }
              }
            """,
            Cast("Boy", ("BoyShoes", 0.25f, -9), ("BoySunglasses", 0.58f, 9)),
            """{ "plaza": "#4A4F66", "tarmac": "#2E3242", "paint": "#E8E4D0", "hedge": "#24402F", "archStripe": "#E84A7F", "archBanner": "#0E1020", "parkRows": 6 }"""),
        new("seaside",
            """
            {
                "sky": { "startHorizon": "#CFF3FF", "startZenith": "#3FA9E0", "endHorizon": "#FFC38A", "endZenith": "#3A5A9A" },
                "sun": { "pitch": 58, "yaw": -10, "intensity": 1.15, "ambient": "#7C8A94" },
                "ground": "#EAD9A8",
                "road": { "surface": "#6C7280", "edges": "#FFFFFF", "centreLine": "#4FC3D9" },
                "kerbs": "#D8E2E6",
                "buildings": {
                  "style": "Flats", "seed": 67, "spacing": 12, "minSize": [6, 4, 6], "maxSize": [10, 9, 9],
                  "colors": ["#FFFFFF", "#8FD3E8", "#F7C8B6", "#FBE6A2", "#B9E3C6", "#4FA3C7"],
                  "roof": "#3D8FB5", "windows": "#2B5A72", "windowGlow": 0
                },
                "dressing": { "kind": "Palms", "seed": 19, "spacing": 12, "color": "#3FA45B", "trim": "#8C6A44", "glow": 0 }
              }
            """,
            Cast("Girl", ("GirlSunglasses", 0.2f, -9), ("GirlRedDress", 0.45f, 9), ("GirlNecklace", 0.7f, -9), ("GirlRedShoes", 0.88f, 9)),
            """{ "plaza": "#E8DDBE", "tarmac": "#6C7280", "paint": "#FFFFFF", "hedge": "#3FA45B", "archStripe": "#1FA5C8", "archBanner": "#173040", "parkRows": 6 }"""),
    };

    static string Cast(string character, params (string type, float at, float side)[] accessories) =>
        "{\n    \"character\": \"" + character + "\", \"at\": 0.975, \"side\": -5.5,\n    \"accessories\": [\n" +
        string.Join(",\n", accessories.Select(a => FormattableString.Invariant($"      {{ \"type\": \"{a.type}\", \"at\": {a.at}, \"side\": {a.side} }}"))) +
        "\n    ]\n  }";
}

static class Writer
{
    static readonly string[] Owned = { "name", "targetMoney", "road", "items" };

    static string F(float v) => Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);

    public static string Write(Plan p, int target, string? existing, bool rewriteLook)
    {
        var keep = new List<(string key, string raw)>();
        if (existing != null)
        {
            using var doc = JsonDocument.Parse(existing, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var prop in doc.RootElement.EnumerateObject())
                if (!Owned.Contains(prop.Name) && !(rewriteLook && prop.Name is "look" or "cast" or "end")) keep.Add((prop.Name, prop.Value.GetRawText()));
        }
        if (!keep.Any(k => k.key == "look"))
        {
            keep.Add(("look", p.Look.LookJson.Trim()));
            keep.Add(("cast", p.Look.CastJson));
            keep.Add(("end", p.Look.EndJson));
        }

        var s = new StringBuilder();
        s.Append("{\n");
        s.Append($"  \"name\": \"{p.Name}\",\n");
        s.Append($"  \"targetMoney\": {target},\n");
        s.Append("  \"road\": {\n");
        s.Append("    \"points\": [").Append(string.Join(", ", p.Road.Select(r => $"[{F(r.x)}, 0, {F(r.z)}]"))).Append("],\n");
        s.Append("    \"width\": 8,\n    \"verge\": 16\n  },\n");
        foreach (var (key, raw) in keep) s.Append($"  \"{key}\": {raw},\n");
        s.Append("  \"items\": [\n");
        s.Append(string.Join(",\n", p.Items.Select(ItemJson)));
        s.Append("\n  ]\n}\n");
        return s.ToString();
    }

    static string ItemJson(Item it)
    {
        var s = new StringBuilder($"    {{ \"kind\": \"{it.Kind}\", \"at\": {F(it.At)}");
        switch (it.Kind)
        {
            case "FlyingCash":
                s.Append($", \"side\": {F(it.Side)}, \"height\": {F(it.Height)}, \"bills\": {it.Bills}");
                break;
            case "Gate":
                s.Append($", \"mode\": \"{it.Mode}\", \"amount\": {it.Amount}");
                break;
            case "Thief":
                s.Append($", \"side\": {F(it.Side)}");
                if (it.Activated) s.Append(", \"activated\": true");
                if (it.FollowSpeed > 0) s.Append($", \"followSpeed\": {F(it.FollowSpeed)}");
                break;
            case "Activator":
                s.Append($", \"side\": {F(it.Side)}, \"radius\": {F(it.Radius)}");
                break;
            default:
                s.Append($", \"side\": {F(it.Side)}, \"tiers\": {it.Tiers}");
                if (it.StartTier > 0) s.Append($", \"startTier\": {it.StartTier}");
                if (it.StartValue > 0) s.Append($", \"startValue\": {it.StartValue}");
                s.Append($", \"variation\": {it.Variation}");
                break;
        }
        return s.Append(" }").ToString();
    }
}

/// <summary>
/// Money targets from measured final money: a target the skilled bot clears on every seed with room
/// to spare, and that the half-skilled bot clears on most seeds early in the campaign and on few late.
/// </summary>
static class Calibration
{
    public static Dictionary<string, int> Targets(string[] balanceLines, Dictionary<string, int> previous)
    {
        var skilled = new Dictionary<string, int[]>();
        var half = new Dictionary<string, int[]>();
        var levelOf = new Dictionary<string, int>();
        foreach (var line in balanceLines)
        {
            if (!line.TrimStart().StartsWith('{')) continue;
            var e = JsonNode.Parse(line)!;
            if ((string?)e["event"] != "balance") continue;
            var scene = (string)e["scene"]!;
            var finals = e["finalMoney"]!.AsArray().Select(v => (int)v!).Order().ToArray();
            levelOf[scene] = (int)e["level"]!;
            switch ((string)e["skill"]!)
            {
                case "fire": skilled[scene] = finals; break;
                case "fire:0.5": half[scene] = finals; break;
            }
        }
        var targets = new Dictionary<string, int>(previous);
        int count = levelOf.Count == 0 ? 1 : levelOf.Values.Max() + 1;
        foreach (var (scene, best) in skilled)
        {
            if (!half.TryGetValue(scene, out var mid)) continue;
            float hard = levelOf[scene] / (float)Math.Max(1, count - 1);
            // The half-skilled bot should win about 80 % of the first levels and 5 % of the last.
            double share = 0.8 - 0.75 * hard;
            double byHalf = Quantile(mid, 1 - share) + 1;
            // The skilled bot's worst seed, with a little room; and a share of it that grows along the
            // campaign, so that the skilled run's margin narrows from the first levels to the last.
            double ceiling = best[0] * 0.95;
            double floor = best[0] * 0.7 * Math.Pow(hard, 1.3);
            // Never a target the idle bot's starting money could meet.
            double target = Math.Max(150, Math.Min(Math.Max(byHalf, floor), ceiling));
            targets[scene] = (int)(Math.Round(target / 10) * 10);
        }
        return targets;
    }

    static double Quantile(int[] sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        double pos = Math.Clamp(q, 0, 1) * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
