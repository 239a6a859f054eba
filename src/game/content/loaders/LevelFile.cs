using System.Numerics;
using System.Text.Json.Serialization;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Content;

/// <summary>
/// One level as data: its scene name, money target, road, look, and the items along the road.
/// Files live in data/levels; they are played in the order of their file names.
/// </summary>
public sealed class LevelFile
{
    /// <summary>The level scene's name ("Level_1").</summary>
    public string name = "";
    public int targetMoney = 1000;
    public RoadData road = new();
    public LookData look = new();
    public List<ItemData> items = new();

    [JsonIgnore] public string SourcePath = "";

    public sealed class RoadData
    {
        /// <summary>Control points of the road's centre line, world units; the road starts at the first.</summary>
        public List<Vector3> points = new();
        public float width = 8f;
        /// <summary>Width of the grass on each side of the road.</summary>
        public float verge = 30f;
    }

    public sealed class LookData
    {
        public Brightmoor.Platform.Rendering.Rgba ground = Brightmoor.Platform.Rendering.Rgba.Hex(0x79C267);
        public Brightmoor.Platform.Rendering.Rgba road = Brightmoor.Platform.Rendering.Rgba.Hex(0x5C6170);
        public int buildingSeed = 1;
        /// <summary>Sky at the start and at the end of the road: horizon and zenith colours.</summary>
        public Brightmoor.Platform.Rendering.Rgba skyStartHorizon = Brightmoor.Platform.Rendering.Rgba.Hex(0xCDEBFF);
        public Brightmoor.Platform.Rendering.Rgba skyStartZenith = Brightmoor.Platform.Rendering.Rgba.Hex(0x5AA7E8);
        public Brightmoor.Platform.Rendering.Rgba skyEndHorizon = Brightmoor.Platform.Rendering.Rgba.Hex(0xFFB27A);
        public Brightmoor.Platform.Rendering.Rgba skyEndZenith = Brightmoor.Platform.Rendering.Rgba.Hex(0x3B2A66);
    }

    public enum ItemKind { Person, Car, House, Combo, FlyingCash, Gate, Thief, Activator }

    public sealed class ItemData
    {
        public ItemKind kind;
        /// <summary>Place along the road, 0 (start) to 1 (end).</summary>
        public float at;
        /// <summary>Sideways offset from the road's centre, world units (positive to the right).</summary>
        public float side;
        /// <summary>Height above the road.</summary>
        public float height;
        /// <summary>Targets: number of tiers, the starting tier and the money already paid into it.</summary>
        public int tiers = 3;
        public int startTier;
        public int startValue;
        /// <summary>Colour variation of the target's look.</summary>
        public int variation;
        /// <summary>Flying cash: bills in the bundle, and the value of each when it flies back.</summary>
        public int bills = 10;
        /// <summary>Gates: what the gate changes, by how much (negative: a bad gate), and its width (0: the road's).</summary>
        public Gate.PlayerModifier mode;
        public int amount = 1;
        public float width;
        /// <summary>Thieves: chasing from the level start, and their running speed (0: the default).</summary>
        public bool activated;
        public float followSpeed;
        /// <summary>Activators (alarms): how far their wave reaches (0: the default); their beam is <see cref="width"/> wide.</summary>
        public float radius;
    }
}

/// <summary>Reads and checks level files.</summary>
public static class LevelFiles
{
    public static string Folder(string contentDir) => Path.Combine(contentDir, "levels");

