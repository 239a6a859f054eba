using Brightmoor.Platform;
using Brightmoor.Platform.Tweening;

/// <summary>
/// An object of the end scene's money show, taken from the pool: a car that parks or a person or
/// house that falls onto the tower. It shows the look of the tier it stands for and, once counted,
/// pays its kind's stack value into the score counter and the player's ammunition.
/// </summary>
public sealed class StackItem : Component
{
    /// <summary>The value of a counted item, paid into the ammunition.</summary>
    public static event Action<int>? OnStackAddValue;

    public Upgradeable.UpgradeableType m_upgradeableType;
    /// <summary>Fraction of the fall after which the object pays (before it lands).</summary>
    public float m_hitOffset = 0.2f;
    /// <summary>The looks, matching the variations of the kind's earning tier.</summary>
    public SceneObject[] ItemVariations = Array.Empty<SceneObject>();

    /// <summary>Shows look <paramref name="p_index"/>; the other looks are left as they are.</summary>
    public void SetVariationIndex(int p_index) => ItemVariations[p_index].SetActive(true);

    /// <summary>Falls to the world height <paramref name="p_yPos"/> and pays a little before landing.</summary>
    public void SlamStackItem(float p_yPos, float p_fallDuration, Curve p_animCurve)
    {
        Object.MoveHeightTo(p_yPos, p_fallDuration).SetCurve(p_animCurve);
        CallLater(nameof(AddStackItemValue), m_hitOffset * p_fallDuration);
    }

    readonly Action m_addValue;
    /// <summary><see cref="AddStackItemValue"/> as a delegate made with the item, for tweens' completion.</summary>
    public Action AddValueAction => m_addValue;

    public StackItem() => m_addValue = AddStackItemValue;

    /// <summary>Counts the item: its kind's stack value into the score counter, then into the ammunition.</summary>
    public void AddStackItemValue()
    {
        int value = GameManager.instance.gameSettings.upgradeblesSettings[(int)m_upgradeableType].StackItemValue;
        var score = EndSceneStackMaker.ScoreCounterInstance;
        if (score != null) score.ItemValues[(int)m_upgradeableType] += value;
        OnStackAddValue?.Invoke(value);
    }

    // Back in the pool an item shows nothing, so the next user starts from a clean look.
    protected override void OnDisabled()
    {
        for (int i = 0; i < ItemVariations.Length; i++) ItemVariations[i].SetActive(false);
    }

    internal static void RaiseStackAddValue(int p_value) => OnStackAddValue?.Invoke(p_value);
}
