using Brightmoor.Game.Content;
using Brightmoor.Game.Replay;

namespace Brightmoor.Game.Tests;

/// <summary>The screens offer replays only where the program can show them: the post-game's WATCH, the level select's WATCH and EXPORT.</summary>
public sealed class ReplayOffersTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("bm-offers-data").FullName;
    readonly string _config = Directory.CreateTempSubdirectory("bm-offers-config").FullName;
    readonly List<int> _exported = new();

    public void Dispose()
    {
        Directory.Delete(_data, true);
        Directory.Delete(_config, true);
    }

    /// <summary>The program's side as the window gives it: the run is recorded, level 0 alone has a best run.</summary>
    ReplayRequests Offers() => new(() => true, level => level == 0, level =>
    {
        _exported.Add(level);
        return "EXPORTED TO Documents/Brightmoor";
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_post_game_offers_the_run_just_played_beside_levels_where_it_can_be_watched(bool offered)
    {
        using var f = new PostGameFixture();
        if (offered) f.World.Services.Set(Offers());
        PostGameFixture.Finish(false);
        Assert.Equal(offered, f.Model.WatchButton.Object.ActiveSelf);
        Assert.Equal(offered ? PostGameScreen.LevelsBesideWatch : PostGameScreen.LevelsAlone,
            f.Model.LevelsButton.Object.GetComponent<Brightmoor.Platform.UI.RectBox>()!.AnchoredPosition);
        if (!offered) return;
        f.Model.WatchButton.Click();
        Assert.Equal(WatchRequest.LastRun, f.World.Services.Get<ReplayRequests>().Take());
        // Watching leaves the screen as it was: its buttons wait for the player's return.
        Assert.True(f.Model.FailSplashScreen.ActiveSelf);
    }

    [Fact]
    public void The_level_select_offers_watch_and_export_for_the_focused_level_with_a_best_run_only()
    {
        File.WriteAllText(Path.Combine(_data, "save.json"), """{ "currentLevel": 1, "furthestLevel": 1, "bestMoney.0": 781 }""");
        using var session = GameSession.Start(new GameOptions { DataDir = _data, ConfigDir = _config, Seed = 1 });
        session.World.Services.Set(Offers());
        for (int i = 0; i < 10; i++) session.Step(1 / 60f);
        var start = session.World.Find<GameStartUIController>()!;
        start.OnLevelsClicked();
        var select = Assert.IsType<LevelSelectUIController>(start.Top);
        var model = select.LevelSelectView!.UIModel!;
        var focus = select.ActiveFocus!;
        // The furthest open level (2) has no best run; level 1 has.
        Assert.Equal((false, false), (model.WatchButton.Object.ActiveSelf, model.ExportButton.Object.ActiveSelf));
        focus.Focus(focus.Items[0]);
        Assert.Equal((true, true), (model.WatchButton.Object.ActiveSelf, model.ExportButton.Object.ActiveSelf));

        // On the buttons themselves the focus keeps level 1.
        focus.Focus(focus.Items.First(i => i.Button == model.ExportButton));
        model.ExportButton.Click();
        Assert.Equal([0], _exported);
        Assert.Equal("EXPORTED TO Documents/Brightmoor", model.Info.Text);
        model.WatchButton.Click();
        Assert.Equal(new WatchRequest(0), session.World.Services.Get<ReplayRequests>().Take());
        Assert.Same(select, start.Top);

        focus.Focus(focus.Items[1]);
        Assert.False(model.WatchButton.Object.ActiveSelf);
    }
}
