using System.Numerics;
using Brightmoor.Platform.Splines;

namespace Brightmoor.Game.Content;

/// <summary>
/// What makes the campaign's roads differ beyond their bends, laid over a drawn level with draws of
/// its own (so that the items drawn before stay as they were): hills that rise and fall by five units
/// or more, away from the thieves (who run on flat ground); set pieces along the road (a bridge over
/// a hill's top, a tunnel, an underpass) with the targets beside them moved out of the way; and
/// paired gates, two half-width gates side by side, one that helps and one that costs.
/// </summary>
static class CampaignTerrain
{
    /// <summary>The least rise (and fall) of a hill, world units.</summary>
    public const float MinHill = 5.5f;

    public static void Lay(LevelFile level, int n, int seed)
    {
        var rng = new CampaignDraws(seed ^ 0x5EED7E);
        float length = level.Road.Points[^1].Z;
        var hills = n >= 4 && n % 2 == 0 ? Hills(level, rng, n, length) : new List<(float centre, float half)>();
        if (hills.Count > 0 && n % 4 == 0)
        {
            // A bridge over the first hill's top.
            var (c, h) = hills[0];
            AddPiece(level, LevelFile.SetPieceKind.Bridge, (c - h * 0.3f) / length, (c + h * 0.3f) / length, 6f);
        }
        if (hills.Count == 0 && n >= 7 && n % 4 == 3 && FlatStretch(level, length, 40f) is float tunnel)
            AddPiece(level, LevelFile.SetPieceKind.Tunnel, tunnel / length, (tunnel + 40f) / length, 8f);
        if (n >= 5 && n % 4 == 1 && FlatStretch(level, length, 12f) is float under)
            AddPiece(level, LevelFile.SetPieceKind.Underpass, under / length, (under + 10f) / length, 8f);
        if (n >= 8) PairGates(level, rng);
    }

    // ---- hills --------------------------------------------------------------------------------

    /// <summary>
    /// One hill, two on the longer roads, each a raised cosine over the road's points, clear of the
    /// start, the run into the end area and the thieves' stretches.
    /// </summary>
    static List<(float centre, float half)> Hills(LevelFile level, CampaignDraws rng, int n, float length)
    {
        var hills = new List<(float, float)>();
        var busy = ThiefStretches(level, length);
        int want = n >= 14 ? 2 : 1;
        for (int tries = 0; tries < 60 && hills.Count < want; tries++)
        {
            float half = 40f + 12f * (float)rng.NextDouble();
            float centre = length * (0.2f + 0.6f * (float)rng.NextDouble());
            float height = MinHill + 2.5f * (float)rng.NextDouble();
            if (centre - half < 45f || centre + half > length - 60f) continue;
            if (busy.Any(b => b.to > centre - half && b.from < centre + half)) continue;
            if (hills.Any(h => MathF.Abs(h.Item1 - centre) < h.Item2 + half + 10f)) continue;
            hills.Add((centre, half));
            var points = level.Road.Points;
            // Points on the crest and half way down each side, so that the curve reaches the hill's height.
            foreach (var z in new[] { centre - half * 0.5f, centre, centre + half * 0.5f }) Insert(points, z);
            for (int i = 2; i < points.Count - 2; i++)
            {
                float d = MathF.Abs(points[i].Z - centre);
                if (d >= half) continue;
                float y = height * 0.5f * (1 + MathF.Cos(MathF.PI * d / half));
                points[i] = points[i] with { Y = MathF.Max(points[i].Y, y) };
            }
        }
        KeepAboveField(level.Road.Points);
        for (int i = 0; i < level.Road.Points.Count; i++)
            level.Road.Points[i] = level.Road.Points[i] with { Y = MathF.Round(level.Road.Points[i].Y, 2) };
        return hills;
    }

    /// <summary>A point on the road's line at <paramref name="z"/>, unless one stands near it already.</summary>
    static void Insert(List<Vector3> points, float z)
    {
        for (int i = 0; i + 1 < points.Count; i++)
        {
            if (points[i + 1].Z <= z) continue;
            if (z - points[i].Z < 8f || points[i + 1].Z - z < 8f) return;
            float t = (z - points[i].Z) / (points[i + 1].Z - points[i].Z);
            var p = Vector3.Lerp(points[i], points[i + 1], t);
            points.Insert(i + 1, new Vector3(MathF.Round(p.X, 1), 0, MathF.Round(z, 1)));
            return;
        }
    }

