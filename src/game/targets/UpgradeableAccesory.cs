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
    public UiText m_progressText = null!;
    public ParticleEffect m_upgradeVFX = null!;
    public bool m_isUnlocked;

    public bool IsUnlocked => m_isUnlocked;

    // The counter's texts for every sum from 0 to the unlock value, made at level load so that a hit
    // makes no string (a sum past the unlock value, paid after the unlock, is made when shown).
    string[] m_progressTexts = Array.Empty<string>();

    public override void InitUpgradeable()
    {
        m_currentValue = 0;
        if (m_progressTexts.Length != Math.Max(0, m_unlockValue) + 1)
        {
            m_progressTexts = new string[Math.Max(0, m_unlockValue) + 1];
            for (int i = 0; i < m_progressTexts.Length; i++) m_progressTexts[i] = MakeProgressText(i);
        }
        m_progressText.Text = ProgressText(0);
        foreach (var o in m_lockedObjects) o.SetActive(true);
        foreach (var o in m_unlockedObjects) o.SetActive(false);
        m_currentUpgradeIndex = 0;
        m_isUnlocked = false;
    }

    public override void IncreaseValue(int p_amount)
    {
        m_currentValue += p_amount;
        m_progressText.Text = ProgressText(m_currentValue);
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

    string ProgressText(int p_paid) => (uint)p_paid < (uint)m_progressTexts.Length ? m_progressTexts[p_paid] : MakeProgressText(p_paid);

    string MakeProgressText(int p_paid) => string.Format("{0} / {1}", p_paid, m_unlockValue);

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
