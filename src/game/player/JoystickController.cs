using System.Collections;
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Timing;
using Brightmoor.Platform.UI;

/// <summary>
/// Reads the on-screen joystick on its object once per frame and turns its state into joystick
/// channels. Nothing in the game listens; it is kept for scenes that steer by stick.
/// </summary>
public sealed class JoystickController : Component
{
    /// <summary>Told left, right, up and down readings, one value each.</summary>
    public interface IPlayerControllerListener
    {
        void OnJoystickLeft(float p_horizontalValue);
        void OnJoystickRight(float p_horizontalValue);
        void OnJoystickUp(float p_verticalValue);
        void OnJoystickDown(float p_verticalValue);
    }

    /// <summary>Told the stick's press and its two axes together.</summary>
    public interface IPlayerControllerAxisCombinedListener
    {
        void OnJoyStickDown();
        void OnJoystickBegin(float p_horizontalValue, float p_verticalValue);
        void OnJoystickMove(float p_horizontalValue, float p_verticalValue);
        void OnJoystickEnd(float p_horizontalValue, float p_verticalValue);
    }

    public static event Action<JoystickController>? OnJoyStickControllerLoad;
    /// <summary>Every check while the stick is pressed.</summary>
    public static event Action? OnJoyDown;
    /// <summary>The deflection first reached the threshold.</summary>
    public static event Action<float, float>? OnJoyBegin;
    /// <summary>Every check while the deflection is at or above the threshold.</summary>
    public static event Action<float, float>? OnJoystickMove;
    /// <summary>The deflection fell under the threshold, or the stick was released or switched off (0, 0).</summary>
    public static event Action<float, float>? OnJoyEnd;

    Action<float>? m_onMoveLeft;
    Action<float>? m_onMoveRight;
    Action<float>? m_onMoveUp;
    Action<float>? m_onMoveDown;
    Joystick? m_joystick;
    bool m_wasDown;
    bool m_joyIsMoving;
    public float m_moveThreshold = 0.01f;

    Routine? m_checkRoutine;

    public void Subscribe(IPlayerControllerListener p_listener)
    {
        m_onMoveLeft += p_listener.OnJoystickLeft;
        m_onMoveRight += p_listener.OnJoystickRight;
        m_onMoveDown += p_listener.OnJoystickDown;
        m_onMoveUp += p_listener.OnJoystickUp;
    }

    public void Unsubscribe(IPlayerControllerListener p_listener)
    {
        m_onMoveLeft -= p_listener.OnJoystickLeft;
        m_onMoveRight -= p_listener.OnJoystickRight;
        m_onMoveDown -= p_listener.OnJoystickDown;
        m_onMoveUp -= p_listener.OnJoystickUp;
    }

    public void Subscribe(IPlayerControllerAxisCombinedListener p_listener)
    {
        OnJoyDown += p_listener.OnJoyStickDown;
        OnJoystickMove += p_listener.OnJoystickMove;
        OnJoyBegin += p_listener.OnJoystickBegin;
        OnJoyEnd += p_listener.OnJoystickEnd;
    }

    public void Unsubscribe(IPlayerControllerAxisCombinedListener p_listener)
    {
        OnJoyDown -= p_listener.OnJoyStickDown;
        OnJoystickMove -= p_listener.OnJoystickMove;
        OnJoyBegin -= p_listener.OnJoystickBegin;
        OnJoyEnd -= p_listener.OnJoystickEnd;
    }

    public void InitJoyCon() => OnJoyStickControllerLoad?.Invoke(this);

    public void EnableInput()
    {
        // One check a frame: a second start would double every reading.
        StopRoutine(m_checkRoutine);
        m_checkRoutine = StartRoutine(CheckJoystick());
    }

    public void DisableInput()
    {
        StopAllRoutines();
        m_checkRoutine = null;
        OnJoyEnd?.Invoke(0, 0);
    }

    protected override void OnCreate() => m_joystick = GetComponent<Joystick>();

    protected override void OnEnabled() => EnableInput();

    protected override void OnFirstFrame()
    {
        m_wasDown = false;
        m_joyIsMoving = false;
        m_joystick?.Release();
    }

    protected override void OnDisabled() => DisableInput();

    IEnumerator CheckJoystick()
    {
        while (true)
        {
            Check();
            yield return null;
        }
    }

    void Check()
    {
        var stick = m_joystick;
        if (stick != null && stick.IsPressed)
        {
            OnJoyDown?.Invoke();
            m_wasDown = true;
            float x = stick.SnapX ? stick.Snap(stick.Horizontal, JoystickAxis.Horizontal) : stick.Horizontal;
            float y = stick.SnapY ? stick.Snap(stick.Vertical, JoystickAxis.Vertical) : stick.Vertical;
            float length = new Vector2(x, y).Length();
            if (length >= m_moveThreshold)
            {
                if (!m_joyIsMoving)
                {
                    m_joyIsMoving = true;
                    OnJoyBegin?.Invoke(x, y);
                }
                OnJoystickMove?.Invoke(x, y);
            }
            if (m_joyIsMoving && length < m_moveThreshold)
            {
                m_joyIsMoving = false;
                OnJoyEnd?.Invoke(x, y);
            }
        }
        else if (m_wasDown)
        {
            m_wasDown = false;
            m_joyIsMoving = false;
            OnJoyEnd?.Invoke(0, 0);
        }
    }
}
