using Brightmoor.Game.Content;
using Brightmoor.Platform.Input;
using Brightmoor.Platform.UI;
using Tallowick.UI;

/// <summary>
/// A menu screen's controller: shown by <see cref="Open"/> and gone again by <see cref="Close"/> (which
/// tells whoever opened it), its focus moved by <see cref="Navigate"/>. A screen opened over another
/// (<see cref="OpenOver"/>) takes the navigation until it closes. The screen at the bottom of such a
/// stack navigates in its per-frame step, or is driven by whoever runs the menus while the game is paused.
/// </summary>
public abstract class MenuUIController : MVCUIController
{
    protected MenuFocus? m_focus;
    Action? m_onClose;
    MenuUIController? m_over;

    public bool IsOpen { get; private set; }
    /// <summary>The focus of the screen that has the navigation: this one's, or that of a screen open over it.</summary>
    public MenuFocus? ActiveFocus => m_over is { IsOpen: true } over ? over.ActiveFocus : m_focus;
    /// <summary>The screen that has the navigation.</summary>
    public MenuUIController Top => m_over is { IsOpen: true } over ? over.Top : this;

    /// <summary>Shows the screen; <paramref name="p_onClose"/> runs when it closes.</summary>
    public virtual void Open(Action? p_onClose = null)
    {
        m_onClose = p_onClose;
        IsOpen = true;
        ShowUI();
    }

    public virtual void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (m_over is { IsOpen: true } over) over.Close();
        m_over = null;
        HideUI();
        var done = m_onClose;
        m_onClose = null;
        done?.Invoke();
    }

    /// <summary>Opens <paramref name="p_screen"/> over this one; when it closes, this one has the navigation again, its focus where it was.</summary>
    public void OpenOver(MenuUIController p_screen)
    {
        m_over = p_screen;
        p_screen.Open(() => m_over = null);
    }

    /// <summary>One frame of the menus: the input goes to the screen on top.</summary>
    public void Navigate(InputState p_input, float p_dt, UiEventSystem? p_events)
    {
        if (!IsOpen) return;
        var top = Top;
        if (top.Awaits(p_input)) return;
        top.m_focus?.Update(p_input, p_dt, p_events);
    }

    /// <summary>A chance to read the input first each frame (a key being rebound); true when the input was taken.</summary>
    protected virtual bool Awaits(InputState p_input) => false;
}
