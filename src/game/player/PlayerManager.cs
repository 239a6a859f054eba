using System.Collections;
using Brightmoor.Platform;
using Brightmoor.Platform.Timing;

/// <summary>
/// The level's player: ties the car and the gun together, stops the player at the road's end and
/// reports the outcome of the level. (Gates and the end scene's money records join when they land.)
/// </summary>
public sealed class PlayerManager : Component
{
    public static PlayerManager? instance { get; private set; }
    public static event Action? OnPlayerReachEnd;
    public static event Action<bool>? OnLevelFinish;

    public PlayerCarControl m_carControl;
    public PlayerShootingControl m_playerShootingControl;
    public SceneObject m_playerTargetTrasnform;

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

    protected override void OnEnabled() => PlayerShootingControl.OnAmmoEmpty += OnAmmoEmpty;
    protected override void OnDisabled() => PlayerShootingControl.OnAmmoEmpty -= OnAmmoEmpty;

    protected override void OnApplicationQuit() => instance = null;

    /// <summary>The car has arrived at the road's end.</summary>
    public void OnReachLevelEnd()
    {
        m_carControl.StopFollow();
        m_playerShootingControl.DisableShootingControl();
        OnPlayerReachEnd?.Invoke();
    }

    /// <summary>A theft emptied the ammunition: the defeat.</summary>
    public void OnAmmoEmpty()
    {
        m_carControl.StopFollow();
        m_playerShootingControl.DisableShootingControl();
        StartRoutine(PlayerNoAmmoRoutine());
    }

    public IEnumerator PlayerNoAmmoRoutine()
    {
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(2f);
        OnLevelFinish?.Invoke(false);
    }

    /// <summary>Announces that the level is over, won or lost.</summary>
    internal static void RaiseLevelFinish(bool isWin) => OnLevelFinish?.Invoke(isWin);
}
