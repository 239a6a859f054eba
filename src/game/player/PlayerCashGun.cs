using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Tweening;

/// <summary>
/// Shows the gun's upgrades on its model: it grows with power, swaps colour models and shows
/// add-ons for range and multi-shot, each change acknowledged by a short shake of the scale.
/// </summary>
public sealed class PlayerCashGun : Component
{
    /// <summary>Uniform scales of the gun model, weakest power first.</summary>
    public List<float> m_gunScales = new();
    public SceneObject m_gunMeshParent = null!;
    /// <summary>The colour models; one is active at a time.</summary>
    public List<SceneObject> m_gunUpgrades = new();
    SceneObject? m_currentGunUpgrade;
    public SceneObject m_rangeUpgradeParent = null!;
    /// <summary>Range add-ons; entry 0 stands for none shown.</summary>
    public List<SceneObject> m_rangeUpgrades = new();
    SceneObject? m_currentRangeUpgrade;
    public SceneObject m_multiShotUpgradeParent = null!;
    /// <summary>Multi-shot add-ons; entry 0 stands for none shown.</summary>
    public List<SceneObject> m_multiShotUpgrades = new();
    SceneObject? m_currentMultiShotUpgrade;
    public float m_tweenTime = 0.8f;
    public Curve? m_tweenAnimCurveUp;
    public Curve? m_tweenAnimCurveDown;
    public bool m_upgradeGunColorOnFireRate;
    public bool m_tweenGunOnFireRate = true;

    // The shake acknowledging a change.
    const float ShakeStrength = 1f;
    const int ShakeVibrato = 10;
    const float ShakeRandomness = 0f;

    public SceneObject? CurrentGunUpgrade => m_currentGunUpgrade;
    public SceneObject? CurrentRangeUpgrade => m_currentRangeUpgrade;
    public SceneObject? CurrentMultiShotUpgrade => m_currentMultiShotUpgrade;

    protected override void OnFirstFrame()
    {
        if (m_gunUpgrades.Count > 0) m_currentGunUpgrade = m_gunUpgrades[0];
    }

    /// <summary>floor(v / max × (n − 1)) for a list of n entries, kept inside the list.</summary>
    public static int GunIndex(float p_value, float p_max, int p_count)
    {
        if (p_count <= 1) return 0;
        float t = p_max > 0 ? p_value / p_max : 1f;
        int i = (int)MathF.Floor(t * (p_count - 1));
        return Math.Clamp(i, 0, p_count - 1);
    }

    public void UpgradeGunPower(float p_currentPower, float p_maxPower, bool isUpgrade)
    {
        var parent = m_gunMeshParent;
        World.Tweens.CompleteAll(parent);
        float s = m_gunScales[GunIndex(p_currentPower, p_maxPower, m_gunScales.Count)];
        var from = parent.LocalScale;
        var to = new Vector3(s);
        // Both drive the same scale: the shake goes first each frame and the growth is laid under it,
        // so the shake rides on the growing scale and the gun ends at its new size.
        Shake(parent);
        World.Tweens.Start(parent, m_tweenTime, p =>
        {
            var shakeOffset = parent.LocalScale - from;
            parent.LocalScale = from * (1 - p) + to * p + shakeOffset;
        });
    }

    public void UpgradeGunRate(float p_currentRate, float p_maxRate, bool isUpgrade)
    {
        if (m_upgradeGunColorOnFireRate)
        {
            m_currentGunUpgrade?.SetActive(false);
            m_currentGunUpgrade = m_gunUpgrades[GunIndex(p_currentRate, p_maxRate, m_gunUpgrades.Count)];
            m_currentGunUpgrade.SetActive(true);
        }
        if (m_tweenGunOnFireRate)
        {
            World.Tweens.CompleteAll(m_gunMeshParent);
            Shake(m_gunMeshParent);
        }
    }

    public void UpgradeGunColor(int p_gunIndex)
    {
        m_currentGunUpgrade?.SetActive(false);
        m_currentGunUpgrade = m_gunUpgrades[Math.Max(0, Math.Min(p_gunIndex, m_gunUpgrades.Count - 1))];
        m_currentGunUpgrade.SetActive(true);
        World.Tweens.CompleteAll(m_gunMeshParent);
        Shake(m_gunMeshParent);
    }

    public void UpgradeGunRange(float p_currentRange, float p_maxRange, bool isUpgrade)
    {
        m_currentRangeUpgrade?.SetActive(false);
        int i = GunIndex(p_currentRange, p_maxRange, m_rangeUpgrades.Count);
        if (i > 0)
        {
            m_currentRangeUpgrade = m_rangeUpgrades[i];
            m_currentRangeUpgrade.SetActive(true);
        }
        World.Tweens.CompleteAll(m_gunMeshParent);
        ShakeAfresh(m_rangeUpgradeParent);
    }

    public void UpgradeMultiShot(int p_index, bool isUpgrade)
    {
        m_currentMultiShotUpgrade?.SetActive(false);
        if (p_index > 0 && m_multiShotUpgrades.Count > 0)
        {
            m_currentMultiShotUpgrade = m_multiShotUpgrades[Math.Min(p_index, m_multiShotUpgrades.Count - 1)];
            m_currentMultiShotUpgrade.SetActive(true);
        }
        World.Tweens.CompleteAll(m_gunMeshParent);
        ShakeAfresh(m_multiShotUpgradeParent);
    }

    void Shake(SceneObject p_target) =>
        p_target.Shake(PoseChannel.Scale, ShakeStrength, m_tweenTime, ShakeVibrato, ShakeRandomness, fadeOut: true);

    // A shake rests where it started: one started over a running shake would leave the add-on
    // parent at a shaken scale, so the running one is finished first.
    void ShakeAfresh(SceneObject p_target)
    {
        if (p_target != m_gunMeshParent) World.Tweens.CompleteAll(p_target);
        Shake(p_target);
    }
}
