using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Splines;

namespace Brightmoor.Game.Content;

/// <summary>
/// One level as data: its scene name, money target, road, cast and the items along the road, which
/// decide the play; and its look and end area, which only decide the picture. Files live in
/// data/levels; they are played in the order of their file names. In the files the fields are
/// camelCase ("targetMoney").
/// </summary>
[CamelCaseFields]
public sealed class LevelFile
{
    /// <summary>The level scene's name ("Level_1").</summary>
    public string Name = "";
    [Range(0, 1_000_000)] public int TargetMoney = 1000;
    public RoadData Road = new();
    /// <summary>The "look" as the file writes it: a look's id, or fields over a look (or over the defaults).</summary>
    [JsonPropertyName("look"), Brightmoor.Game.Replay.Cosmetic] public LookChoice LookAsWritten = new();
    /// <summary>The character and its accessories; a level without a "cast" has neither.</summary>
    public CastData Cast = new();
    /// <summary>The "end" as the file writes it: fields over the chosen look's end area.</summary>
    [JsonPropertyName("end"), Brightmoor.Game.Replay.Cosmetic] public JsonObject EndAsWritten = new();
    [Count(0, LevelFiles.MaxItems)] public List<ItemData> Items = new();

    /// <summary>What the level looks like: its look's fields with the file's own over them (set when the level is loaded).</summary>
    [JsonIgnore] public LookData Look = new();
    /// <summary>Its end area, likewise.</summary>
    [JsonIgnore] public EndData End = new();
    [JsonIgnore] public string SourcePath = "";

