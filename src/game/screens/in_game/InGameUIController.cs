using System.Collections;
using Brightmoor.Platform;
using Brightmoor.Platform.Timing;
using Brightmoor.UI;
using Tallowick.UI;

/// <summary>
/// The in-game screen's controller: shown with input off when a level loads, input on when it
/// starts, the money text and the gain and loss labels as the ammunition changes, hidden when the level ends.
/// </summary>
public sealed class InGameUIController : MVCUIController, InGameUIView.IListener
{
    /// <summary>The in-game screen's template (its root carries an <see cref="InGameUIModel"/>).</summary>
    public Template m_InGameUIModel = null!;
    public InGameUIView? m_InGameUIView;
    /// <summary>
    /// When set, gain and loss labels are spaced at least <c>CashSettings.AmmoAddFXMinCooldown</c>
    /// apart through a queue; when clear, every change shows its label at once.
    /// </summary>
    public bool m_queueAmmoAddFX;

    // First in, first out; a change waiting behind another of the same sign joins it, so that a
    // burst of returning bills reads as one sum instead of a backlog that lags behind the money.
    // Changes of one sign in a row add up into one entry: a few entries at most.
    readonly List<int> m_ammoAddQueue = new(16);
    float m_ammoAddTimer;
    Routine? m_ammoAddRoutine;
    AmmoAddUI_FX? m_lastAmmoAdd;

    // The last amount shown and its text, so that an unchanged amount makes no new string.
    int m_shownAmmo = int.MinValue;
    string m_shownAmmoText = "";

    /// <summary>Seconds the start banner shows after the level starts, and its fade at the end.</summary>
    public float m_bannerTime = 1.6f, m_bannerFade = 0.4f;
    int m_targetMoney;
    bool m_targetReached;
    string m_targetText = "", m_targetReachedText = "";
    // Counts down from the level's start while the banner shows; below 0: hidden.
    float m_bannerLeft = -1f;

    public override void InstantiateUI() => InGameUIView.Create(_canvas, m_InGameUIModel, OnViewCreated);

    void OnViewCreated(InGameUIView p_view)
    {
        m_InGameUIView = p_view;
        InitUI(p_view.UIModel!, p_view, Object);
        p_view.Subscribe(this);
        p_view.DisableInput();
        HideUI();
    }

    public void OnLevelLoad()
    {
        m_ammoAddQueue.Clear();
        m_ammoAddTimer = 0;
        m_InGameUIView!.DisableInput();
        // A reloaded level starts from the road's start: the bar of the run before must not show meanwhile.
        m_InGameUIView.SetProgressBarValue(0f);
        m_targetMoney = GameManager.instance.currentLevel?.TargetMoney ?? 0;
        string target = "$" + m_targetMoney.ToString(System.Globalization.CultureInfo.InvariantCulture);
        m_targetText = "TARGET " + target;
        m_targetReachedText = m_targetText + " \u2713";
        m_targetReached = false;
        m_InGameUIView.ShowTarget(m_targetText, 0f, false);
        // The banner comes up behind the loading overlay and shows as it clears.
        m_InGameUIView.ShowStartBanner(target, 1f);
        m_bannerLeft = -1f;
        ShowUI();
    }

    public void OnLevelStart()
    {
        m_InGameUIView!.EnableInput();
        m_bannerLeft = m_bannerTime;
    }

    // The start banner's time: it stays a while after the start, then fades.
    protected override void OnFrame()
    {
        if (m_bannerLeft < 0f || m_InGameUIView == null) return;
        m_bannerLeft -= Time.Delta;
        m_InGameUIView.ShowStartBanner(null, m_bannerLeft <= 0f ? 0f : Math.Min(1f, m_bannerLeft / m_bannerFade));
        if (m_bannerLeft <= 0f) m_bannerLeft = -1f;
    }

    /// <summary>Room under the labels' spot for <paramref name="p_count"/> labels at once, at a level's load.</summary>
    internal void ReserveAmmoAddRoom(int p_count)
    {
        if (m_InGameUIView?.UIModel?.AmmoAddParent.Object is { } spot) spot.ReserveChildren(spot.ChildCount + p_count);
    }

    public void OnAmmoAdd(int p_amount)
    {
        if (!m_queueAmmoAddFX)
        {
            m_InGameUIView!.SpawnAmmoAddFX(p_amount);
            return;
        }
        if (m_ammoAddQueue.Count > 0 && Math.Sign(m_ammoAddQueue[^1]) == Math.Sign(p_amount)) m_ammoAddQueue[^1] += p_amount;
        else m_ammoAddQueue.Add(p_amount);
        if (m_ammoAddRoutine == null) m_ammoAddRoutine = StartRoutine(AmmoAddRoutine());
    }

    public void OnAmmoUpdate(int p_ammount, int p_maxAmount)
    {
        if (p_ammount != m_shownAmmo)
        {
            m_shownAmmo = p_ammount;
            m_shownAmmoText = MoneyText.Held.For(p_ammount);
        }
        m_InGameUIView!.UpdateAmmoText(m_shownAmmoText);
        float share = m_targetMoney > 0 ? (float)p_ammount / m_targetMoney : 1f;
        bool reached = p_ammount >= m_targetMoney;
        if (reached != m_targetReached)
        {
            m_targetReached = reached;
            m_InGameUIView.ShowTarget(reached ? m_targetReachedText : m_targetText, share, reached);
        }
        else m_InGameUIView.SetTargetShare(share);
    }

    public void OnLevelEnd(bool p_isWin)
    {
        m_bannerLeft = -1f;
        m_InGameUIView!.ShowStartBanner(null, 0f);
        HideUI();
    }

    /// <summary>
    /// Shows the queued amounts one at a time, each at least the minimum cooldown after the one before
    /// and not before that one has risen clear of the start spot, so that no two labels overlap.
    /// The controller keeps one body and restarts it whenever the queue starts again (one runs at a
    /// time), so a money change makes no routine body.
    /// </summary>
    public IEnumerator AmmoAddRoutine() => m_ammoAddBody.Restart();

    readonly AmmoAddLoop m_ammoAddBody;

    public InGameUIController() => m_ammoAddBody = new AmmoAddLoop(this);

    sealed class AmmoAddLoop(InGameUIController ui) : IEnumerator
    {
        bool _waiting;

        public AmmoAddLoop Restart()
        {
            _waiting = false;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            while (true)
            {
                if (_waiting)
                {
                    ui.m_ammoAddTimer -= ui.Time.Delta;
                    if (ui.m_ammoAddTimer > 0 || ui.m_lastAmmoAdd is { Clear: false }) return true;
                    _waiting = false;
                }
                if (ui.m_ammoAddQueue.Count == 0)
                {
                    ui.m_ammoAddRoutine = null;
                    return false;
                }
                int amount = ui.m_ammoAddQueue[0];
                ui.m_ammoAddQueue.RemoveAt(0);
                ui.m_lastAmmoAdd = ui.m_InGameUIView!.SpawnAmmoAddFX(amount);
                ui.m_ammoAddTimer = GameManager.instance.gameSettings.cashSettings.AmmoAddFXMinCooldown;
                if (ui.m_ammoAddTimer > 0 || ui.m_lastAmmoAdd is { Clear: false })
                {
                    _waiting = true;
                    return true;
                }
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    // Routines stop with their object; a stopped one must not block the next queue.
    protected override void OnDisabled() => m_ammoAddRoutine = null;
}
