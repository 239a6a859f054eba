using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.UI;
using AppLog = Brightmoor.Platform.Logging.Log;

/// <summary>
/// Shows the application's own log on screen, newest first, errors in red, each message with the
/// first two lines of its stack trace. It captures while enabled; the text is one static log kept
/// under 5000 characters, shared by every instance and kept when one goes.
/// </summary>
public sealed class DebugLogUIDisplay : Component
{
    const int MaxLogLength = 5000;
    const int TrimmedLogLength = 4000;

    /// <summary>The accumulated log, newest entry first.</summary>
    public static string myLog = "";

    /// <summary>Where the log is shown (rich text).</summary>
    public UiText m_logTxt = null!;
    /// <summary>Not used.</summary>
    public int m_fontSize = 10;
    /// <summary>Not used: the style an immediate-mode text area would take, made with the component.</summary>
    public TextAreaStyle txtAreaStyle = null!;
    /// <summary>Whether the log widget is shown.</summary>
    public bool m_isShown = true;

    /// <summary>How an immediate-mode text area would draw the log.</summary>
    public sealed class TextAreaStyle
    {
        public int fontSize;
        public bool richText = true;
        public bool wordWrap = true;
    }

    protected override void OnCreate() => txtAreaStyle = new TextAreaStyle { fontSize = m_fontSize };

    protected override void OnEnabled() => AppLog.MessageLogged += Log;

    protected override void OnDisabled() => AppLog.MessageLogged -= Log;

    protected override void OnFirstFrame() => ToggleDebugUI(m_isShown);

    /// <summary>Adds one message to the front of the log and shows the whole log.</summary>
    public void Log(string logString, string stackTrace, LogKind type)
    {
        // Only errors are red; every other kind, exceptions included, is white.
        myLog = (type == LogKind.Error ? "<color=red>" : "<color=white>") + "<b>" + logString + "</b>\n" + Excerpt(stackTrace) + "</color>"
            + "\n" + myLog;
        if (myLog.Length > MaxLogLength) myLog = myLog.Substring(0, TrimmedLogLength);
        m_logTxt.Text = myLog;
    }

    public void ToggleDebugUI(bool p_isActive)
    {
        m_isShown = p_isActive;
        m_logTxt.Object.SetActive(p_isActive);
    }

    /// <summary>For a toggle button.</summary>
    public void OnToggleClick() => ToggleDebugUI(!m_isShown);

    /// <summary>The stack trace up to its second line break, with one line break after it; empty for a shorter trace.</summary>
    static string Excerpt(string p_stackTrace)
    {
        if (string.IsNullOrEmpty(p_stackTrace)) return "";
        int first = p_stackTrace.IndexOf('\n');
        if (first < 0) return "";
        int second = p_stackTrace.IndexOf('\n', first + 1);
        return second < 0 ? "" : p_stackTrace.Substring(0, second) + "\n";
    }
}
