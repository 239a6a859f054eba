/*
 * Tests the two screen faders: ScreenFader, which drives a canvas group and can show a loading
 * screen, and ScreenFaderOld, which drives the alpha of a black image. Both are built together
 * into one world, and each keeps a static instance that a second copy must not replace. Tests
 * start a fade, step the world and compare the alpha with the time passed. Callbacks made by Note
 * write their time, alpha and active flag into a shared list, which is then checked for order and
 * count.
 */
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using LoadingScreen = ScreenFader.LoadingScreen;

namespace Brightmoor.Game.Tests;

public sealed class FaderTests : IDisposable
{
    const float Dt = 1 / 60f;
    readonly World _world = new();
    readonly LogTap _log = new();
    readonly ScreenFader _fader;
    readonly ScreenFaderOld _old;
    readonly List<string> _calls = new();

    public FaderTests()
    {
        (_fader, _old) = Faders.Build(_world.Scenes.ActiveScene!);
        _world.Step(Dt);
    }

    public void Dispose()
    {
        _world.Quit();
        _world.Dispose();
        _log.Dispose();
    }

    float Alpha => _fader.m_canvasGroup.Alpha;
    bool[] LoadingShown => _fader.loadingScreenGroups.Select(g => g.Object.ActiveSelf).ToArray();
    Action Note(string name) => () => _calls.Add($"{name} @{_world.Time.Now:0.000} a={Alpha:0.00} active={_fader.isActive}");

    [Theory]
    [InlineData(LoadingScreen.Null, false, false)]
    [InlineData(LoadingScreen.CarRace, true, false)]
    [InlineData(LoadingScreen.GameLoad, false, true)]
    public void A_fade_to_solid_shows_only_its_loading_screen(LoadingScreen screen, bool carRace, bool gameLoad)
    {
        // Both groups are switched on first, so the test also proves that the fade turns off the
        // one it does not want.
        _fader.loadingScreenGroups[0].Object.SetActive(true);
        _fader.loadingScreenGroups[1].Object.SetActive(true);
        _fader.FadeToSolid(0.2f, null, screen);
        Assert.Equal(new[] { carRace, gameLoad }, LoadingShown);
    }

    [Fact]
    public void Fade_to_solid_then_clear_holds_solid_for_the_mid_wait_and_reports_mid_and_done_once()
    {
        new SceneObject("Another Overlay", _fader.Object.Parent!); // the fader must come to draw over it
        double start = _world.Time.Now;
        // Solid is reached at 0.4 seconds and held for 0.5, then 0.6 remain for clearing, so the
        // end comes at 1.5.
        _fader.FadeToSolidThenClear(1.0f, Note("done"), Note("mid"), 0.4f, 0.5f, LoadingScreen.CarRace);
        Assert.True(_fader.isActive);
        Assert.Equal(1, _fader.Object.SiblingIndex);
        var alphas = new List<(double t, float a)>();
        // 120 frames are 2 seconds, well past the end, so a repeated callback would be noticed.
        for (int i = 0; i < 120; i++) { _world.Step(Dt); alphas.Add((_world.Time.Now - start, Alpha)); }

        Assert.Equal(2, _calls.Count);
        Assert.StartsWith("mid", _calls[0]);
        Assert.Contains("a=1.00 active=True", _calls[0]);
        Assert.StartsWith("done", _calls[1]);
        double midAt = At(_calls[0]) - start, doneAt = At(_calls[1]) - start;
        Assert.InRange(midAt, 0.4f - Dt, 0.4f + 2 * Dt);
        Assert.InRange(doneAt, 1.5f - Dt, 1.5f + 3 * Dt);
        // The last frame of the hold is left out because the clearing may begin in it.
        Assert.All(alphas.Where(x => x.t > midAt && x.t < midAt + 0.5f - Dt), x => Assert.Equal(1f, x.a));
        Assert.Equal(0f, Alpha);
        Assert.False(_fader.isActive);
    }

