using System.Collections;
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Cameras;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Splines;
using Brightmoor.Platform.Timing;
using Brightmoor.Platform.Tweening;
using Tallowick.ObjectPooling;

/// <summary>
/// The end scene's money show. During the level it records every money maker that switches on (its
/// kind and tier look); at the end it parks a car for every car record (see the car-park half of this
/// class) and then drops the houses and the persons onto one tower, layer by layer, with a multiplier
/// sign rising beside each layer and the tower camera moving out for each kind. Every parked or
/// stacked object pays its kind's stack value. It also makes the run's one score counter.
/// </summary>
public sealed partial class EndSceneStackMaker : Component
{
    /// <summary>The one score counter of the run, made by the first stack maker; it survives level changes.</summary>
    public static ScoreCounter? ScoreCounterInstance;

    /// <summary>The tower is complete: the last object was released and its wait has passed.</summary>
    public static event Action? OnEndSceneStackFinish;

    // Cars are parked, not stacked: the tower takes the houses first, then the persons on top.
    static readonly Upgradeable.UpgradeableType[] s_stackOrder = { Upgradeable.UpgradeableType.House, Upgradeable.UpgradeableType.Person };

    /// <summary>Start every level with empty registration lists.</summary>
    public bool m_clearStackOnRun;
    /// <summary>Registrations per kind (person, car, house).</summary>
    public StackCounter[] m_stackCounter = { new(), new(), new() };
    public StackMaker m_stackMaker = new();
    /// <summary>Where falling objects appear.</summary>
    public SceneObject m_stackSpawnTransform = null!;
    /// <summary>Its height is the current landing height; it rises after each layer.</summary>
    public SceneObject m_stackTargetTransform = null!;
    /// <summary>Fall speed, units per second.</summary>
    public float m_fallSpeed = 5f;
    /// <summary>Objects released per second.</summary>
    public float m_stackReleaseRate = 2f;
    /// <summary>The longest one kind's stacking takes: a tower of more objects than fit releases them faster (several a frame when it must); each still pays its value.</summary>
    public float m_maxStackSeconds = 60f;
    public Curve m_slamCurve = Curve.Identity();
    /// <summary>The camera that frames the tower.</summary>
    public VirtualCamera m_stackVCam = null!;
    // The framing body (and so the camera distance) lives on the virtual camera itself.
    VirtualCamera? m_stackFrame;
    /// <summary>Change of camera distance per second.</summary>
    public float m_camZoomSpeed = 2f;
    /// <summary>Camera distance while each kind is stacked, by kind.</summary>
    public float[] m_stackTypeCamDistance = new float[3];
    /// <summary>Largest random turn of a falling object about the vertical axis, degrees.</summary>
    public float m_randomStackItemRotation = 30f;
    Routine? m_camZoomRoutine;
    // Every item this show took from the pool, given back when the level goes down.
    readonly List<SceneObject> m_givenItems = new();

    /// <summary>Game time at which the last object released so far lands on the tower.</summary>
    public double LastLandingTime { get; private set; }
    /// <summary>Entry 0: the ground signs beside the car park; entry 1: the vertical signs beside the tower.</summary>
    public MultiplierList[] m_endSceneMultipliers = { new() { name = "Ground" }, new() { name = "Vertical" } };
    /// <summary>Sign materials, used in turn.</summary>
    public Material[] m_multiplierMaterials = Array.Empty<Material>();
    /// <summary>Seconds a vertical sign takes to rise.</summary>
    public float m_vertMultSlamDuration = 1f;
    public Curve m_vertMultAnimCurve = Curve.Identity();

    /// <summary>The number of money makers that registered during the level, over all kinds.</summary>
    public int totalStackCount
    {
        get
        {
            int total = 0;
            for (int i = 0; i < m_stackCounter.Length; i++) total += m_stackCounter[i].StackList.Count;
            return total;
        }
    }

    protected override void OnCreate()
    {
        m_stackFrame = m_stackVCam;
        if (m_clearStackOnRun)
            for (int i = 0; i < m_stackCounter.Length; i++) m_stackCounter[i].StackList = new List<int>();
        ScoreCounterInstance ??= new ScoreCounter();
    }

    protected override void OnEnabled() => MoneyMaker.OnMoneyMakerEnable += OnMoneyMakerEnable;

    protected override void OnDisabled()
    {
        MoneyMaker.OnMoneyMakerEnable -= OnMoneyMakerEnable;
        ReturnItems();
    }

