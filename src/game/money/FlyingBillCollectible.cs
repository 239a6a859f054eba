using System.Collections;
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Timing;
using Brightmoor.Platform.Tweening;

/// <summary>
/// One bill released by a flying cash burst: pushed out, it waits, then asks its bundle to fly it
/// home; when it arrives it pays its value into the ammunition and goes back to its pool.
/// </summary>
public sealed class FlyingBillCollectible : Component
{
    /// <summary>A bill arrived at the return point, with its value.</summary>
    public static event Action<int>? OnBillReturn;

    public int m_billValue = 10;
    ObjectPoolReturner m_poolReturner = null!;
    public SceneObject? m_targetTransform;
    /// <summary>The bill is ready to fly back; emptied each time the bill is enabled.</summary>
    public event Action<FlyingBillCollectible>? OnBillStartReturn;
    Quaternion m_startRotation;
    // Made with the bill, so that its first flight in play allocates nothing.
    readonly ReturnWait m_return;

    public FlyingBillCollectible() => m_return = new ReturnWait(this);

    /// <summary>The bill's world rotation when it was pushed.</summary>
    public Quaternion StartingRotation => m_startRotation;

    protected override void OnCreate()
    {
        m_poolReturner = GetComponent<ObjectPoolReturner>()!; // the pooled template always carries one
    }

    protected override void OnEnabled()
    {
        OnBillStartReturn = null;
    }

    protected override void OnDisabled()
    {
        // A bill sent back early must not be moved on by its push while it idles in the pool.
        World.Tweens.KillAll(Object);
    }

    /// <summary>Pushes the bill out along <paramref name="p_dir"/> and schedules its return.</summary>
    public void PushBill(Vector3 p_dir, float p_pushStrength, float p_duration, float p_delay)
    {
        m_startRotation = Object.Rotation;
        Object.MoveTo(Object.Position + p_dir * p_pushStrength, p_duration).SetEase(Ease.OutCubic);
        StartRoutine(DoReturn(p_duration + p_delay));
    }

    /// <summary>
    /// Waits <paramref name="p_returnDelay"/> seconds, then announces that the bill is ready to fly back.
    /// The bill keeps one such wait and restarts it at every push (going back to the pool stops it).
    /// </summary>
    public IEnumerator DoReturn(float p_returnDelay) => m_return.Restart(p_returnDelay);

    sealed class ReturnWait(FlyingBillCollectible bill) : IEnumerator
    {
        float _delay;
        int _step;

        public ReturnWait Restart(float delay)
        {
            _delay = delay;
            _step = 0;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = Wait.Seconds(_delay);
                    return true;
                case 1:
                    Current = null;
                    bill.OnBillStartReturn?.Invoke(bill);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Pays the bill's value and hands it back to its pool.</summary>
    public void ReturnBill()
    {
        OnBillReturn?.Invoke(m_billValue);
        m_poolReturner.ForceReturn();
    }
}
