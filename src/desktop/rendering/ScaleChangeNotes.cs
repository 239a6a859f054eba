using Brightmoor.Platform.Logging;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// The automatic scale's steps, noted as they happen with nothing allocated and logged later, at a level's
/// end or the run's: a log line written in the middle of play costs its frame a stack trace and the
/// on-screen log's text.
/// </summary>
public sealed class ScaleChangeNotes
{
    const int Kept = 64;
    readonly float[] _scales = new float[Kept];
    readonly long[] _frames = new long[Kept];
    int _count, _dropped;

    /// <summary>The scale stepped to <paramref name="scale"/> at drawn frame <paramref name="frame"/>.</summary>
    public void Note(float scale, long frame)
    {
        if (_count == Kept) { _dropped++; return; }
        _scales[_count] = scale;
        _frames[_count++] = frame;
    }

    /// <summary>Logs the steps noted since the last time, one debug line each.</summary>
    public void Flush()
    {
        for (int i = 0; i < _count; i++)
            Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"automatic render scale: {_scales[i]:0.###} from frame {_frames[i]}"));
        if (_dropped > 0) Log.Debug($"automatic render scale: {_dropped} more steps");
        _count = _dropped = 0;
    }
}
