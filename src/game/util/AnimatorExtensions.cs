using Brightmoor.Platform.Animation;
using Brightmoor.Platform.Logging;

public static class AnimatorExtensions
{
    // Just short of the end, so a clip that hands over to the next state still reaches it.
    const float EndCue = 0.97f;

    /// <summary>Adds a cue calling functionName with stringParameter near the end of the named clip, once.</summary>
    public static void AddEventToAnimClipEnd(this Animator source, string animName, string functionName, string stringParameter)
    {
        var clip = source.FindClip(animName);
        if (clip == null)
        {
            Log.Warning("Unable to find anim clip with name " + animName);
            return;
        }
        if (!clip.HasCue(EndCue, functionName, stringParameter)) clip.AddCue(EndCue, functionName, stringParameter);
    }

    /// <summary>The name of the first clip whose name contains substr; none when no clip does.</summary>
    public static string? FindAnimClipName(this Animator source, string substr)
    {
        var clips = new List<PoseClip>();
        source.GetClips(clips);
        foreach (var clip in clips)
            if (clip.Name.Contains(substr, StringComparison.Ordinal)) return clip.Name;
        return null;
    }
}
