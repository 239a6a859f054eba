namespace Brightmoor.Platform.Timing;

/// <summary>Game time of the world: advanced once per frame by the frame step; never scaled.</summary>
public sealed class GameTime
{
    /// <summary>Seconds of game time since the world started, at the start of this frame.</summary>
    public float Now { get; internal set; }
    /// <summary>Duration of this frame in seconds.</summary>
    public float Delta { get; internal set; }
    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public int Frame { get; internal set; }
    /// <summary>Frames per second the program should aim for; -1 leaves it to the program.</summary>
    public int TargetFrameRate { get; set; } = -1;
}
