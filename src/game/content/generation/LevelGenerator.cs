using System.Numerics;
using Accessory = UpgradeableAccesory.UpgradeAccesoryType;

namespace Brightmoor.Game.Content;

/// <summary>
/// Draws a level from its place in a campaign and a seed. The elements come in one by one (aim and
/// fire, cash bundles, gates, money-making tiers, alarms and thieves, combos), then the roads grow
/// longer and the levels harder; the looks take turns. The shipped campaign is written by
/// tools/levelgen with <see cref="Campaign"/>.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Levels in the shipped campaign.</summary>
    public const int CampaignLength = 24;

    /// <summary>The looks in the order the levels take them, round and round (ids of data/looks).</summary>
    public static readonly IReadOnlyList<string> LookCycle =
        ["suburb", "desert", "city", "snow", "night", "seaside", "autumn", "canyon", "harbour", "alpine", "dawn", "tropics"];

    /// <summary>
    /// Levels before this one were made by hand before the generator: the look presets leave their
    /// casts as they are.
    /// </summary>
    const int FirstDrawnLevel = 2;

    /// <summary>
    /// Campaign levels drawn again with another seed: their first draw measured poorly (a skilled run
    /// earned too few cars or too short a tower). Level number to the number of the draw kept.
    /// </summary>
    static readonly Dictionary<int, int> s_reroll = new() { { 12, 2 }, { 13, 3 }, { 14, 2 }, { 15, 3 }, { 16, 2 }, { 17, 3 }, { 19, 6 }, { 20, 3 }, { 21, 5 }, { 22, 1 }, { 23, 2 }, { 24, 2 } };

    /// <summary>The seed the shipped campaign draws the level at <paramref name="index"/> with.</summary>
    public static int CampaignSeed(int index)
    {
        int n = index + 1;
        return 1000 + n * 7919 + (s_reroll.TryGetValue(n, out var draw) ? draw * 104729 : 0);
    }

    /// <summary>
    /// The shipped campaign's level at <paramref name="index"/> as its file should read: drawn afresh,
    /// keeping from the file as it stands (<paramref name="existing"/>) its money target, and its look,
    /// end area and cast, which a designer may have changed; with <paramref name="freshLook"/> those
    /// three come from the level's look preset again (but the hand-made first levels keep their casts).
    /// </summary>
    public static LevelFile Campaign(int index, LevelFile? existing, bool freshLook = false)
    {
        var level = Generate(index, CampaignLength, CampaignSeed(index));
        if (existing == null) return level;
        level.TargetMoney = existing.TargetMoney;
        if (!freshLook)
        {
            level.LookAsWritten = existing.LookAsWritten;
            level.EndAsWritten = existing.EndAsWritten;
        }
        if (!freshLook || index < FirstDrawnLevel) level.Cast = existing.Cast;
        return level;
    }

    /// <summary>The level at <paramref name="index"/> of a campaign of <paramref name="count"/> levels, drawn with <paramref name="seed"/>.</summary>
    public static LevelFile Generate(int index, int count, int seed)
    {
        int n = index + 1;                                                                // the level's number, from 1
        float hard = count > 1 ? Math.Clamp(index / (float)(count - 1), 0f, 1f) : 0f;     // 0 on the first level, 1 on the last
        var rng = new CampaignDraws(seed);
        string look = LookCycle[index % LookCycle.Count];
        var level = new LevelFile
        {
            Name = $"Level_{n}",
            Road = new LevelFile.RoadData { Verge = 16 },
            LookAsWritten = LookOf(look, n),
            Cast = CastOf(look),
        };

        // Roads grow from 220 to about 520 units; the last stretch runs straight into the end area.
        float length = 220 + 300 * hard + (n > 8 ? 30 : 0);
        var points = level.Road.Points;
        points.Add(new Vector3(0, 0, 0));
        points.Add(new Vector3(0, 0, 30));
        float z = 30;
        float sway = 5 + 5 * hard;
        while (z + 46 < length - 30)
        {
            z += 38 + (float)rng.NextDouble() * 8;
            points.Add(new Vector3((float)Math.Round((rng.NextDouble() * 2 - 1) * sway, 1), 0, z));
        }
        points.Add(new Vector3(0, 0, length - 30));
        points.Add(new Vector3(0, 0, length));

        var items = level.Items;
        AddTargets(items, rng, n, hard, length);
        // What this level uses: each element from its first level on.
        if (n >= 2) AddCashBundles(items, rng, hard, length);
        if (n >= 3) AddGates(items, rng, n, hard, length);
        if (n >= 6) AddThieves(items, n, hard, length);

        // Sorted along the road before rounding, so that items that round to one place keep their order.
        items.Sort((a, b) => a.At.CompareTo(b.At));
        for (int i = 0; i < points.Count; i++) points[i] = new Vector3(Round(points[i].X), 0, Round(points[i].Z));
        foreach (var item in items)
        {
            item.At = Round(item.At);
            item.Side = Round(item.Side);
            item.Height = Round(item.Height);
            item.FollowSpeed = Round(item.FollowSpeed);
            item.Radius = Round(item.Radius);
        }
        CampaignTerrain.Lay(level, n, seed);
        return level;
    }

    /// <summary>
    /// A level's look: its look's, with buildings and dressing of its own draw, so that two levels of
    /// one look do not line their roads with the same houses and trees.
    /// </summary>
    static LookChoice LookOf(string look, int n) => new()
    {
        Base = look,
        Fields = new System.Text.Json.Nodes.JsonObject
        {
            ["buildings"] = new System.Text.Json.Nodes.JsonObject { ["seed"] = 100 + 37 * n },
            ["dressing"] = new System.Text.Json.Nodes.JsonObject { ["seed"] = 200 + 53 * n },
        },
    };

    /// <summary>Places written to the thousandth: finer than anyone can see, and short to read.</summary>
    static float Round(float v) => (float)Math.Round(v, 3);

    /// <summary>Targets every 14 to 18 units, alternating sides; the mix widens as kinds arrive.</summary>
    static void AddTargets(List<LevelFile.ItemData> items, CampaignDraws rng, int n, float hard, float length)
    {
        bool houses = n >= 5, combos = n >= 7;
        int maxTiers = n >= 5 ? 3 : 2;
        float spacing = 14 - 2 * hard;
        var kinds = new List<LevelFile.ItemKind> { LevelFile.ItemKind.Person, LevelFile.ItemKind.Car };
        if (houses) kinds.Add(LevelFile.ItemKind.House);
        if (combos) kinds.Add(LevelFile.ItemKind.Combo);
        bool right = rng.Next(2) == 0;
        int variation = 0;
        for (float at = 12; at < length - 14; at += spacing * (0.85f + 0.3f * (float)rng.NextDouble()))
        {
            // Cars and persons lead; houses and combos are rarer and worth more.
            var kind = kinds[PickKind(rng, kinds.Count)];
            var target = LevelFile.TargetKindOf(kind)!.Value;
            // Persons stay cheap, so that a good run stacks a tall tower; cars grow a tier now and then.
            int tiers = target switch
            {
                Upgradeable.UpgradeableType.House or Upgradeable.UpgradeableType.Combo => maxTiers,
                Upgradeable.UpgradeableType.Person => 2,
                Upgradeable.UpgradeableType.Car => rng.NextDouble() < 0.2 + 0.3 * hard ? maxTiers : 2,
                _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
            };
            int startTier = tiers == 3 && rng.NextDouble() < 0.25 - 0.2 * hard ? 1 : 0;
            // Early targets come part paid, so that a few volleys take them up a tier; later ones start empty.
            var (side, requirement) = target switch
            {
                Upgradeable.UpgradeableType.House => (13f, 15),
                Upgradeable.UpgradeableType.Combo => (12f, 20),
                Upgradeable.UpgradeableType.Car => (6f, 10),
                Upgradeable.UpgradeableType.Person => (5.5f, 8),
                _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
            };
            int startValue = startTier == 0 ? (int)Math.Round(requirement * Math.Max(0, 0.6 - 0.75 * hard)) : 0;
            items.Add(new LevelFile.ItemData
            {
                Kind = kind, At = at / length, Side = right ? side : -side,
                Tiers = tiers, StartTier = startTier, StartValue = startValue, Variation = variation++ % 4,
            });
            right = !right;
        }
    }

    static int PickKind(CampaignDraws rng, int kinds)
    {
        double r = rng.NextDouble();
        return kinds switch
        {
            2 => r < 0.5 ? 0 : 1,
            3 => r < 0.5 ? 0 : r < 0.82 ? 1 : 2,
            _ => r < 0.5 ? 0 : r < 0.8 ? 1 : r < 0.92 ? 2 : 3,
        };
    }

    /// <summary>Cash bundles over the road: plenty early, fewer and smaller later.</summary>
    static void AddCashBundles(List<LevelFile.ItemData> items, CampaignDraws rng, float hard, float length)
    {
        float every = 34 + 14 * hard;
        for (float at = 25; at < length - 20; at += every * (0.9f + 0.2f * (float)rng.NextDouble()))
        {
            float side = (float)Math.Round((rng.NextDouble() * 2 - 1) * 2, 1);
            items.Add(new LevelFile.ItemData { Kind = LevelFile.ItemKind.FlyingCash, At = at / length, Side = side, Height = 3.5f, Bills = 12 + rng.Next(8) });
        }
    }

    /// <summary>The gates of level 3, and of every level from 4 on (in the order level 4 shows them).</summary>
    static readonly Gate.PlayerModifier[] s_firstGates = [Gate.PlayerModifier.Rate, Gate.PlayerModifier.Power];
    static readonly Gate.PlayerModifier[] s_allGates =
    [
        Gate.PlayerModifier.Rate, Gate.PlayerModifier.Range, Gate.PlayerModifier.Multi,
        Gate.PlayerModifier.Power, Gate.PlayerModifier.Speed, Gate.PlayerModifier.GunColor,
    ];

    /// <summary>
    /// Gates: the first of a level are all good, later ones bad more and more often. Level 4 shows each
    /// kind of gate once; every level opens with a gate that speeds the gun up.
    /// </summary>
    static void AddGates(List<LevelFile.ItemData> items, CampaignDraws rng, int n, float hard, float length)
    {
        bool allGates = n >= 4;
        var modes = allGates ? s_allGates : s_firstGates;
        float every = n == 4 ? 36 : 55;
        int g = 0;
        for (float at = 35; at < length - 30; at += every * (0.9f + 0.2f * (float)rng.NextDouble()), g++)
        {
            var mode = n == 4 && g < modes.Length ? modes[g]
                : g == 0 ? (rng.Next(2) == 0 ? Gate.PlayerModifier.Rate : Gate.PlayerModifier.Multi)
                : modes[rng.Next(modes.Length)];
            bool bad = allGates && g > 0 && mode is Gate.PlayerModifier.Rate or Gate.PlayerModifier.Range or Gate.PlayerModifier.Multi
                && rng.NextDouble() < 0.1 + 0.25 * hard;
            int amount = mode == Gate.PlayerModifier.GunColor ? 1 + rng.Next(3) : (bad ? -1 : 1 + (rng.NextDouble() < 0.3 ? 1 : 0));
            items.Add(new LevelFile.ItemData { Kind = LevelFile.ItemKind.Gate, At = at / length, Mode = mode, Amount = amount });
        }
    }

    /// <summary>Thieves in pairs woken by an alarm post ahead of them, and from level 9 on one chasing from the start.</summary>
    static void AddThieves(List<LevelFile.ItemData> items, int n, float hard, float length)
    {
        int groups = 1 + (int)(2.5f * hard);
        for (int k = 0; k < groups; k++)
        {
            float at = length * (0.2f + 0.65f * (k + 0.5f) / groups);
            items.Add(new LevelFile.ItemData { Kind = LevelFile.ItemKind.Activator, At = at / length, Side = 1, Radius = 22 + 8 * hard });
            for (int m = 0; m < 2; m++)
                items.Add(new LevelFile.ItemData
                {
                    Kind = LevelFile.ItemKind.Thief, At = (at + 8 + 4 * m) / length, Side = (m % 2 == 0 ? 1 : -1) * (4 + 2 * m),
                    FollowSpeed = (float)Math.Round(2.5 + 2.5 * hard, 1),
                });
        }
        if (n >= 9)
            items.Add(new LevelFile.ItemData
            {
                Kind = LevelFile.ItemKind.Thief, At = 30 / length, Side = 3, Activated = true, FollowSpeed = (float)Math.Round(3 + 1.5 * hard, 1),
            });
    }

    /// <summary>Each look's character and the accessories along its road: (accessory, place along the road, side).</summary>
    static LevelFile.CastData CastOf(string look) => look switch
    {
        "suburb" => Cast(LevelFile.CharacterKind.Boy, (Accessory.BoyShoes, 0.46f, 9), (Accessory.BoySunglasses, 0.72f, -9)),
        "desert" => Cast(LevelFile.CharacterKind.Girl, (Accessory.GirlNecklace, 0.18f, 9), (Accessory.GirlRedDress, 0.34f, -9), (Accessory.GirlSunglasses, 0.62f, 9), (Accessory.GirlRedShoes, 0.84f, -9)),
        "city" => Cast(LevelFile.CharacterKind.Boy, (Accessory.BoySunglasses, 0.3f, 9), (Accessory.BoyShoes, 0.66f, -9)),
        "snow" => Cast(LevelFile.CharacterKind.Girl, (Accessory.GirlRedShoes, 0.22f, 9), (Accessory.GirlNecklace, 0.5f, -9), (Accessory.GirlRedDress, 0.78f, 9)),
        "night" => Cast(LevelFile.CharacterKind.Boy, (Accessory.BoyShoes, 0.25f, -9), (Accessory.BoySunglasses, 0.58f, 9)),
        "seaside" => Cast(LevelFile.CharacterKind.Girl, (Accessory.GirlSunglasses, 0.2f, -9), (Accessory.GirlRedDress, 0.45f, 9), (Accessory.GirlNecklace, 0.7f, -9), (Accessory.GirlRedShoes, 0.88f, 9)),
        "autumn" => Cast(LevelFile.CharacterKind.Girl, (Accessory.GirlRedDress, 0.28f, -9), (Accessory.GirlRedShoes, 0.64f, 9)),
        "canyon" => Cast(LevelFile.CharacterKind.Boy, (Accessory.BoySunglasses, 0.24f, 9), (Accessory.BoyShoes, 0.7f, -9)),
        "harbour" => Cast(LevelFile.CharacterKind.Girl, (Accessory.GirlSunglasses, 0.3f, 9), (Accessory.GirlNecklace, 0.55f, -9), (Accessory.GirlRedShoes, 0.8f, 9)),
        "alpine" => Cast(LevelFile.CharacterKind.Boy, (Accessory.BoyShoes, 0.35f, -9), (Accessory.BoySunglasses, 0.68f, 9)),
        "dawn" => Cast(LevelFile.CharacterKind.Girl, (Accessory.GirlNecklace, 0.22f, 9), (Accessory.GirlSunglasses, 0.5f, -9), (Accessory.GirlRedDress, 0.76f, 9)),
        "tropics" => Cast(LevelFile.CharacterKind.Boy, (Accessory.BoySunglasses, 0.3f, -9), (Accessory.BoyShoes, 0.62f, 9)),
        _ => new LevelFile.CastData(),
    };

    static LevelFile.CastData Cast(LevelFile.CharacterKind character, params (Accessory type, float at, float side)[] accessories)
    {
        var cast = new LevelFile.CastData { Character = character };
        foreach (var (type, at, side) in accessories) cast.Accessories.Add(new LevelFile.AccessoryData { Type = type, At = at, Side = side });
        return cast;
    }
}
