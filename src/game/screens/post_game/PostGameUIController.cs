using System.Collections;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Timing;
using Brightmoor.Platform.UI;
using Brightmoor.Game.Content;
using Brightmoor.Game.Endless;
using Brightmoor.Game.Progress;
using Brightmoor.UI;
using Tallowick.UI;
using UpgradeableType = Upgradeable.UpgradeableType;

/// <summary>
/// The post-game screen's controller: after a defeat the defeat splash with what the money fell short
/// by; after a victory the victory splash and its tally (what each kind paid in this level, then the
/// total from the start money to the final money, then the next-level button with the stars earned and
/// a new best). Its buttons hide the screen and ask for the next level or a restart, or go back to the
/// level select; the keys and the pad move between them.
/// </summary>
public sealed class PostGameUIController : MVCUIController, PostGameUIView.IListener
{
    /// <summary>Raised by the next-level button, after the screen is hidden.</summary>
    public static event Action? OnNextLevel;
    /// <summary>Raised by the restart button, after the screen is hidden.</summary>
    public static event Action? OnLevelRestart;

    /// <summary>The post-game screen's template (its root carries a <see cref="PostGameUIModel"/>).</summary>
    public Template m_postGameUIModel = null!;
    public PostGameUIView? m_postGameUIView;

    // A victory reported before any end scene ran has nothing to tally.
    static readonly ScoreCounter s_noScore = new();
    // The score record's kinds when the level loaded: the record keeps the whole run, the tally shows this level's part.
    readonly int[] m_itemValuesAtLoad = new int[3];
    MenuFocus? m_focus;

    /// <summary>The next-level button; it takes clicks only once the victory tally has shown it.</summary>
    public Button? NextLevelButton => m_postGameUIView?.UIModel?.NextLevelButton;
    /// <summary>The restart button of the defeat splash; it takes clicks only while that splash shows.</summary>
    public Button? RestartButton => m_postGameUIView?.UIModel?.RestartButton;

    public override void InstantiateUI() => PostGameUIView.Create(_canvas, m_postGameUIModel, OnViewCreated);

    void OnViewCreated(PostGameUIView p_view)
    {
        m_postGameUIView = p_view;
        InitUI(p_view.UIModel!, p_view, Object);
        p_view.Subscribe(this);
        var model = p_view.UIModel!;
        m_focus = new MenuFocus(model.FocusFrame);
        m_focus.Add(new MenuItem(model.NextLevelButton, 0));
        m_focus.Add(new MenuItem(model.RestartButton, 0));
        m_focus.Add(new MenuItem(model.LevelsButton, 1));
        m_focus.Add(new MenuItem(model.WatchButton, 1, 1));
        HideUI();
    }

    // The screen's buttons by the keys and the pad while it shows.
    protected override void OnFrame()
    {
        if (m_focus != null && m_postGameUIView?.UIModel is { } model && model.parentDisplay.ActiveSelf)
            m_focus.Update(World.Input, Time.Delta, World.UiEvents);
    }

    public void OnLevelLoad()
    {
        var values = EndSceneStackMaker.ScoreCounterInstance?.ItemValues;
        for (int k = 0; k < m_itemValuesAtLoad.Length; k++) m_itemValuesAtLoad[k] = values != null && k < values.Length ? values[k] : 0;
    }

    public void OnLevelEnd(bool p_isPlayerWin)
    {
        ShowUI();
        var model = m_postGameUIView!.UIModel!;
        // The editor's TEST goes back to the editor by either of the Part's buttons; there is no level select to go to.
        bool test = World.Find<EditorTestReturn>() != null;
        model.LevelsButton.Object.SetActive(!test);
        ShowWatch();
        Label(model.NextLevelButton, test ? PostGameScreen.EditorLabel : PostGameScreen.NextLevelLabel);
        Label(model.RestartButton, test ? PostGameScreen.EditorLabel : PostGameScreen.RestartLabel);
        model.PlayingText.Text = NowPlaying.Title(World);
        model.RunText.Text = "";
        if (!p_isPlayerWin)
        {
            m_postGameUIView!.ShowDefeatScreen();
            m_postGameUIView.ShowShortfall(Shortfall());
            if (World.Find<EndlessDirector>() is { } endless)
                model.RunText.Text = $"THE RUN IS OVER: {endless.Score}\n<size=38>{EndlessBestLine()}</size>";
            m_focus?.Focus(null);
            return;
        }
        m_focus?.Focus(null);
        m_postGameUIView!.ShowVictoryScreen();
        StartRoutine(StartVictoryAnimation());
    }