    /// <summary>Every readable level in the folder, in file-name order. A broken file is reported and skipped.</summary>
    public static List<LevelFile> LoadAll(string folder)
    {
        var levels = new List<LevelFile>();
        if (!Directory.Exists(folder)) throw new GameDataException($"{folder}: the levels folder is missing");
        foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal))
        {
            try
            {
                var level = Load(path);
                if (levels.Any(l => l.name == level.name))
                    throw new GameDataException($"{path}: name: '{level.name}' is already the name of another level");
                levels.Add(level);
            }
            catch (GameDataException e)
            {
                Log.Error(e.Message + " — this level is skipped.");
            }
        }
        if (levels.Count == 0) throw new GameDataException($"{folder}: no playable level (every level file is missing or broken)");
        return levels;
    }

    public static LevelFile Load(string path)
    {
        var level = DataJson.Read<LevelFile>(path);
        level.SourcePath = path;
        Check(level, path);
        return level;
    }

    public static LevelFile Parse(string json, string path)
    {
        var level = DataJson.Parse<LevelFile>(json, path);
        level.SourcePath = path;
        Check(level, path);
        return level;
    }

    static void Check(LevelFile l, string path)
    {
        void Fail(string field, string problem) => throw new GameDataException($"{path}: {field}: {problem}");

        if (string.IsNullOrWhiteSpace(l.name)) Fail("name", "is missing");
        if (l.name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || l.name is "Game_Loader" or "Game_Scene" or "UI_Scene" or "Start_Scene")
            Fail("name", $"'{l.name}' cannot name a level scene");
        if (l.targetMoney < 0) Fail("targetMoney", "must not be negative");
        if (l.road?.points == null || l.road.points.Count < 2) Fail("road.points", "needs at least two points");
        for (int i = 1; i < l.road!.points.Count; i++)
            if (Vector3.Distance(l.road.points[i], l.road.points[i - 1]) < 0.5f)
                Fail($"road.points[{i}]", "lies on top of the point before it");
        if (!(l.road.width > 0) || l.road.width > 60) Fail("road.width", "must lie between 0 and 60");
        if (l.road.verge < 0) Fail("road.verge", "must not be negative");
        if (l.look == null) Fail("look", "is missing");
        if (l.items == null) Fail("items", "is missing");
        for (int i = 0; i < l.items!.Count; i++)
        {
            var it = l.items[i];
            var f = $"items[{i}]";
            if (it == null) Fail(f, "is null");
            if (!(it!.at >= 0 && it.at <= 1)) Fail(f + ".at", $"{it.at} is outside 0 to 1");
            if (!float.IsFinite(it.side) || MathF.Abs(it.side) > 60) Fail(f + ".side", $"{it.side} is too far from the road");
            if (!float.IsFinite(it.height) || it.height < -5 || it.height > 40) Fail(f + ".height", $"{it.height} is outside -5 to 40");
            if (it.kind == LevelFile.ItemKind.FlyingCash)
            {
                if (it.bills < 1 || it.bills > 200) Fail(f + ".bills", $"{it.bills} is outside 1 to 200");
            }
            else if (it.kind == LevelFile.ItemKind.Thief)
            {
                if (!float.IsFinite(it.followSpeed) || it.followSpeed < 0 || it.followSpeed > 20) Fail(f + ".followSpeed", $"{it.followSpeed} is outside 0 to 20");
            }
            else if (it.kind == LevelFile.ItemKind.Activator)
            {
                if (!float.IsFinite(it.radius) || it.radius < 0 || it.radius > 60) Fail(f + ".radius", $"{it.radius} is outside 0 to 60");
                if (!float.IsFinite(it.width) || it.width < 0 || it.width > 60) Fail(f + ".width", $"{it.width} is outside 0 to 60");
            }
            else if (it.kind == LevelFile.ItemKind.Gate)
            {
                if (!Enum.IsDefined(it.mode)) Fail(f + ".mode", $"{(int)it.mode} is not a gate mode");
                if (it.amount < -20 || it.amount > 20) Fail(f + ".amount", $"{it.amount} is outside -20 to 20");
                if (!float.IsFinite(it.width) || it.width < 0 || it.width > 60) Fail(f + ".width", $"{it.width} is outside 0 to 60");
            }
            else
            {
                if (it.tiers < 1 || it.tiers > 5) Fail(f + ".tiers", $"{it.tiers} is outside 1 to 5");
                if (it.startTier < 0 || it.startTier >= it.tiers) Fail(f + ".startTier", $"{it.startTier} is not one of the {it.tiers} tiers");
                if (it.startValue < 0) Fail(f + ".startValue", "must not be negative");
                if (it.variation < 0) Fail(f + ".variation", "must not be negative");
            }
        }
    }
}
