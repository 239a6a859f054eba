using System.Numerics;
using System.Text.Json.Serialization;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Rendering;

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
    /// <summary>The character and its accessories; a level without one has none.</summary>
    public CastData? cast;
    public EndData end = new();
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

    /// <summary>Everything the level looks like: sky, sun, ground, road, kerbs, buildings and the verge's dressing.</summary>
    public sealed class LookData
    {
        public SkyData sky = new();
        public SunData sun = new();
        public Rgba ground = Rgba.Hex(0x79C267);
        public RoadLookData road = new();
        public Rgba kerbs = Rgba.Hex(0xA9AEB8);
        public BuildingsData buildings = new();
        public DressingData dressing = new();
    }

    /// <summary>Sky at the start and at the end of the road, horizon and zenith; the fog takes the horizon's colour.</summary>
    public sealed class SkyData
    {
        public Rgba startHorizon = Rgba.Hex(0xCDEBFF);
        public Rgba startZenith = Rgba.Hex(0x5AA7E8);
        public Rgba endHorizon = Rgba.Hex(0xFFB27A);
        public Rgba endZenith = Rgba.Hex(0x3B2A66);
    }

    /// <summary>The level's main light: its direction (degrees), its strength, and the ambient light under it.
    /// Its colour follows the settings' day-to-night gradient along the road.</summary>
    public sealed class SunData
    {
        public float pitch = 50f;
        public float yaw = -30f;
        public float intensity = 1.05f;
        public Rgba ambient = new(0.45f, 0.45f, 0.5f);
    }

    public sealed class RoadLookData
    {
        public Rgba surface = Rgba.Hex(0x5C6170);
        public Rgba edges = Rgba.Hex(0xF4F1E4);
        public Rgba centreLine = Rgba.Hex(0xF2C14E);
    }

    /// <summary>How the buildings beside the verge are shaped.</summary>
    public enum BuildingStyle
    {
        /// <summary>Plain boxes.</summary>
        Blocks,
        /// <summary>Tall boxes with bands of windows (lit when <see cref="BuildingsData.windowGlow"/> is above 0).</summary>
        Towers,
        /// <summary>Low houses under pitched roofs.</summary>
        Houses,
        /// <summary>Low flat-roofed houses with a smaller storey on top.</summary>
        Flats,
        /// <summary>No buildings.</summary>
        None,
    }

    /// <summary>The two rows of buildings beyond the verges.</summary>
    public sealed class BuildingsData
    {
        public BuildingStyle style = BuildingStyle.Blocks;
        /// <summary>Seed of the sizes and colours, so the level looks the same every time.</summary>
        public int seed = 1;
        /// <summary>Distance between neighbouring buildings along the road.</summary>
        public float spacing = 11f;
        /// <summary>Size ranges: x along the road, y height, z away from it.</summary>
        public Vector3 minSize = new(6, 5, 6);
        public Vector3 maxSize = new(9, 16, 9);
        /// <summary>Wall colours, picked at random.</summary>
        public List<Rgba> colors = new()
        {
            Rgba.Hex(0xF2B880), Rgba.Hex(0xE07A5F), Rgba.Hex(0x81B29A), Rgba.Hex(0xF4F1DE),
            Rgba.Hex(0x9AA6D8), Rgba.Hex(0xE9C46A), Rgba.Hex(0xC9ADA7),
        };
        /// <summary>Roofs of houses and the top storeys of flats.</summary>
        public Rgba roof = Rgba.Hex(0xB5533C);
        /// <summary>Windows of towers, and how much they glow (0: not at all, 1: fully lit).</summary>
        public Rgba windows = Rgba.Hex(0x33415C);
        public float windowGlow;
    }

    /// <summary>What stands on the verges.</summary>
    public enum DressingKind { None, Trees, Pines, Palms, Cacti, Rocks, Lamps }

    /// <summary>Things scattered along both verges, clear of the road and its kerbs.</summary>
    public sealed class DressingData
    {
        public DressingKind kind = DressingKind.None;
        public int seed = 1;
        /// <summary>Average distance between neighbours along each verge.</summary>
        public float spacing = 12f;
        /// <summary>Main colour (leaves, rock, lamp head) and second colour (trunk, post).</summary>
        public Rgba color = Rgba.Hex(0x3E8E4A);
        public Rgba trim = Rgba.Hex(0x6D4C41);
        /// <summary>How much the main colour glows (lamps at night).</summary>
        public float glow;
    }

    /// <summary>The level's character, waiting beside the road's end, and the accessories on stands along the road.</summary>
    public sealed class CastData
    {
        public CharacterKind character = CharacterKind.Boy;
        public float at = 0.975f;
        public float side = -5.5f;
        public List<AccessoryData> accessories = new();
    }

    public enum CharacterKind { Boy, Girl }

    public sealed class AccessoryData
    {
        public UpgradeableAccesory.UpgradeAccesoryType type;
        public float at;
        public float side = 5f;
    }

    /// <summary>The end area's look past the road's end: the square, the car park and its bays, the hedges, the arch.</summary>
    public sealed class EndData
    {
        public Rgba plaza = Rgba.Hex(0xC4C6C4);
        public Rgba tarmac = Rgba.Hex(0x6A6F7C);
        public Rgba paint = Rgba.Hex(0xF7F5EE);
        public Rgba hedge = Rgba.Hex(0x3E8E4A);
        /// <summary>The arch posts' stripes and the banner.</summary>
        public Rgba archStripe = Rgba.Hex(0xE53935);
        public Rgba archBanner = Rgba.Hex(0x1E1E24);
        /// <summary>Rows of two painted bays in the car park.</summary>
        public int parkRows = 4;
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
        if (l.name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || l.name is "Game_Loader" or "Game_Scene" or "UI_Scene")
            Fail("name", $"'{l.name}' cannot name a level scene");
        if (l.targetMoney < 0) Fail("targetMoney", "must not be negative");
        if (l.road?.points == null || l.road.points.Count < 2) Fail("road.points", "needs at least two points");
        for (int i = 1; i < l.road!.points.Count; i++)
            if (Vector3.Distance(l.road.points[i], l.road.points[i - 1]) < 0.5f)
                Fail($"road.points[{i}]", "lies on top of the point before it");
        if (!(l.road.width > 0) || l.road.width > 60) Fail("road.width", "must lie between 0 and 60");
        if (l.road.verge < 0) Fail("road.verge", "must not be negative");
        if (l.look == null) Fail("look", "is missing");
        CheckLook(l.look!, Fail);
        if (l.cast != null) CheckCast(l.cast, Fail);
        if (l.end == null) Fail("end", "is missing");
        CheckEnd(l.end!, Fail);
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
    static void Range(Action<string, string> fail, string field, float value, float min, float max)
    {
        if (!(value >= min && value <= max)) fail(field, $"{value} is outside {min} to {max}");
    }

    static void CheckLook(LevelFile.LookData look, Action<string, string> fail)
    {
        if (look.sky == null) fail("look.sky", "is missing");
        if (look.sun == null) fail("look.sun", "is missing");
        Range(fail, "look.sun.pitch", look.sun!.pitch, 5, 90);
        Range(fail, "look.sun.yaw", look.sun.yaw, -360, 360);
        Range(fail, "look.sun.intensity", look.sun.intensity, 0.1f, 3);
        if (look.road == null) fail("look.road", "is missing");
        var b = look.buildings;
        if (b == null) fail("look.buildings", "is missing");
        if (!Enum.IsDefined(b!.style)) fail("look.buildings.style", $"{(int)b.style} is not a building style");
        Range(fail, "look.buildings.spacing", b.spacing, 4, 60);
        foreach (var (axis, min, max) in new[] { ("x", 1f, 40f), ("y", 1f, 80f), ("z", 1f, 40f) })
        {
            float lo = axis == "x" ? b.minSize.X : axis == "y" ? b.minSize.Y : b.minSize.Z;
            float hi = axis == "x" ? b.maxSize.X : axis == "y" ? b.maxSize.Y : b.maxSize.Z;
            Range(fail, "look.buildings.minSize." + axis, lo, min, max);
            Range(fail, "look.buildings.maxSize." + axis, hi, lo, max);
        }
        if (b.colors == null || b.colors.Count == 0) fail("look.buildings.colors", "needs at least one colour");
        Range(fail, "look.buildings.windowGlow", b.windowGlow, 0, 1);
        var d = look.dressing;
        if (d == null) fail("look.dressing", "is missing");
        if (!Enum.IsDefined(d!.kind)) fail("look.dressing.kind", $"{(int)d.kind} is not a kind of dressing");
        Range(fail, "look.dressing.spacing", d.spacing, 3, 80);
        Range(fail, "look.dressing.glow", d.glow, 0, 1);
    }

    static void CheckCast(LevelFile.CastData cast, Action<string, string> fail)
    {
        if (!Enum.IsDefined(cast.character)) fail("cast.character", $"{(int)cast.character} is not a character");
        Range(fail, "cast.at", cast.at, 0, 1);
        Range(fail, "cast.side", cast.side, -30, 30);
        if (cast.accessories == null) fail("cast.accessories", "is missing");
        var seen = new HashSet<UpgradeableAccesory.UpgradeAccesoryType>();
        for (int i = 0; i < cast.accessories!.Count; i++)
        {
            var a = cast.accessories[i];
            var f = $"cast.accessories[{i}]";
            if (a == null) fail(f, "is null");
            if (!Enum.IsDefined(a!.type)) fail(f + ".type", $"{(int)a.type} is not an accessory");
            // Each character wears only its own accessories.
            if (!a.type.ToString().StartsWith(cast.character.ToString(), StringComparison.Ordinal))
                fail(f + ".type", $"{a.type} is not an accessory of the {cast.character}");
            if (!seen.Add(a.type)) fail(f + ".type", $"{a.type} is already on the road");
            Range(fail, f + ".at", a.at, 0, 1);
            Range(fail, f + ".side", a.side, -30, 30);
        }
    }

    static void CheckEnd(LevelFile.EndData end, Action<string, string> fail)
    {
        if (end.parkRows < 1 || end.parkRows > 8) fail("end.parkRows", $"{end.parkRows} is outside 1 to 8");
    }
}
