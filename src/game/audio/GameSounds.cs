using Brightmoor.Game.Content;
using Brightmoor.Platform;

/// <summary>
/// Gives the game's moments their sounds and music by listening, so that the components that make
/// those moments stay unaware of sound: the ride's music from the boot on, the finale's from the end
/// scene, volleys, returning bills, upgrades, money makers, gates, thieves, the tower, buttons and
/// the end of a level. Streams of one moment (a burst of bills coming home) are thinned to a spacing.
/// </summary>
public sealed class GameSounds : Component
{
    /// <summary>Shortest spacing of the coin sound while a stream of bills comes home, seconds.</summary>
    public float PickupSpacing = 0.1f;
    /// <summary>Shortest spacing of the volley sound: a fast gun's volleys overlap, and every one need not be heard.</summary>
    public float VolleySpacing = 0.14f;
    /// <summary>Shortest spacing of the other repeated sounds (upgrades, money makers, thieves pushed back), seconds.</summary>
    public float RepeatSpacing = 0.12f;
    /// <summary>Random pitch spread of volleys and coins, as a fraction either way.</summary>
    public float PitchSpread = 0.06f;
    /// <summary>Pitch step of each counted end-scene item, so the tower climbs; capped at <see cref="StackPitchMax"/>.</summary>
    public float StackPitchStep = 0.04f;
    public float StackPitchMax = 1.5f;
    /// <summary>Seconds of a change of music.</summary>
    public float MusicFade = 1.6f;

    double _nextVolley, _nextPickup, _nextUpgrade, _nextMoney, _nextPush;
    int _stacked;

    protected override void OnEnabled()
    {
        PlayerShootingControl.OnVolleyFired += OnVolleyFired;
        FlyingBillCollectible.OnBillReturn += OnBillReturn;
        Upgradeable.OnUpgrade += OnUpgrade;
        MoneyMaker.OnMakeMoney += OnMakeMoney;
        PlayerManager.OnGateApplied += OnGateApplied;
        ThiefControl.OnThiefHit += OnThiefHit;
        ThiefControl.OnThiefSteal += OnThiefSteal;
        EndSceneDirector.OnEndSceneBegin += OnEndSceneBegin;
        StackItem.OnStackAddValue += OnStackAddValue;
        GameManager.OnLevelLoad += OnLevelLoad;
        GameManager.OnLevelEnd += OnLevelEnd;
        GameStartUIController.OnGameStart += OnButton;
        PostGameUIController.OnNextLevel += OnButton;
        PostGameUIController.OnLevelRestart += OnButton;
    }

    protected override void OnDisabled()
    {
        PlayerShootingControl.OnVolleyFired -= OnVolleyFired;
        FlyingBillCollectible.OnBillReturn -= OnBillReturn;
        Upgradeable.OnUpgrade -= OnUpgrade;
        MoneyMaker.OnMakeMoney -= OnMakeMoney;
        PlayerManager.OnGateApplied -= OnGateApplied;
        ThiefControl.OnThiefHit -= OnThiefHit;
        ThiefControl.OnThiefSteal -= OnThiefSteal;
        EndSceneDirector.OnEndSceneBegin -= OnEndSceneBegin;
        StackItem.OnStackAddValue -= OnStackAddValue;
        GameManager.OnLevelLoad -= OnLevelLoad;
        GameManager.OnLevelEnd -= OnLevelEnd;
        GameStartUIController.OnGameStart -= OnButton;
        PostGameUIController.OnNextLevel -= OnButton;
        PostGameUIController.OnLevelRestart -= OnButton;
    }

    // The ride's music runs from the boot on: under the start screen, the levels and the loads between.
    protected override void OnFirstFrame() => SFXPlayer.PlayMusic(SoundBank.RideMusic, 0f);

    void OnLevelLoad() => SFXPlayer.PlayMusic(SoundBank.RideMusic, MusicFade);

    void OnEndSceneBegin()
    {
        _stacked = 0;
        SFXPlayer.PlayMusic(SoundBank.FinaleMusic, MusicFade);
    }

    void OnVolleyFired(int _)
    {
        if (Due(ref _nextVolley, VolleySpacing)) PlayPitched(SFXPlayer.SFXType.BillFired);
    }

    void OnBillReturn(int _)
    {
        if (!Due(ref _nextPickup, PickupSpacing)) return;
        PlayPitched(SFXPlayer.SFXType.CollectiblePickup);
    }

    void OnMakeMoney(int _)
    {
        if (Due(ref _nextMoney, RepeatSpacing)) Play(SFXPlayer.SFXType.MoneyMade);
    }

    void OnThiefHit()
    {
        if (Due(ref _nextPush, RepeatSpacing)) PlayPitched(SFXPlayer.SFXType.EnemyPush);
    }

    // One volley can pay up several targets at once: one arpeggio says it.
    void OnUpgrade(Upgradeable.UpgradeableType _)
    {
        if (Due(ref _nextUpgrade, RepeatSpacing)) Play(SFXPlayer.SFXType.Upgrade);
    }
    void OnGateApplied(Gate.PlayerModifier _, int value) => Play(value >= 1 ? SFXPlayer.SFXType.GoodGate : SFXPlayer.SFXType.BadGate);
    void OnThiefSteal(int _) => Play(SFXPlayer.SFXType.EnemyStab);
    void OnButton() => Play(SFXPlayer.SFXType.ButtonClick);

    void OnStackAddValue(int _)
    {
        float pitch = MathF.Min(StackPitchMax, 1f + StackPitchStep * _stacked++);
        SFXPlayer.PlayRandomSFXType(SFXPlayer.SFXType.StackSlam, SFXPlayer.SFXChannel.SFX, pitch);
    }

    void OnLevelEnd(bool isWin) => Play(isWin ? SFXPlayer.SFXType.ReachEnd : SFXPlayer.SFXType.MonsterSwallow);

    bool Due(ref double next, float spacing)
    {
        if (Time.Now < next) return false;
        next = Time.After(spacing);
        return true;
    }

    void PlayPitched(SFXPlayer.SFXType kind)
    {
        float spread = SFXPlayer.SoundRandom.Range(-PitchSpread, PitchSpread);
        SFXPlayer.PlayRandomSFXType(kind, SFXPlayer.SFXChannel.SFX, 1f + spread);
    }

    static void Play(SFXPlayer.SFXType kind) => SFXPlayer.PlaySFXtypeOnChannel(kind, SFXPlayer.SFXChannel.SFX);
}