    public void OnNextLevelClick()
    {
        OnReloadLevel();
        OnNextLevel?.Invoke();
    }

    public void OnRestartLevelClick()
    {
        OnReloadLevel();
        OnLevelRestart?.Invoke();
    }

    /// <summary>Back to the start screen, which opens on the level select.</summary>
    public void OnLevelsClick()
    {
        OnReloadLevel();
        MenuRequests.Of(World).OpenLevels(NowPlaying.PlayerLevelName(World));
        LevelStop.ToStartScreen(World);
    }

    /// <summary>The run just played, watched over this screen, which waits as it is.</summary>
    public void OnWatchClick() => World.Services.TryGet<Brightmoor.Game.Replay.ReplayRequests>()?.WatchLastRun();

    /// <summary>WATCH beside LEVELS where the program can show the run just played; LEVELS alone in the middle otherwise.</summary>
    void ShowWatch()
    {
        var model = m_postGameUIView!.UIModel!;
        bool watch = World.Services.TryGet<Brightmoor.Game.Replay.ReplayRequests>() is { CanWatchLastRun: true };
        model.WatchButton.Object.SetActive(watch);
        model.LevelsButton.Object.GetComponent<RectBox>()!.AnchoredPosition =
            watch && model.LevelsButton.Object.ActiveSelf ? PostGameScreen.LevelsBesideWatch : PostGameScreen.LevelsAlone;
    }

    /// <summary>"$220 SHORT OF THE $340 TARGET": the money held at the end against the level's target.</summary>
    static string Shortfall()
    {
        int? target = GameManager.instance.currentLevel?.TargetMoney;
        if (target is not { } t) return "";
        var player = PlayerManager.instance;
        int held = player.Exists() ? player!.m_playerShootingControl?.CurrentAmmo ?? 0 : 0;
        return string.Format("{0} SHORT OF THE {1} TARGET", Money(Math.Max(0, t - held)), Money(t));
    }

    public void OnReloadLevel()
    {
        m_postGameUIView!.HideSplashScreen();
        HideUI();
    }

    /// <summary>The victory tally: persons, cars half a fade apart, houses when the level has them, then the total.</summary>
    public IEnumerator StartVictoryAnimation()
    {
        var s = GameManager.instance.gameSettings.postGameUISettings;
        var level = GameManager.instance.currentLevel;
        bool h = level != null && level.includeHouses;
        var view = m_postGameUIView!;
        if (h) view.ToggleUpgradeGroup(UpgradeableType.House, true);
        view.InitAnimation();
        StartRoutine(UpgradeGroupAnimRoutine(UpgradeableType.Person, s));
        yield return Wait.Seconds(s.UpgradeFadeDuration * 0.5f);
        StartRoutine(UpgradeGroupAnimRoutine(UpgradeableType.Car, s));
        if (h)
        {
            Log.Debug("incolude houses");
            yield return Wait.Seconds(s.UpgradeFadeDuration * 0.5f);
            yield return StartRoutine(UpgradeGroupAnimRoutine(UpgradeableType.House, s));
        }
        StartRoutine(TotalGroupAnimRoutine(s));
    }

