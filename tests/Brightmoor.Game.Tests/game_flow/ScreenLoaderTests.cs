/*
 * Checks the screen overlay's fades between clear and solid, the loading screens shown on it, and
 * the rule that one loader holds the static instance. The constructor loads the loader's scene and
 * silences the boot sequence, so a test starts from a clear, idle loader. Tests then start a fade,
 * step the world for less or more than its length, and read the state, the overlay's alpha and
 * active flag, and the callbacks that ran. Interrupted fades are run past their first end time,
 * since a fade left running would show itself there.
 */
using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Tests;

public class ScreenLoaderTests : IDisposable
{
    readonly FlowFixture _f = new();
    readonly ScreenLoader _loader;
    public ScreenLoaderTests()
    {
        // The scene has to be loaded first, because loading it is what fills ScreenLoader.Instance
        // and creates the GameLoader looked up below.
        _f.World.Scenes.LoadNow("Game_Loader");
        _loader = ScreenLoader.Instance!;
        _f.World.Find<GameLoader>()!.Object.SetActive(false); // no boot fade: these tests drive the loader alone
        // Drops what the setup logged, so that tests which count log lines see their own lines
        // alone.
        _f.Log.Lines.Clear();
    }
    public void Dispose() => _f.Dispose();

    bool OverlayShown => _loader.m_canvasGroup.Object.ActiveSelf;
    /// <summary>
    /// The enum value is the index into the item list, so the list has to stay in the enum's order.
    /// </summary>
    bool ScreenShown(ScreenLoader.LoadingScreen s) => _loader.m_loadingScreenItems[(int)s].Object.ActiveSelf;

    /// <summary>
    /// Passing OnFaded as a method group makes the component itself the delegate's target, which
    /// ties the callback to an object that can be destroyed. A lambda over a local variable has a
    /// closure as its target instead.
    /// </summary>
    sealed class Requester : Brightmoor.Platform.Component
    {
        public int Done;
        public void OnFaded() => Done++;
    }

    [Fact]
    public void A_fade_callback_of_a_component_destroyed_meanwhile_is_dropped_and_the_fade_still_settles()
    {
        var gone = _f.World.CreateObject("gone").AddComponent<Requester>();
        var stays = _f.World.CreateObject("stays").AddComponent<Requester>();
        _loader.FadeToSolid(0.5f, gone.OnFaded);
        _f.World.RunSeconds(0.2f);
        // Destroyed 0.2 s into a 0.5 s fade. The run that follows reaches 0.7 s, past the point
        // where the callback was due.
        _f.World.Destroy(gone.Object);
        _f.World.RunSeconds(0.5f);
        Assert.Equal(0, gone.Done);
        Assert.Equal(ScreenLoader.LoadState.Solid, _loader.currentLoadState);
        // The second fade shows that a living component's callback does run, so the zero above is
        // not just a callback that never fires.
        _loader.FadeToClear(0.5f, stays.OnFaded);
        _f.World.RunSeconds(0.6f);
        Assert.Equal(1, stays.Done);
    }

    [Fact]
    public void Fade_to_clear_while_clear_completes_inside_the_call_and_keeps_the_overlay_hidden()
    {
        bool done = false;
        _loader.FadeToClear(0.8f, () => done = true);
        // No step lies between the call and this check, so the callback must have run inside the
        // call.
        Assert.True(done);
        Assert.False(OverlayShown);
        Assert.Equal(ScreenLoader.LoadState.Clear, _loader.currentLoadState);
    }

