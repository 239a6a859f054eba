using System.Collections;
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Timing;

/// <summary>
/// A bundle of cash placed along the road. A bill's hit bursts it into a fan of collectible bills,
/// one a frame; each bill flies back to a spot near the lower right of the screen in the order it
/// became ready and pays its value there. The bundle switches itself off when none is left flying.
/// </summary>
public sealed class FlyingCash : LevelItem
{
    const float BillReleaseStagger = 0.05f;
    const float ArrivalDistanceSquared = 0.01f;

    public int m_billCount = 15;
    public Vector2 m_minMaxBillInitInterval = new(0.03f, 0.1f);
    /// <summary>Where bills fly to: viewport x and y, and distance in front of the main camera.</summary>
    public Vector3 m_cashReturnViewPoint = new(0.8f, 0.2f, 1.4f);
    public float m_pushForce = 10f;
    public float m_initExplosionDuration = 1f;
    public float m_billReturnSpeed = 10f;
    public float m_billRotateScale = 1f;
    Routine? m_returnCashRoutine;
    ReturnFlight? m_returnBody;
    Routine? m_spawnRoutine;
    Release? m_spawnBody;
    List<FlyingBillCollectible> m_returningBills = null!;
    Collider m_collider = null!;

    // One delegate for every released bill, so a burst allocates no handler per bill.
    Action<FlyingBillCollectible>? _startReturning;

    internal IReadOnlyList<FlyingBillCollectible> ReturningBills => m_returningBills;

    protected override void OnCreate()
    {
        m_collider = GetComponentInChildren<Collider>(includeInactive: true)!; // the bundle's model always has its trigger
        // Made with the level rather than at the first burst in play.
        m_spawnBody = new Release(this);
        m_returnBody = new ReturnFlight(this);
        _startReturning = StartReturningCash;
        // The bills' waits before they fly back, one per place in the fan, kept from now on.
        for (int i = 0; i < m_billCount; i++) Wait.Seconds(m_initExplosionDuration + i * BillReleaseStagger);
    }

    protected override void OnFirstFrame()
    {
        // A fan's bills, or more when bills that settled on the bundle before its first burst burst it
        // again: room for as many as the pool holds (as many as were ever out at once).
        int room = Math.Max(m_billCount, VFXDisplayer.IdleCount((int)GamePool.PoolType.MoneyBillCollectible));
        m_returningBills = new List<FlyingBillCollectible>(Math.Max(0, room));
    }

    /// <summary>Bursts the bundle. Every call bursts again: a second bill settled before the first burst releases a second fan.</summary>
    public void DoExplosion()
    {
        m_collider.Object.SetActive(false);
        m_spawnRoutine = StartRoutine(SpawnBills());
    }

    /// <summary>
    /// Releases the bills, one a frame, each pushed out within the world's X–Y plane. The bundle keeps
    /// one release and restarts it; a burst while another is still releasing gets a release of its own.
    /// </summary>
    public IEnumerator SpawnBills()
    {
        if (m_spawnRoutine is { IsDone: false } || m_spawnBody == null) return m_spawnBody = new Release(this);
        return m_spawnBody.Restart();
    }

    void ReleaseBill(int p_index, Vector3 p_cameraPos)
    {
        var random = World.Random;
        var obj = VFXDisplayer.DisplayVFX((int)GamePool.PoolType.MoneyBillCollectible, Object.Position, 0f);
        obj.LookAt(p_cameraPos);
        obj.Rotation *= Rot.Pitch(90f);
        obj.Rotation *= Rot.Yaw(random.Range(0, 180));
        var r = random.InsideUnitCircle;
        var bill = obj.GetComponent<FlyingBillCollectible>()!;
        bill.PushBill(new Vector3(r.X, r.Y, 0f), m_pushForce, m_initExplosionDuration, p_index * BillReleaseStagger);
        bill.OnBillStartReturn += _startReturning ??= StartReturningCash;
    }

    sealed class Release : IEnumerator
    {
        readonly FlyingCash _cash;
        Vector3 _cameraPos;
        int _next = -1;

        public Release(FlyingCash cash) { _cash = cash; }

        public Release Restart()
        {
            _next = -1;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            // The camera is where it was at the burst for every bill of the fan.
            if (_next < 0) { _cameraPos = CameraManager.instance.MainCam!.Object.Position; _next = 0; }
            if (_next >= _cash.m_billCount) return false;
            _cash.ReleaseBill(_next++, _cameraPos);
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Queues a bill for the flight home and starts the flight when none runs.</summary>
    public void StartReturningCash(FlyingBillCollectible p_bill)
    {
        m_returningBills.Add(p_bill);
        // A switched-off bundle starts no new flight; its late bills stay where they are.
        if (m_returnCashRoutine is not { IsDone: false } && Object.ActiveInHierarchy)
            m_returnCashRoutine = StartRoutine(DoReturnCash());
    }

    /// <summary>
    /// Flies the returning bills to the return point, which follows the camera; ends when the list is
    /// empty. One flight runs at a time, so the bundle keeps it and restarts it.
    /// </summary>
    public IEnumerator DoReturnCash() => (m_returnBody ??= new ReturnFlight(this)).Restart();

    sealed class ReturnFlight(FlyingCash cash) : IEnumerator
    {
        Camera _cam = null!;
        float _startDistanceSquared;
        bool _started;

        public ReturnFlight Restart()
        {
            _started = false;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                _cam = CameraManager.instance.MainCam!;
                var start = _cam.ViewportToWorld(cash.m_cashReturnViewPoint);
                _startDistanceSquared = Vector3.DistanceSquared(cash.Object.Position, start);
            }
            return cash.FlyHome(_cam, _startDistanceSquared);
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>One frame of the flight home; false once no bill is left (the bundle then switches itself off).</summary>
    bool FlyHome(Camera p_cam, float p_startDistanceSquared)
    {
        if (m_returningBills.Count == 0)
        {
            m_returnCashRoutine = null;
            Object.SetActive(false);
            return false;
        }
        var target = p_cam.ViewportToWorld(m_cashReturnViewPoint);
        float step = m_billReturnSpeed * Time.Delta;
        for (int i = 0; i < m_returningBills.Count; i++)
        {
            var bill = m_returningBills[i];
            var billObj = bill.Object;
            if (!billObj.ActiveInHierarchy)
            {
                // Sent back to its pool by its lifetime before it arrived: it pays nothing.
                m_returningBills.RemoveAt(i--);
                continue;
            }
            var v = target - billObj.Position;
            float q = v.LengthSquared();
            if (q > ArrivalDistanceSquared)
            {
                // Tumbling while far, turning to face the spot as it closes in.
                float blend = Math.Clamp(q / p_startDistanceSquared, 0f, 1f);
                billObj.Rotation = Quaternion.Slerp(Rot.Look(v), bill.StartingRotation, blend);
                // Never past the spot: a step longer than the distance left would carry the
                // bill across it, and back, without ever coming within arrival distance.
                float distance = MathF.Sqrt(q);
                billObj.Position += v / distance * MathF.Min(step, distance);
            }
            else
            {
                // The bill behind it moves into this index and is visited next.
                m_returningBills.RemoveAt(i--);
                bill.ReturnBill();
            }
        }
        return true;
    }
}
