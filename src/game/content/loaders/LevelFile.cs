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
    [Range(0, 1_000_000)] public int targetMoney = 1000;
    public RoadData road = new();
    public LookData look = new();
    [Count(0, LevelFiles.MaxItems)] public List<ItemData> items = new();

    [JsonIgnore] public string SourcePath = "";

    public sealed class RoadData
    {
        /// <summary>Control points of the road's centre line, world units; the road starts at the first.</summary>
        [Count(2, 200), Range(-LevelFiles.MaxCoordinate, LevelFiles.MaxCoordinate)] public List<Vector3> points = new();
        [Range(1, 60)] public float width = 8f;
        /// <summary>Width of the grass on each side of the road.</summary>
        [Range(0, 200)] public float verge = 30f;
    }

    public sealed class LookData
    {
        public Brightmoor.Platform.Rendering.Rgba ground = Brightmoor.Platform.Rendering.Rgba.Hex(0x79C267);
        public Brightmoor.Platform.Rendering.Rgba road = Brightmoor.Platform.Rendering.Rgba.Hex(0x5C6170);
        [Range(0, 1_000_000_000)] public int buildingSeed = 1;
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
        [Range(0, 1)] public float at;
        /// <summary>Sideways offset from the road's centre, world units (positive to the right).</summary>
        [Range(-60, 60)] public float side;
        /// <summary>Height above the road.</summary>
        [Range(-5, 40)] public float height;
        /// <summary>Targets: number of tiers, the starting tier and the money already paid into it.</summary>
        [Range(1, 5)] public int tiers = 3;
        [Range(0, 4)] public int startTier;
        [Range(0, 100_000)] public int startValue;
        /// <summary>Colour variation of the target's look.</summary>
        [Range(0, 999)] public int variation;
        /// <summary>Flying cash: bills in the bundle, and the value of each when it flies back.</summary>
        [Range(1, 200)] public int bills = 10;
        /// <summary>Gates: what the gate changes, by how much (negative: a bad gate), and its width (0: the road's).</summary>
        public Gate.PlayerModifier mode;
        [Range(-20, 20)] public int amount = 1;
        [Range(0, 60)] public float width;
        /// <summary>Thieves: chasing from the level start, and their running speed (0: the default).</summary>
        public bool activated;
        [Range(0, 20)] public float followSpeed;
        /// <summary>Activators (alarms): how far their wave reaches (0: the default); their beam is <see cref="width"/> wide.</summary>
        [Range(0, 60)] public float radius;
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

    /// <summary>Items a level may place; more are a mistake the frame could not carry.</summary>
    public const int MaxItems = 1000;
    /// <summary>How far from the origin a road point may lie.</summary>
    public const float MaxCoordinate = 5000;
    /// <summary>Longest road the car rides, end to end: several minutes at its speed.</summary>
    public const float MaxRoadLength = 4000;

    static void Check(LevelFile l, string path)
    {
        void Fail(string field, string problem) => throw new GameDataException($"{path}: {field}: {problem}");

        FieldChecks.Check(l, path);
        if (string.IsNullOrWhiteSpace(l.name)) Fail("name", "is missing");
        if (l.name.Length > 64 || l.name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || l.name is "Game_Loader" or "Game_Scene" or "UI_Scene")
            Fail("name", $"'{l.name}' cannot name a level scene");
        float length = 0;
        for (int i = 1; i < l.road.points.Count; i++)
        {
            float segment = Vector3.Distance(l.road.points[i], l.road.points[i - 1]);
            if (segment < 0.5f) Fail($"road.points[{i}]", "lies on top of the point before it");
            length += segment;
        }
        if (length > MaxRoadLength) Fail("road.points", $"make a road {length:0} units long, longer than the {MaxRoadLength:0} a level may ride");
        for (int i = 0; i < l.items.Count; i++)
        {
            var it = l.items[i];
            if (it.kind is LevelFile.ItemKind.Person or LevelFile.ItemKind.Car or LevelFile.ItemKind.House or LevelFile.ItemKind.Combo
                && it.startTier >= it.tiers)
                Fail($"items[{i}].startTier", $"{it.startTier} is not one of the {it.tiers} tiers");
        }
    }
}
