using Brightmoor.Platform;
using Brightmoor.Platform.Effects;

/// <summary>
/// The finish arch's moment: when the car's nose reaches the arch, its banner splits and swings open
/// ahead of the car, confetti bursts from it and everyone watching hears of it through
/// <see cref="OnCrossed"/> (the heads-up display's stamp, the camera's push-in). The ride itself goes
/// on as before: the road's end, a little further on, is what starts the end scene.
/// </summary>
public sealed class FinishLine : Component
{
    /// <summary>The car has crossed a finish line.</summary>
    public static event Action? OnCrossed;

    /// <summary>How far ahead of the car's origin its nose is.</summary>
    public const float CarNose = 2f;

    /// <summary>The car whose nose crosses the line; none (a gallery's arch) leaves the banner shut.</summary>
    public SceneObject? Car;
    /// <summary>The banner's halves, each pivoted at its post, its free end towards the middle.</summary>
    public SceneObject LeftHalf = null!;
    public SceneObject RightHalf = null!;
    /// <summary>What is written across the whole banner: hidden as it splits.</summary>
    public SceneObject[] Captions = Array.Empty<SceneObject>();
    public ParticleEffect[] Confetti = Array.Empty<ParticleEffect>();
    public float OpenTime = 0.45f;
    /// <summary>Degrees each half swings through.</summary>
    public float OpenAngle = 100f;

    bool _crossed;
    float _age;

    public bool Crossed => _crossed;

    protected override void OnFrame()
    {
        if (!_crossed)
        {
            if (Car == null || !Car.IsAlive) return;
            float ahead = System.Numerics.Vector3.Dot(Car.Position - Object.Position, Object.Forward);
            if (ahead < -CarNose) return;
            _crossed = true;
            for (int i = 0; i < Captions.Length; i++) Captions[i].SetActive(false);
            for (int i = 0; i < Confetti.Length; i++) Confetti[i].Play();
            OnCrossed?.Invoke();
        }
        if (_age >= OpenTime) return;
        _age += Time.Delta;
        float u = Math.Clamp(_age / OpenTime, 0, 1);
        float k = 1 - (1 - u) * (1 - u) * (1 - u);
        // Each free end swings forward, away from the car.
        LeftHalf.LocalRotation = Rot.Yaw(-OpenAngle * k);
        RightHalf.LocalRotation = Rot.Yaw(OpenAngle * k);
    }
}
