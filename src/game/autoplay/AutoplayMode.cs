using System.Globalization;

/// <summary>
/// How the bot plays: <see cref="Fires"/> false never touches the screen during the ride; otherwise
/// <see cref="Skill"/> from 0 to 1 sets how well it aims and how much of the time it keeps firing
/// (1 aims true and fires whenever it has a target).
/// </summary>
public readonly record struct AutoplayMode(bool Fires, float Skill)
{
    public static readonly AutoplayMode Fire = new(true, 1f);
    public static readonly AutoplayMode Idle = new(false, 0f);

    /// <summary>"fire", "fire:S" (S from 0 to 1) or "idle", any case; null with a message for anything else.</summary>
    public static AutoplayMode? Parse(string? text, out string? error)
    {
        error = null;
        var t = (text ?? "").Trim().ToLowerInvariant();
        if (t is "" or "fire") return Fire;
        if (t == "idle") return Idle;
        if (t.StartsWith("fire:", StringComparison.Ordinal)
            && float.TryParse(t.AsSpan(5), NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
            && s >= 0 && s <= 1)
            return new AutoplayMode(true, s);
        error = $"--autoplay takes fire, fire:SKILL with SKILL from 0 to 1 (fire:0.5), or idle, not '{text}'.";
        return null;
    }

    public override string ToString() => !Fires ? "idle" : Skill >= 1 ? "fire" : string.Create(CultureInfo.InvariantCulture, $"fire:{Skill:0.###}");
}
