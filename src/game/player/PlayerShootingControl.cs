using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.Tweening;
using Brightmoor.Platform.UI;

/// <summary>
/// Turns touch input into fire. Owns the player's ammunition (which is also the player's money),
/// fires volleys of bills at the cross-hair while the screen is held, keeps the gun's five
/// upgradeable qualities, and turns the player's body when the cross-hair is pushed to a side.
/// </summary>
public sealed class PlayerShootingControl : Component
{
    /// <summary>One multi-shot level: each entry is one bill, its value the bill's offset along world x.</summary>
    public sealed class MultiShotOffset
    {
        public List<float> shotOffSets = new();

        public MultiShotOffset() { }
        public MultiShotOffset(params float[] p_offsets) { shotOffSets.AddRange(p_offsets); }
    }

    /// <summary>The ammunition and the starting ammunition, after every change.</summary>
    public static event Action<int, int>? OnAmmoUpdate;
    /// <summary>The signed change: positive when added, negative when taken.</summary>
    public static event Action<int>? OnAmmoAdd;
    /// <summary>The ammunition has reached 0 through a reduction.</summary>
    public static event Action? OnAmmoEmpty;
    /// <summary>A volley has left the gun: the number of bills in it (its ammunition already spent).</summary>
    public static event Action<int>? OnVolleyFired;

    public PlayerCashGun? m_cashGun;
    public SceneObject m_moneyEmitterTransform = null!;
    public Canvas m_crossHairCanvas = null!;
    public CrossHair m_crossHair = null!;
    public float m_crossHairSpeed = 2f;
    public float m_crossHairMoveStrength = 2f;
    public int m_startingAmmo = 100;
    public float m_billPushForce = 10f;
    public int m_firePower = 1;
    public int m_maxFirePower = 8;
    public float m_fireRate = 2f;
    public float m_fireRateIncrement = 0.5f;
    public float m_maxFireRate = 8f;
    public float m_fireRange = 40f;
    public float m_fireRangeIncrement = 10f;
    public float m_maxFireRange = 100f;
    public float m_blastRadius = 0.1f;
    public float m_blastRadiusIncrement = 0.2f;
    public float m_maxBlastRadius = 3f;
    public int m_multiShotState;
    public List<MultiShotOffset> m_multiShotOffset = new();
    double m_nextFireCoolDown;
#pragma warning disable CS0169 // kept with the component's fields; no operation reads it
    float m_cannonCoolDown;
#pragma warning restore CS0169
    int m_currentAmmo;
    public SceneObject m_playerTransform = null!;
    public float m_maxTurnAngle = 20f;
    public float m_playerTurnSpeed = 20f;
    public float m_viewPortStartTurnWidth = 0.8f;
    public float m_viewPortAutoTurnWidth = 0.95f;
#pragma warning disable CS0414 // kept with the component's fields; no operation reads it
    bool m_isDragging;
#pragma warning restore CS0414
    Vector2 m_minMaxStartTurn;
    Vector2 m_minMaxAutoTurn;
    Quaternion m_minTurnRot;
    Quaternion m_maxTurnRot;
    float m_currentAngle;
    int m_currentGunColor;
    public int m_maxGunColor;

    public Curve m_crossHairMoveCurve = Curve.Linear(-1, -1, 1, 1);

    public int CurrentAmmo => m_currentAmmo;

    // Read-outs of the gun's qualities and the aim state, for peers and checks.
    public float FireRate => m_fireRate;
    public float FireRange => m_fireRange;
    public int FirePower => m_firePower;
    public int MultiShotState => m_multiShotState;
    public int CurrentGunColor => m_currentGunColor;
    public float CurrentAngle => m_currentAngle;
    public double NextFireCoolDown => m_nextFireCoolDown;
    public Vector2 MinMaxStartTurn => m_minMaxStartTurn;
    public Vector2 MinMaxAutoTurn => m_minMaxAutoTurn;

    // ---- life cycle ------------------------------------------------------------------------

