using System.Collections;
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Timing;
using Brightmoor.Platform.Tweening;

// The car-park half of the end scene's money show.
public sealed partial class EndSceneStackMaker
{
    /// <summary>Car parking is over (or there was no car): the landing target's world position.</summary>
    public static event Action<Vector3>? OnCarParkEnd;

    static readonly Vector3 WorldBack = new(0, 0, -1);

    public CarParkSettings m_carParkSettings = new();
    /// <summary>Parent of the parked cars and the stacked items while they are out of the pool.</summary>
    public SceneObject m_stackContainer = null!;
    /// <summary>Seconds a ground sign takes to rise.</summary>
    public float m_groundMultRiseDuration = 0.8f;
    public Curve m_groundMultAnimCurve = Curve.Identity();
    /// <summary>The park's painted bays, a row each, nearest the tower's start first: the rows no car takes are hidden as the parking starts, so that no empty bays lie in the shot.</summary>
    public SceneObject[] ParkBayRows = Array.Empty<SceneObject>();

    /// <summary>Starts the parking routine on this stack maker.</summary>
    public void StartCarParking() => StartRoutine(CarParking());

    /// <summary>
    /// The parking: a car for every car record, released in turn from the right and the left, each
    /// driving inwards into its bay of a two-car row, while the landing target travels back past the rows.
    /// </summary>
    public IEnumerator DoCarPariking()
    {
        var settings = m_carParkSettings;
        var cars = m_stackCounter[(int)Upgradeable.UpgradeableType.Car].StackList;
        int n = cars.Count;
        for (int r = 0; r < ParkBayRows.Length; r++) ParkBayRows[r].SetActive(r < (n + 1) / 2);
        if (n == 0)
        {
            OnCarParkEnd?.Invoke(m_stackTargetTransform.Position);
            yield break;
        }
        var ground = m_endSceneMultipliers[0];
        ground.multiplierCount = 0;
        var rowPoint = Object.Position + new Vector3(0, settings.carParkYOffSet, -settings.carParkZOffSet);
        var targetStart = m_stackTargetTransform.Position;
        var targetEnd = targetStart + WorldBack * (settings.carParkStackOffSet + settings.carParkRowSpacing * (n / 2));
        float travelTime = Vector3.Distance(targetStart, targetEnd) / settings.carParkCamMoveSpeed;
        float t = 0f;
        int k = 0;
        // Sped up for a long line of cars, several may go in one frame; at the authored delay one a frame at most.
        float delay = settings.SpawnDelayFor(n);
        bool several = delay < settings.carParkSpawnDelay;
        while (k < n)
        {
            while (k < n && t >= delay * k)
            {
                ReleaseCar(k, cars[k], ref rowPoint);
                k++;
                if (!several) break;
            }
            // No distance to travel: the target is already where it ends.
            float e = travelTime > 0f ? settings.carParkCameraCurve.Evaluate(Math.Clamp(t / travelTime, 0f, 1f)) : 1f;
            m_stackTargetTransform.Position = targetStart + (targetEnd - targetStart) * e;
            yield return null;
            t += Time.Delta;
        }
        yield return Wait.Seconds(settings.carParkDuration);
        m_stackTargetTransform.Position = targetEnd;
        OnCarParkEnd?.Invoke(m_stackTargetTransform.Position);
    }

    void ReleaseCar(int p_k, int p_variation, ref Vector3 p_rowPoint)
    {
        var settings = m_carParkSettings;
        bool right = p_k % 2 == 0;
        float side = right ? 1f : -1f;
        float turn = right ? -settings.carParkAngle : settings.carParkAngle;
        var direction = CarParkSettings.DriveDirection(turn);
        var startPoint = p_rowPoint + Vector3.UnitX * side * settings.carParkSettleOffset;

        var car = TakeItem((int)Upgradeable.UpgradeableType.Car, startPoint);
        car.Rotation = Rot.Yaw(turn);
        var item = car.GetComponent<StackItem>()!;
        item.SetVariationIndex(p_variation);
        car.MoveTo(startPoint + direction * settings.carParkDriveDistance, settings.carParkDuration)
            .SetEase(Ease.InOutQuad)
            .OnComplete(item.AddValueAction);

        if (!right) p_rowPoint += WorldBack * settings.carParkRowSpacing;
        else
        {
            var ground = m_endSceneMultipliers[0];
            // More rows than authored signs: the row of signs goes on in its pattern.
            if (ground.SignAt(p_k / 2) is { } sign)
            {
                sign.Object.MoveLocalHeightTo(0f, m_groundMultRiseDuration).SetCurve(m_groundMultAnimCurve);
                ground.multiplierCount++;
            }
        }
    }
}
