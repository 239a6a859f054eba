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

    public SceneObject m_car = null!;
    /// <summary>The banner's halves, each pivoted at its post, its free end towards the middle.</summary>
    public SceneObject m_leftHalf = null!;
    public SceneObject m_rightHalf = null!;
    /// <summary>What is written across the whole banner: hidden as it splits.</summary>
    public SceneObject[] m_captions = Array.Empty<SceneObject>();
    public ParticleEffect[] m_confetti = Array.Empty<ParticleEffect>();
    public float m_openTime = 0.45f;
    /// <summary>Degrees each half swings through.</summary>
    public float m_openAngle = 100f;

    bool _crossed;
    float _age;

    public bool Crossed => _crossed;

    protected override void OnFrame()
    {
        if (!_crossed)
        {
            if (m_car == null || !m_car.IsAlive) return;
            float ahead = System.Numerics.Vector3.Dot(m_car.Position - Object.Position, Object.Forward);
            if (ahead < -CarNose) return;
            _crossed = true;
            for (int i = 0; i < m_captions.Length; i++) m_captions[i].SetActive(false);
            for (int i = 0; i < m_confetti.Length; i++) m_confetti[i].Play();
            OnCrossed?.Invoke();
        }
        if (_age >= m_openTime) return;
        _age += Time.Delta;
        float u = Math.Clamp(_age / m_openTime, 0, 1);
        float k = 1 - (1 - u) * (1 - u) * (1 - u);
        // Each free end swings forward, away from the car.
        m_leftHalf.LocalRotation = Rot.Yaw(-m_openAngle * k);
        m_rightHalf.LocalRotation = Rot.Yaw(m_openAngle * k);
    }
}
