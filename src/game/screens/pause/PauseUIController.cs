using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Input;
using Brightmoor.UI;

/// <summary>
/// The pause menu's controller, driven by the pause frame by frame on the pause's own clock (the
/// program opens the pause, at the player's pause key or when its window loses the focus): RESUME (or
/// Esc, or the pad's Start) goes on, RESTART plays the level again from its start, OPTIONS opens the
/// options over it, QUIT goes back to the start screen. Watching a replay, only RESUME and OPTIONS are
/// offered: the recording decides what the game does.
/// </summary>
public sealed class PauseUIController : MenuUIController, PauseUIView.IListener
{
    /// <summary>Seconds the menu takes to come in.</summary>
    public const float OpeningTime = 0.15f;

    /// <summary>The pause menu's template (its root carries a <see cref="PauseUIModel"/>).</summary>
    public Template ModelTemplate = null!;
    public PauseUIView? PauseView;
    public OptionsUIController? Options;

    float _opening;
    GamePause Pause => GamePause.Of(World);

    public override void InstantiateUI() => PauseUIView.Create(_canvas, ModelTemplate, OnViewCreated);

    void OnViewCreated(PauseUIView view)
    {
        PauseView = view;
        InitUI(view.UIModel!, view, Object);
        view.Subscribe(this);
        var model = view.UIModel!;
        Focus = new MenuFocus(model.FocusFrame) { Back = OnResumeClicked };
        Focus.Add(new MenuItem(model.ResumeButton, 0));
        Focus.Add(new MenuItem(model.RestartButton, 1));
        Focus.Add(new MenuItem(model.OptionsButton, 2));
        Focus.Add(new MenuItem(model.QuitButton, 3));
        HideUI();
    }

    protected override void OnEnabled() => Pause.Register(this);
    protected override void OnDisabled() => Pause.Unregister(this);

    public override void Open(Action? onClose = null)
    {
        // A replay's recording decides what its game does: only going on, and the options, are offered.
        bool commands = !Pause.Replaying;
        var model = PauseView!.UIModel!;
        model.RestartButton.Object.SetActive(commands);
        model.QuitButton.Object.SetActive(commands);
        model.Playing.Text = NowPlaying.Title(World);
        base.Open(onClose);
        _opening = 0;
        PauseView.ShowOpening(0);
        Focus!.Focus(null);
    }

    /// <summary>One paused frame, <paramref name="seconds"/> of real time after the last.</summary>
    public void Tick(InputState input, float seconds, Brightmoor.Platform.UI.UiEventSystem events)
    {
        if (_opening < OpeningTime)
        {
            _opening += seconds;
            PauseView!.ShowOpening(_opening / OpeningTime);
        }
        // The pad's Start closes the pause it opened, from the menu itself.
        if (Top == this && input.WasPadPressed(PadButton.Start)) { OnResumeClicked(); return; }
        Navigate(input, seconds, events);
    }

    public void OnResumeClicked() => Pause.Close();

    public void OnRestartClicked() => Pause.Request(PauseCommand.Restart);

    public void OnOptionsClicked()
    {
        if (Options?.View != null && Top == this) OpenOver(Options);
    }

    public void OnQuitClicked() => Pause.Request(PauseCommand.Quit);
}
