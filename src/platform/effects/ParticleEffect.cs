using System.Numerics;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Platform.Effects;

/// <summary>Which directions particles start in, in the effect object's frame.</summary>
public enum EmitShape
{
    /// <summary>Any direction.</summary>
    Sphere,
    /// <summary>Within <see cref="ParticleEffect.ConeAngle"/> of the object's forward.</summary>
    Cone,
    /// <summary>Within <see cref="ParticleEffect.ConeAngle"/> of straight up (world up): a fountain.</summary>
    Upward,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Rgba Color;
}

/// <summary>
/// A simple particle emitter. <see cref="Play"/> emits <see cref="BurstCount"/> particles at once (and
/// again at the start of each cycle when looping) plus <see cref="EmissionRate"/> per second for
/// <see cref="Duration"/> seconds. Particles move in world space under gravity, fade from
/// <see cref="StartColor"/> to <see cref="EndColor"/> and die after their lifetime. They live in a
/// fixed array of <see cref="MaxParticles"/>, so playing allocates nothing; the renderer reads
/// <see cref="Particles"/>. Switching the object off stops the effect and clears it.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>Capacity of the particle array; further particles are not emitted.</summary>
    public int MaxParticles = 64;
    public int BurstCount = 16;
    /// <summary>Particles per second while emitting, besides the burst.</summary>
    public float EmissionRate;
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;
    public bool Looping;
    public bool PlayOnEnable;
    public float LifetimeMin = 0.6f;
    public float LifetimeMax = 1f;
    public float StartSpeedMin = 2f;
    public float StartSpeedMax = 5f;
    /// <summary>Downward acceleration, units per second squared.</summary>
    public float Gravity = 9.81f;
    /// <summary>Share of speed lost per second (0: none).</summary>
    public float Drag;
    public float StartSize = 0.2f;
    /// <summary>Size at the end of life as a share of the start size.</summary>
    public float EndSizeScale = 1f;
    public Rgba StartColor = Rgba.White;
    public Rgba EndColor = Rgba.White.WithAlpha(0f);
    public EmitShape Shape = EmitShape.Sphere;
    /// <summary>Half-angle of the cone and upward shapes, degrees.</summary>
    public float ConeAngle = 25f;
    /// <summary>Particles start this far out from the object along their direction.</summary>
    public float Radius;
    /// <summary>Seed of the effect's own generator (effects do not draw on the game's random sequence).</summary>
    public uint Seed = 0x9E3779B9u;

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    bool _emitting;
    float _cycleTime;
    float _rateCarry;
    uint _rng;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);
    public int ParticleCount => _count;
    /// <summary>True from <see cref="Play"/> until emission is over and the last particle has died.</summary>
    public bool IsPlaying => _emitting || _count > 0;
    public bool IsEmitting => _emitting;

    protected override void OnCreate() => EnsureCapacity();

    /// <summary>
    /// Makes the particle buffer now. An effect that waits switched off is created only when it is
    /// first switched on; reserving while its level loads keeps that first play from allocating.
    /// </summary>
    public void Reserve() => EnsureCapacity();

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled() => Stop(clear: true);

    /// <summary>Starts (or restarts) a cycle: the burst is emitted now.</summary>
    public void Play()
    {
        EnsureCapacity();
        if (_rng == 0) _rng = Seed == 0 ? 1u : Seed;
        _emitting = true;
        _cycleTime = 0;
        _rateCarry = 0;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; the live particles run out, or vanish at once with <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    protected override void OnFrame() => Simulate(Time.Delta);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (called each frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var gravity = new Vector3(0, -Gravity * dt, 0);
        float keep = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Keep the live ones packed at the front.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Color = Rgba.Lerp(StartColor, EndColor, t);
            p.Size = StartSize * (1 + (EndSizeScale - 1) * t);
        }

        if (!_emitting) return;
        _cycleTime += dt;
        if (EmissionRate > 0)
        {
            _rateCarry += EmissionRate * dt;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            Emit(n);
        }
        if (_cycleTime >= Duration)
        {
            if (Looping && Duration > 0)
            {
                _cycleTime -= Duration;
                Emit(BurstCount);
            }
            else _emitting = false;
        }
    }

    void EnsureCapacity()
    {
        int cap = Math.Max(0, MaxParticles);
        if (_particles.Length == cap) return;
        var next = new Particle[cap];
        _count = Math.Min(_count, cap);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    void Emit(int n)
    {
        var origin = Object.Position;
        var rotation = Object.Rotation;
        for (int k = 0; k < n && _count < _particles.Length; k++)
        {
            var dir = Direction(rotation);
            ref var p = ref _particles[_count++];
            p.Position = origin + dir * Radius;
            p.Velocity = dir * Range(StartSpeedMin, StartSpeedMax);
            p.Age = 0;
            p.Lifetime = MathF.Max(1e-3f, Range(LifetimeMin, LifetimeMax));
            p.Size = StartSize;
            p.Color = StartColor;
        }
    }

    Vector3 Direction(Quaternion rotation)
    {
        switch (Shape)
        {
            case EmitShape.Cone:
                return Vector3.Transform(ConeDirection(), rotation);
            case EmitShape.Upward:
            {
                // The cone is built about +Z; turn +Z to world up.
                var d = ConeDirection();
                return new Vector3(d.X, d.Z, -d.Y);
            }
            default:
            {
                float z = Range(-1, 1);
                float a = Range(0, 2 * MathF.PI);
                float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
                return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
            }
        }
    }

    // A uniform direction within ConeAngle of +Z.
    Vector3 ConeDirection()
    {
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0, 180) * Rot.Deg2Rad);
        float z = Range(cosMax, 1);
        float a = Range(0, 2 * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    float Range(float min, float max) => min + (max - min) * Next01();

    float Next01()
    {
        // xorshift32: small, fast, and private to the effect.
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
