using System.Collections;
using Brightmoor.Platform;
using Brightmoor.Platform.Animation;
using Brightmoor.Platform.Cameras;
using Brightmoor.Platform.Effects;
using Brightmoor.Platform.Timing;
using Brightmoor.Platform.UI;

/// <summary>
/// The level's player: ties the car, the gun and the gate detector together, applies the gates the
/// player drives through, plays the defeat when a theft empties the money, stops the player at the
/// road's end, records the money at the start and the end of the end scene and reports the outcome.
/// </summary>
public sealed class PlayerManager : Component
{
    /// <summary>Priority that puts the defeat camera over the ride's camera.</summary>
    public const int NoAmmoCamPriority = 11;
    public const string DefeatTrigger = "defeat";
    const float DefeatAnimationDelay = 0.5f;
    const float DefeatFinishDelay = 2f;

    public static PlayerManager? instance { get; private set; }
    public static event Action? OnPlayerReachEnd;
    public static event Action<bool>? OnLevelFinish;
    /// <summary>A gate has changed the gun: its mode and amount (an amount under 1 is a bad gate).</summary>
    public static event Action<Gate.PlayerModifier, int>? OnGateApplied;

    public PlayerCarControl m_carControl = null!;
    public PlayerShootingControl m_playerShootingControl = null!;
    public PlayerCollider? m_playerCollider;
    public SceneObject m_playerTargetTrasnform = null!;
    public Animator? m_animator;
    public VirtualCamera? m_noAmmoCam;
    public Canvas? m_crossHairCanvas;
    public ParticleEffect? m_gateEnterGoodVFX;
    public ParticleEffect? m_gateEnterBadVFX;

    // The collider whose channel this manager is connected to, so that it disconnects the same one.
    PlayerCollider? m_connectedCollider;
    // A level has one outcome: the end scene's or the defeat's, whichever comes first, reported once.
    bool m_reachedEnd;
    bool m_defeated;
    bool m_finished;

    public SceneObject playerTargetTransform => m_playerTargetTrasnform;

    /// <summary>The player holds at least the level's money target.</summary>
    public bool IsPlayerWin
    {
        get
        {
            var level = GameManager.instance.currentLevel;
            return level != null && m_playerShootingControl.CurrentAmmo >= level.TargetMoney;
        }
    }

    protected override void OnCreate()
    {
        if (instance.Exists() && instance != this)
        {
            World.DestroyNow(Object);
            return;
        }
        instance = this;
    }

    protected override void OnEnabled()
    {
        EndSceneDirector.OnEndSceneFinish += OnEndSceneFinish;
        PlayerShootingControl.OnAmmoEmpty += OnAmmoEmpty;
        m_connectedCollider = m_playerCollider;
        if (m_connectedCollider != null) m_connectedCollider.OnPlayerEnterGate += HandlePlayerEnterGate;
    }

    protected override void OnDisabled()
    {
        EndSceneDirector.OnEndSceneFinish -= OnEndSceneFinish;
        PlayerShootingControl.OnAmmoEmpty -= OnAmmoEmpty;
        if (m_connectedCollider != null) m_connectedCollider.OnPlayerEnterGate -= HandlePlayerEnterGate;
        m_connectedCollider = null;
    }

    protected override void OnApplicationQuit() => instance = null;

    /// <summary>A gate was driven through: change the gun and show whether it was good.</summary>
    public void HandlePlayerEnterGate(Gate.PlayerModifier p_modifyType, int p_value)
    {
        var gun = m_playerShootingControl;
        switch (p_modifyType)
        {
            case Gate.PlayerModifier.Rate: gun.UpdateFireRate(p_value); break;
            case Gate.PlayerModifier.Range: gun.UpdateFireRange(p_value); break;
            case Gate.PlayerModifier.Multi: gun.IncreaseMultishot(p_value); break;
            case Gate.PlayerModifier.Power: gun.UpdateFirePower(p_value); break;
            case Gate.PlayerModifier.GunColor: gun.UpdateGunColor(p_value); break;
            // Speed gates change neither the gun nor the car.
            case Gate.PlayerModifier.Speed: break;
            default: throw new ArgumentOutOfRangeException(nameof(p_modifyType), p_modifyType, null);
        }
        if (p_value >= 1) m_gateEnterGoodVFX?.Play();
        else m_gateEnterBadVFX?.Play();
        OnGateApplied?.Invoke(p_modifyType, p_value);
    }

    /// <summary>The car has arrived at the road's end.</summary>
    public void OnReachLevelEnd()
    {
        if (m_reachedEnd || m_defeated) return;
        m_reachedEnd = true;
        m_carControl.StopFollow();
        m_playerShootingControl.DisableShootingControl();
        // The score counter is made by the end scene's stack maker; a level without one keeps no record.
        var score = EndSceneStackMaker.ScoreCounterInstance;
        if (score != null) score.StartAmmo = m_playerShootingControl.CurrentAmmo;
        OnPlayerReachEnd?.Invoke();
    }

    /// <summary>A theft emptied the ammunition: the defeat.</summary>
    public void OnAmmoEmpty()
    {
        // Past the road's end the end scene decides the outcome.
        if (m_reachedEnd || m_defeated) return;
        m_defeated = true;
        m_carControl.StopFollow();
        m_playerShootingControl.DisableShootingControl();
        if (m_noAmmoCam != null) m_noAmmoCam.Priority = NoAmmoCamPriority;
        StartRoutine(PlayerNoAmmoRoutine());
    }

    public IEnumerator PlayerNoAmmoRoutine()
    {
        yield return Wait.Seconds(DefeatAnimationDelay);
        m_animator?.SetTrigger(DefeatTrigger);
        yield return Wait.Seconds(DefeatFinishDelay);
        Finish(false);
    }

    /// <summary>The end scene is over: record the final money and report the outcome.</summary>
    public void OnEndSceneFinish()
    {
        var score = EndSceneStackMaker.ScoreCounterInstance;
        if (m_finished) return;
        if (score != null) score.FinalMoney = m_playerShootingControl.CurrentAmmo;
        Finish(IsPlayerWin);
    }

    void Finish(bool p_isWin)
    {
        if (m_finished) return;
        m_finished = true;
        OnLevelFinish?.Invoke(p_isWin);
    }

    /// <summary>Announces that the level is over, won or lost.</summary>
    internal static void RaiseLevelFinish(bool p_isWin) => OnLevelFinish?.Invoke(p_isWin);
}
