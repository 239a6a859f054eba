/*
 * Checks a ParticleEffect by what it reports: how many particles live, their positions, colours
 * and velocities, and whether it is playing or emitting. The Effect helper places an effect at a
 * known point with common settings, which each test adjusts through a callback before calling Play
 * and advancing the world. The waiting times follow from the lifetimes and durations set there, so
 * changing one means working out the other again.
 */
using System.Numerics;
using Brightmoor.Platform.Effects;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Platform.Tests;

public class EffectTests : IDisposable
{
    const float Dt = 1 / 60f;
    readonly World _world = new();
    public EffectTests() { Log.EchoToConsole = false; }
    public void Dispose() => _world.Dispose();

    ParticleEffect Effect(Action<ParticleEffect>? setup = null)
    {
        var o = _world.CreateObject("fx");
        o.Position = new Vector3(2, 1, 5);
        var fx = new ParticleEffect { BurstCount = 12, LifetimeMin = 0.5f, LifetimeMax = 0.8f, Duration = 0.2f };
        // Runs before AddComponent because the object is already live: with PlayOnEnable set, the
        // burst goes out while the component is being added.
        setup?.Invoke(fx);
        return o.AddComponent(fx);
    }

    [Fact]
    public void Play_emits_the_burst_which_moves_fades_and_dies_after_its_lifetime()
    {
        var fx = Effect(f => { f.StartColor = Rgba.White; f.EndColor = Rgba.White.WithAlpha(0); });
        Assert.False(fx.IsPlaying);
        fx.Play();
        Assert.True(fx.IsPlaying);
        Assert.Equal(12, fx.ParticleCount);
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(new Vector3(2, 1, 5), p.Position));

        _world.RunSeconds(0.3f);
        var moved = fx.Particles.ToArray();
        Assert.Equal(12, moved.Length);
        Assert.All(moved, p => Assert.NotEqual(new Vector3(2, 1, 5), p.Position));
        // At 0.3 s a particle that lives 0.5 to 0.8 s has used 37.5% to 60% of its life, so an
        // even fade from 1 to 0 leaves an alpha between 0.4 and 0.625, well inside the range.
        Assert.All(moved, p => Assert.InRange(p.Color.A, 0.2f, 0.9f));

        // That makes 0.85 s in all, past the longest lifetime of 0.8 s.
        _world.RunSeconds(0.55f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void The_particle_array_never_grows_past_its_capacity()
    {
        // The burst alone is over the limit, and 600 a second adds up to 10 more in each step, so
        // the cap is under pressure throughout.
        var fx = Effect(f => { f.MaxParticles = 20; f.BurstCount = 50; f.EmissionRate = 600; f.Looping = true; });
        fx.Play();
        Assert.Equal(20, fx.ParticleCount);
        for (int i = 0; i < 60; i++)
        {
            _world.Step(Dt);
            Assert.InRange(fx.ParticleCount, 0, 20);
        }
        Assert.True(fx.IsEmitting);
    }

    [Fact]
    public void Looping_bursts_again_each_cycle_until_stopped_and_switching_off_clears()
    {
        var fx = Effect(f => { f.Looping = true; f.Duration = 1f; f.BurstCount = 5; f.LifetimeMin = f.LifetimeMax = 0.4f; });
        fx.Play();
        _world.RunSeconds(0.5f);
        Assert.Equal(0, fx.ParticleCount);
        // The clock is now at 1.05 s: the second cycle began at 1 s and its particles are about
        // 0.05 s old.
        _world.RunSeconds(0.55f);
        Assert.Equal(5, fx.ParticleCount);   // the second cycle's burst

        fx.Stop();
        Assert.True(fx.IsPlaying);           // the live ones run out
        _world.RunSeconds(0.5f);
        Assert.False(fx.IsPlaying);

        fx.Play();
        fx.Object.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Play_on_enable_starts_with_the_object()
    {
        var fx = Effect(f => f.PlayOnEnable = true);
        Assert.Equal(12, fx.ParticleCount);
        fx.Object.SetActive(false);
        fx.Object.SetActive(true);
        // Still 12 and not 24: switching off cleared the first burst before switching on sent out
        // another.
        Assert.Equal(12, fx.ParticleCount);
    }

    [Theory]
    [InlineData(EmitShape.Upward)]
    [InlineData(EmitShape.Cone)]
    public void Shapes_aim_their_particles(EmitShape shape)
    {
        var fx = Effect(f => { f.Shape = shape; f.ConeAngle = 30; f.BurstCount = 64; f.MaxParticles = 64; f.Gravity = 0; });
        fx.Object.Rotation = Rot.Yaw(90);   // the cone follows the object's forward, now +X
        fx.Play();
        var axis = shape == EmitShape.Upward ? Vector3.UnitY : Vector3.UnitX;
        float cos30 = MathF.Cos(30 * MathF.PI / 180f);
        Assert.All(fx.Particles.ToArray(), p => Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), axis) >= cos30 - 1e-4f));
        Assert.All(fx.Particles.ToArray(), p => Assert.InRange(p.Velocity.Length(), fx.StartSpeedMin - 1e-3f, fx.StartSpeedMax + 1e-3f));
    }
}