    /// <summary>
    /// Gives every item of this show back to the pool: built once, they serve every later play
    /// instead of going down with the level. The stack maker goes down before the objects under it,
    /// so the parked and stacked items are still whole here.
    /// </summary>
    void ReturnItems()
    {
        if (m_givenItems.Count == 0) return;
        var pool = World.Find<ObjectPool>();
        for (int i = 0; i < m_givenItems.Count; i++)
        {
            var item = m_givenItems[i];
            if (pool == null || !item.IsAlive || pool.IsIdle(item)) continue;
            // A show cut short leaves no fall or pay-out running on a pooled item.
            World.Tweens.KillAll(item);
            item.GetComponent<StackItem>()?.CancelAllCalls();
            pool.Acquire(item);
        }
        m_givenItems.Clear();
    }

    /// <summary>A stack item of kind <paramref name="p_kind"/> at <paramref name="p_position"/>, under the stack container, so that it goes down with the show and comes back.</summary>
    SceneObject TakeItem(int p_kind, Vector3 p_position)
    {
        var obj = VFXDisplayer.DisplayVFXIndexed((int)GamePool.PoolType.StackItem, p_kind, p_position, 0f);
        obj.SetParent(m_stackContainer, keepWorldPose: true);
        m_givenItems.Add(obj);
        return obj;
    }

    protected override void OnFirstFrame()
    {
        foreach (var mesh in Object.GetComponentsInChildren<SplineMesh>(includeInactive: true)) mesh.Rebuild();
    }

    /// <summary>A money maker switched on: record its tier look under its kind (a combo under all three).</summary>
    public void OnMoneyMakerEnable(int p_index, int p_variation)
    {
        if (p_index == (int)Upgradeable.UpgradeableType.Combo)
        {
            m_stackCounter[(int)Upgradeable.UpgradeableType.Person].StackList.Add(p_variation);
            m_stackCounter[(int)Upgradeable.UpgradeableType.Car].StackList.Add(p_variation);
            m_stackCounter[(int)Upgradeable.UpgradeableType.House].StackList.Add(p_variation);
        }
        else m_stackCounter[p_index].StackList.Add(p_variation);
    }

    // The show's routines run once a level: their bodies are made at level load (an iterator runs
    // nothing until it is first stepped), so that the end scene makes none in play.
    IEnumerator? m_carParkBody, m_stackBody;
    CameraZoom? m_zoomBody;

    /// <summary>
    /// Makes at level load what the show would make in play: room for one record and one item for
    /// every money maker of the level's targets (a combo's under every kind), and the show's routine bodies.
    /// </summary>
    internal void PrepareShow(IReadOnlyList<Upgradeable> p_targets)
    {
        Span<int> makers = stackalloc int[m_stackCounter.Length];
        for (int i = 0; i < p_targets.Count; i++)
            foreach (var tier in p_targets[i].m_upgrades)
            {
                if (tier?.GetComponent<MoneyMaker>() is not { } maker) continue;
                int kind = (int)maker.m_upgradeableType;
                if (kind == (int)Upgradeable.UpgradeableType.Combo)
                    for (int k = 0; k < makers.Length; k++) makers[k]++;
                else if (kind < makers.Length) makers[kind]++;
            }
        int items = 0;
        for (int k = 0; k < makers.Length; k++)
        {
            var records = m_stackCounter[k].StackList;
            records.EnsureCapacity(records.Count + makers[k]);
            items += makers[k];
        }
        // Every record becomes an item under the container: a parked car or a stacked house or person.
        m_givenItems.EnsureCapacity(m_givenItems.Count + items);
        m_stackContainer?.ReserveChildren(m_stackContainer.ChildCount + items);
        m_carParkBody = DoCarPariking();
        m_stackBody = DoStacking();
        m_zoomBody ??= new CameraZoom(this);
        // The parking's and the stacking's waits, kept from now on.
        Wait.Seconds(m_carParkSettings.carParkDuration);
        Wait.Seconds(1f / m_stackReleaseRate);
    }

    /// <summary>The body of the car-park routine: the one made at level load, or a new one once that has run.</summary>
    public IEnumerator CarParking() => Take(ref m_carParkBody) ?? DoCarPariking();

    /// <summary>The body of the stacking routine: the one made at level load, or a new one once that has run.</summary>
    public IEnumerator Stacking() => Take(ref m_stackBody) ?? DoStacking();

    static IEnumerator? Take(ref IEnumerator? p_body)
    {
        var body = p_body;
        p_body = null;
        return body;
    }

    /// <summary>Starts the stacking routine on this stack maker.</summary>
    public void StartStackMaker() => StartRoutine(Stacking());

