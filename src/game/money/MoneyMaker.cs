using System.Collections;
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Timing;

/// <summary>
/// Sits on an earning tier of a target: while the tier is shown it pays the player a fixed sum at a
/// fixed rate, pops a rising amount over the target at each payment, and announces itself once per
/// showing so that the end scene can stack an item of its kind and look.
/// </summary>
public sealed class MoneyMaker : Component
{
    /// <summary>One payment's amount.</summary>
    public static event Action<int>? OnMakeMoney;
    /// <summary>A money maker was enabled: its target kind (as int) and its tier's variation index.</summary>
    public static event Action<int, int>? OnMoneyMakerEnable;

    public Upgradeable.UpgradeableType m_upgradeableType;
    /// <summary>Local position of each payment text under <see cref="m_canvasTransform"/>.</summary>
    public Vector3 m_moneyFXOffSet;
    /// <summary>The target's world-space object that carries the payment texts.</summary>
    public SceneObject m_canvasTransform = null!;
    UpgradeableSettings m_upgradeableSettings = null!;
    UpgradeTier m_upgradeTier = null!;

    Routine? m_loop;
    PayLoop? m_loopBody;

    // The shown makers, in the order they were shown. They listen through one shared handler per
    // channel, held for the whole run: a listener of its own per maker made the channels'
    // invocation lists anew at every showing and hiding, and so did a shared one held only while
    // some maker was shown, at a level's first showing and at its end.
    static readonly List<MoneyMaker> s_shown = new();
    static MoneyMaker[] s_calling = new MoneyMaker[16];
    static bool s_inCall;
    // The steps as delegates made with the class, not at their first call at a level's end.
    static readonly Action<MoneyMaker> s_stop = m => m.StopMoneyMaker();
    static readonly Action<MoneyMaker> s_stopPaying = m => m.StopPaying();
    static readonly Action s_stopAll = () => ForEachShown(s_stop);
    static readonly Action s_stopPayingAll = () => ForEachShown(s_stopPaying);

    static MoneyMaker()
    {
        EndSceneDirector.OnEndSceneBegin += s_stopAll;
        PlayerShootingControl.OnAmmoEmpty += s_stopPayingAll;
    }

    public UpgradeableSettings UpgradeableSettings => m_upgradeableSettings;

    /// <summary>Room in the list of shown makers for <paramref name="p_count"/> at once, at a level's load.</summary>
    internal static void ReserveShown(int p_count)
    {
        s_shown.EnsureCapacity(p_count);
        // Hiding a maker looks it up in the list: the comparer that takes is made now, not at the first hiding.
        _ = EqualityComparer<MoneyMaker>.Default;
        if (s_calling.Length < p_count) s_calling = new MoneyMaker[p_count];
    }

    protected override void OnCreate()
    {
        m_upgradeableSettings = GameManager.instance.gameSettings.upgradeblesSettings[(int)m_upgradeableType];
        m_upgradeTier = GetComponent<UpgradeTier>()!;
    }

    protected override void OnEnabled()
    {
        s_shown.Add(this);
        OnMoneyMakerEnable?.Invoke((int)m_upgradeableType, m_upgradeTier.VariationIndex);
        m_loop = StartRoutine(MakeMoneyLoop());
    }

    protected override void OnDisabled()
    {
        s_shown.Remove(this);
        StopRoutine(m_loop);
        m_loop = null;
    }

    /// <summary>
    /// Pays at once, then every 1 / <c>MoneyMakeRate</c> seconds until stopped. The maker keeps one
    /// loop and restarts it at every showing (hiding stops it), so a showing makes no routine body.
    /// </summary>
    public IEnumerator MakeMoneyLoop() => (m_loopBody ??= new PayLoop(this)).Restart();

    /// <summary>
    /// Makes before play (at level load) what a first showing would make in play: the loop, and room
    /// under the canvas for the payment texts in view at once (no more than the pool holds).
    /// </summary>
    internal void Prepare()
    {
        m_loopBody ??= new PayLoop(this);
        PayWait(GameManager.instance.gameSettings.upgradeblesSettings[(int)m_upgradeableType].MoneyMakeRate);
        m_canvasTransform?.ReserveChildren(m_canvasTransform.ChildCount + VFXDisplayer.IdleCount((int)GamePool.PoolType.FX, (int)GamePool.FXType.MakeMoneyFX));
    }

    void Pay()
    {
        int value = m_upgradeableSettings.MoneyMakeValue;
        var fx = VFXDisplayer.DisplayVFXIndexed((int)GamePool.PoolType.FX, (int)GamePool.FXType.MakeMoneyFX, Object.Position, 0f);
        fx.SetParent(m_canvasTransform, keepWorldPose: false);
        fx.LocalPosition = m_moneyFXOffSet;
        fx.GetComponent<MoneyMakerFX>()?.StartAnimation(value);
        OnMakeMoney?.Invoke(value);
    }

    static WaitSeconds PayWait(float p_rate) => Wait.Seconds(p_rate > 0 ? 1f / p_rate : float.PositiveInfinity);

    sealed class PayLoop(MoneyMaker maker) : IEnumerator
    {
        bool _started;

        public PayLoop Restart()
        {
            _started = false;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                // The rate is read when the loop starts; a rate of 0 or less pays once and never again.
                float rate = maker.m_upgradeableSettings.MoneyMakeRate;
                Current = PayWait(rate);
            }
            maker.Pay();
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// Calls every maker shown when the channel was raised, in showing order, as the channel itself
    /// would: a maker hidden on the way is still called, one shown on the way is not.
    /// </summary>
    static void ForEachShown(Action<MoneyMaker> p_call)
    {
        int n = s_shown.Count;
        // A raise from inside a raise takes a list of its own rather than the shared one in use.
        var calling = s_inCall ? new MoneyMaker[n] : s_calling.Length >= n ? s_calling : s_calling = new MoneyMaker[Math.Max(n, 2 * s_calling.Length)];
        bool outer = !s_inCall;
        s_inCall = true;
        s_shown.CopyTo(calling);
        try
        {
            for (int i = 0; i < n; i++) p_call(calling[i]);
        }
        finally
        {
            Array.Clear(calling, 0, n);
            if (outer) s_inCall = false;
        }
    }

    /// <summary>Switches the money maker off with the tier object it sits on.</summary>
    public void StopMoneyMaker() => Object.SetActive(false);

    /// <summary>The defeat: no more payments, while the upgraded tier stays in view.</summary>
    public void StopPaying()
    {
        StopRoutine(m_loop);
        m_loop = null;
    }

    internal static void RaiseMakeMoney(int p_amount) => OnMakeMoney?.Invoke(p_amount);
    internal static void RaiseMoneyMakerEnable(int p_type, int p_variation) => OnMoneyMakerEnable?.Invoke(p_type, p_variation);
}
