using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Tweening;

/// <summary>
/// An alarm beside the road that wakes the thieves around it. Its beam across the road is a trigger;
/// when the player's car breaks it, a sphere tagged "PersonActivator" grows from the alarm to
/// <see cref="WaveRadius"/>, entering the trigger of every thief within reach, and then goes out.
/// Each alarm goes off once.
/// </summary>
public sealed class PersonActivator : Component, ITriggerEnterListener
{
    /// <summary>The alarm's wave: a sphere on an object tagged "PersonActivator", off until the alarm goes off.</summary>
    public SphereCollider Wave = null!;
    public float WaveRadius = 14f;
    /// <summary>Seconds the wave takes to reach its full radius.</summary>
    public float WaveDuration = 0.5f;
    /// <summary>The ring that shows the wave spreading (a flat disc of unit diameter).</summary>
    public MeshRenderer? Ring;
    /// <summary>The beam across the road, hidden once broken.</summary>
    public SceneObject? Beam;
    /// <summary>The lamp on the post, which flashes when the alarm goes off.</summary>
    public SceneObject? Lamp;

    const float WaveStartRadius = 0.5f;
    // The wave stays out a little past its growth, so the physics step sees it at its full size.
    const float WaveLinger = 0.15f;

    bool _sprung;

    public bool IsSprung => _sprung;

    protected override void OnCreate()
    {
        Wave.Enabled = false;
        if (Ring != null) Ring.Object.SetActive(false);
    }

    public void OnTriggerEntered(Collider other)
    {
        if (_sprung || other.Object.GetComponent<PlayerCollider>() == null) return;
        SetOff();
    }

    /// <summary>Sends out the wave.</summary>
    public void SetOff()
    {
        _sprung = true;
        Beam?.SetActive(false);
        Wave.Radius = WaveStartRadius;
        Wave.Enabled = true;
        var wave = Wave;
        float radius = WaveRadius;
        var ring = Ring;
        var ringColor = ring?.Material.Color ?? Rgba.White;
        ring?.Object.SetActive(true);
        World.Tweens.Start(this, WaveDuration, p =>
        {
            float r = WaveStartRadius + (radius - WaveStartRadius) * p;
            wave.Radius = r;
            if (ring != null)
            {
                ring.Object.LocalScale = new Vector3(2 * r, ring.Object.LocalScale.Y, 2 * r);
                ring.Material.Color = ringColor.WithAlpha(ringColor.A * (1 - p));
            }
        }).SetEase(Ease.OutQuad);
        Lamp?.Punch(PoseChannel.Scale, new Vector3(0.6f), 2f, 8, 1f);
        CallLater(nameof(EndWave), WaveDuration + WaveLinger);
    }

    public void EndWave()
    {
        Wave.Enabled = false;
        Ring?.Object.SetActive(false);
    }
}
