using Brightmoor.Game.Content;
using Brightmoor.Platform;

/// <summary>
/// Gives the game's moments their sounds by listening, so that the components that make those
/// moments stay unaware of sound: fired volleys, returning bills, upgrades, money makers, thefts
/// and the end of a level.
/// </summary>
public sealed class GameSounds : Component
{
    /// <summary>Shortest spacing of the coin sound while a stream of bills comes home, seconds.</summary>
    public float m_pickupSpacing = 0.06f;

    int m_volleys, m_upgrades;
    double m_nextPickup;

    protected override void OnEnabled()
    {
        FlyingBillCollectible.OnBillReturn += OnBillReturn;
        MoneyMaker.OnMakeMoney += OnMakeMoney;
        ThiefControl.OnThiefSteal += OnThiefSteal;
        GameManager.OnLevelEnd += OnLevelEnd;
    }

    protected override void OnDisabled()
    {
        FlyingBillCollectible.OnBillReturn -= OnBillReturn;
        MoneyMaker.OnMakeMoney -= OnMakeMoney;
        ThiefControl.OnThiefSteal -= OnThiefSteal;
        GameManager.OnLevelEnd -= OnLevelEnd;
    }

    // Volleys and upgrades have no channel of their own: the level's counts say when one happened.
    protected override void OnFrame()
    {
        if (LevelStats.Volleys < m_volleys || LevelStats.Upgrades < m_upgrades) { m_volleys = LevelStats.Volleys; m_upgrades = LevelStats.Upgrades; }
        if (LevelStats.Volleys > m_volleys) Play(SoundBank.BillFired);
        if (LevelStats.Upgrades > m_upgrades) Play(SoundBank.Upgrade);
        m_volleys = LevelStats.Volleys;
        m_upgrades = LevelStats.Upgrades;
    }

    void OnBillReturn(int _)
    {
        if (Time.Now < m_nextPickup) return;
        m_nextPickup = Time.After(m_pickupSpacing);
        Play(SFXPlayer.SFXType.CollectiblePickup);
    }

    void OnMakeMoney(int _) => Play(SoundBank.MoneyMade);
    void OnThiefSteal(int _) => Play(SFXPlayer.SFXType.EnemyStab);
    void OnLevelEnd(bool p_isWin) => Play(p_isWin ? SFXPlayer.SFXType.ReachEnd : SFXPlayer.SFXType.MonsterSwallow);

    static void Play(SFXPlayer.SFXType kind) => SFXPlayer.PlaySFXtypeOnChannel(kind, SFXPlayer.SFXChannel.SFX);
}