    // The bills ride under the body while they fly: room, at level load, for as many as the pool
    // holds (as many as were ever out at once), so that a volley grows no list.
    protected override void OnCreate() => ReserveBillRoom();

    /// <summary>Room under the body for every bill the pool holds; again once the level's pools are filled.</summary>
    internal void ReserveBillRoom() =>
        m_playerTransform?.ReserveChildren(m_playerTransform.ChildCount + VFXDisplayer.IdleCount((int)GamePool.PoolType.MoneyBill));

    protected override void OnEnabled() => RegisterEvents();
    protected override void OnDisabled() => UnregisterEvents();

    void RegisterEvents()
    {
        CrossHair.OnCrossHairMove += OnCrossHairMove;
        PlayerUIControl.OnInputDown += OnInputDown;
        PlayerUIControl.OnInputDrag += OnInputDrag;
        PlayerUIControl.OnInputRelease += OnInputRelease;
        PlayerUIControl.OnDragEnd += OnDragEnd;
        PlayerUIControl.OnInputAim += OnInputAim;
        PlayerUIControl.OnInputPoint += OnInputPoint;
        FlyingBillCollectible.OnBillReturn += AddAmmo;
        MoneyMaker.OnMakeMoney += AddAmmo;
        StackItem.OnStackAddValue += AddAmmo;
        ThiefControl.OnThiefSteal += ReduceAmmo;
    }

    void UnregisterEvents()
    {
        CrossHair.OnCrossHairMove -= OnCrossHairMove;
        PlayerUIControl.OnInputDown -= OnInputDown;
        PlayerUIControl.OnInputDrag -= OnInputDrag;
        PlayerUIControl.OnInputRelease -= OnInputRelease;
        PlayerUIControl.OnDragEnd -= OnDragEnd;
        PlayerUIControl.OnInputAim -= OnInputAim;
        PlayerUIControl.OnInputPoint -= OnInputPoint;
        FlyingBillCollectible.OnBillReturn -= AddAmmo;
        MoneyMaker.OnMakeMoney -= AddAmmo;
        StackItem.OnStackAddValue -= AddAmmo;
        ThiefControl.OnThiefSteal -= ReduceAmmo;
    }

    protected override void OnFirstFrame()
    {
        m_nextFireCoolDown = 0;
        if (m_crossHairCanvas.RenderCamera == null) m_crossHairCanvas.RenderCamera = CameraManager.instance.ScreenCam;
        m_crossHairCanvas.Object.SetActive(true);
        m_isDragging = false;
        m_currentAmmo = m_startingAmmo;
        ComputeTurnValues();
        OnAmmoUpdate?.Invoke(m_currentAmmo, m_startingAmmo);
    }

    // ---- gates -----------------------------------------------------------------------------

    public void UpdateFireRate(int p_rank)
    {
        m_fireRate = Limit(m_fireRate + m_fireRateIncrement * p_rank, 0, m_maxFireRate);
        IncreaseFireRate();
    }

    public void UpdateFireRange(int p_rank)
    {
        m_fireRange = Limit(m_fireRange + m_fireRangeIncrement * p_rank, 0, m_maxFireRange);
        IncreaseFireRange();
    }

    public void UpdateFirePower(int p_rank)
    {
        m_firePower = Limit(m_firePower + p_rank, 0, m_maxFirePower);
        IncreaseFirePower();
    }

    public void UpdateMultishot(int p_rank) => IncreaseMultishot(p_rank);

    /// <summary>The rank is an absolute colour index here, not a step.</summary>
    public void UpdateGunColor(int p_rank)
    {
        m_currentGunColor = Limit(p_rank, 0, m_maxGunColor);
        m_cashGun?.UpgradeGunColor(m_currentGunColor);
    }

    public void IncreaseFirePower() => m_cashGun?.UpgradeGunPower(m_firePower, m_maxFirePower, false);
    public void IncreaseFireRate() => m_cashGun?.UpgradeGunRate(m_fireRate, m_maxFireRate, false);
    public void IncreaseFireRange() => m_cashGun?.UpgradeGunRange(m_fireRange, m_maxFireRange, false);