    static float At(string call) => float.Parse(call.Split('@')[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(false, 0.6f)]
    [InlineData(true, 1f)]
    public void Fade_to_clear_starts_from_the_current_alpha_or_from_solid_when_forced(bool force, float from)
    {
        _fader.m_canvasGroup.Alpha = 0.6f;
        float firstStep = -1;
        _fader.FadetoClear(1f, Note("done"), () => firstStep = Alpha, force);
        Assert.Equal(from, firstStep);  // the start callback runs at once, before any frame
        _world.Step(Dt);
        // One frame of a one-second fade takes off less than a tenth, so from 0.6 the alpha must
        // still be at least 0.54.
        Assert.InRange(Alpha, from * 0.9f, from);
        _world.RunSeconds(1.1f);
        Assert.Equal(0f, Alpha);
        Assert.Single(_calls);
        Assert.False(_fader.isActive);
    }

    [Fact]
    public void A_frame_driven_fade_is_linear_from_where_the_alpha_is_and_a_zero_fade_ends_at_once()
    {
        _fader.m_canvasGroup.Alpha = 0.2f;
        _fader.FadeInToBlack(0.5f, Note("done"), LoadingScreen.GameLoad);
        Assert.Equal(0.2f, Alpha);  // the first frame shows the start value itself
        Assert.Equal(new[] { false, true }, LoadingShown);
        _world.Step(Dt);
        // One frame is a thirtieth of the fade, and it covers the remaining 0.8: 0.2 + 0.8 / 30 is
        // about 0.227.
        Assert.Equal(0.2f + 0.8f * (Dt / 0.5f), Alpha, 3);
        for (int i = 0; i < 30 && _calls.Count == 0; i++) _world.Step(Dt);
        Assert.Single(_calls);
        Assert.Equal(1f, Alpha);

        // With a length of 0 the alpha and the callback are both done before the call returns, so
        // no frame is stepped here.
        _fader.FadeOutToTransparent(0f, Note("zero"));
        Assert.Equal(2, _calls.Count);
        Assert.Equal(0f, Alpha);
    }

    [Fact]
    public void A_newer_fade_cancels_the_older_one_whose_callback_never_runs_and_solid_stays_active()
    {
        _fader.FadeToSolid(0.5f, Note("solid"));
        _world.Run(10);
        float mid = Alpha;
        _fader.FadeInToBlack(0.5f, Note("black"));
        // The new fade starts from the alpha the old one had reached, so the picture does not
        // jump.
        Assert.Equal(mid, Alpha);
        Assert.True(_fader.isActive); // a stopped fade leaves the flag as it was
        _world.RunSeconds(1f);
        Assert.Equal(new[] { "black" }, _calls.Select(c => c.Split(' ')[0]));
        // FadeInToBlack clears the flag when it completes although the screen is black, unlike
        // FadeToSolid below, which leaves it set.
        Assert.False(_fader.isActive);

        _fader.FadeToSolid(0.2f, Note("solid"));
        _world.RunSeconds(0.5f);
        Assert.Equal(1f, Alpha);
        Assert.True(_fader.isActive); // solid and still in charge until another fade completes
        _fader.ScreenFadeLevelReset();
        _world.RunSeconds(0.4f);
        Assert.Equal(0f, Alpha);
        Assert.False(_fader.isActive);
    }

    [Fact]
    public void A_second_fader_of_either_kind_removes_itself_and_the_first_stays_in_charge()
    {
        var (fader2, old2) = Faders.Build(_world.Scenes.ActiveScene!);
        // Both duplicates are already gone when Build returns, without a frame being stepped.
        Assert.False(fader2.Object.IsAlive);
        Assert.False(old2.Object.IsAlive);
        Assert.Same(_fader, ScreenFader.instance);
        Assert.Same(_old, ScreenFaderOld.instance);
    }

    [Fact]
    public void The_old_fader_fades_its_black_image_linearly_and_keeps_its_colour()
    {
        // An unusual colour makes it visible if a fade writes more than the alpha.
        _old.m_blackScreenImg.Color = new Rgba(0.1f, 0.2f, 0.3f, 0f);
        _old.FadeInToBlack(0.5f);
        _world.Step(Dt);
        Assert.Equal(Dt / 0.5f, _old.m_blackScreenImg.Color.A, 3);
        _world.RunSeconds(0.6f);
        Assert.Equal(new Rgba(0.1f, 0.2f, 0.3f, 1f), _old.m_blackScreenImg.Color);
        _old.FadeOutToTransparent(0.5f);
        // Three of the fade's 30 frames bring the alpha down to about 0.9, so the stop comes while
        // it is clearly under way. After that it must not move.
        _world.Run(3);
        _old.StopFadeRoutine();
        float stopped = _old.m_blackScreenImg.Color.A;
        _world.Run(10);
        Assert.Equal(stopped, _old.m_blackScreenImg.Color.A);
        Assert.InRange(stopped, 0.5f, 0.99f);
    }
}
