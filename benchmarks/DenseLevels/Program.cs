// Writes the most crowded levels the level checks let through, each checked as the game checks a level:
//
//   dotnet run -c Release --project benchmarks/DenseLevels -- OUT_DIR
//
// Every level holds as many items as a level may: the four good gates at their largest amounts, then the
// bills of flying cash in bundles of the largest size, a crowd of thieves beside one alarm, and the rest
// five-tier combos (the dearest target: each also parks a car and stacks a house and a person in the end
// scene), packed as close as the checks allow. "long" spreads them along the longest road; "short" packs
// them on the shortest road that holds them, all near the car at once; "empty" is the long road alone, to
// tell the end scene's length from the ride's. benchmarks/DenseLevels/measure plays them.
using System.Numerics;
using Brightmoor.Game.Content;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: DenseLevels OUT_DIR");
    return 2;
}
Directory.CreateDirectory(args[0]);
foreach (var (name, level) in new[] { ("long", Dense.Level("Dense_Long", LevelFiles.MaxRoadLength - 1)), ("short", Dense.Level("Dense_Short", 0)), ("empty", Dense.Empty()) })
{
    var text = LevelFileWriter.Write(level);
    var path = Path.Combine(args[0], name + ".json");
    // Refused here as the game would refuse it: a generator that overstepped the checks says so.
    var read = LevelFiles.Parse(text, path);
    File.WriteAllText(path, text);
    Console.WriteLine($"{path}: {read.Items.Count} items, {read.Items.Count(i => i.Kind == LevelFile.ItemKind.Thief)} thieves, "
        + $"{read.Items.Where(i => i.Kind == LevelFile.ItemKind.FlyingCash).Sum(i => i.Bills)} bills, road {Dense.Length(read):0}");
}
return 0;

static class Dense
{
    const int LargestBundle = 200, LargestAmount = 20, MostTiers = 5;
    const float Side = 60;
    // Rows across the road a little more than the near radius apart, so that an item's neighbours are its
    // own row's; within a row as close as leaves it no more than the near count within the radius.
    static readonly float RowGap = LevelFiles.NearRadius + 0.1f;
    static readonly float Across = LevelFiles.NearRadius / ((LevelFiles.MaxItemsNear - 1) / 2 + 1) + 0.05f;
    static int PerRow => (int)(2 * Side / Across) + 1;

    /// <summary>A level at every limit on a straight road <paramref name="length"/> long (0: as short as holds it all).</summary>
    public static LevelFile Level(string name, float length)
    {
        int bundles = LevelFiles.MaxBills / LargestBundle;
        int thieves = LevelFiles.MaxThieves;
        int combos = LevelFiles.MaxItemsInPlay - 4 - bundles - thieves - 1;
        int rows = 4 + (bundles + PerRow - 1) / PerRow + (thieves + PerRow - 1) / PerRow + (combos + PerRow - 1) / PerRow;
        // The rows, the stretch to the end area and a little before the first.
        float road = length > 0 ? length : 30 + rows * RowGap + 60;
        var level = new LevelFile { Name = name, TargetMoney = 0 };
        level.Road.Points.AddRange(Enumerable.Range(0, 2).Select(i => new Vector3(0, 0, i * road)));
        var items = level.Items;
        float first = 20 / road, last = 1 - 60 / road, gap = (last - first) / Math.Max(1, rows - 1);
        // Long: the rows spread over the whole ride; short: packed one after the other.
        float step = length > 0 ? gap : RowGap / road;
        float at = first;
        foreach (var mode in new[] { Gate.PlayerModifier.Rate, Gate.PlayerModifier.Multi, Gate.PlayerModifier.Power, Gate.PlayerModifier.Range })
            items.Add(new LevelFile.ItemData { Kind = LevelFile.ItemKind.Gate, At = at, Mode = mode, Amount = LargestAmount });
        at += step;
        at = Rows(items, at, step, bundles, i => { i.Kind = LevelFile.ItemKind.FlyingCash; i.Bills = LargestBundle; i.Height = 3.5f; });
        // The thieves stand idle just past an alarm, whose wave wakes them all at once when the car is rich.
        at += step;
        items.Add(new LevelFile.ItemData { Kind = LevelFile.ItemKind.Activator, At = at, Radius = 60 });
        at = Rows(items, at + RowGap / road, RowGap / road, thieves, i => { i.Kind = LevelFile.ItemKind.Thief; i.FollowSpeed = 20; });
        at += step - RowGap / road;
        Rows(items, at, step, combos, i => { i.Kind = LevelFile.ItemKind.Combo; i.Tiers = MostTiers; i.Variation = items.Count % 4; });
        return level;
    }

    /// <summary>Adds <paramref name="count"/> items in rows from <paramref name="at"/>, each row across the road about its middle; returns the place after them.</summary>
    static float Rows(List<LevelFile.ItemData> items, float at, float step, int count, Action<LevelFile.ItemData> kind)
    {
        for (int k = 0; k < count; at += step)
            for (int j = 0, row = Math.Min(PerRow, count - k); j < row; j++, k++)
            {
                var item = new LevelFile.ItemData { At = at, Side = (j - (row - 1) / 2f) * Across };
                kind(item);
                items.Add(item);
            }
        return at;
    }

    /// <summary>The long road with nothing on it.</summary>
    public static LevelFile Empty()
    {
        var level = new LevelFile { Name = "Dense_Empty", TargetMoney = 0 };
        level.Road.Points.AddRange(new[] { Vector3.Zero, new Vector3(0, 0, LevelFiles.MaxRoadLength - 1) });
        return level;
    }

    public static float Length(LevelFile level) =>
        level.Road.Points.Zip(level.Road.Points.Skip(1)).Sum(p => Vector3.Distance(p.First, p.Second));
}