    public void IncreaseMultishot(int p_val)
    {
        m_multiShotState = Limit(m_multiShotState + p_val, 0, m_multiShotOffset.Count - 1);
        m_cashGun?.UpgradeMultiShot(m_multiShotState, false);
    }

    // A value limited to [low, high]; the lower bound wins should the bounds cross (an empty level list).
    static float Limit(float p_value, float p_low, float p_high) => MathF.Max(p_low, MathF.Min(p_value, p_high));
    static int Limit(int p_value, int p_low, int p_high) => Math.Max(p_low, Math.Min(p_value, p_high));

    // ---- ammunition ------------------------------------------------------------------------

    public void AddAmmo(int p_amount)
    {
        m_currentAmmo += p_amount;
        OnAmmoAdd?.Invoke(p_amount);
        UpdateAmmo();
    }

    public void ReduceAmmo(int p_amount)
    {
        m_currentAmmo = Math.Max(0, m_currentAmmo - p_amount);
        OnAmmoAdd?.Invoke(-p_amount);
        UpdateAmmo();
        if (m_currentAmmo == 0) OnAmmoEmpty?.Invoke();
    }

    public void UpdateAmmo() => OnAmmoUpdate?.Invoke(m_currentAmmo, m_startingAmmo);

    /// <summary>Hides the cross-hair canvas; input and ammunition stay as they are.</summary>
    public void DisableShootingControl() => m_crossHairCanvas.Object.SetActive(false);

    // ---- turning ---------------------------------------------------------------------------

    public void ComputeTurnValues()
    {
        var r = m_playerTransform.LocalRotation;
        // The yaw is applied in the body's own frame.
        m_minTurnRot = r * Rot.Yaw(-m_maxTurnAngle);
        m_maxTurnRot = r * Rot.Yaw(m_maxTurnAngle);
        m_currentAngle = 0;
        m_minMaxStartTurn = Band(m_viewPortStartTurnWidth);
        m_minMaxAutoTurn = Band(m_viewPortAutoTurnWidth);
    }

    static Vector2 Band(float p_width) => new((1 - p_width) / 2, p_width + (1 - p_width) / 2);

    /// <summary>+1 turns right, −1 left. The accumulator is not limited; the body stops at the limits.</summary>
    public void TurnPlayer(float p_dir)
    {
        m_currentAngle += m_playerTurnSpeed * p_dir * Time.Delta;
        float t = m_maxTurnAngle == 0 ? 0 : Math.Clamp((m_currentAngle + m_maxTurnAngle) / (2 * m_maxTurnAngle), 0, 1);
        m_playerTransform.LocalRotation = Rot.Nlerp(m_minTurnRot, m_maxTurnRot, t);
    }

    /// <summary>Horizontal viewport fraction of the cross-hair in the main camera, or none without a camera.</summary>
    float? CrossHairViewportX()
    {
        var cam = CameraManager.instance.MainCam;
        if (cam == null) return null;
        return cam.WorldToViewport(m_crossHair.WorldPos).X;
    }

    public void CheckCrossHairAutoBound(Vector2 p_newPos)
    {
        if (CrossHairViewportX() is not float x) return;
        if (x > m_minMaxAutoTurn.Y) TurnPlayer(1);
        else if (x < m_minMaxAutoTurn.X) TurnPlayer(-1);
    }

    public void OnCrossHairMove(Vector2 p_newPos, Vector2 p_deltaPos)
    {
        if (CrossHairViewportX() is not float x) return;
        if (p_deltaPos.X > 0 && x > m_minMaxStartTurn.Y) TurnPlayer(1);
        else if (p_deltaPos.X < 0 && x < m_minMaxStartTurn.X) TurnPlayer(-1);
    }

    // ---- input -----------------------------------------------------------------------------

