/*
 * Checks that ScaledContent copies the content folder with the targets of each level multiplied,
 * and that the game's own loader still reads the copy. Levels from both folders are compared in
 * pairs, and a text that cannot be scaled must come back unchanged.
 */
using Brightmoor.Game.Content;

namespace Brightmoor.Desktop.Tests;

public class ScaledContentTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(16)]
    public void Scaled_levels_hold_that_many_times_the_targets_and_still_load(int factor)
    {
        var shipped = GameContent.DefaultContentDir;
        var folder = ScaledContent.Make(shipped, factor);
        try
        {
            var before = LevelFiles.LoadAll(LevelFiles.Folder(shipped));
            var after = LevelFiles.LoadAll(LevelFiles.Folder(folder), LookLibrary.Load(LookLibrary.Folder(folder)), checkDensity: false);
            Assert.Equal(before.Select(l => l.Name), after.Select(l => l.Name));
            Assert.True(File.Exists(Path.Combine(folder, "settings", "GameSettings.json")));
            // Zip stops at the shorter list; the comparison of names above makes sure no level is
            // dropped unseen.
            foreach (var (a, b) in before.Zip(after))
            {
                static bool IsTarget(LevelFile.ItemData i) => i.Kind is LevelFile.ItemKind.Person or LevelFile.ItemKind.Car or LevelFile.ItemKind.House or LevelFile.ItemKind.Combo;
                // Ten targets at factor 4 must become forty. At factor 1 nothing is added, and the
                // range check below has no items to look at.
                Assert.Equal(a.Items.Count(IsTarget) * factor, b.Items.Count(IsTarget));
                Assert.Equal(a.Items.Count(i => !IsTarget(i)), b.Items.Count(i => !IsTarget(i)));
                // The copies ride the road between the start and the end area.
                Assert.All(b.Items.Skip(a.Items.Count), i => Assert.InRange(i.At, 0.03f, 0.9f));
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// One text is cut off in mid-object, the other is valid JSON with an array at its root.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"Level_3\", ")]
    [InlineData("[1, 2]")]
    public void A_broken_level_file_is_copied_as_it_is_for_the_game_to_report(string broken) =>
        Assert.Equal(broken, ScaledContent.ScaleLevel(broken, 4));
}
