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
    public SceneObject m_canvasTransform;
    UpgradeableSettings m_upgradeableSettings;
    UpgradeTier m_upgradeTier;

    Routine? m_loop;
    PayLoop? m_loopBody;

    public UpgradeableSettings UpgradeableSettings => m_upgradeableSettings;

    protected override void OnCreate()
    {
        m_upgradeableSettings = GameManager.instance.gameSettings.upgradeblesSettings[(int)m_upgradeableType];
        m_upgradeTier = GetComponent<UpgradeTier>()!;
    }

    protected override void OnEnabled()
    {
        EndSceneDirector.OnEndSceneBegin += StopMoneyMaker;
        PlayerShootingControl.OnAmmoEmpty += StopPaying;
        OnMoneyMakerEnable?.Invoke((int)m_upgradeableType, m_upgradeTier.VariationIndex);
        m_loop = StartRoutine(MakeMoneyLoop());
    }

    protected override void OnDisabled()
    {
        EndSceneDirector.OnEndSceneBegin -= StopMoneyMaker;
        PlayerShootingControl.OnAmmoEmpty -= StopPaying;
        StopRoutine(m_loop);
        m_loop = null;
    }

    /// <summary>
    /// Pays at once, then every 1 / <c>MoneyMakeRate</c> seconds until stopped. The maker keeps one
    /// loop and restarts it at every showing (hiding stops it), so a showing makes no routine body.
    /// </summary>
    public IEnumerator MakeMoneyLoop() => (m_loopBody ??= new PayLoop(this)).Restart();

    void Pay()
    {
        int value = m_upgradeableSettings.MoneyMakeValue;
        var fx = VFXDisplayer.DisplayVFXIndexed((int)GamePool.PoolType.FX, (int)GamePool.FXType.MakeMoneyFX, Object.Position, 0f);
        fx.SetParent(m_canvasTransform, keepWorldPose: false);
        fx.LocalPosition = m_moneyFXOffSet;
        fx.GetComponent<MoneyMakerFX>()?.StartAnimation(value);
        OnMakeMoney?.Invoke(value);
    }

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
                Current = Wait.Seconds(rate > 0 ? 1f / rate : float.PositiveInfinity);
            }
            maker.Pay();
            return true;
        }

        public void Reset() => throw new NotSupportedException();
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
