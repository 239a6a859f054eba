using System.Numerics;

namespace Brightmoor.Platform.Cameras;

/// <summary>
/// One camera shake: a quick rise, then a decay to exactly nothing after <see cref="Duration"/>.
/// The motion is a fixed sum of waves (no random numbers, so the game's seeded sequence is untouched).
/// </summary>
public readonly record struct CameraImpulse(float Strength, float Duration, float Frequency, float AngularStrength, int Seed)
{
    // Share of the duration spent rising to full strength.
    const float Attack = 0.1f;

    /// <summary>The shake envelope at <paramref name="age"/> seconds: 0 before the start and from the end on.</summary>
    public float Envelope(float age)
    {
        if (age < 0 || Duration <= 0 || age >= Duration) return 0;
        float u = age / Duration;
        if (u < Attack) return u / Attack;
        float v = 1 - (u - Attack) / (1 - Attack);
        return v * v;
    }

    /// <summary>Camera-space offset (x right, y up) and turn (pitch, yaw, roll in degrees) at <paramref name="age"/> seconds.</summary>
    public void Evaluate(float age, out Vector3 offset, out Vector3 angles)
    {
        float k = Envelope(age) * Strength;
        if (k == 0) { offset = Vector3.Zero; angles = Vector3.Zero; return; }
        float w = 2 * MathF.PI * Frequency * age;
        float p = Seed * 1.618034f;
        float x = 0.65f * MathF.Sin(w + p) + 0.35f * MathF.Sin(1.73f * w + 2.1f * p);
        float y = 0.65f * MathF.Sin(1.13f * w + 0.7f + p) + 0.35f * MathF.Sin(2.31f * w + 1.3f * p);
        float r = MathF.Sin(0.87f * w + 2.4f + p);
        offset = new Vector3(x, y, 0) * k;
        angles = new Vector3(-y, x, r) * (k * AngularStrength);
    }
}

/// <summary>
/// Raises camera shakes: each <see cref="Raise()"/> hands one <see cref="CameraImpulse"/> to every live
/// <see cref="CameraBrain"/> of the world, which adds it to the camera's final pose.
/// </summary>
public sealed class CameraImpulseSource : Component
{
    /// <summary>Peak displacement in world units for a raise without a strength.</summary>
    public float Strength = 0.25f;
    /// <summary>Seconds from the raise until the shake has died out.</summary>
    public float Duration = 0.5f;
    /// <summary>Main shake frequency, hertz.</summary>
    public float Frequency = 12f;
    /// <summary>Degrees of turn per unit of strength.</summary>
    public float AngularStrength = 2f;

    public void Raise() => Raise(Strength);

    public void Raise(float strength)
    {
        var registry = CameraRegistry.For(World);
        var impulse = new CameraImpulse(strength, Duration, Frequency, AngularStrength, registry.NextImpulseSeed());
        var brains = registry.Brains;
        for (int i = 0; i < brains.Count; i++) brains[i].AddImpulse(impulse);
    }
}