    public void OnInputDrag(Vector2 p_input)
    {
        m_isDragging = true;
        float m = p_input.Length();
        var n = m > 0.00001f ? p_input / m : Vector2.Zero;
        float k = MathF.Max(0, MathF.Pow(m, m_crossHairMoveStrength));
        m_crossHair.MoveCrossHairPosition(p_input + n * m_crossHairSpeed * k);
    }

    public void OnDragEnd() => m_isDragging = false;

    /// <summary>The keys' and the stick's aim: the cross-hair moves by the amount as it is, at their own speed rather than a drag's.</summary>
    public void OnInputAim(Vector2 p_delta) => m_crossHair.MoveCrossHairPosition(p_delta);

    /// <summary>The pointer aim: the cross-hair goes to the screen point, as far as its margins let it.</summary>
    public void OnInputPoint(Vector2 p_screenPoint) =>
        m_crossHair.MoveCrossHairPosition(m_crossHair.AnchoredAt(p_screenPoint) - m_crossHair.AnchoredPos);

    public void OnInputDown()
    {
        if (m_currentAmmo <= 0) return;
        CheckCrossHairAutoBound(m_crossHair.AnchoredPos);
        if (Time.Now < m_nextFireCoolDown) return;
        m_nextFireCoolDown = Time.After(1 / m_fireRate);

        int bills = 0;
        if ((uint)m_multiShotState < (uint)m_multiShotOffset.Count)
        {
            var offsets = m_multiShotOffset[m_multiShotState].shotOffSets;
            for (int i = 0; i < offsets.Count; i++) FireBill(offsets[i]);
            bills = offsets.Count;
        }

        m_currentAmmo -= 1;
        OnAmmoUpdate?.Invoke(m_currentAmmo, m_startingAmmo);
        OnVolleyFired?.Invoke(bills);
    }

    void FireBill(float p_offset)
    {
        var bill = VFXDisplayer.DisplayVFX((int)GamePool.PoolType.MoneyBill, m_moneyEmitterTransform.Position, 0);
        // The bill rides with the body (and the car) while it flies.
        bill.SetParent(m_playerTransform, keepWorldPose: true);
        var target = m_crossHair.WorldPos + p_offset * Vector3.UnitX;
        bill.GetComponent<MoneyBill>()?.ShootBill(m_firePower, m_billPushForce, target, m_fireRange, m_blastRadius, m_maxFirePower);
    }

    public void OnInputRelease() => m_nextFireCoolDown = Time.After(1 / m_fireRate);

    public void IncrementFireCooldown() => OnInputRelease();

    public void OnJoyEnd(float p_x, float p_y) => OnInputRelease();

    /// <summary>
    /// Whether a bill fired now would pay something: the line from the camera through the cross-hair meets,
    /// within range, a target that can still upgrade, flying cash or a chasing thief. Fire that does nothing
    /// but spend the money (a target at its last tier, a thief not yet chasing, nothing) is not on target.
    /// </summary>
    public bool IsCrossHairOnTarget()
    {
        var cam = CameraManager.instance.MainCam;
        if (cam == null || m_currentAmmo <= 0) return false;
        var origin = cam.Object.Position;
        if (!World.Physics.Raycast(origin, m_crossHair.WorldPos - origin, m_fireRange, GameManager.instance.billHitLayerMask, out var hit))
            return false;
        var o = hit.Collider.Object;
        var target = o.GetComponentInParent<Upgradeable>();
        if (target != null) return target.CanTakeMore;
        if (o.GetComponentInParent<FlyingCash>() != null) return true;
        return o.GetComponentInParent<ThiefControl>() is { IsChasing: true };
    }

    /// <summary>What the cross-hair points at within range, or the point at the end of the range.</summary>
    public Vector3 GetCrossHairHitPos()
    {
        var cam = CameraManager.instance.MainCam!;
        var (origin, direction) = cam.ScreenPointToRay(m_crossHair.ScreenPos);
        if (World.Physics.Raycast(origin, direction, m_fireRange, PhysicsLayers.Everything, out var hit))
            return hit.Point;
        return cam.Object.Position + direction * m_fireRange;
    }
}
