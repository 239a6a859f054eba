using Brightmoor.Game;
using Brightmoor.Game.Content;
using Brightmoor.Game.Endless;
using Brightmoor.Game.Proving;
using Brightmoor.Platform;
using Brightmoor.Platform.Input;
using Brightmoor.UI;

/// <summary>
/// The start screen's controller: shown once created, its PLAY button replaces every scene with
/// "Game_Scene"; LEVELS and OPTIONS open their screens over it, ENDLESS begins an endless run, QUIT ends
/// the program. It runs the menus' navigation each frame, for itself or for the screen open over it.
/// </summary>
public sealed class GameStartUIController : MenuUIController, GameStartUIView.IListener
{
    /// <summary>Raised by <see cref="LoadGame"/>, after the screen is hidden.</summary>
    public static event Action? OnGameStart;

    /// <summary>The start screen's template (its root carries a <see cref="GameStartUIModel"/>).</summary>
    public Template m_gameStartUIModel = null!;
    public GameStartUIView? m_gameStartUIView;
    public bool m_gameStartClicked;
    /// <summary>The screens the start screen opens over itself.</summary>
    public LevelSelectUIController? m_levelSelect;
    public OptionsUIController? m_options;

    bool m_openLevels;

    protected override void OnFirstFrame()
    {
        m_gameStartClicked = false;
        base.OnFirstFrame();
    }

    public override void InstantiateUI() => GameStartUIView.Create(_canvas, m_gameStartUIModel, OnViewCreated);

    void OnViewCreated(GameStartUIView p_view)
    {
        m_gameStartUIView = p_view;
        InitUI(p_view.UIModel!, p_view, Object);
        p_view.Subscribe(this);
        p_view.SetBlackScreenAlpha(0f);
        var model = p_view.UIModel!;
        Focus = new MenuFocus(model.FocusFrame);
        Focus.Add(new MenuItem(model.StartButton, 0));
        Focus.Add(new MenuItem(model.LevelsButton, 1, 0));
        Focus.Add(new MenuItem(model.EndlessButton, 1, 1));
        Focus.Add(new MenuItem(model.OptionsButton, 1, 2));
        Focus.Add(new MenuItem(model.QuitButton, 2));
        Open();
        Focus.Focus(null);
        // Back from a game's post-game screen to its level select.
        m_openLevels = MenuRequests.Of(World).TakeOpenLevels();
    }

    protected override void OnFrame()
    {
        // The screens opened over this one make their views in their own first frame.
        if (m_openLevels && m_levelSelect?.View != null)
        {
            m_openLevels = false;
            OnLevelsClicked();
        }
        if (m_endless != null) WaitForEndless();
        // Going into the game: no more choices.
        if (m_gameStartClicked) return;
        Navigate(World.Input, Time.Delta, World.UiEvents);
    }

    // The endless run whose first level is being made before the game is loaded.
    EndlessRun? m_endless;

    /// <summary>
    /// Begins an endless run: its first level is made (and proved by the bot) while the screen says so,
    /// then the game is loaded to play it. Esc (or the pad's B) meanwhile gives up waiting.
    /// </summary>
    public void OnEndlessClicked()
    {
        if (m_gameStartClicked || Top != this || World.Services.TryGet<LevelCatalog>() is not { } catalog) return;
        var options = World.Services.TryGet<GameOptions>();
        var prover = World.Services.TryGet<ILevelProver>() ?? new InlineLevelProver(options?.ContentDir);
        int seed = EndlessSeeds.Next(World.Store, options?.Seed ?? 1);
        m_endless = new EndlessRun(seed, prover, catalog.Data.Looks);
        m_endless.Prepare(0);
        m_gameStartClicked = true;
        m_gameStartUIView!.UIModel!.StatusText.Text = "THE BOT IS TRYING OUT THE FIRST LEVEL\u2026";
    }

    void WaitForEndless()
    {
        var run = m_endless!;
        var status = m_gameStartUIView!.UIModel!.StatusText;
        var input = World.Input;
        if (input.WasKeyPressed(Key.Escape) || input.WasPadPressed(PadButton.B))
        {
            m_endless = null;
            m_gameStartClicked = false;
            status.Text = "";
            return;
        }
        if (!run.IsReady(0)) return;
        m_endless = null;
        if (run.Prepare(0).Exception is { } failed)
        {
            m_gameStartClicked = false;
            status.Text = "NO ENDLESS RUN: " + (failed.InnerException?.Message ?? failed.Message);
            return;
        }
        status.Text = "";
        PlayRequest.Of(World).Play(PlayList.OfEndless(run));
        GoIntoGame();
    }

    /// <summary>Seconds the start screen takes to go dark before the game is loaded.</summary>
    public const float PlayFade = 0.25f;

    /// <summary>The screen goes dark, then is hidden and every scene is replaced with "Game_Scene"; a second press meanwhile does nothing.</summary>
    public void OnStartGameClicked()
    {
        if (m_gameStartClicked) return;
        m_gameStartClicked = true;
        GoIntoGame();
    }

    void GoIntoGame() =>
        FadeToBlack(PlayFade, 0f, 1f, () =>
        {
            HideUI();
            World.Scenes.LoadSingle(SceneNames.Game);
        });

    public void OnLevelsClicked()
    {
        if (m_levelSelect?.View == null || Top != this || m_gameStartClicked) return;
        OpenOver(m_levelSelect);
    }

    public void OnOptionsClicked()
    {
        if (m_options?.View == null || Top != this || m_gameStartClicked) return;
        OpenOver(m_options);
    }

    /// <summary>Ends the program: the save and the settings are already written, each at its change.</summary>
    public void OnQuitClicked() => World.Quit();

    public void LoadGame()
    {
        HideUI();
        OnGameStart?.Invoke();
    }
}
