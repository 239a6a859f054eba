using Brightmoor.Platform;
using Brightmoor.Platform.Splines;

/// <summary>
/// Base of the items placed along the road. A spline positioner pins the item to the road; the
/// item keeps its height above the road in step with its authored value. Play does not use it:
/// its work happens when an authored value changes.
/// </summary>
public abstract class LevelItem : Component
{
    public string title = "";
    public SplinePositioner? m_positioner;
    /// <summary>Height of the item above the road.</summary>
    public float m_heightOffset;
    /// <summary>The last height applied to the positioner.</summary>
    public float m_prevHeight;
    /// <summary>The greatest sideways offset allowed from the road's centre.</summary>
    public float maxOffSet = 10f;
    public float prevPos;
    public float prevOffset;
    public float prevRot;

    SplinePositioner? _positioner;

    /// <summary>The positioner on the item's own object (the authored one when it sits there), added when missing.</summary>
    public SplinePositioner positioner
    {
        get
        {
            if (_positioner.Exists() && _positioner!.Object == Object) return _positioner;
            if (m_positioner.Exists() && m_positioner!.Object == Object) _positioner = m_positioner;
            else _positioner = GetComponent<SplinePositioner>() ?? Object.AddComponent<SplinePositioner>();
            return _positioner;
        }
    }

    /// <summary>The positioner's offset key: x sideways, y the height above the road.</summary>
    public SplineOffsetKey splineOffsetModifier => positioner.OffsetKey;

    /// <summary>The positioner's rotation key.</summary>
    public SplineRotationKey splineRotModifier => positioner.RotationKey;

    public void UpdateMaxOffset(float p_offset) => maxOffSet = p_offset;

    public virtual void InitLevelItem() { }
    public virtual void InitOffsetModifier() { }
    public virtual void InitRotModifier() { }
    public virtual void SetSpline(Spline p_spline) { }
    public virtual void UpdateOffsetValues(float p_pos, float p_offset) { }
    public virtual void UpdateOffsetValues(float p_pos, float p_offset, float p_rot) { }

    /// <summary>Applies a changed height to the positioner; an unchanged height does nothing.</summary>
    public override void OnEditorRefresh()
    {
        if (m_heightOffset == m_prevHeight) return;
        var key = splineOffsetModifier;
        key.Offset = key.Offset with { Y = m_heightOffset };
        positioner.Rebuild();
        m_prevHeight = m_heightOffset;
    }
}