    [Fact]
    public void A_repeated_fade_to_solid_continues_the_first_and_only_the_second_callback_runs()
    {
        int first = 0, second = 0;
        double secondAt = -1;
        _loader.FadeToSolid(0.8f, () => first++);
        _f.World.RunSeconds(0.3f);
        double issued = _f.World.Time.Now;
        // Asks again 0.3 s into the fade, with a new callback that also notes when it ran.
        _loader.FadeToSolid(0.8f, () => { second++; secondAt = _f.World.Time.Now; });
        _f.World.RunSeconds(1.5f);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        // The fade goes on from where it was, so 0.8 - 0.3 = 0.5 s are left and not a fresh 0.8 s.
        // The upper bound allows one and a half frames, giving 0.499 to 0.525 s.
        Assert.InRange(secondAt - issued, 0.5f - 1e-3f, 0.5f + 1.5f / 60f);
        Assert.Equal(ScreenLoader.LoadState.Solid, _loader.currentLoadState);
        Assert.Equal(1f, _loader.m_canvasGroup.Alpha);
        // Replacing a running fade to solid logs exactly one error. The tween's id varies, so the
        // pattern accepts any digits.
        var error = Assert.Single(_f.Log.Of(LogKind.Error));
        Assert.Matches(@"^Screen Loader:Tween:FadeSolidCancelled id:\d+$", error);
    }

    [Fact]
    public void Fade_to_solid_while_solid_swaps_the_screen_and_completes_at_once()
    {
        _loader.InstantSetToSolid(ScreenLoader.LoadingScreen.Black);
        bool done = false;
        _loader.FadeToSolid(0.8f, () => done = true, ScreenLoader.LoadingScreen.White);
        Assert.True(done);
        Assert.False(ScreenShown(ScreenLoader.LoadingScreen.Black));
        Assert.True(ScreenShown(ScreenLoader.LoadingScreen.White));
        Assert.Equal(ScreenLoader.LoadState.Solid, _loader.currentLoadState);
    }

    [Fact]
    public void During_the_clear_callback_the_state_still_reads_fading_and_after_it_clear_with_the_overlay_hidden()
    {
        // An instant set does not touch the overlay's active flag, so the overlay is switched on
        // by hand. Otherwise it could be hidden from the start and the last check would prove
        // nothing.
        _loader.m_canvasGroup.Object.SetActive(true);
        _loader.InstantSetToSolid();
        ScreenLoader.LoadState during = default;
        _loader.FadeToClear(0.5f, () => during = _loader.currentLoadState);
        Assert.Equal(ScreenLoader.LoadState.FadeClear, _loader.currentLoadState);
        _f.World.RunSeconds(0.6f);
        // The state changes after the callback returns, so a callback that reads it finds
        // FadeClear and not yet Clear.
        Assert.Equal(ScreenLoader.LoadState.FadeClear, during);
        Assert.Equal(ScreenLoader.LoadState.Clear, _loader.currentLoadState);
        Assert.False(OverlayShown);
        Assert.Equal(0f, _loader.m_canvasGroup.Alpha);
    }

