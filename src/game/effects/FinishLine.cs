using Brightmoor.Platform;
using Brightmoor.Platform.Effects;

/// <summary>
/// The finish arch's moment: when the car's nose reaches the arch, its banner splits and swings open
/// ahead of the car, confetti bursts from it and everyone watching hears of it through
/// <see cref="OnCrossed"/> (the heads-up display's stamp, the camera's push-in), and the world runs in
/// slow motion for a beat (the world's <see cref="FinishSettings"/>; none without them). The ride goes
/// on: the road's end, a little further on, is what starts the end scene.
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
    /// <summary>Steps of the slow-motion beat gone so far; -1 when none is running.</summary>
    int _slowStep = -1;
    FinishSettings? _slowMotion;
    /// <summary>The game time at the crossing, and the whole step's ticks then.</summary>
    long _beatStart, _wholeStep;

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
            _slowMotion = World.Services.TryGet<FinishSettings>();
            if (_slowMotion is { SlowMotionSteps: > 0 })
            {
                _slowStep = 0;
                _beatStart = Time.Ticks;
                _wholeStep = Time.DeltaTicks;
            }
        }
        if (_slowStep >= 0) StepSlowMotion();
        if (_age >= OpenTime) return;
        _age += Time.Delta;
        float u = Math.Clamp(_age / OpenTime, 0, 1);
        float k = 1 - (1 - u) * (1 - u) * (1 - u);
        // Each free end swings forward, away from the car.
        LeftHalf.LocalRotation = Rot.Yaw(-OpenAngle * k);
        RightHalf.LocalRotation = Rot.Yaw(OpenAngle * k);
    }

    // Sets the time the next step carries: a count of steps, never the clock, so that every run of the
    // same input slows down in the same steps. After the beat one step carries what is left to a whole
    // number of steps since the crossing, so that from then on the steps come at the game times they
    // would have come at without the beat (a wait started before it is over in the same place).
    void StepSlowMotion()
    {
        var beat = _slowMotion!;
        if (_slowStep < beat.SlowMotionSteps)
        {
            Time.Scale = beat.ScaleAt(_slowStep++);
            return;
        }
        long rest = _wholeStep > 0 ? (_wholeStep - (Time.Ticks - _beatStart) % _wholeStep) % _wholeStep : 0;
        if (_slowStep == beat.SlowMotionSteps && rest > 0)
        {
            Time.Scale = rest / (float)_wholeStep;
            _slowStep++;
            return;
        }
        Time.Scale = 1f;
        _slowStep = -1;
    }

    protected override void OnDisabled()
    {
        if (_slowStep < 0) return;
        Time.Scale = 1f;
        _slowStep = -1;
    }
}
