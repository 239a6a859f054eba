using System.Numerics;

namespace Brightmoor.Platform.Animation;

/// <summary>
/// Poses the parts of a model for one moment of a clip. <paramref name="phase"/> runs from 0 to 1
/// over the clip's length (a looping clip starts again at 0 on each pass); write the pose through
/// <paramref name="pose"/>, which blends it with whatever else is playing.
/// </summary>
public delegate void ClipMotion(Pose pose, float phase);

/// <summary>
/// A point of a clip, in normalised time (0 the start, 1 the end), at which the animator calls the
/// operation <see cref="Operation"/> on the components of its object, once per pass.
/// <see cref="Argument"/>, when set, is passed to an operation that takes one text parameter.
/// </summary>
public readonly record struct ClipCue(float At, string Operation, string? Argument = null);

/// <summary>
/// A named motion of a model built from primitives: a length in seconds, looping or not, a
/// procedural <see cref="ClipMotion"/> and cues. A clip is content: many animators may share one.
/// </summary>
public sealed class PoseClip
{
    readonly List<ClipCue> _cues = new();

    public string Name { get; }
    /// <summary>Seconds for one pass at speed 1.</summary>
    public float Length { get; }
    public bool Loops { get; set; }
    /// <summary>The motion; none makes a clip that only holds the rest pose (and still has cues).</summary>
    public ClipMotion? Motion { get; set; }

    public PoseClip(string name, float length, bool loops = false, ClipMotion? motion = null)
    {
        Name = name;
        Length = length > 1e-4f ? length : 1e-4f;
        Loops = loops;
        Motion = motion;
    }

    /// <summary>The cues in time order.</summary>
    public IReadOnlyList<ClipCue> Cues => _cues;

    /// <summary>Adds a cue at normalised time <paramref name="at"/> (clamped to 0..1), kept in time order.</summary>
    public PoseClip AddCue(float at, string operation, string? argument = null)
    {
        var cue = new ClipCue(Math.Clamp(at, 0f, 1f), operation, argument);
        int i = _cues.Count;
        while (i > 0 && _cues[i - 1].At > cue.At) i--;
        _cues.Insert(i, cue);
        return this;
    }

    public bool HasCue(float at, string operation, string? argument = null)
    {
        for (int i = 0; i < _cues.Count; i++)
            if (_cues[i].At == at && _cues[i].Operation == operation && _cues[i].Argument == argument) return true;
        return false;
    }

    public bool RemoveCue(ClipCue cue) => _cues.Remove(cue);

    public override string ToString() => Name;
}

/// <summary>
/// What a clip's motion writes to: the parts of the animator's model, found by name below the
/// animator's object ("" is that object itself; "a/b" walks names level by level). Every value is
/// relative to the part's rest pose (its pose when the animator first touched it), so a motion
/// describes movement and not placement. The blending weight is applied here; a motion need not
/// know about it.
/// </summary>
public readonly struct Pose
{
    readonly PoseMixer _mixer;
    readonly float _weight;

    internal Pose(PoseMixer mixer, float weight) { _mixer = mixer; _weight = weight; }

    /// <summary>How much of this clip shows (0 to 1), for motions that want to know.</summary>
    public float Weight => _weight;

    /// <summary>Turns the part by <paramref name="turn"/> about the axes it has at rest.</summary>
    public void Rotate(string part, Quaternion turn) => _mixer.AddRotation(part, turn, _weight);

    /// <summary>Turns the part by Euler angles in degrees (see <see cref="Rot.Euler(float, float, float)"/>) from its rest rotation.</summary>
    public void Rotate(string part, float xDegrees, float yDegrees, float zDegrees) =>
        _mixer.AddRotation(part, Rot.Euler(xDegrees, yDegrees, zDegrees), _weight);

    /// <summary>Moves the part by <paramref name="offset"/> from its rest position (in its parent's frame).</summary>
    public void Move(string part, Vector3 offset) => _mixer.AddPosition(part, offset, _weight);

    /// <summary>Scales the part by <paramref name="factor"/> times its rest scale, axis by axis.</summary>
    public void Scale(string part, Vector3 factor) => _mixer.AddScale(part, factor, _weight);

    public void Scale(string part, float factor) => _mixer.AddScale(part, new Vector3(factor), _weight);
}