    /// <summary>One kind's group slides and fades in, counts from $0 to its earnings, then shakes.</summary>
    public IEnumerator UpgradeGroupAnimRoutine(UpgradeableType p_upgradeType, PostGameUIAnimationSettings p_animSettings)
    {
        var view = m_postGameUIView!;
        float tm = 0;
        // What this level paid: the record's growth since the level loaded.
        int v = Score.ItemValues[(int)p_upgradeType] - m_itemValuesAtLoad[(int)p_upgradeType];
        float T = p_animSettings.UpgradeValueCountDuration;
        view.DoUpgradeUpwardAnimation(p_upgradeType, p_animSettings.UpgradesGroupStartYOffset, p_animSettings.UpgradeFadeDuration);
        view.DoUpgradeFadeAnimation(p_upgradeType, p_animSettings.UpgradeFadeDuration);
        int shown = int.MinValue;
        while (tm < T)
        {
            int value = (int)(v * Clamp01(tm / T));
            if (value != shown) view.UpdatePersonCountText(p_upgradeType, Money(shown = value));
            tm += Time.Delta;
            yield return null;
        }
        view.UpdatePersonCountText(p_upgradeType, Money(v));
        view.DoUpgradeGroupHitAnimation(p_upgradeType, p_animSettings.UpgradeGroupHitDuration, p_animSettings.UpgradeGroupHitStrength,
            p_animSettings.UpgradeGroupHitVibrato, p_animSettings.UpgradeGroupHitRandomness);
    }

    /// <summary>The total slides and fades in at the start money, counts to the final money, shakes, then the next-level button shows.</summary>
    public IEnumerator TotalGroupAnimRoutine(PostGameUIAnimationSettings p_animSettings)
    {
        var view = m_postGameUIView!;
        var score = Score;
        int a = score.StartAmmo;
        view.UpdateTotalText(Money(a));
        view.DoTotalUpwardAnimation(p_animSettings.UpgradesGroupStartYOffset, p_animSettings.UpgradeFadeDuration);
        view.DoTotalFadeAnimation(p_animSettings.UpgradeFadeDuration);
        float tm = 0;
        int b = score.FinalMoney;
        float T = p_animSettings.TotalValueCountUpdateDuration;
        yield return Wait.Seconds(p_animSettings.UpgradeFadeDuration);
        int shown = a;
        while (tm < T)
        {
            int value = (int)(a + (b - a) * Clamp01(tm / T));
            if (value != shown) view.UpdateTotalText(Money(shown = value));
            tm += Time.Delta;
            yield return null;
        }
        view.UpdateTotalText(Money(b));
        view.DoTotalGroupHitAnimation(p_animSettings.TotalFadeDuration, p_animSettings.UpgradeGroupHitStrength,
            p_animSettings.UpgradeGroupHitVibrato, p_animSettings.UpgradeGroupHitRandomness);
        yield return Wait.Seconds(p_animSettings.TotalFadeDuration);
        view.ShowNextLevelButton();
        if (World.Find<ProgressRecorder>()?.LastResult is { } result)
            view.ShowResult(LevelSelectUIView.StarsText(result.Stars) + (result.NewBest ? "   NEW BEST!" : ""));
        else if (World.Find<EndlessDirector>() is { } endless)
            view.ShowResult($"<size=50>RUN: {endless.Score}</size>\n<size=38>{(m_endlessNewBest ? "A NEW BEST RUN!" : EndlessBestLine())}</size>");
        m_focus?.FocusButton(view.UIModel!.NextLevelButton);
    }

    static ScoreCounter Score => EndSceneStackMaker.ScoreCounterInstance ?? s_noScore;

    static void Label(Button p_button, string p_text)
    {
        if (p_button.Object.GetComponentInChildren<UiText>(includeInactive: true) is { } text) text.Text = p_text;
    }

    // Whether the endless run's last win made it the best run kept.
    bool m_endlessNewBest;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        EndlessDirector.OnScore += OnEndlessScore;
    }

    protected override void OnDisabled()
    {
        EndlessDirector.OnScore -= OnEndlessScore;
        base.OnDisabled();
    }

    void OnEndlessScore(EndlessScore p_score, bool p_best) => m_endlessNewBest = p_best;

    string EndlessBestLine() => new EndlessBest(World.Store).Best is { } best ? $"BEST RUN: {best}" : "";

    static string Money(int p_value) => string.Format("${0}", p_value);

    static float Clamp01(float p_value) => Math.Clamp(p_value, 0f, 1f);

    internal static void RaiseNextLevel() => OnNextLevel?.Invoke();
    internal static void RaiseLevelRestart() => OnLevelRestart?.Invoke();
}
