using Brightmoor.Platform;
using Brightmoor.Platform.Effects;
using Brightmoor.Platform.UI;

/// <summary>
/// An accessory for a dressable character: a one-step target. Bills pay towards its unlock value, a
/// counter shows paid against needed money, and the unlock swaps its locked look for its unlocked
/// look with an effect and tells the characters, who wear the item from then on.
/// </summary>
public sealed class UpgradeableAccesory : Upgradeable
{
    public enum UpgradeAccesoryType
    {
        GirlNecklace = 0,
        GirlRedDress = 1,
        GirlSunglasses = 2,
        GirlRedShoes = 3,
        BoyShoes = 4,
        BoySunglasses = 5,
    }

    public static event Action<UpgradeAccesoryType>? OnUpgradeUnlock;

    public List<SceneObject> m_lockedObjects = new();
    public List<SceneObject> m_unlockedObjects = new();
    public UpgradeAccesoryType m_upgradeAccesoryType;
    public int m_unlockValue = 30;
    public UiText m_progressText;
    public ParticleEffect m_upgradeVFX;
    public bool m_isUnlocked;

    public bool IsUnlocked => m_isUnlocked;

    public override void InitUpgradeable()
    {
        m_currentValue = 0;
        m_progressText.Text = string.Format("0 / {0}", m_unlockValue);
        foreach (var o in m_lockedObjects) o.SetActive(true);
        foreach (var o in m_unlockedObjects) o.SetActive(false);
        m_currentUpgradeIndex = 0;
        m_isUnlocked = false;
    }

    public override void IncreaseValue(int p_amount)
    {
        m_currentValue += p_amount;
        m_progressText.Text = string.Format("{0} / {1}", m_currentValue, m_unlockValue);
        var tier = m_upgrades[m_currentUpgradeIndex];
        if (m_isUnlocked || m_currentValue < m_unlockValue)
        {
            // An unlock value of 0 or less has no ratio to show; its bar reads full.
            tier.DoValueHit(m_unlockValue > 0 ? (float)m_currentValue / m_unlockValue : 1f);
            return;
        }
        tier.DoValueHit(1f);
        DoUpgrade();
        // The counter keeps showing the paid-up sum until the next hit.
        m_currentValue = 0;
    }

    public override void DoUpgrade()
    {
        m_isUnlocked = true;
        m_upgradeVFX.Object.SetActive(true);
        m_upgradeVFX.Play();
        foreach (var o in m_lockedObjects) o.SetActive(false);
        foreach (var o in m_unlockedObjects) o.SetActive(true);
        OnUpgradeUnlock?.Invoke(m_upgradeAccesoryType);
    }
}
