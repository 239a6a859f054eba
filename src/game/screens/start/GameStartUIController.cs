using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.UI;

/// <summary>
/// The start screen's controller: shown once created, its PLAY button replaces every scene with
/// "Game_Scene"; LEVELS and OPTIONS open their screens over it, QUIT ends the program. It runs the
/// menus' navigation each frame, for itself or for the screen open over it.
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
        Focus.Add(new MenuItem(model.OptionsButton, 1, 1));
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
        // Going into the game: no more choices.
        if (m_gameStartClicked) return;
        Navigate(World.Input, Time.Delta, World.UiEvents);
    }

    /// <summary>Seconds the start screen takes to go dark before the game is loaded.</summary>
    public const float PlayFade = 0.25f;

    /// <summary>The screen goes dark, then is hidden and every scene is replaced with "Game_Scene"; a second press meanwhile does nothing.</summary>
    public void OnStartGameClicked()
    {
        if (m_gameStartClicked) return;
        m_gameStartClicked = true;
        FadeToBlack(PlayFade, 0f, 1f, () =>
        {
            HideUI();
            World.Scenes.LoadSingle(SceneNames.Game);
        });
    }

    public void OnLevelsClicked()
    {
        if (m_levelSelect?.View == null || Top != this) return;
        OpenOver(m_levelSelect);
    }

    public void OnOptionsClicked()
    {
        if (m_options?.View == null || Top != this) return;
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
