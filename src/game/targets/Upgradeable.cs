using System.Numerics;
using Brightmoor.Platform;

/// <summary>
/// A target along the road that takes money and moves up its tiers: bills pay towards the next
/// tier, each hit punches the model and fills the progress display, and a paid-up tier gives way to
/// the next one. The kinds add their own behaviour through the three virtual operations.
/// </summary>
public abstract class Upgradeable : Component
{
    public enum UpgradeableType { Person = 0, Car = 1, House = 2, Combo = 3 }

    /// <summary>A target has moved up a tier: its kind.</summary>
    public static event Action<UpgradeableType>? OnUpgrade;

    public UpgradeableType m_upgradeType = UpgradeableType.Person;
    /// <summary>The tiers, lowest first; each sits on its own object below the target.</summary>
    public UpgradeTier[] m_upgrades = Array.Empty<UpgradeTier>();
    protected internal Vector3[] m_UIOffSets = Array.Empty<Vector3>();
    public int m_startingValue;
    public int m_startingUpgradeIndex;
    /// <summary>The progress display (a world-space canvas object).</summary>
    public SceneObject m_canvasTransform = null!;
    protected internal int m_currentValue;
    protected internal int m_currentUpgradeIndex;
    /// <summary>This target's own copy of the per-kind record; the game settings are not consulted.</summary>
    public UpgradeableSettings m_upgradeSettings = new();

    public UpgradeableType upgradeType => m_upgradeType;

    /// <summary>The kind, settable by scene builders.</summary>
    public UpgradeableType UpgradeType
    {
        get => m_upgradeType;
        set => m_upgradeType = value;
    }

    /// <summary>Whether bills still pay towards a tier: the current tier can be left and is not the last.</summary>
    public bool CanTakeMore
    {
        get
        {
            var req = m_upgradeSettings.UpgradeRequirements;
            int i = m_currentUpgradeIndex;
            return i >= 0 && i < req.Length && req[i] > 0 && i < m_upgrades.Length - 1;
        }
    }

    /// <summary>Takes the starting value and shows the starting tier; called by the level manager at level load.</summary>
    public virtual void InitUpgradeable()
    {
        m_UIOffSets = (Vector3[])m_upgradeSettings.UIOffsets.Clone();
        m_currentValue = m_startingValue;
        m_upgrades[0].Object.SetActive(false);
        m_currentUpgradeIndex = m_startingUpgradeIndex;
        m_upgrades[m_currentUpgradeIndex].Object.SetActive(true);
    }

    /// <summary>
    /// Makes at level load what each tier would otherwise make when first hit or shown in play
    /// (its punch step, its money maker's loop), so that play allocates none of it.
    /// </summary>
    internal void PrepareTiers()
    {
        for (int i = 0; i < m_upgrades.Length; i++) m_upgrades[i]?.Prepare();
    }

    /// <summary>Pays <paramref name="p_amount"/> towards the next tier; one hit moves up one tier at most.</summary>
    public virtual void IncreaseValue(int p_amount)
    {
        m_currentValue += p_amount;
        int requirement = m_upgradeSettings.UpgradeRequirements[m_currentUpgradeIndex];
        var tier = m_upgrades[m_currentUpgradeIndex];
        if (m_currentValue >= requirement && requirement >= 1 && m_currentUpgradeIndex < m_upgrades.Length - 1)
        {
            tier.DoValueHit(1f);
            DoUpgrade();
            // Money beyond the requirement is dropped, not carried into the next tier.
            m_currentValue = 0;
        }
        else
        {
            // A tier that cannot be left (requirement 0 or less) shows a full bar.
            tier.DoValueHit(requirement >= 1 ? (float)m_currentValue / requirement : 1f);
        }
    }

    /// <summary>Swaps the current tier for the next one and moves the progress display.</summary>
    public virtual void DoUpgrade()
    {
        m_upgrades[m_currentUpgradeIndex].Object.SetActive(false);
        m_currentUpgradeIndex++;
        var tier = m_upgrades[m_currentUpgradeIndex];
        // Showing the tier runs its creation step (its look) and enables what it carries.
        tier.Object.SetActive(true);
        if (m_currentUpgradeIndex == m_upgrades.Length - 1) m_canvasTransform.SetActive(false);
        else m_canvasTransform.LocalPosition = m_UIOffSets[m_currentUpgradeIndex];
        tier.DoUpgradePunch();
        OnUpgrade?.Invoke(m_upgradeType);
    }
}

/// <summary>A building target; the base behaviour as it is.</summary>
public sealed class UpgradeableHouse : Upgradeable { }

/// <summary>A character target; it moves up exactly as the base does.</summary>
public sealed class UpgradeablePerson : Upgradeable { }