    [Fact]
    public void A_reversal_stops_the_running_fade_so_only_the_new_one_drives_the_overlay()
    {
        bool solidDone = false, clearDone = false;
        _loader.FadeToSolid(0.8f, () => solidDone = true);
        _f.World.RunSeconds(0.4f);
        _loader.FadeToClear(0.4f, () => clearDone = true);
        // The first fade was due 0.4 s after the reversal, and so is the new one. Running 1 s
        // passes both, so a first fade still alive would have called back or pulled the overlay to
        // solid.
        _f.World.RunSeconds(1.0f);
        Assert.False(solidDone);
        Assert.True(clearDone);
        Assert.Equal(ScreenLoader.LoadState.Clear, _loader.currentLoadState);
        Assert.False(OverlayShown);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void An_instant_set_during_a_fade_stops_it_for_good(bool toSolid, bool duringFadeToSolid)
    {
        _loader.m_canvasGroup.Object.SetActive(true);
        // A fade to clear needs a solid start, since from clear it would finish inside the call
        // and leave nothing to interrupt.
        if (!duringFadeToSolid) _loader.InstantSetToSolid();
        bool fadeDone = false;
        if (duringFadeToSolid) _loader.FadeToSolid(0.8f, () => fadeDone = true);
        else _loader.FadeToClear(0.8f, () => fadeDone = true);
        _f.World.RunSeconds(0.3f);
        if (toSolid) _loader.InstantSetToSolid(ScreenLoader.LoadingScreen.White);
        else _loader.InstantSetToClear();
        // With the 0.3 s before, this reaches 1.3 s, well past the fade's end at 0.8 s, so a fade
        // that was merely paused or hidden would still move the alpha or call back.
        _f.World.RunSeconds(1f);
        Assert.False(fadeDone);
        Assert.Equal(toSolid ? ScreenLoader.LoadState.Solid : ScreenLoader.LoadState.Clear, _loader.currentLoadState);
        Assert.Equal(toSolid ? 1f : 0f, _loader.m_canvasGroup.Alpha);
        Assert.True(OverlayShown); // an instant set leaves the overlay's active flag alone
        // Stopping a fade with an instant set is silent, unlike repeating a fade to solid, which
        // logs an error.
        Assert.Empty(_f.Log.Of(LogKind.Error));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    public void Solid_then_clear_reports_each_phase_in_its_own_state(float midWait)
    {
        var seen = new List<string>();
        _loader.FadeToSolidThenClear(1f, () => seen.Add("solid " + _loader.currentLoadState),
            () => seen.Add("clear " + _loader.currentLoadState), 0.5f, midWait, ScreenLoader.LoadingScreen.White);
        Assert.Equal(ScreenLoader.LoadState.FadeSolid, _loader.currentLoadState);
        // Solid is reached after about 0.5 s, then the wait passes and the fade to clear begins.
        // Looking 0.05 s later finds that second fade under way: at 0.55 s without a wait, at 0.95
        // s with a wait of 0.4 s.
        _f.World.RunSeconds(0.55f + midWait);
        Assert.Equal(new[] { "solid FadeSolid" }, seen);
        Assert.Equal(ScreenLoader.LoadState.FadeClear, _loader.currentLoadState);
        Assert.True(ScreenShown(ScreenLoader.LoadingScreen.White));
        // The whole takes 1 s plus the wait, and this brings the clock to 1.05 s plus the wait.
        _f.World.RunSeconds(0.5f);
        Assert.Equal(new[] { "solid FadeSolid", "clear FadeClear" }, seen);
        Assert.Equal(ScreenLoader.LoadState.Clear, _loader.currentLoadState);
        Assert.False(OverlayShown);
        Assert.Equal(0f, _loader.m_canvasGroup.Alpha);
    }

    [Fact]
    public void Loading_screen_items_start_empty_and_follow_updates_with_a_log_line()
    {
        var logo = _loader.m_loadingScreenItems[(int)ScreenLoader.LoadingScreen.TallowickLogo];
        // A leftover fill makes the reset visible: showing the screen has to bring the bar from
        // 0.7 back to 0.
        logo.m_imgLoadBar!.FillAmount = 0.7f;
        _loader.m_canvasGroup.Object.SetActive(true);
        _loader.ShowLoadingScreen(ScreenLoader.LoadingScreen.TallowickLogo);
        Assert.Equal(0f, logo.m_imgLoadBar.FillAmount);
        ScreenLoader.OnLoadReceiveUpdate(0.4f);
        Assert.Equal(0.4f, logo.m_imgLoadBar.FillAmount);
        // a screen without a bar only logs
        _loader.ShowLoadingScreen(ScreenLoader.LoadingScreen.Black);
        _f.Log.Lines.Clear();
        ScreenLoader.OnLoadReceiveUpdate(0.9f);
        // The log was cleared just before, so both lines come from the one update.
        Assert.Equal(new[] { "loaditem update", "loaditem update" }, _f.Log.Of(LogKind.Debug));
        _loader.ResetLoadingScreens();
        _f.Log.Lines.Clear();
        ScreenLoader.OnLoadReceiveUpdate(1f);
        Assert.Empty(_f.Log.Lines); // hidden screens no longer listen
    }

    [Fact]
    public void A_second_screen_loader_removes_itself_and_the_slot_keeps_the_first()
    {
        var second = _f.World.CreateObject("another").AddComponent(new ScreenLoader { m_canvasGroup = _loader.m_canvasGroup });
        // The second loader is gone as soon as it is added, without a world step. It was given the
        // first one's canvas group, and the first must stay in the static slot.
        Assert.False(second.Object.IsAlive);
        Assert.Same(_loader, ScreenLoader.Instance);
    }
}
