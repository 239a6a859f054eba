using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Tweening;

/// <summary>
/// An alarm beside the road that wakes the thieves around it. Its beam across the road is a trigger;
/// when the player's car breaks it, a sphere tagged "PersonActivator" grows from the alarm to
/// <see cref="m_waveRadius"/>, entering the trigger of every thief within reach, and then goes out.
/// Each alarm goes off once.
/// </summary>
public sealed class PersonActivator : Component, ITriggerEnterListener
{
    /// <summary>The alarm's wave: a sphere on an object tagged "PersonActivator", off until the alarm goes off.</summary>
    public SphereCollider m_wave;
    public float m_waveRadius = 14f;
    /// <summary>Seconds the wave takes to reach its full radius.</summary>
    public float m_waveDuration = 0.5f;
    /// <summary>The ring that shows the wave spreading (a flat disc of unit diameter).</summary>
    public MeshRenderer? m_ring;
    /// <summary>The beam across the road, hidden once broken.</summary>
    public SceneObject? m_beam;
    /// <summary>The lamp on the post, which flashes when the alarm goes off.</summary>
    public SceneObject? m_lamp;

    const float WaveStartRadius = 0.5f;
    // The wave stays out a little past its growth, so the physics step sees it at its full size.
    const float WaveLinger = 0.15f;

    bool m_sprung;

    public bool IsSprung => m_sprung;

    protected override void OnCreate()
    {
        m_wave.Enabled = false;
        if (m_ring != null) m_ring.Object.SetActive(false);
    }

    public void OnTriggerEntered(Collider other)
    {
        if (m_sprung || other.Object.GetComponent<PlayerCollider>() == null) return;
        SetOff();
    }

    /// <summary>Sends out the wave.</summary>
    public void SetOff()
    {
        m_sprung = true;
        m_beam?.SetActive(false);
        m_wave.Radius = WaveStartRadius;
        m_wave.Enabled = true;
        var wave = m_wave;
        float radius = m_waveRadius;
        var ring = m_ring;
        var ringColor = ring?.Material.Color ?? Rgba.White;
        ring?.Object.SetActive(true);
        World.Tweens.Start(this, m_waveDuration, p =>
        {
            float r = WaveStartRadius + (radius - WaveStartRadius) * p;
            wave.Radius = r;
            if (ring != null)
            {
                ring.Object.LocalScale = new Vector3(2 * r, ring.Object.LocalScale.Y, 2 * r);
                ring.Material.Color = ringColor.WithAlpha(ringColor.A * (1 - p));
            }
        }).SetEase(Ease.OutQuad);
        m_lamp?.Punch(PoseChannel.Scale, new Vector3(0.6f), 2f, 8, 1f);
        CallLater(nameof(EndWave), m_waveDuration + WaveLinger);
    }

    public void EndWave()
    {
        m_wave.Enabled = false;
        m_ring?.Object.SetActive(false);
    }
}
