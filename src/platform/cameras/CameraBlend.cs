using Brightmoor.Platform.Tweening;

namespace Brightmoor.Platform.Cameras;

/// <summary>How the camera moves from one virtual camera to the next.</summary>
public enum CameraBlendStyle
{
    /// <summary>Jump at once.</summary>
    Cut,
    /// <summary>Start and end gently (the default).</summary>
    EaseInOut,
    EaseIn,
    EaseOut,
    /// <summary>Start very slowly, end fast.</summary>
    HardIn,
    /// <summary>Start fast, end very slowly.</summary>
    HardOut,
    Linear,
}

/// <summary>A blend style and its length in seconds.</summary>
public readonly record struct CameraBlend(CameraBlendStyle Style, float Duration)
{
    /// <summary>Ease in and out over 2 seconds.</summary>
    public static CameraBlend Default => new(CameraBlendStyle.EaseInOut, 2f);
    public static CameraBlend Cut => new(CameraBlendStyle.Cut, 0f);

    public bool IsCut => Style == CameraBlendStyle.Cut || Duration <= 0f;

    /// <summary>The weight of the new camera at linear progress <paramref name="t"/> (0 to 1).</summary>
    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.EaseInOut => t * t * (3f - 2f * t),
            CameraBlendStyle.EaseIn => Easing.Evaluate(Ease.InSine, t),
            CameraBlendStyle.EaseOut => Easing.Evaluate(Ease.OutSine, t),
            CameraBlendStyle.HardIn => Easing.Evaluate(Ease.InCubic, t),
            CameraBlendStyle.HardOut => Easing.Evaluate(Ease.OutCubic, t),
            _ => t,
        };
    }
}
