/*
 * Exercises the level editor's draft and the folder that keeps a player's own levels.
 * LevelDraft.Text turns a level into text, and the tests compare those texts to tell whether an
 * edit, an undo, a redo or a reload gave back the same level. Saving goes through PlayerLevels
 * into a temporary folder, and one test then plays the saved level in a GameSession that has this
 * folder as its data folder. MadeFromNothing builds the playable level that the saving and refusal
 * tests start from.
 */
using System.Numerics;
using Brightmoor.Game.Content;
using ItemKind = Brightmoor.Game.Content.LevelFile.ItemKind;

namespace Brightmoor.Game.Tests;

public class LevelDraftTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder and names
    /// such as "mine" or "copy" do not meet between tests.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("bm-draft").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>Every operation of the editor, in a row: each one step, undone and redone exactly.</summary>
    static readonly (string name, Action<LevelDraft> op)[] s_operations =
    [
        ("place a person", d => d.PlaceItem(ItemKind.Person, 0.2f, 5.5f)),
        ("place a gate", d => d.PlaceItem(ItemKind.Gate, 0.3f, 9f)),
        ("move the person", d => d.MoveItem(0, 0.25f, -6f)),
        ("give the person two tiers", d => d.ChangeItem(0, i => i.Tiers = 2)),
        ("make the gate bad", d => d.ChangeItem(1, i => i.Amount = -1)),
        ("drag a road point", d => d.MoveRoadPoint(1, new Vector2(8, 100))),
        ("lengthen the road", d => d.AddRoadPoint()),
        ("snow", d => d.SetLook("snow")),
        ("target", d => d.SetTargetMoney(1234)),
        ("delete the person", d => d.RemoveItem(0)),
        ("take a road point out", d => d.RemoveRoadPoint(1)),
    ];

    [Fact]
    public void Every_operation_is_one_step_that_undo_takes_back_and_redo_gives_again()
    {
        var draft = new LevelDraft(LevelDraft.NewLevel());
        // states[0] is the untouched level and states[k] the level after k operations: eleven
        // operations give twelve states.
        var states = new List<string> { LevelDraft.Text(draft.Level) };
        foreach (var (name, op) in s_operations)
        {
            op(draft);
            var text = LevelDraft.Text(draft.Level);
            // Two equal neighbours in the list would let an undo that did nothing pass the checks
            // below.
            Assert.True(text != states[^1], $"'{name}' changed nothing");
            states.Add(text);
        }
        // The last state is the current one, so the walk back starts at the one before it: i runs
        // from 10 to 0, eleven undos, and the twelfth must be refused.
        for (int i = states.Count - 2; i >= 0; i--)
        {
            Assert.True(draft.Undo());
            Assert.Equal(states[i], LevelDraft.Text(draft.Level));
        }
        Assert.False(draft.Undo());
        for (int i = 1; i < states.Count; i++)
        {
            Assert.True(draft.Redo());
            Assert.Equal(states[i], LevelDraft.Text(draft.Level));
        }
        Assert.False(draft.Redo());
        // A new change after an undo drops what could have been redone.
        draft.Undo();
        draft.SetTargetMoney(7);
        Assert.False(draft.CanRedo);
    }

    [Fact]
    public void A_drag_is_one_step_however_far_it_goes_and_a_refused_move_changes_nothing()
    {
        var draft = new LevelDraft(LevelDraft.NewLevel());
        draft.PlaceItem(ItemKind.Car, 0.5f, 6f);
        var before = LevelDraft.Text(draft.Level);
        draft.BeginChange();
        // The last move, k = 30, asks for 0.5 + 0.3 = 0.8 along the road and 6 - 6 = 0 to the
        // side. The single undo below must take back these thirty moves and the road point's,
        // since they share one BeginChange and EndChange.
        for (int k = 1; k <= 30; k++) draft.MoveItem(0, 0.5f + k * 0.01f, 6f - k * 0.2f);
        draft.MoveRoadPoint(2, new Vector2(-20, 220));
        draft.EndChange();
        Assert.Equal(0.8f, draft.Level.Items[0].At, 3);
        Assert.True(draft.Undo());
        Assert.Equal(before, LevelDraft.Text(draft.Level));

        // Onto its neighbour, a point does not go; a road keeps two points; the palette's values are clamped.
        Assert.False(draft.MoveRoadPoint(1, new Vector2(0, 0.5f)));
        draft.RemoveRoadPoint(1);
        Assert.False(draft.RemoveRoadPoint(0));
        // Both values lie out of range: 1.7 ends as 1 and -99 as -60. A newly placed item is the
        // last in the list, hence the ^1.
        draft.PlaceItem(ItemKind.Thief, 1.7f, -99f);
        Assert.Equal((1f, -60f), (draft.Level.Items[^1].At, draft.Level.Items[^1].Side));
        draft.SetTargetMoney(-5);
        Assert.Equal(0, draft.Level.TargetMoney);
    }

    /// <summary>A level made from nothing: a road, ten items of every kind, a look.</summary>
    static LevelDraft MadeFromNothing()
    {
        var draft = new LevelDraft(LevelDraft.NewLevel());
        draft.AddRoadPoint();
        draft.MoveRoadPoint(2, new Vector2(6, 120));
        var kinds = new[] { ItemKind.Person, ItemKind.Car, ItemKind.FlyingCash, ItemKind.House, ItemKind.Gate, ItemKind.Person,
            ItemKind.Combo, ItemKind.Activator, ItemKind.Thief, ItemKind.Car };
        // Positions run from 0.08 to 0.08 + 9 * 0.085 = 0.845, inside the 0 to 1 range of the
        // road, with sides alternating between 6 and -6.
        for (int i = 0; i < kinds.Length; i++) draft.PlaceItem(kinds[i], 0.08f + i * 0.085f, i % 2 == 0 ? 6f : -6f);
        draft.SetLook("night");
        draft.SetTargetMoney(300);
        return draft;
    }

    [Fact]
    public void A_level_made_from_nothing_saves_reloads_unchanged_and_plays_from_the_data_folder()
    {
        var draft = MadeFromNothing();
        Assert.Null(draft.WhyNotPlayable());
        // The folder must sit under _dir by this name, because the session below gets only _dir
        // and the level's name.
        var folder = new PlayerLevels(Path.Combine(_dir, PlayerLevels.FolderName));
        var path = folder.Save("night ride", draft.Level);
        var entry = folder.Find("night ride");
        Assert.True(entry.Playable, entry.Fault);
        Assert.Equal(LevelDraft.Text(draft.Level), LevelDraft.Text(entry.Level!));
        // The file holds exactly the text of the reloaded level, so loading and writing it again
        // would not alter it.
        Assert.Equal(File.ReadAllText(path), LevelDraft.Text(new LevelDraft(entry.Level!).Level));

        string? line = null;
        using var session = GameSession.Start(new GameOptions { DataDir = _dir, ConfigDir = "", PlayerLevel = "night ride", Autoplay = AutoplayMode.Fire, Mute = true });
        session.LevelEndLine += l => line ??= l;
        // At most 18000 steps, 300 seconds of game time. If the level does not end by then, line
        // stays null and the check below fails.
        for (int f = 0; f < 60 * 300 && line == null; f++) { session.Step(1 / 60f); session.World.Input.EndFrame(); }
        Assert.Contains("\"scene\":\"user:night ride\"", line);
        // Playing one's own level leaves the campaign's saved level alone.
        Assert.False(session.World.Store.HasKey(GameManager.CurrentLevelKey));
    }

    [Fact]
    public void A_copy_of_every_campaign_level_saves_and_reloads_unchanged()
    {
        var folder = new PlayerLevels(Path.Combine(_dir, PlayerLevels.FolderName));
        foreach (var level in LevelFiles.LoadAll(LevelFiles.Folder(GameContent.DefaultContentDir)))
        {
            var draft = new LevelDraft(level);
            // Each level is saved under the same name, so this also covers replacing an existing
            // file with a different level.
            folder.Save("copy", draft.Level);
            Assert.Equal(LevelDraft.Text(level), LevelDraft.Text(folder.Find("copy").Level!));
        }
    }

    [Fact]
    public void A_level_that_would_not_load_is_refused_naming_the_field_and_the_file_it_would_replace_stays()
    {
        var folder = new PlayerLevels(Path.Combine(_dir, PlayerLevels.FolderName));
        var good = MadeFromNothing();
        var path = folder.Save("mine", good.Level);
        // Read from the disk before the refused save, so that the comparison below does not depend
        // on what happens to the drafts.
        var kept = File.ReadAllText(path);

        var bad = new LevelDraft(good.Level);
        bad.ChangeItem(0, i => i.StartTier = 4);
        // The same field is named twice: by the draft before saving, and by the exception, which
        // puts the file's name in front.
        Assert.Contains("items[0].startTier", bad.WhyNotPlayable());
        var e = Assert.Throws<GameDataException>(() => folder.Save("mine", bad.Level));
        Assert.Contains("mine.json: items[0].startTier", e.Message);
        Assert.Equal(kept, File.ReadAllText(path));
        // One file in the folder means that the refused save left no second or half-written file
        // beside the old one.
        Assert.Single(Directory.GetFiles(folder.Folder));
    }
}
