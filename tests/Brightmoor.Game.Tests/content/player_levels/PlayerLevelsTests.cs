/*
 * Covers the folder of levels a player has made: which names it accepts, how it lists good and
 * broken files, and how they form a play list. Each test works in a temporary folder of its own,
 * since xUnit creates a new instance per test and disposes it afterwards. The catalogue test
 * builds on one folder step by step, so its order matters.
 */
using Brightmoor.Game.Content;

namespace Brightmoor.Game.Tests;

public class PlayerLevelsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-player-levels").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("my level", true)]
    [InlineData("Level_2-copy.b", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("../save", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData(".hidden", false)]
    [InlineData("x..y", false)]
    [InlineData("tab\tname", false)]
    [InlineData("star*", false)]
    [InlineData("trailing ", false)]
    public void A_name_is_a_plain_file_name_and_never_a_path(string name, bool ok)
    {
        // Null means the name is accepted; otherwise PathOf must refuse the same name by throwing.
        Assert.Equal(ok, PlayerLevels.WhyNotName(name) == null);
        if (!ok) Assert.Throws<GameDataException>(() => new PlayerLevels(_dir).PathOf(name));
    }

    [Fact]
    public void The_catalogue_lists_every_file_in_name_order_with_a_broken_one_shown_broken_with_its_file_and_field()
    {
        // Placed under the data folder by its fixed name, because the sessions started below are
        // given only that data folder and must find the same files.
        var folder = new PlayerLevels(Path.Combine(_dir, PlayerLevels.FolderName));
        folder.Save("b", LevelDraft.NewLevel());
        // Written after b, so a coming first in the list shows sorting by name. The text in
        // targetMoney is the fault to be reported.
        File.WriteAllText(Path.Combine(folder.Folder, "a.json"), "{ \"name\": \"A\", \"road\": { \"points\": [[0,0,0],[0,0,50]] }, \"targetMoney\": \"lots\" }");
        File.WriteAllText(Path.Combine(folder.Folder, "notes.txt"), "not a level");
        var list = folder.List();
        Assert.Equal(["a", "b"], list.Select(e => e.Name));
        Assert.False(list[0].Playable);
        Assert.Contains("a.json", list[0].Fault);
        Assert.Contains("targetMoney", list[0].Fault);
        Assert.True(list[1].Playable);
        // The name b is taken, so a number is added to it.
        Assert.Equal("b 2", folder.FreeName("b"));

        // --level user:a is refused in the same words; a missing one says so.
        var e = Assert.Throws<GameDataException>(() => GameSession.Start(new GameOptions { DataDir = _dir, ConfigDir = "", PlayerLevel = "a" }));
        Assert.Equal(list[0].Fault, e.Message);
        Assert.Contains("no such level", Assert.Throws<GameDataException>(() => GameSession.Start(new GameOptions { DataDir = _dir, ConfigDir = "", PlayerLevel = "c" })).Message);

        // Played from "c", the list keeps the broken one's place: each place is named as the screens show it.
        folder.Save("c", LevelDraft.NewLevel());
        var play = PlayList.OfPlayerLevels(folder, "c", null);
        // Places count from zero and include the broken level: a is 0 with an empty scene name, b
        // is 1 and c is 2.
        Assert.Equal(2, play.Start);
        Assert.Equal(["", "user:b", "user:c"], play.SceneNames);
        Assert.Equal(["\u201Ca\u201D", "\u201Cb\u201D", "\u201Cc\u201D"], Enumerable.Range(0, 3).Select(play.TitleOf));
    }
}
