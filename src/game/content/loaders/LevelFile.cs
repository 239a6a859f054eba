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
    [Range(0, 1_000_000)] public int targetMoney = 1000;
    public RoadData road = new();
    public LookData look = new();
    /// <summary>The character and its accessories; a level without a "cast" has neither.</summary>
    public CastData cast = new();
    public EndData end = new();
    [Count(0, LevelFiles.MaxItems)] public List<ItemData> items = new();

    [JsonIgnore] public string SourcePath = "";

    public sealed class RoadData
    {
        /// <summary>Control points of the road's centre line, world units; the road starts at the first.</summary>
        [Count(2, 200), Range(-LevelFiles.MaxCoordinate, LevelFiles.MaxCoordinate)] public List<Vector3> points = new();
        [Range(1, 60)] public float width = 8f;
        /// <summary>Width of the grass on each side of the road.</summary>
        [Range(0, 200)] public float verge = 30f;
        /// <summary>Bridges, tunnels and underpasses along stretches of the road (scenery: nothing touches them).</summary>
        [Count(0, 16), Brightmoor.Game.Replay.Cosmetic] public List<SetPieceData> setPieces = new();
    }

    public enum SetPieceKind { Bridge, Tunnel, Underpass }

    /// <summary>A set piece over the stretch of the road from <see cref="from"/> to <see cref="to"/> (fractions).</summary>
    public sealed class SetPieceData
    {
        public SetPieceKind kind;
        [Range(0, 1)] public float from;
        [Range(0, 1)] public float to;
    }

    /// <summary>Everything the level looks like: sky, sun, ground, road, kerbs, buildings and the verge's dressing. None of it decides play.</summary>
    [Brightmoor.Game.Replay.Cosmetic]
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
        [Range(5, 90)] public float pitch = 50f;
        [Range(-360, 360)] public float yaw = -30f;
        [Range(0.1, 3)] public float intensity = 1.05f;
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
        [Range(0, 1_000_000_000)] public int seed = 1;
        /// <summary>Distance between neighbouring buildings along the road.</summary>
        [Range(4, 60)] public float spacing = 11f;
        /// <summary>Size ranges: x along the road, y height, z away from it.</summary>
        [Range(1, 80)] public Vector3 minSize = new(6, 5, 6);
        [Range(1, 80)] public Vector3 maxSize = new(9, 16, 9);
        /// <summary>Wall colours, picked at random.</summary>
        [Count(1, 32)] public List<Rgba> colors = new()
        {
            Rgba.Hex(0xF2B880), Rgba.Hex(0xE07A5F), Rgba.Hex(0x81B29A), Rgba.Hex(0xF4F1DE),
            Rgba.Hex(0x9AA6D8), Rgba.Hex(0xE9C46A), Rgba.Hex(0xC9ADA7),
        };
        /// <summary>Roofs of houses and the top storeys of flats.</summary>
        public Rgba roof = Rgba.Hex(0xB5533C);
        /// <summary>Windows of towers, houses and flats, and how much they glow (0: not at all, 1: fully lit).</summary>
        public Rgba windows = Rgba.Hex(0x33415C);
        [Range(0, 1)] public float windowGlow;
    }

    /// <summary>What stands on the verges.</summary>
    public enum DressingKind { None, Trees, Pines, Palms, Cacti, Rocks, Lamps }

    /// <summary>Things scattered along both verges, clear of the road, its kerbs and the targets.</summary>
    public sealed class DressingData
    {
        public DressingKind kind = DressingKind.None;
        [Range(0, 1_000_000_000)] public int seed = 1;
        /// <summary>Average distance between neighbours along each verge.</summary>
        [Range(3, 80)] public float spacing = 12f;
        /// <summary>Main colour (leaves, rock, lamp head) and second colour (trunk, post).</summary>
        public Rgba color = Rgba.Hex(0x3E8E4A);
        public Rgba trim = Rgba.Hex(0x6D4C41);
        /// <summary>How much the main colour glows (lamps at night).</summary>
        [Range(0, 1)] public float glow;
    }

    /// <summary>The level's character, waiting beside the road's end, and the accessories on stands along the road.</summary>
    public sealed class CastData
    {
        /// <summary>None: the level has no character and no accessories.</summary>
        public CharacterKind character = CharacterKind.None;
        [Range(0, 1)] public float at = 0.975f;
        [Range(-30, 30)] public float side = -5.5f;
        [Count(0, 16)] public List<AccessoryData> accessories = new();
    }

    public enum CharacterKind { None, Boy, Girl }

    public sealed class AccessoryData
    {
        public UpgradeableAccesory.UpgradeAccesoryType type;
        [Range(0, 1)] public float at;
        [Range(-30, 30)] public float side = 5f;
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
        /// <summary>Rows of two painted bays in the car park (paint only: where cars park is the settings').</summary>
        [Range(1, 8), Brightmoor.Game.Replay.Cosmetic] public int parkRows = 4;
        /// <summary>How much the lamps round the end square shine: 0 unlit (by day) to 1; lit, they light the ground under them.</summary>
        [Range(0, 1), Brightmoor.Game.Replay.Cosmetic] public float lampGlow;
        public Rgba lampLight = Rgba.Hex(0xFFE3A0);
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

    /// <summary>
    /// Every level file of the folder in file-name order, each at its place in the campaign: a file's
    /// place is its position among the level files, whether it can be played or not, so that a broken
    /// file does not move the levels after it. A broken file is reported and its place holds null.
    /// </summary>
    public static List<LevelFile?> LoadCampaign(string folder, bool checkDensity = true)
    {
        var places = new List<LevelFile?>();
        if (!Directory.Exists(folder)) throw new GameDataException($"{folder}: the levels folder is missing");
        foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal))
        {
            LevelFile? level = null;
            try
            {
                level = Load(path, checkDensity);
                if (places.Any(l => l?.name == level.name))
                    throw new GameDataException($"{path}: name: '{level.name}' is already the name of another level");
            }
            catch (GameDataException e)
            {
                Log.Error(e.Message + " — this level is skipped.");
                level = null;
            }
            places.Add(level);
        }
        if (!places.Any(l => l != null)) throw new GameDataException($"{folder}: no playable level (every level file is missing or broken)");
        return places;
    }

    /// <summary>The playable levels of the folder, in file-name order; a list index here is not a place in the campaign.</summary>
    public static List<LevelFile> LoadAll(string folder, bool checkDensity = true) => LoadCampaign(folder, checkDensity).OfType<LevelFile>().ToList();

    public static LevelFile Load(string path, bool checkDensity = true)
    {
        var level = DataJson.Read<LevelFile>(path);
        level.SourcePath = path;
        Check(level, path, checkDensity);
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

    static void Check(LevelFile l, string path, bool checkDensity = true)
    {
        void Fail(string field, string problem) => throw new GameDataException($"{path}: {field}: {problem}");

        FieldChecks.Check(l, path);
        if (string.IsNullOrWhiteSpace(l.name)) Fail("name", "is missing");
        if (l.name.Length > 64 || l.name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || SceneNames.IsReserved(l.name))
            Fail("name", $"'{l.name}' cannot name a level scene");
        float length = 0;
        for (int i = 1; i < l.road.points.Count; i++)
        {
            float segment = Vector3.Distance(l.road.points[i], l.road.points[i - 1]);
            if (segment < 0.5f) Fail($"road.points[{i}]", "lies on top of the point before it");
            length += segment;
        }
        if (length > MaxRoadLength) Fail("road.points", $"make a road {length:0} units long, longer than the {MaxRoadLength:0} a level may ride");
        for (int i = 0; i < l.road.points.Count; i++)
            if (l.road.points[i].Y < 0) Fail($"road.points[{i}]", $"lies {-l.road.points[i].Y:0.##} under the field: a road rises from the ground, never below it");
        for (int i = 0; i < l.road.setPieces.Count; i++)
            if (l.road.setPieces[i].to <= l.road.setPieces[i].from) Fail($"road.setPieces[{i}].to", "must lie past its from");
        for (int i = 0; i < l.items.Count; i++)
        {
            var it = l.items[i];
            if (it.kind is LevelFile.ItemKind.Person or LevelFile.ItemKind.Car or LevelFile.ItemKind.House or LevelFile.ItemKind.Combo
                && it.startTier >= it.tiers)
                Fail($"items[{i}].startTier", $"{it.startTier} is not one of the {it.tiers} tiers");
        }
        if (checkDensity) CheckDensity(l, length, Fail);
        var b = l.look.buildings;
        foreach (var (axis, lo, hi) in new[] { ("0", b.minSize.X, b.maxSize.X), ("1", b.minSize.Y, b.maxSize.Y), ("2", b.minSize.Z, b.maxSize.Z) })
            if (hi < lo) Fail($"look.buildings.maxSize[{axis}]", $"{hi} is below minSize[{axis}] ({lo})");
        CheckCast(l.cast, Fail);
    }

    /// <summary>Items within <see cref="NearRadius"/> of one another (along the road and across it) that a level may crowd together: more make the frame crawl.</summary>
    public const int MaxItemsNear = 12;
    public const float NearRadius = 12f;
    /// <summary>Bills all the flying cash of a level may burst into together.</summary>
    public const int MaxBills = 2000;

    /// <summary>
    /// How crowded the items stand, so that any level that passes plays far faster than real time
    /// headless: at most <see cref="MaxItemsNear"/> within <see cref="NearRadius"/> of any item, and at most
    /// <see cref="MaxBills"/> bills of flying cash in all.
    /// </summary>
    static void CheckDensity(LevelFile l, float roadLength, Action<string, string> fail)
    {
        int bills = 0;
        foreach (var it in l.items) if (it.kind == LevelFile.ItemKind.FlyingCash) bills += it.bills;
        if (bills > MaxBills) fail("items", $"hold {bills} bills of flying cash, more than the {MaxBills} a level can fly at once");
        var byPlace = Enumerable.Range(0, l.items.Count).OrderBy(i => l.items[i].at).ToArray();
        for (int a = 0; a < byPlace.Length; a++)
        {
            var it = l.items[byPlace[a]];
            int near = 1;
            for (int dir = -1; dir <= 1; dir += 2)
                for (int b = a + dir; b >= 0 && b < byPlace.Length; b += dir)
                {
                    var other = l.items[byPlace[b]];
                    float along = (other.at - it.at) * roadLength;
                    if (Math.Abs(along) > NearRadius) break;
                    float across = other.side - it.side;
                    if (along * along + across * across <= NearRadius * NearRadius) near++;
                }
            if (near > MaxItemsNear)
                fail($"items[{byPlace[a]}]", $"{near} items stand within {NearRadius:0} of it, more than the {MaxItemsNear} that one stretch of road can hold");
        }
    }

    static void CheckCast(LevelFile.CastData cast, Action<string, string> fail)
    {
        if (cast.character == LevelFile.CharacterKind.None && cast.accessories.Count > 0)
            fail("cast.character", "is missing: accessories need a character to wear them");
        var seen = new HashSet<UpgradeableAccesory.UpgradeAccesoryType>();
        for (int i = 0; i < cast.accessories.Count; i++)
        {
            var type = cast.accessories[i].type;
            // Each character wears only its own accessories, each once.
            if (!type.ToString().StartsWith(cast.character.ToString(), StringComparison.Ordinal))
                fail($"cast.accessories[{i}].type", $"{type} is not an accessory of the {cast.character}");
            if (!seen.Add(type)) fail($"cast.accessories[{i}].type", $"{type} is already on the road");
        }
    }
}