    /// <summary>The stacking: the houses, then the persons, layer by layer onto one tower.</summary>
    public IEnumerator DoStacking()
    {
        int row = 0;
        LastLandingTime = Time.Now;
        var vertical = m_endSceneMultipliers[1];
        int start = m_endSceneMultipliers[0].multiplierCount;
        for (int i = 0; i < vertical.multipliers.Count; i++)
            vertical.multipliers[i].SetMultiplier(start + i + 1, m_multiplierMaterials[(start + i) % m_multiplierMaterials.Length]);

        for (int o = 0; o < s_stackOrder.Length; o++)
        {
            int kind = (int)s_stackOrder[o];
            StopRoutine(m_camZoomRoutine);
            // The zoom before has just been stopped: its body is free to run the next.
            m_camZoomRoutine = StartRoutine((m_zoomBody ??= new CameraZoom(this)).Restart(m_stackTypeCamDistance[kind]));

            var list = m_stackCounter[kind].StackList;
            int n = list.Count;
            if (n == 0) continue;
            var spacing = m_stackMaker.StackSpacings[kind];
            var layers = m_stackMaker.LayersFor(n).StackCount;
            int counter = 0;
            float interval = Math.Min(1f / m_stackReleaseRate, m_maxStackSeconds / n);
            float owed = 0f;
            for (int l = layers.Length - 1; l >= 0; l--)
            {
                int k = layers[l];
                var layerSpacing = spacing.LevelSpacings[k - 1];
                float fallTime = (m_stackSpawnTransform.Position.Y - m_stackTargetTransform.Position.Y) / m_fallSpeed;

                // A tower taller than the authored signs goes on with signs in the same pattern.
                if (vertical.SignAt(row) is { } sign)
                {
                    sign.SetMultiplier(start + row + 1, m_multiplierMaterials[(start + row) % m_multiplierMaterials.Length]);
                    sign.Object.SetActive(true);
                    sign.Object.MoveHeightTo(2 * row + 1, m_vertMultSlamDuration).SetCurve(m_vertMultAnimCurve);
                    vertical.multiplierCount++;
                }
                row++;

                for (int j = 0; j < k; j++)
                {
                    var position = m_stackSpawnTransform.Position + Vector3.UnitX * (layerSpacing.StartOffSet - layerSpacing.Spacing * j);
                    var obj = TakeItem(kind, position);
                    obj.Rotation = Rot.Yaw(World.Random.Range(-m_randomStackItemRotation, m_randomStackItemRotation));
                    var item = obj.GetComponent<StackItem>()!;
                    item.SetVariationIndex(list[counter]);
                    item.SlamStackItem(m_stackTargetTransform.Position.Y, fallTime, m_slamCurve);
                    LastLandingTime = Math.Max(LastLandingTime, Time.After(fallTime));
                    counter++;
                    if (interval >= 1f / m_stackReleaseRate) yield return Wait.Seconds(interval);
                    else
                    {
                        // Faster than the authored rate: the time is kept frame by frame, several objects a frame when it must.
                        owed += interval;
                        while (Time.Delta > 0f && owed >= Time.Delta)
                        {
                            owed -= Time.Delta;
                            yield return null;
                        }
                    }
                }
                m_stackTargetTransform.Position += new Vector3(0, spacing.HeightOffSet, 0);
            }
        }
        OnEndSceneStackFinish?.Invoke();
    }

    /// <summary>
    /// Moves the tower camera to <paramref name="p_targetDistance"/> at <see cref="m_camZoomSpeed"/>.
    /// Only moving out is gradual: a nearer distance gives a zoom time of 0 or less and is set at once.
    /// </summary>
    public IEnumerator DoCameraZoom(float p_targetDistance) => new CameraZoom(this).Restart(p_targetDistance);

    // The zoom as a body that can be restarted: the stacking keeps one for its zooms, one after the other.
    sealed class CameraZoom(EndSceneStackMaker maker) : IEnumerator
    {
        float _target, _start, _t, _zoomTime;
        bool _started;

        public CameraZoom Restart(float target)
        {
            _target = target;
            _started = false;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            var frame = maker.m_stackFrame!;
            if (!_started)
            {
                // The distance it starts from is read when the zoom first steps.
                _started = true;
                _start = frame.CameraDistance;
                _t = 0f;
                _zoomTime = (_target - _start) / maker.m_camZoomSpeed;
            }
            else _t += maker.Time.Delta;
            if (_t < _zoomTime)
            {
                frame.CameraDistance = _start + Math.Clamp(_t / _zoomTime, 0f, 1f) * (_target - _start);
                return true;
            }
            frame.CameraDistance = _target;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
