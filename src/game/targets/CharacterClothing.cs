using Brightmoor.Platform;
using Brightmoor.Platform.Animation;
using Brightmoor.Platform.Cameras;

/// <summary>
/// A character dressed up by the player's shots: shows each accessory as worn once it unlocks, and
/// when the player reaches the road's end turns the view on itself and, after a pause, cheers when
/// enough accessories are worn or sulks otherwise.
/// </summary>
public sealed class CharacterClothing : Component
{
    public const int FocusCamPriority = 11;
    public const string WinTrigger = "win";
    public const string FailTrigger = "fail";
    /// <summary>The animator layer that red shoes switch on.</summary>
    public const int ShoesLayer = 1;

    /// <summary>What one accessory changes on this character.</summary>
    public sealed class AccessoryUnlock
    {
        public UpgradeableAccesory.UpgradeAccesoryType accessoryType;
        /// <summary>Worn before the accessory unlocks; may be absent.</summary>
        public SceneObject? defaultObject;
        /// <summary>The accessory as worn.</summary>
        public SceneObject unlockObject = null!;
    }

    public Animator m_animator = null!;
    public VirtualCamera m_womanFocusCam = null!;
    public List<AccessoryUnlock> m_clothingUnlocks = new();
    public int m_winUnlockCount = 2;
    public float m_animTriggerDelay = 2f;

    protected override void OnEnabled()
    {
        UpgradeableAccesory.OnUpgradeUnlock += HandleUpgradeEvent;
        PlayerManager.OnPlayerReachEnd += HandlePlayerReachEnd;
        m_animator.SetLayerWeight(ShoesLayer, 0f);
    }

    protected override void OnDisabled()
    {
        UpgradeableAccesory.OnUpgradeUnlock -= HandleUpgradeEvent;
        PlayerManager.OnPlayerReachEnd -= HandlePlayerReachEnd;
    }

    public void HandleUpgradeEvent(UpgradeableAccesory.UpgradeAccesoryType p_type)
    {
        AccessoryUnlock? entry = null;
        foreach (var e in m_clothingUnlocks)
            if (e.accessoryType == p_type) { entry = e; break; }
        if (entry == null) return;
        entry.defaultObject?.SetActive(false);
        if (p_type == UpgradeableAccesory.UpgradeAccesoryType.GirlRedShoes) m_animator.SetLayerWeight(ShoesLayer, 1f);
        entry.unlockObject?.SetActive(true);
    }

    public void HandlePlayerReachEnd()
    {
        m_womanFocusCam.Priority = FocusCamPriority;
        CallLater(nameof(PlayEndAnimation), m_animTriggerDelay);
    }

    /// <summary>The reaction at the end: "win" with enough accessories worn, else "fail".</summary>
    public void PlayEndAnimation()
    {
        m_animator.SetTrigger(WornCount >= m_winUnlockCount ? WinTrigger : FailTrigger);
    }

    /// <summary>The entries whose accessory is worn now.</summary>
    public int WornCount
    {
        get
        {
            int count = 0;
            foreach (var e in m_clothingUnlocks)
                if (e.unlockObject.ActiveInHierarchy) count++;
            return count;
        }
    }
}
