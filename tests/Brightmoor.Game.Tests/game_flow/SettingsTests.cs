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
        Assert.Equal(gain ? new Rgba(0, 1, 0, 1) : new Rgba(1, 0, 0, 1), c.ColorFor(change));
    }

    [Fact]
    public void The_refresh_titles_by_kind_not_by_position()
    {
        var s = new GameSettings();
        s.upgradeblesSettings[0].UpgradeType = Upgradeable.UpgradeableType.House;
        s.OnEditorRefresh();
        Assert.Equal("House", s.upgradeblesSettings[0].title);
        Assert.Equal(new[] { 8, 8, 0 }, new UpgradeableSettings().UpgradeRequirements);
    }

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
        if (content != null)
        {
            // keep the rest of the shipped file so that only the named fault is wrong
            File.WriteAllText(path, content);
        }
        var e = Assert.Throws<GameDataException>(() => SettingsFile.Load(path));
        Assert.StartsWith(path, e.Message);
        Assert.Contains(expected, e.Message);
    }
}
