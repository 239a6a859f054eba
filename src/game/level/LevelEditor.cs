using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Splines;

/// <summary>
/// Authoring on the level manager's object: keeps the lists of level items and targets in step with
/// the scene, adds items from the template list, applies queued removals and reorderings, and sets the
/// width and margins of the meshes laid along the road. Play never calls it.
/// </summary>
public sealed class LevelEditor : Component
{
    public const float MinPathOffsetMultiplier = 0.5f;
    public const float MaxPathOffsetMultiplier = 2f;

    public List<LevelItem> levelItems = new();
    public int prevItemCount;
    public List<LevelItem> itemsToRemove = new();
    public List<(int, int)> itemsOrderSwap = new();
    public List<Upgradeable> upgradeables = new();
    public LevelManager? m_levelManager;
    public PlayerCarControl? m_playerCarControl;
    public Spline? m_roadSpline;
    public SplineMesh roadSplineMesh = null!;
    public SplineMesh groundSplineMesh = null!;
    public SplineMesh buildingsSplineMesh = null!;
    public SceneObject m_upgradesContainer = null!;
    public SceneObject m_collectiblesContainer = null!;
    public LevelEditorDataSO levelEditorDataSO = null!;
    /// <summary>Given to every item's <see cref="LevelItem.maxOffSet"/> at a full refresh; kept within 0.5 to 2.</summary>
    public float itemPathOffsetMultiplier = 1f;

    /// <summary>The level manager on this object, looked up again whenever the cached one is gone.</summary>
    public LevelManager levelManager
    {
        get
        {
            if (!m_levelManager.Exists()) m_levelManager = GetComponent<LevelManager>();
            return m_levelManager!;
        }
    }

    public Spline? roadSpline => m_roadSpline;

    public void InitLevelEditor()
    {
        if (!m_playerCarControl.Exists())
        {
            m_playerCarControl = World.Find<PlayerCarControl>();
            if (m_playerCarControl == null) Log.Error("LEVELEDITOR::INIT: Player Car not found");
        }
        if (!m_roadSpline.Exists())
        {
            m_roadSpline = World.Find<Spline>();
            if (m_roadSpline == null) Log.Error("LEVELEDITOR::INIT: Road spline not found");
        }
    }

    /// <summary>Full refresh: both lists from the scene, every item's offset limit, and the level manager's copy of the targets.</summary>
    public void PopulateLevelLists()
    {
        upgradeables = World.FindAll<Upgradeable>();
        levelItems = World.FindAll<LevelItem>();
        itemPathOffsetMultiplier = Math.Clamp(itemPathOffsetMultiplier, MinPathOffsetMultiplier, MaxPathOffsetMultiplier);
        foreach (var item in levelItems) item.maxOffSet = itemPathOffsetMultiplier;
        prevItemCount = levelItems.Count;
        levelManager.upgradeables = new List<Upgradeable>(upgradeables);
    }

    /// <summary>A new item from template <paramref name="p_index"/>: targets go under the targets' container, the rest under the collectibles'.</summary>
    public void AddItem(int p_index)
    {
        var template = levelEditorDataSO.levelItemTemplates[p_index];
        // The copy keeps the template's own pose.
        var obj = World.Spawn(template.Build());
        var target = obj.GetComponent<Upgradeable>();
        if (target != null)
        {
            obj.SetParent(m_upgradesContainer, keepWorldPose: true);
            upgradeables.Add(target);
            levelManager.upgradeables.Add(target);
        }
        else obj.SetParent(m_collectiblesContainer, keepWorldPose: true);
        levelItems.Add(obj.GetComponent<LevelItem>()!);
    }

    public void RemoveItem(LevelItem p_item)
    {
        levelItems.Remove(p_item);
        // Matched by object, so that an item already deleted still takes its target with it.
        var target = TargetOn(p_item.Object);
        if (target == null) return;
        upgradeables.Remove(target);
        levelManager.upgradeables.Remove(target);
    }

    Upgradeable? TargetOn(SceneObject p_obj)
    {
        foreach (var u in upgradeables)
            if (u != null && u.Object == p_obj) return u;
        return null;
    }

    /// <summary>Drops the items whose objects no longer exist.</summary>
    public void CheckForItemRemovals()
    {
        var gone = new List<LevelItem>();
        foreach (var item in levelItems)
            if (!item.Exists()) gone.Add(item);
        foreach (var item in gone) RemoveItem(item);
    }

    public void AddItemToRemove(LevelItem p_item) => itemsToRemove.Add(p_item);

    public void ProcessItemsToRemove()
    {
        foreach (var item in itemsToRemove)
        {
            RemoveItem(item);
            World.DestroyNow(item.Object);
        }
        itemsToRemove.Clear();
    }

    public void AddItemToSwap(int p_key, int p_value) => itemsOrderSwap.Add((p_key, p_value));

    public void ProcessItemsToSwap()
    {
        foreach (var (a, b) in itemsOrderSwap)
            (levelItems[a], levelItems[b]) = (levelItems[b], levelItems[a]);
        itemsOrderSwap.Clear();
    }

    /// <summary>The road's width: channel 0's minimum scale becomes (p_scale, its height, 0).</summary>
    public void UpdateRoadScale(float p_scale)
    {
        var channel = roadSplineMesh.Channels[0];
        channel.MinScale = new Vector3(p_scale, channel.MinScale.Y, 0);
        roadSplineMesh.Rebuild();
    }

    /// <summary>The ground strips' distances from the road: channel 0 on the right, channel 1 on the left.</summary>
    public void UpdateGroundOffsets(float p_rightOffset, float p_leftOffset) => SetSideOffsets(groundSplineMesh, p_rightOffset, p_leftOffset);

    /// <summary>The building rows' distances from the road: channel 0 on the right, channel 1 on the left.</summary>
    public void UpdateBuildingOffsets(float p_rightOffset, float p_leftOffset) => SetSideOffsets(buildingsSplineMesh, p_rightOffset, p_leftOffset);

    static void SetSideOffsets(SplineMesh p_mesh, float p_right, float p_left)
    {
        var channels = p_mesh.Channels;
        channels[0].MinOffset = new Vector2(p_right, channels[0].MinOffset.Y);
        channels[1].MinOffset = new Vector2(-p_left, channels[1].MinOffset.Y);
        p_mesh.Rebuild();
    }

    public override void OnEditorRefresh() => CheckForItemRemovals();
}
