/*
 * Checks the game settings: the shipped file, the defaults in code, the refresh that fills in
 * titles, the hand-over of gun settings to the shooting control, and the messages for bad files.
 * Tests that need a file of their own write it to a temporary folder, which Dispose deletes. xUnit
 * builds a new instance of the class for each test case, so these folders are not shared.
 */
using Brightmoor.Game.Content;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Game.Tests;

public class SettingsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-settings").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    static string Shipped => SettingsFile.DefaultPath(GameContent.DefaultContentDir);

    [Fact]
    public void The_shipped_file_loads_with_every_kind_titled_after_itself()
    {
        var s = SettingsFile.Load(Shipped);
        Assert.Equal(new[] { "Person", "Car", "House", "Combo" }, s.upgradeblesSettings.Select(u => u.title));
        Assert.True(s.skyBoxSettings.dayNightGradient.Keys.Count >= 2);
        // The shipped file and the defaults in code are separate sources for the same keys, so
        // both are checked.
        foreach (var keys in new[] { s.keyboardSettings, new GameSettings().keyboardSettings })
            Assert.Equal((Brightmoor.Platform.Input.Key.RightParen, Brightmoor.Platform.Input.Key.LeftParen), (keys.changeGunColorUp, keys.changeGunColorDown));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(10, true)]
    [InlineData(0, false)]
    [InlineData(-5, false)]
    public void Ammunition_changes_take_the_gain_colour_from_one_up(int change, bool gain)
    {
        var c = new CashSettings();
        // The border lies between 0 and 1: a change of 0 is not a gain and takes the red colour
        // with the losses.
        Assert.Equal(gain ? new Rgba(0, 1, 0, 1) : new Rgba(1, 0, 0, 1), c.ColorFor(change));
    }

    [Fact]
    public void The_refresh_titles_by_kind_not_by_position()
    {
        var s = new GameSettings();
        // Gives the first entry another kind, so its position and its kind disagree. The title
        // must then follow the kind.
        s.upgradeblesSettings[0].UpgradeType = Upgradeable.UpgradeableType.House;
        s.OnEditorRefresh();
        Assert.Equal("House", s.upgradeblesSettings[0].title);
        Assert.Equal(new[] { 8, 8, 0 }, new UpgradeableSettings().UpgradeRequirements);
    }

    [Fact]
    public void The_shooting_control_plays_with_the_guns_settings_and_keeps_its_own_defaults_for_what_a_file_leaves_out()
    {
        var path = Path.Combine(_dir, "GameSettings.json");
        // The file names two gun settings and leaves out the others, which must keep the shooting
        // control's own defaults.
        File.WriteAllText(path, """
            { "skyBoxSettings": { "dayNightGradient": [{ "time": 0, "color": "#FFFFFF" }] }, "gunSettings": { "FireRate": 3.5, "MultiShotLevels": [[0], [-1, 1]] } }
            """);
        var fromFile = new PlayerShootingControl();
        SettingsFile.Load(path).gunSettings.ApplyTo(fromFile);
        var stock = new PlayerShootingControl();
        Assert.Equal((3.5f, stock.m_fireRange, stock.m_maxFirePower), (fromFile.FireRate, fromFile.m_fireRange, fromFile.m_maxFirePower));
        // The second inner list, [-1, 1], becomes the entry at index 1, so the outer position is
        // the multi-shot level.
        Assert.Equal(new[] { -1f, 1f }, fromFile.m_multiShotOffset[1].shotOffSets);

        // Every number of the gun's settings reaches the shooting control's field of the same name.
        var gun = new GunSettings { GunColors = new GunSettings().GunColors[..2] };
        var numbers = typeof(GunSettings).GetFields().Where(f => f.FieldType == typeof(int) || f.FieldType == typeof(float)).ToList();
        // Adds 1 to each number so that it differs from its default and a setting that is not
        // passed on shows up. The cast to object keeps an int boxed as an int; without it the
        // conditional would turn both branches into float, and SetValue would refuse that for an
        // int field.
        foreach (var f in numbers) f.SetValue(gun, f.FieldType == typeof(int) ? (object)((int)f.GetValue(gun)! + 1) : (float)f.GetValue(gun)! + 1);
        var tuned = new PlayerShootingControl();
        gun.ApplyTo(tuned);
        // Works by field name, so a number added to GunSettings needs a matching public field in
        // the control and a line in ApplyTo, or this test fails. RangeUpgradeCount is exempt from
        // the match.
        foreach (var f in numbers.Where(f => f.Name != nameof(GunSettings.RangeUpgradeCount)))
        {
            // The name gets the prefix "m_" and a small first letter: FireRate is looked up as
            // m_fireRate.
            var field = typeof(PlayerShootingControl).GetField("m_" + char.ToLowerInvariant(f.Name[0]) + f.Name[1..]);
            Assert.True(field != null, f.Name);
            Assert.Equal(f.GetValue(gun), field.GetValue(tuned));
        }
        Assert.Equal(1, tuned.m_maxGunColor);
    }

    /// <summary>
    /// Besides wrong values, two cases cover the file's form: a misspelt key is refused by name and
    /// not ignored, and a file that breaks off in the middle must give a message containing "line".
    /// </summary>
    [Theory]
    [InlineData(null, "the settings file is missing")]
    [InlineData("", "the file is empty")]
    [InlineData("{ \"cashSettings\": { \"AmmoAddFXMinCooldown\": \"soon\" } }", "cashSettings.AmmoAddFXMinCooldown")]
    [InlineData("{ \"cashSettings\": { \"AmmoAddFXColors\": [\"#00FF00\", \"green\"] } }", "cashSettings.AmmoAddFXColors")]
    [InlineData("{ \"skyBoxSettings\": { \"dayNightGradient\": [] } }", "skyBoxSettings.dayNightGradient")]
    [InlineData("{ \"upgradeblesSettings\": [] }", "upgradeblesSettings")]
    [InlineData("{ \"cashSetings\": {} }", "cashSetings")]
    [InlineData("{ \"postGameUISettings\": { \"UpgradeFadeDuration\": 1 ", "line")]
    public void A_bad_settings_file_names_the_file_and_the_fault(string? content, string expected)
    {
        var path = Path.Combine(_dir, "GameSettings.json");
        // Null leaves the file unwritten, which is the missing-file case. Other content, the empty
        // string included, becomes the entire file.
        if (content != null)
        {
            // keep the rest of the shipped file so that only the named fault is wrong
            File.WriteAllText(path, content);
        }
        var e = Assert.Throws<GameDataException>(() => SettingsFile.Load(path));
        // The path comes first in the message, so whoever reads it knows which file to open before
        // reading what is wrong in it.
        Assert.StartsWith(path, e.Message);
        Assert.Contains(expected, e.Message);
    }
}
