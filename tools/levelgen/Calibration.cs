using System.Text.Json.Nodes;

namespace Brightmoor.LevelGen;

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
