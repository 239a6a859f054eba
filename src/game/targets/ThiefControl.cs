using System.Collections;
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Navigation;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.Tweening;
using Brightmoor.Platform.UI;

/// <summary>
/// A thief beside the road. It waits idle until an activator's collider enters its trigger or a bill
/// hits it, then runs after the player. Each bill hit fills its money bar by one step and pushes it
/// along the player's heading; a full bar makes it celebrate, run off sideways and switch itself off.
/// When its grab animation reaches the grab moment it takes money from the player and is thrown back.
/// </summary>
public sealed class ThiefControl : Component, ITriggerEnterListener, ICollisionEnterListener
{
    /// <summary>The tag of the colliders that wake a thief when they enter its trigger.</summary>
    public const string ActivatorTag = "PersonActivator";
    /// <summary>A bump against the player pushes a fifth as far as a bill hit.</summary>
    const float BumpFactor = 0.2f;
    const float StealFXHeight = 0.5f;
    /// <summary>After a grab starts, the next one waits this long.</summary>
    const float StealBlockTime = 0.4f;
    static readonly Vector3 HitPunch = new(0.05f, 0.05f, 0.05f);
    const float HitPunchDuration = 0.5f;
    const int HitPunchVibrato = 10;
    const float HitPunchElasticity = 1f;

    /// <summary>The amount a grab takes.</summary>
    public static event Action<int>? OnThiefSteal;

    /// <summary>A bill has hit a thief and pushed it back.</summary>
    public static event Action? OnThiefHit;

    internal static void RaiseThiefSteal(int p_amount) => OnThiefSteal?.Invoke(p_amount);

    public bool m_activated;
    public float m_followSpeed = 5f;
    public int m_stealValue = 10;
    public int m_moneyNeeded = 8;
    public UiImage m_MoneyImage = null!;
    public SceneObject m_uiCanvasObj = null!;
    int m_currentMoney;
    public SceneObject m_meshTransform = null!;
    Vector3 m_startScale;
    public float m_hitKnockBack = 0.3f;
    public float m_hitKnockBackDuration = 0.5f;
    public float m_stealKnockBack = 5f;
    public float m_stealKnockBackDuration = 1f;
    public float m_runAwayDistance = 5f;
    public float m_disableDelay = 3f;
    Tween? m_hitTween;
    Tween? m_knockBackTween;
    NavigationAgent m_navAgent = null!;
    ThiefAnimationControl m_thiefAnimation = null!;
    SceneObject? m_playerTransform;
    Collider m_collider = null!;
    bool m_isRunningAway;

    /// <summary>How near (on the ground) the player's target point must be for the thief to start a grab.</summary>
    public float m_grabReach = 1.6f;
    bool m_canSteal = true;
    bool m_playerInReach;
    // The car is at the road's end: the end scene has begun, and nothing is taken from the player any more.
    bool m_roadEnded;

    internal int CurrentMoney => m_currentMoney;
    internal bool IsRunningAway => m_isRunningAway;
    internal NavigationAgent NavAgent => m_navAgent;
    internal Collider BodyCollider => m_collider;
    internal Tween? HitTween => m_hitTween;

    /// <summary>Chasing the player and not yet paid off: the thief is worth a bill.</summary>
    public bool IsChasing => m_activated && !m_isRunningAway && Object.ActiveInHierarchy;

    protected override void OnCreate()
    {
        m_navAgent = GetComponent<NavigationAgent>()!;
        m_collider = GetComponent<Collider>()!;
        m_thiefAnimation = GetComponentInChildren<ThiefAnimationControl>(includeInactive: true)!;
    }

    protected override void OnEnabled()
    {
        GameManager.OnLevelStart += OnLevelStart;
        PlayerShootingControl.OnAmmoEmpty += DoVictory;
        PlayerManager.OnPlayerReachEnd += OnPlayerReachEnd;
        m_thiefAnimation.OnGrab += OnGrab;
        m_thiefAnimation.OnVictoryEnd += OnVictoryEnd;
    }