    /// <summary>Where thieves and their alarms stand, along the road (z), with room to run.</summary>
    static List<(float from, float to)> ThiefStretches(LevelFile level, float length) =>
        level.Items.Where(i => i.Kind is LevelFile.ItemKind.Thief or LevelFile.ItemKind.Activator && !i.Activated)
            .Select(i => (i.At * length - 10f, i.At * length + 24f)).ToList();

    /// <summary>
    /// The curve through the points overshoots a little where it leaves the flat for a hill: the points
    /// at a hill's foot are lifted until the curve stays on the field everywhere.
    /// </summary>
    static void KeepAboveField(List<Vector3> points)
    {
        for (int round = 0; round < 8; round++)
        {
            var curve = new Spline().SetPoints(points);
            bool lifted = false;
            for (int i = 2; i < points.Count - 2; i++)
            {
                if (points[i].Y > 0) continue;
                float low = 0;
                float a = curve.Project(points[i - 1]), b = curve.Project(points[i + 1]);
                for (int k = 0; k <= 40; k++) low = MathF.Min(low, curve.EvaluatePosition(a + (b - a) * k / 40f).Y);
                if (low >= -0.02f) continue;
                points[i] = points[i] with { Y = 0.4f - low };
                lifted = true;
            }
            if (!lifted) return;
        }
    }

    // ---- set pieces -----------------------------------------------------------------------------

    /// <summary>The start (z) of a flat, straight-ahead stretch of <paramref name="span"/> clear of thieves, or none.</summary>
    static float? FlatStretch(LevelFile level, float length, float span)
    {
        var busy = ThiefStretches(level, length);
        var points = level.Road.Points;
        for (float z = length * 0.3f; z < length * 0.75f; z += 10f)
        {
            if (busy.Any(b => b.to > z - 10f && b.from < z + span + 10f)) continue;
            if (points.Any(p => p.Z > z - 20f && p.Z < z + span + 20f && p.Y > 0)) continue;
            return z;
        }
        return null;
    }

    /// <summary>Adds a set piece and moves the targets beside its stretch (and <paramref name="margin"/> either side) off the road's sides: into the road's middle line as nothing, i.e. out of the level.</summary>
    static void AddPiece(LevelFile level, LevelFile.SetPieceKind kind, float from, float to, float margin)
    {
        float length = level.Road.Points[^1].Z;
        level.Road.SetPieces.Add(new LevelFile.SetPieceData { Kind = kind, From = MathF.Round(from, 3), To = MathF.Round(to, 3) });
        float a = from - margin / length, b = to + margin / length;
        // The deck's open sides, the tunnel's walls and the abutments leave nowhere for a target to stand.
        level.Items.RemoveAll(i => i.At > a && i.At < b && MathF.Abs(i.Side) > level.Road.Width / 2
            && (LevelFile.TargetKindOf(i.Kind) != null || i.Kind is LevelFile.ItemKind.Thief or LevelFile.ItemKind.Activator));
    }

    // ---- paired gates -----------------------------------------------------------------------------

    /// <summary>
    /// What a pair's bad half may cost: a step of fire rate or of multi-shot. Never power, whose loss
    /// leaves bills paying nothing, nor range, whose losses pile up until the targets are out of reach.
    /// </summary>
    static readonly Gate.PlayerModifier[] s_costs = [Gate.PlayerModifier.Rate, Gate.PlayerModifier.Multi];

    /// <summary>
    /// Every third good gate after the first becomes a pair across the road: the good one on one half,
    /// beside it a bad one of another quality on the other half. The car drives the road's middle, so
    /// it goes through both: a pair is a trade, a quality gained for another lost.
    /// </summary>
    static void PairGates(LevelFile level, CampaignDraws rng)
    {
        float half = level.Road.Width / 2;
        var gates = level.Items.Where(i => i.Kind == LevelFile.ItemKind.Gate && i.Amount >= 1 && i.Mode != Gate.PlayerModifier.GunColor).Skip(1).ToList();
        bool left = rng.Next(2) == 0;
        for (int g = 0; g < gates.Count; g += 3)
        {
            var good = gates[g];
            var others = s_costs.Where(m => m != good.Mode).ToArray();
            var badMode = others.Length > 0 ? others[rng.Next(others.Length)] : Gate.PlayerModifier.Rate;
            good.Side = left ? -half / 2 : half / 2;
            good.Width = half;
            level.Items.Add(new LevelFile.ItemData
            {
                Kind = LevelFile.ItemKind.Gate, At = good.At, Mode = badMode, Amount = -1,
                Side = -good.Side, Width = half,
            });
            left = !left;
        }
        level.Items.Sort((a, b) => a.At.CompareTo(b.At));
    }
}