    /// <summary>The target kind an item stands for; none for what is not a target.</summary>
    public static Upgradeable.UpgradeableType? TargetKindOf(ItemKind kind) => kind switch
    {
        ItemKind.Person => Upgradeable.UpgradeableType.Person,
        ItemKind.Car => Upgradeable.UpgradeableType.Car,
        ItemKind.House => Upgradeable.UpgradeableType.House,
        ItemKind.Combo => Upgradeable.UpgradeableType.Combo,
        ItemKind.FlyingCash or ItemKind.Gate or ItemKind.Thief or ItemKind.Activator => null,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    public sealed class RoadData
    {
        /// <summary>Control points of the road's centre line, world units; the road starts at the first.</summary>
        [Count(2, 200), Range(-LevelFiles.MaxCoordinate, LevelFiles.MaxCoordinate)] public List<Vector3> Points = new();
        [Range(1, 60)] public float Width = 8f;
        /// <summary>Width of the grass on each side of the road.</summary>
        [Range(0, 200)] public float Verge = 30f;
        /// <summary>Bridges, tunnels and underpasses along stretches of the road (scenery: nothing touches them).</summary>
        [Count(0, 16), Brightmoor.Game.Replay.Cosmetic] public List<SetPieceData> SetPieces = new();
    }

    public enum SetPieceKind { Bridge, Tunnel, Underpass }

    /// <summary>A set piece over the stretch of the road from <see cref="From"/> to <see cref="To"/> (fractions).</summary>
    public sealed class SetPieceData
    {
        public SetPieceKind Kind;
        [Range(0, 1)] public float From;
        [Range(0, 1)] public float To;
    }

    /// <summary>Everything the level looks like: sky, sun, ground, road, kerbs, buildings and the verge's dressing. None of it decides play.</summary>
    [Brightmoor.Game.Replay.Cosmetic]
    public sealed class LookData
    {
        public SkyData Sky = new();
        public SunData Sun = new();
        public Rgba Ground = Rgba.Hex(0x79C267);
        public RoadLookData Road = new();
        public Rgba Kerbs = Rgba.Hex(0xA9AEB8);
        public BuildingsData Buildings = new();
        public DressingData Dressing = new();
    }

    /// <summary>Sky at the start and at the end of the road, horizon and zenith; the fog takes the horizon's colour.</summary>
    public sealed class SkyData
    {
        public Rgba StartHorizon = Rgba.Hex(0xCDEBFF);
        public Rgba StartZenith = Rgba.Hex(0x5AA7E8);
        public Rgba EndHorizon = Rgba.Hex(0xFFB27A);
        public Rgba EndZenith = Rgba.Hex(0x3B2A66);
    }

    /// <summary>The level's main light: its direction (degrees), its strength, and the ambient light under it.
    /// Its colour follows the settings' day-to-night gradient along the road.</summary>
    public sealed class SunData
    {
        [Range(5, 90)] public float Pitch = 50f;
        [Range(-360, 360)] public float Yaw = -30f;
        [Range(0.1, 3)] public float Intensity = 1.05f;
        public Rgba Ambient = new(0.45f, 0.45f, 0.5f);
    }

    public sealed class RoadLookData
    {
        public Rgba Surface = Rgba.Hex(0x5C6170);
        public Rgba Edges = Rgba.Hex(0xF4F1E4);
        public Rgba CentreLine = Rgba.Hex(0xF2C14E);
    }

    /// <summary>How the buildings beside the verge are shaped.</summary>
    public enum BuildingStyle
    {
        /// <summary>Plain boxes.</summary>
        Blocks,
        /// <summary>Tall boxes with bands of windows (lit when <see cref="BuildingsData.WindowGlow"/> is above 0).</summary>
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
        public BuildingStyle Style = BuildingStyle.Blocks;
        /// <summary>Seed of the sizes and colours, so the level looks the same every time.</summary>
        [Range(0, 1_000_000_000)] public int Seed = 1;
        /// <summary>Distance between neighbouring buildings along the road.</summary>
        [Range(4, 60)] public float Spacing = 11f;
        /// <summary>Size ranges: x along the road, y height, z away from it.</summary>
        [Range(1, 80)] public Vector3 MinSize = new(6, 5, 6);
        [Range(1, 80)] public Vector3 MaxSize = new(9, 16, 9);
        /// <summary>Wall colours, picked at random.</summary>
        [Count(1, 32)] public List<Rgba> Colors = new()
        {
            Rgba.Hex(0xF2B880), Rgba.Hex(0xE07A5F), Rgba.Hex(0x81B29A), Rgba.Hex(0xF4F1DE),
            Rgba.Hex(0x9AA6D8), Rgba.Hex(0xE9C46A), Rgba.Hex(0xC9ADA7),
        };
        /// <summary>Roofs of houses and the top storeys of flats.</summary>
        public Rgba Roof = Rgba.Hex(0xB5533C);
        /// <summary>Windows of towers, houses and flats, and how much they glow (0: not at all, 1: fully lit).</summary>
        public Rgba Windows = Rgba.Hex(0x33415C);
        [Range(0, 1)] public float WindowGlow;
    }

    /// <summary>What stands on the verges.</summary>
    public enum DressingKind { None, Trees, Pines, Palms, Cacti, Rocks, Lamps }

    /// <summary>Things scattered along both verges, clear of the road, its kerbs and the targets.</summary>
    public sealed class DressingData
    {
        public DressingKind Kind = DressingKind.None;
        [Range(0, 1_000_000_000)] public int Seed = 1;
        /// <summary>Average distance between neighbours along each verge.</summary>
        [Range(3, 80)] public float Spacing = 12f;
        /// <summary>Main colour (leaves, rock, lamp head) and second colour (trunk, post).</summary>
        public Rgba Color = Rgba.Hex(0x3E8E4A);
        public Rgba Trim = Rgba.Hex(0x6D4C41);
        /// <summary>How much the main colour glows (lamps at night).</summary>
        [Range(0, 1)] public float Glow;
    }

    /// <summary>The level's character, waiting beside the road's end, and the accessories on stands along the road.</summary>
    public sealed class CastData
    {
        /// <summary>None: the level has no character and no accessories.</summary>
        public CharacterKind Character = CharacterKind.None;
        [Range(0, 1)] public float At = 0.975f;
        [Range(-30, 30)] public float Side = 5.5f;
        [Count(0, 16)] public List<AccessoryData> Accessories = new();
    }

    public enum CharacterKind { None, Boy, Girl }

    public sealed class AccessoryData
    {
        public UpgradeableAccesory.UpgradeAccesoryType Type;
        [Range(0, 1)] public float At;
        [Range(-30, 30)] public float Side = 5f;
    }

    /// <summary>The end area's look past the road's end: the square, the car park and its bays, the hedges, the arch.</summary>
    public sealed class EndData
    {
        public Rgba Plaza = Rgba.Hex(0xC4C6C4);
        public Rgba Tarmac = Rgba.Hex(0x6A6F7C);
        public Rgba Paint = Rgba.Hex(0xF7F5EE);
        public Rgba Hedge = Rgba.Hex(0x3E8E4A);
        /// <summary>The arch posts' stripes and the banner.</summary>
        public Rgba ArchStripe = Rgba.Hex(0xE53935);
        public Rgba ArchBanner = Rgba.Hex(0x1E1E24);
        /// <summary>Rows of two painted bays in the car park (paint only: where cars park is the settings').</summary>
        [Range(1, 8), Brightmoor.Game.Replay.Cosmetic] public int ParkRows = 4;
        /// <summary>How much the lamps round the end square shine: 0 unlit (by day) to 1; lit, they light the ground under them.</summary>
        [Range(0, 1), Brightmoor.Game.Replay.Cosmetic] public float LampGlow;
        public Rgba LampLight = Rgba.Hex(0xFFE3A0);
    }

    public enum ItemKind { Person, Car, House, Combo, FlyingCash, Gate, Thief, Activator }

    public sealed class ItemData
    {
        public ItemKind Kind;
        /// <summary>Place along the road, 0 (start) to 1 (end).</summary>
        [Range(0, 1)] public float At;
        /// <summary>Sideways offset from the road's centre, world units (positive to the right).</summary>
        [Range(-60, 60)] public float Side;
        /// <summary>Height above the road.</summary>
        [Range(-5, 40)] public float Height;
        /// <summary>Targets: number of tiers, the starting tier and the money already paid into it.</summary>
        [Range(1, 5)] public int Tiers = 3;
        [Range(0, 4)] public int StartTier;
        [Range(0, 100_000)] public int StartValue;
        /// <summary>Colour variation of the target's look.</summary>
        [Range(0, 999)] public int Variation;
        /// <summary>Flying cash: bills in the bundle, and the value of each when it flies back.</summary>
        [Range(1, 200)] public int Bills = 10;
        /// <summary>Gates: what the gate changes, by how much (negative: a bad gate), and its width (0: the road's).</summary>
        public Gate.PlayerModifier Mode;
        [Range(-20, 20)] public int Amount = 1;
        [Range(0, 60)] public float Width;
        /// <summary>Thieves: chasing from the level start, and their running speed (0: the default).</summary>
        public bool Activated;
        [Range(0, 20)] public float FollowSpeed;
        /// <summary>Activators (alarms): how far their wave reaches (0: the default); their beam is <see cref="Width"/> wide.</summary>
        [Range(0, 60)] public float Radius;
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
    /// The levels name their looks among <paramref name="looks"/>, by default the shipped ones.
    /// </summary>
    public static List<LevelFile?> LoadCampaign(string folder, LookLibrary? looks = null, bool checkDensity = true)
    {
        var places = new List<LevelFile?>();
        if (!Directory.Exists(folder)) throw new GameDataException($"{folder}: the levels folder is missing");
        looks ??= LookLibrary.Shipped;
        foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal))
        {
            LevelFile? level = null;
            try
            {
                level = Load(path, looks, checkDensity);
                if (places.Any(l => l?.Name == level.Name))
                    throw new GameDataException($"{path}: name: '{level.Name}' is already the name of another level");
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
    public static List<LevelFile> LoadAll(string folder, LookLibrary? looks = null, bool checkDensity = true) =>
        LoadCampaign(folder, looks, checkDensity).OfType<LevelFile>().ToList();

    /// <summary>One level file; its look is one of <paramref name="looks"/>, by default the shipped ones.</summary>
    public static LevelFile Load(string path, LookLibrary? looks = null, bool checkDensity = true) => Parse(DataJson.ReadText(path), path, looks, checkDensity);

    /// <summary>A level from its text; its look is one of <paramref name="looks"/>, by default the shipped ones.</summary>
    public static LevelFile Parse(string json, string path, LookLibrary? looks = null, bool checkDensity = true)
    {
        var level = DataJson.Parse<LevelFile>(json, path);
        level.SourcePath = path;
        FieldChecks.Check(level, path);
        (looks ?? LookLibrary.Shipped).Dress(level, path);
        Check(level, path, checkDensity);
        return level;
    }

    /// <summary>Items a level file may list at all; a level is held to <see cref="MaxItemsInPlay"/> (the benchmark's crowded copies only to this).</summary>
    public const int MaxItems = 1000;
    /// <summary>How far from the origin a road point may lie.</summary>
    public const float MaxCoordinate = 5000;
    /// <summary>Longest road the car rides, end to end: several minutes at its speed.</summary>
    public const float MaxRoadLength = 4000;

    static void Check(LevelFile l, string path, bool checkDensity)
    {
        void Fail(string field, string problem) => throw new GameDataException($"{path}: {field}: {problem}");

        FieldChecks.Check(l.Look, path, "look");
        FieldChecks.Check(l.End, path, "end");
        if (string.IsNullOrWhiteSpace(l.Name)) Fail("name", "is missing");
        if (l.Name.Length > 64 || l.Name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || SceneNames.IsReserved(l.Name))
            Fail("name", $"'{l.Name}' cannot name a level scene");
        float length = 0;
        for (int i = 1; i < l.Road.Points.Count; i++)
        {
            float segment = Vector3.Distance(l.Road.Points[i], l.Road.Points[i - 1]);
            if (segment < 0.5f) Fail($"road.points[{i}]", "lies on top of the point before it");
            length += segment;
        }
        if (length > MaxRoadLength) Fail("road.points", $"make a road {length:0} units long, longer than the {MaxRoadLength:0} a level may ride");
        for (int i = 0; i < l.Road.Points.Count; i++)
            if (l.Road.Points[i].Y < 0) Fail($"road.points[{i}]", $"lies {-l.Road.Points[i].Y:0.##} under the field: a road rises from the ground, never below it");
        for (int i = 0; i < l.Road.SetPieces.Count; i++)
            if (l.Road.SetPieces[i].To <= l.Road.SetPieces[i].From) Fail($"road.setPieces[{i}].to", "must lie past its from");
        for (int i = 0; i < l.Items.Count; i++)
        {
            var it = l.Items[i];
            if (LevelFile.TargetKindOf(it.Kind) != null && it.StartTier >= it.Tiers)
                Fail($"items[{i}].startTier", $"{it.StartTier} is not one of the {it.Tiers} tiers");
        }
        if (checkDensity) CheckDensity(l, Fail);
        CheckLook(l.Look, Fail);
        CheckCast(l.Cast, Fail);
    }

    /// <summary>Items within <see cref="NearRadius"/> of one another on the ground that a level may crowd together: more make the frame crawl.</summary>
    public const int MaxItemsNear = 12;
    public const float NearRadius = 12f;
    /// <summary>Items a level may hold in play: every one of them costs each step, near the car or not.</summary>
    public const int MaxItemsInPlay = 200;
    /// <summary>Thieves a level may hold: chasing ones steer round each other, so a crowd costs with the square of its size.</summary>
    public const int MaxThieves = 50;
    /// <summary>Bills all the flying cash of a level may burst into together.</summary>
    public const int MaxBills = 2000;

    /// <summary>
    /// How crowded the level is, so that any level that passes plays far faster than real time headless:
    /// at most <see cref="MaxItemsInPlay"/> items, <see cref="MaxThieves"/> thieves and <see cref="MaxBills"/>
    /// bills of flying cash in all, and at most <see cref="MaxItemsNear"/> within <see cref="NearRadius"/> of
    /// any item where the level places them (a road that winds or folds back brings items far apart along it
    /// close together).
    /// </summary>
    static void CheckDensity(LevelFile l, Action<string, string> fail)
    {
        int bills = 0, thieves = 0;
        foreach (var it in l.Items)
        {
            if (it.Kind == LevelFile.ItemKind.FlyingCash) bills += it.Bills;
            else if (it.Kind == LevelFile.ItemKind.Thief) thieves++;
        }
        if (l.Items.Count > MaxItemsInPlay) fail("items", $"hold {l.Items.Count} items, more than the {MaxItemsInPlay} a level can keep in play");
        if (thieves > MaxThieves) fail("items", $"hold {thieves} thieves, more than the {MaxThieves} that can chase at once");
        if (bills > MaxBills) fail("items", $"hold {bills} bills of flying cash, more than the {MaxBills} a level can fly at once");

        // Where each item stands on the ground, as the level's scene places it; neighbours are looked for in
        // the square cells, NearRadius wide, around an item's own.
        var road = new Spline().SetPoints(l.Road.Points);
        var ground = new Vector2[l.Items.Count];
        var cells = new Dictionary<(int, int), List<int>>();
        (int, int) CellOf(Vector2 p) => ((int)MathF.Floor(p.X / NearRadius), (int)MathF.Floor(p.Y / NearRadius));
        for (int i = 0; i < l.Items.Count; i++)
        {
            var it = l.Items[i];
            var s = road.Evaluate(it.At);
            var p = s.Position + s.Right * it.Side + s.Up * it.Height;
            ground[i] = new Vector2(p.X, p.Z);
            var key = CellOf(ground[i]);
            if (!cells.TryGetValue(key, out var cell)) cells[key] = cell = new List<int>();
            cell.Add(i);
        }
        for (int i = 0; i < ground.Length; i++)
        {
            var (cx, cy) = CellOf(ground[i]);
            int near = 0;
            for (int x = cx - 1; x <= cx + 1; x++)
                for (int y = cy - 1; y <= cy + 1; y++)
                    if (cells.TryGetValue((x, y), out var cell))
                        foreach (int j in cell)
                            if (Vector2.DistanceSquared(ground[i], ground[j]) <= NearRadius * NearRadius) near++;
            if (near > MaxItemsNear)
                fail($"items[{i}]", $"{near} items stand within {NearRadius:0} of it, more than the {MaxItemsNear} that one stretch of road can hold");
        }
    }

    /// <summary>What the field ranges cannot say about a look: each building size range runs upwards.</summary>
    internal static void CheckLook(LevelFile.LookData look, Action<string, string> fail)
    {
        var b = look.Buildings;
        foreach (var (axis, lo, hi) in new[] { ("0", b.MinSize.X, b.MaxSize.X), ("1", b.MinSize.Y, b.MaxSize.Y), ("2", b.MinSize.Z, b.MaxSize.Z) })
            if (hi < lo) fail($"look.buildings.maxSize[{axis}]", $"{hi} is below minSize[{axis}] ({lo})");
    }

    static void CheckCast(LevelFile.CastData cast, Action<string, string> fail)
    {
        if (cast.Character == LevelFile.CharacterKind.None && cast.Accessories.Count > 0)
            fail("cast.character", "is missing: accessories need a character to wear them");
        var seen = new HashSet<UpgradeableAccesory.UpgradeAccesoryType>();
        for (int i = 0; i < cast.Accessories.Count; i++)
        {
            var type = cast.Accessories[i].Type;
            // Each character wears only its own accessories, each once.
            if (!type.ToString().StartsWith(cast.Character.ToString(), StringComparison.Ordinal))
                fail($"cast.accessories[{i}].type", $"{type} is not an accessory of the {cast.Character}");
            if (!seen.Add(type)) fail($"cast.accessories[{i}].type", $"{type} is already on the road");
        }
    }
}