    protected override void OnDisabled()
    {
        GameManager.OnLevelStart -= OnLevelStart;
        PlayerShootingControl.OnAmmoEmpty -= DoVictory;
        PlayerManager.OnPlayerReachEnd -= OnPlayerReachEnd;
        m_thiefAnimation.OnGrab -= OnGrab;
        m_thiefAnimation.OnVictoryEnd -= OnVictoryEnd;
    }

    protected override void OnFirstFrame()
    {
        m_isRunningAway = false;
        m_startScale = m_meshTransform.LocalScale;
        m_currentMoney = 0;
        UpdateMoneyBar();
    }

    void UpdateMoneyBar() => m_MoneyImage.FillAmount = (float)m_currentMoney / m_moneyNeeded;

    /// <summary>The level starts: arm the navigation, find the player and, when marked so, start chasing.</summary>
    public void OnLevelStart()
    {
        m_navAgent.StoppingDistance = 0;
        m_navAgent.Speed = m_followSpeed;
        m_playerTransform = PlayerManager.instance?.playerTargetTransform;
        m_collider.Enabled = true;
        if (m_activated) ActivateThief();
    }

    public void ActivateThief()
    {
        m_activated = true;
        m_thiefAnimation.StopIdleAnimation();
        // Woken at the road's end (by a bill still on its way when the car stopped): it runs off at once.
        if (m_roadEnded) GiveUp();
        else StartRoutine(FollowPlayer());
    }

    /// <summary>The chase: every frame, face the player's target point and walk to it.</summary>
    public IEnumerator FollowPlayer()
    {
        while (true)
        {
            if (m_playerTransform.Exists())
            {
                var target = m_playerTransform!.Position;
                var position = Object.Position;
                // Looked at on the thief's own level, so that it stays upright beside a higher rider.
                var flat = new Vector3(target.X, position.Y, target.Z);
                if (Vector3.DistanceSquared(flat, position) > 1e-8f) Object.LookAt(flat);
                m_navAgent.Destination = target;
                CheckGrab(flat - position);
            }
            yield return null;
        }
    }

    /// <summary>
    /// Starts a grab when the player comes within reach (as a touch would: once per coming near, so a
    /// thief thrown back by its steal has to catch up again); the next grab may start 0.4 s later.
    /// </summary>
    void CheckGrab(Vector3 p_toPlayer)
    {
        bool wasInReach = m_playerInReach;
        m_playerInReach = p_toPlayer.LengthSquared() <= m_grabReach * m_grabReach;
        if (!m_playerInReach || wasInReach || !m_canSteal || m_isRunningAway || m_roadEnded) return;
        m_canSteal = false;
        m_thiefAnimation.TriggerGrab();
        CallLater(nameof(AllowSteal), StealBlockTime);
    }

    public void AllowSteal() => m_canSteal = true;

    /// <summary>
    /// The car reached the road's end: no grab starts, one already under way takes nothing, and a
    /// chasing thief gives up. Left to chase, thieves crowded the stopped car, their bodies and money
    /// bars standing in the end scene's shots of the rider.
    /// </summary>
    public void OnPlayerReachEnd()
    {
        m_roadEnded = true;
        if (IsChasing) GiveUp();
    }

    /// <summary>Stops chasing and runs off to the side, as after a celebration, without one.</summary>
    void GiveUp()
    {
        m_isRunningAway = true;
        m_collider.Enabled = false;
        StopAllRoutines();
        RunToEdge();
    }

    /// <summary>Something entered the thief's trigger volume: an activator wakes an idle thief.</summary>
    public void CheckActivator(Collider p_col)
    {
        if (m_activated || m_isRunningAway) return;
        if (!p_col.CompareTag(ActivatorTag)) return;
        ActivateThief();
    }

    /// <summary>The body touched something: the player's car bumps the thief a little.</summary>
    public void OnTriggerEntered(Collider other) => CheckBump(other);

