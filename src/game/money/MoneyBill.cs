using System.Collections;
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Physics;

/// <summary>
/// The fired bill. It settles what it will hit at launch (one ray from the main camera through the
/// aim point, then the colliders in a blast sphere around the hit), flies forward for the computed
/// time, pays every collider it settled on, bursts at the hit point and goes back to its pool.
/// </summary>
public sealed class MoneyBill : Component, ITriggerEnterListener
{
    /// <summary>The visible bill model; its local scale shows the bill's value.</summary>
    public SceneObject m_billMeshTransform = null!;
    /// <summary>The bill's own trigger; payments only happen while it is enabled.</summary>
    public Collider m_collider = null!;
    public float m_minTimeInstant = 0.5f;
    public float m_maxRange = 20f;
    /// <summary>Model scales from the weakest to the strongest bill; at least one.</summary>
    public List<Vector3> m_billScales = new();
    public Vector3 m_spawnPos;
    float m_moveSpeed;
    int m_billValue = 1;
    ObjectPoolReturner m_objectPoolReturner = null!;
    // Refilled at every launch rather than renewed, so a shot allocates no list.
    // Room for a wide blast's hits from the start.
    readonly List<Collider> m_bulletHits = new(16);
    float m_travelTime;
    // Made with the bill, so that its first shot in play allocates nothing.
    readonly Flight m_flight;

    public MoneyBill() => m_flight = new Flight(this);
    public bool m_explodeOnEnd;
    Vector3 m_hitPos;

    internal int BillValue => m_billValue;
    internal float TravelTime => m_travelTime;
    internal Vector3 HitPos => m_hitPos;
    internal IReadOnlyList<Collider> BulletHits => m_bulletHits;

    protected override void OnCreate()
    {
        m_objectPoolReturner = GetComponent<ObjectPoolReturner>()!; // the pooled template always carries one
    }

    protected override void OnDisabled()
    {
        Object.Rotation = Quaternion.Identity;
    }

    /// <summary>Launches the bill at <paramref name="p_crossHairPosition"/> with the gun's power, speed, range and blast.</summary>
    public void ShootBill(int p_billValue, float p_speed, Vector3 p_crossHairPosition, float p_range, float p_blastRadius, int p_maxFirepower)
    {
        m_collider.Enabled = true;
        Object.LookAt(p_crossHairPosition);
        m_billValue = p_billValue;

        // Whole-number division: the smallest scale below the maximum power, the largest at it.
        // A maximum of 0 or less counts as reached rather than dividing by zero.
        int q = p_maxFirepower > 0 ? p_billValue / p_maxFirepower : 1;
        float t = Math.Clamp(q, 0, 1);
        int index = (int)MathF.Floor(t * (m_billScales.Count - 1));
        m_billMeshTransform.LocalScale = m_billScales[index];

        m_moveSpeed = p_speed;
        m_bulletHits.Clear();
        var billPos = Object.Position;
        m_hitPos = billPos;

        // Bills fly only in a level, where the game scene's camera manager has its main camera.
        var origin = CameraManager.instance.MainCam!.Object.Position;
        var direction = p_crossHairPosition - origin;
        int mask = GameManager.instance.billHitLayerMask;
        float hitTime = float.PositiveInfinity;
        var physics = World.Physics;
        if (physics.Raycast(origin, direction, p_range, mask, out var hit))
        {
            physics.OverlapSphere(hit.Point, p_blastRadius, mask, m_bulletHits);
            m_hitPos = hit.Point;
            hitTime = Vector3.Distance(billPos, hit.Point) / m_moveSpeed;
        }
        float aimTime = Vector3.Distance(billPos, p_crossHairPosition) / m_moveSpeed;
        float flightTime = MathF.Min(aimTime, hitTime);
        m_travelTime = flightTime;
        StartRoutine(BillFlightRoutine(flightTime));
    }

    /// <summary>
    /// The flight: forward at the bill's speed for the flight time, then payment and burst, or nothing
    /// on a miss. The bill keeps one flight and restarts it at every shot (a bill flies once at a
    /// time: going back to the pool stops its flight), so a shot makes no new routine body.
    /// </summary>
    public IEnumerator BillFlightRoutine(float p_flightDuration) => m_flight.Restart(p_flightDuration);

    /// <summary>The end of a flight: pays what the shot settled on and bursts there, then back to the pool.</summary>
    void Land()
    {
        if (m_bulletHits.Count == 0)
        {
            m_objectPoolReturner.ForceReturn();
            return;
        }
        for (int i = 0; i < m_bulletHits.Count; i++) OnTriggerEntered(m_bulletHits[i]);
        Object.Position = m_hitPos;
        SpawnBillExplosion();
        m_objectPoolReturner.ForceReturn();
    }

    sealed class Flight(MoneyBill bill) : IEnumerator
    {
        float _duration, _elapsed;
        bool _over;

        public Flight Restart(float duration)
        {
            _duration = duration;
            _elapsed = 0f;
            _over = false;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (_over) return false;
            if (_elapsed < _duration)
            {
                float dt = bill.Time.Delta;
                _elapsed += dt;
                var o = bill.Object;
                o.Position += o.Forward * (bill.m_moveSpeed * dt);
                return true;
            }
            _over = true;
            bill.Land();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The trigger handler: pays whatever the collider belongs to, while the bill's trigger is enabled.</summary>
    public void OnTriggerEntered(Collider other)
    {
        if (!m_collider.Enabled) return;
        CheckUpgradeableCollision(other);
        CheckFlyingCashCollision(other);
        CheckThiefCollision(other);
    }

    public void CheckUpgradeableCollision(Collider p_col)
    {
        var upgradeable = p_col.Object.GetComponentInParent<Upgradeable>();
        if (upgradeable != null) upgradeable.IncreaseValue(m_billValue);
    }

    public void CheckFlyingCashCollision(Collider p_col)
    {
        var cash = p_col.Object.GetComponentInParent<FlyingCash>();
        if (cash != null) cash.DoExplosion();
    }

    public void CheckThiefCollision(Collider p_col)
    {
        var thief = p_col.Object.GetComponentInParent<ThiefControl>();
        if (thief != null) thief.HitThief();
    }

    public void SpawnBillExplosion()
    {
        VFXDisplayer.DisplayVFXIndexed((int)GamePool.PoolType.FX, (int)GamePool.FXType.BillExplosion, Object.Position, 0f);
    }
}
