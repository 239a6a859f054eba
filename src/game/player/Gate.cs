using Brightmoor.Platform;
using Brightmoor.Platform.UI;

/// <summary>
/// A gate on the road: driving through it changes one quality of the player's gun by its amount.
/// Its collider (on this object, tagged "Gate") is what the player's trigger notices.
/// </summary>
public sealed class Gate : Component
{
    /// <summary>What a gate changes.</summary>
    public enum PlayerModifier { Rate = 0, Range = 1, Multi = 2, Power = 3, Speed = 4, GunColor = 5 }

    /// <summary>The tag of a gate's collider.</summary>
    public const string GateTag = "Gate";

    public PlayerModifier playerModifyMode = PlayerModifier.Rate;
    /// <summary>Negative amounts make a bad gate.</summary>
    public int modifyAmount = 1;
    public WorldText? m_titleText;
    public WorldText? m_effectText;
    public string m_gateTitle = "";
    public string m_effectTitle = "";
    public SceneObject? m_positiveObj;
    public SceneObject? m_negativeObj;

    /// <summary>Shows the good or the bad look and the captions; with a caption missing nothing changes.</summary>
    public override void OnEditorRefresh()
    {
        if (string.IsNullOrEmpty(m_gateTitle) || string.IsNullOrEmpty(m_effectTitle)) return;
        bool good = modifyAmount >= 0;
        m_positiveObj?.SetActive(good);
        m_negativeObj?.SetActive(!good);
        m_titleText!.Text = m_gateTitle;
        m_effectText!.Text = m_effectTitle;
    }
}