    public void OnCollisionEntered(Collider other) => CheckBump(other);

    void CheckBump(Collider p_col)
    {
        var o = p_col.Object;
        if (o.GetComponent<PlayerShootingControl>() == null && o.GetComponent<PlayerCollider>() == null) return;
        DoKnockBack(m_hitKnockBack * BumpFactor, m_hitKnockBackDuration);
    }

    /// <summary>A bill hit the thief: one step of its bar, a push, and the celebration once the bar is full.</summary>
    public void HitThief()
    {
        if (!m_activated) ActivateThief();
        if (m_hitTween != null)
        {
            m_hitTween.Value.Kill();
            m_meshTransform.LocalScale = m_startScale;
        }
        m_currentMoney++;
        UpdateMoneyBar();
        DoKnockBack(m_hitKnockBack, m_hitKnockBackDuration);
        OnThiefHit?.Invoke();
        if (m_currentMoney >= m_moneyNeeded)
        {
            DoVictory();
            return;
        }
        m_hitTween = m_meshTransform.Punch(PoseChannel.Scale, HitPunch, HitPunchDuration, HitPunchVibrato, HitPunchElasticity);
    }

    /// <summary>Pushes the thief <paramref name="p_strength"/> along the player's heading; a thief running away stays put.</summary>
    public void DoKnockBack(float p_strength, float p_duration)
    {
        if (m_isRunningAway) return;
        var forward = m_playerTransform.Exists() ? m_playerTransform!.Forward : Vector3.Zero;
        forward.Y = 0;
        var direction = forward.Length() > 1e-5f ? Vector3.Normalize(forward) : Vector3.Zero;
        m_knockBackTween?.Kill();
        m_knockBackTween = Object.MoveTo(Object.Position + direction * p_strength, p_duration).SetEase(Ease.OutCubic);
    }

    /// <summary>The grab moment of the animation: thrown back, a burst at the player, and the money taken.</summary>
    public void OnGrab()
    {
        if (m_roadEnded) return;
        DoKnockBack(m_stealKnockBack, m_stealKnockBackDuration);
        var at = m_playerTransform.Exists() ? m_playerTransform!.Position : Object.Position;
        VFXDisplayer.DisplayVFXIndexed((int)GamePool.PoolType.FX, (int)GamePool.FXType.BillExplosion, at, StealFXHeight);
        OnThiefSteal?.Invoke(m_stealValue);
    }

    /// <summary>The thief has what it wanted (or the player has nothing left): it stops and celebrates.</summary>
    public void DoVictory()
    {
        // Idle thieves ignore the player's running dry.
        if (!m_activated) return;
        m_navAgent.Speed = 0;
        m_isRunningAway = true;
        m_collider.Enabled = false;
        m_thiefAnimation.TriggerVictory();
    }

    public void OnVictoryEnd()
    {
        StopAllRoutines();
        RunToEdge();
    }

    /// <summary>Runs off sideways, away from the player's line, and switches off after the disable delay.</summary>
    public void RunToEdge()
    {
        var p = Object.Position;
        var q = m_playerTransform.Exists() ? m_playerTransform!.Position : p;
        var f = m_playerTransform.Exists() ? m_playerTransform!.Forward : Vector3.UnitZ;
        var d = p - q;
        var side = Vector3.Cross(d, Vector3.UnitY);
        side = side.Length() > 1e-5f ? Vector3.Normalize(side) : Vector3.Zero;
        float sign = d.Z * f.X - d.X * f.Z >= 0 ? 1f : -1f;
        m_navAgent.Avoidance = false;
        m_navAgent.Destination = p + sign * side * m_runAwayDistance;
        m_navAgent.Speed = m_followSpeed;
        m_uiCanvasObj.SetActive(false);
        CallLater(nameof(DisableThief), m_disableDelay);
    }

    public void DisableThief() => Object.SetActive(false);
}
