using Brightmoor.Platform;
using Brightmoor.Platform.Splines;

/// <summary>
/// One per level scene: prepares the level's targets and lights when the game manager announces the
/// load, then reports back so that the level can start. Holds the level's money target.
/// </summary>
public sealed class LevelManager : Component
{
    public static event Action<LevelManager>? OnLevelLoadEnd;

    public int TargetMoney = 1000;
    public List<Upgradeable> upgradeables = new();
    public EndSceneDirector m_endSceneDirector = null!;
    public LightsManager m_lightsManager = null!;
    public PlayerManager m_playerManager = null!;
    public Spline m_roadSpline = null!;

    /// <summary>True when a target of kind House or Combo is in the level.</summary>
    public bool includeHouses
    {
        get
        {
            foreach (var u in upgradeables)
                if (u.UpgradeType is Upgradeable.UpgradeableType.House or Upgradeable.UpgradeableType.Combo) return true;
            return false;
        }
    }

    /// <summary>The number of entries in the end scene's stack lists.</summary>
    public int upgradeCount => m_endSceneDirector != null ? m_endSceneDirector.StackEntryCount : 0;

    protected override void OnEnabled() => GameManager.OnLevelLoad += OnLevelLoad;
    protected override void OnDisabled() => GameManager.OnLevelLoad -= OnLevelLoad;

    public void OnLevelLoad()
    {
        // What play would make on first use is made now: pools filled for this level, texts kept.
        LevelReserve.Fill(World, this, GameManager.instance.gameSettings);
        // Before the starting tiers are shown: their money makers register with the end scene.
        if (m_endSceneDirector != null) m_endSceneDirector.GetComponent<EndSceneStackMaker>()?.PrepareShow(upgradeables);
        foreach (var u in upgradeables)
        {
            u.PrepareTiers();
            u.InitUpgradeable();
        }
        m_lightsManager.InitLightsManager();
        OnLevelLoadEnd?.Invoke(this);
    }

    /// <summary>Authoring: snaps every target onto the road at the fraction of its depth between the player and the end scene.</summary>
    public void PlaceItemsAlongSpline()
    {
        foreach (var u in upgradeables)
        {
            var positioner = u.GetComponent<SplinePositioner>() ?? u.Object.AddComponent<SplinePositioner>();
            positioner.Spline = m_roadSpline;
            positioner.Percent = DepthFraction(u.Object.Position.Z);
        }
    }

    /// <summary>The fraction of a depth between the player (0) and the end scene (1), clamped; 0 when they coincide.</summary>
    public float DepthFraction(float p_z)
    {
        float start = m_playerManager.Object.Position.Z;
        float end = m_endSceneDirector.Object.Position.Z;
        if (end == start) return 0f;
        return Math.Clamp((p_z - start) / (end - start), 0f, 1f);
    }

    /// <summary>Authoring: collects every target active in the loaded scenes.</summary>
    public void GetUpgradeables()
    {
        upgradeables = World.FindAll<Upgradeable>();
    }
}
