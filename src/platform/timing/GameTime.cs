namespace Brightmoor.Platform.Timing;

/// <summary>
/// Game time of the world: a whole number of clock ticks, advanced once per frame by the frame step
/// times <see cref="Scale"/> (1 but for a game's moment of slow motion). The tick is fine enough that the usual steps (1/60, 1/30, 0.1, 0.125 s) are whole
/// numbers of it, so that time never drifts and a due time compares with <see cref="Now"/> exactly:
/// a wait of 2 s at 60 steps a second is over in exactly the 120th step.
/// </summary>
public sealed class GameTime
{
    public const long TicksPerSecond = 3_600_000;

    /// <summary>Ticks of game time since the world started, at the start of this frame.</summary>
    public long Ticks { get; private set; }
    /// <summary>Seconds of game time since the world started, at the start of this frame.</summary>
    public double Now => Ticks / (double)TicksPerSecond;
    /// <summary>Duration of this frame in seconds.</summary>
    public float Delta { get; private set; }
    /// <summary>Duration of this frame in ticks.</summary>
    public long DeltaTicks { get; private set; }
    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public int Frame { get; internal set; }
    /// <summary>
    /// The share of the frame step that a frame carries in game time, from the next frame on: below 1 the
    /// world runs slower while the frames go on at their pace (and a fixed-step run stays the same, step
    /// for step). What sets it puts it back.
    /// </summary>
    public float Scale { get; set; } = 1f;
    /// <summary>Frames per second the program should aim for; -1 leaves it to the program.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The nearest whole number of ticks to a duration (a float's rounding error is far below a tick).</summary>
    public static long ToTicks(double seconds) =>
        double.IsNaN(seconds) || seconds <= 0 ? 0 : seconds >= long.MaxValue / (double)TicksPerSecond / 4 ? long.MaxValue / 4 : (long)Math.Round(seconds * TicksPerSecond);

    public static double ToSeconds(long ticks) => ticks / (double)TicksPerSecond;

    /// <summary>
    /// The time <paramref name="seconds"/> from now, on the clock's own grid: compare it with <see cref="Now"/>
    /// (now &gt;= due) with no tolerance. Adding seconds to <see cref="Now"/> by hand would fall between ticks.
    /// </summary>
    public double After(double seconds) => double.IsPositiveInfinity(seconds) ? double.PositiveInfinity : ToSeconds(Ticks + ToTicks(seconds));

    /// <summary>A time on the clock's grid plus <paramref name="seconds"/>, still on the grid.</summary>
    public static double Add(double at, double seconds) =>
        double.IsPositiveInfinity(seconds) || double.IsPositiveInfinity(at) ? double.PositiveInfinity : ToSeconds(ToTicks(at) + ToTicks(seconds));

    /// <summary>The tick <paramref name="seconds"/> from now.</summary>
    public long TicksAfter(double seconds) => Ticks + ToTicks(seconds);

    internal void Advance(float dt)
    {
        Frame++;
        float scaled = dt * Scale;
        Delta = float.IsFinite(scaled) && scaled > 0 ? scaled : 0;
        DeltaTicks = ToTicks(Delta);
        Ticks += DeltaTicks;
    }
}
