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

    public static Plan For(int index, int count)
    {
        int n = index + 1;                           // the level's number, from 1
        float hard = index / (float)(count - 1);     // 0 on the first level, 1 on the last
        var rng = new Random(1000 + n * 7919);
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
            int tiers = kind is "House" or "Combo" ? maxTiers : (rng.NextDouble() < 0.2 + 0.3 * hard ? maxTiers : 2);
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
            float every = 55;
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
            3 => r < 0.42 ? 0 : r < 0.8 ? 1 : 2,
            _ => r < 0.4 ? 0 : r < 0.76 ? 1 : r < 0.92 ? 2 : 3,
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

/// <summary>The looks a level can have: palettes for the ground, the road and the sky.</summary>
sealed record Look(string Name, string Ground, string Road, int BuildingSeed, string SkyStartHorizon, string SkyStartZenith, string SkyEndHorizon, string SkyEndZenith);

static class Looks
{
    public static readonly Look[] All =
    {
        new("city", "#7CC46A", "#585E6E", 11, "#D4EEFF", "#5AA7E8", "#FFB27A", "#4A3A78"),
        new("suburb", "#8FD46E", "#666B76", 23, "#E2F4FF", "#6BB8F0", "#FFD08A", "#5A6FB0"),
        new("desert", "#E2C07C", "#8A7A66", 37, "#FFE6BC", "#6FB3E8", "#FF9A5A", "#7A4A78"),
        new("snow", "#EEF3F8", "#5E6672", 41, "#E8F1FA", "#9CC0E0", "#F6D2C8", "#6A7AA8"),
        new("night", "#2F4A3C", "#2C3040", 53, "#3A3F78", "#141A3A", "#2A2456", "#07091C"),
        new("seaside", "#EAD9A8", "#6C7280", 67, "#CFF3FF", "#3FA9E0", "#FFC38A", "#3A5A9A"),
    };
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
                if (!Owned.Contains(prop.Name) && !(rewriteLook && prop.Name == "look")) keep.Add((prop.Name, prop.Value.GetRawText()));
        }
        if (!keep.Any(k => k.key == "look")) keep.Insert(0, ("look", LookJson(p.Look)));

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

    static string LookJson(Look l) =>
        "{\n" +
        $"    \"ground\": \"{l.Ground}\",\n    \"road\": \"{l.Road}\",\n    \"buildingSeed\": {l.BuildingSeed},\n" +
        $"    \"skyStartHorizon\": \"{l.SkyStartHorizon}\",\n    \"skyStartZenith\": \"{l.SkyStartZenith}\",\n" +
        $"    \"skyEndHorizon\": \"{l.SkyEndHorizon}\",\n    \"skyEndZenith\": \"{l.SkyEndZenith}\"\n  }}";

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
            // The skilled bot's worst seed, with a little room.
            double ceiling = best[0] * 0.95;
            // Never a target the idle bot's starting money could meet.
            double target = Math.Max(150, Math.Min(byHalf, ceiling));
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
