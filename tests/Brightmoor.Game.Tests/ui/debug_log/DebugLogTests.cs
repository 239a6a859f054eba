/*
 * Tests the on-screen log: how a message becomes coloured text, how the text is ordered and cut,
 * when the application log is captured and how the display is toggled. The text lives in the
 * static DebugLogUIDisplay.myLog, so it outlasts a display and has to be cleared around each test.
 * Some tests call Log on the display directly to control the stack text; others go through the
 * application's Log class.
 */
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.UI;

namespace Brightmoor.Game.Tests;

public sealed class DebugLogTests : IDisposable
{
    readonly World _world = new();
    readonly LogTap _tap = new();
    readonly DebugLogUIDisplay _display;

    public DebugLogTests()
    {
        DebugLogUIDisplay.myLog = "";
        _display = DebugLogScreen.Build(_world.Scenes.ActiveScene!);
        _world.Step(1 / 60f);
    }

    /// <summary>
    /// The text is cleared last, after the world is gone, so nothing logged during the teardown
    /// reaches the next test.
    /// </summary>
    public void Dispose()
    {
        _world.Quit();
        _world.Dispose();
        _tap.Dispose();
        DebugLogUIDisplay.myLog = "";
    }

    /// <summary>
    /// Errors are red and the other kinds white. Errors and exceptions keep the first two stack
    /// lines, so "at C()" is dropped; warnings and infos show none, even when a stack is given.
    /// </summary>
    [Theory]
    [InlineData(LogKind.Error, "at A()\nat B()\nat C()", "<color=red><b>msg</b>\nat A()\nat B()\n</color>")]
    [InlineData(LogKind.Exception, "at A()\nat B()\n", "<color=white><b>msg</b>\nat A()\nat B()\n</color>")]
    [InlineData(LogKind.Info, "", "<color=white><b>msg</b>\n</color>")]
    [InlineData(LogKind.Warning, "at A()\n", "<color=white><b>msg</b>\n</color>")]
    public void Each_message_becomes_one_coloured_entry_with_two_lines_of_its_stack(LogKind kind, string stack, string entry)
    {
        Assert.Equal(10, _display.txtAreaStyle.fontSize);
        _display.Log("msg", stack, kind);
        Assert.Equal(entry + "\n", DebugLogUIDisplay.myLog);
        Assert.Equal(DebugLogUIDisplay.myLog, _display.m_logTxt.Text);
    }

    [Fact]
    public void Newer_messages_come_first_and_a_log_past_5000_characters_keeps_its_first_4000()
    {
        _display.Log("one", "", LogKind.Info);
        _display.Log("two", "", LogKind.Warning);
        Assert.Equal("<color=white><b>two</b>\n</color>\n<color=white><b>one</b>\n</color>\n", DebugLogUIDisplay.myLog);

        DebugLogUIDisplay.myLog = new string('x', 4990);
        _display.Log("abc", "", LogKind.Info); // a 32-character entry: 5023 in all
        // The new entry and its line break take 33 characters, so 3967 of the old ones survive.
        // The cut falls on the oldest text, at the end.
        Assert.Equal(4000, DebugLogUIDisplay.myLog.Length);
        Assert.StartsWith("<color=white><b>abc</b>\n</color>\nxxx", DebugLogUIDisplay.myLog);
        Assert.Equal(DebugLogUIDisplay.myLog, _display.m_logTxt.Text);
    }

    [Fact]
    public void It_captures_the_application_log_only_while_enabled_and_keeps_one_log_across_instances()
    {
        Log.Warning("first");
        _display.Enabled = false;
        Log.Warning("while off");
        _display.Enabled = true;
        Log.Error("second");
        var log = DebugLogUIDisplay.myLog;
        // Just the start is compared, since an error entry goes on with stack lines that depend on
        // the caller.
        Assert.StartsWith("<color=red><b>second</b>\n", log);
        Assert.Contains("<b>first</b>", log);
        Assert.DoesNotContain("while off", log);

        _world.Destroy(_display.Object);
        _world.Step(1 / 60f);
        Log.Info("nobody listens");
        var again = DebugLogScreen.Build(_world.Scenes.ActiveScene!);
        _world.Step(1 / 60f);
        Log.Info("third");
        Assert.StartsWith("<color=white><b>third</b>\n", again.m_logTxt.Text);
        // The new display shows the text collected by the destroyed one, below its own first
        // message.
        Assert.EndsWith(log, again.m_logTxt.Text);
    }

    [Fact]
    public void The_log_starts_hidden_and_its_key_and_close_button_toggle_it()
    {
        var text = _display.m_logTxt.Object;
        Assert.False(text.ActiveSelf);
        _world.Input.SetKey(DebugLogScreen.ToggleKey, true);
        _world.Step(1 / 60f);
        _world.Input.SetKey(DebugLogScreen.ToggleKey, false);
        // Ends the input frame by hand, without stepping the world, before the button is tapped.
        _world.Input.EndFrame();
        Assert.True(text.ActiveSelf);
        Assert.True(_display.m_isShown);

        // The close button sits below the text object, so it is there to be tapped while the log
        // is shown.
        UiPress.Tap(_world, text.GetComponentInChildren<Button>()!);
        Assert.False(text.ActiveSelf);
        Assert.False(_display.m_isShown);
    }
}
