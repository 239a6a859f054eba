namespace Brightmoor.Game.Content;

/// <summary>Loads and checks the shipped <see cref="GameSettings"/>.</summary>
public static class SettingsFile
{
    public const string FileName = "GameSettings.json";

    public static string DefaultPath(string contentDir) => Path.Combine(contentDir, "settings", FileName);

    /// <summary>Reads the settings; a missing or malformed file, or values the game cannot run with, throw <see cref="GameDataException"/>.</summary>
    public static GameSettings Load(string path)
    {
        if (!File.Exists(path)) throw new GameDataException($"{path}: the settings file is missing");
        var s = DataJson.Read<GameSettings>(path);
        Check(s, path);
        s.OnEditorRefresh();
        return s;
    }

    static void Check(GameSettings s, string path)
    {
        void Fail(string field, string problem) => throw new GameDataException($"{path}: {field}: {problem}");

        if (s.upgradeblesSettings == null || s.upgradeblesSettings.Length != 4)
            Fail("upgradeblesSettings", "needs exactly four elements, one per target kind (Person, Car, House, Combo)");
        for (int i = 0; i < 4; i++)
        {
            var u = s.upgradeblesSettings![i];
            var f = $"upgradeblesSettings[{i}]";
            if (u == null) Fail(f, "is null");
            if ((int)u!.UpgradeType != i) Fail(f + ".UpgradeType", $"is {u.UpgradeType}, but element {i} must describe {(Upgradeable.UpgradeableType)i}");
            if (u.UpgradeRequirements == null || u.UpgradeRequirements.Length == 0) Fail(f + ".UpgradeRequirements", "needs at least one tier");
            if (u.UIOffsets == null) Fail(f + ".UIOffsets", "is missing");
            if (!(u.MoneyMakeRate > 0) || !float.IsFinite(u.MoneyMakeRate)) Fail(f + ".MoneyMakeRate", "must be above 0");
        }
        if (s.cashSettings?.AmmoAddFXColors == null || s.cashSettings.AmmoAddFXColors.Length != 2)
            Fail("cashSettings.AmmoAddFXColors", "needs exactly two colours (gain, loss)");
        if (s.cashSettings!.AmmoAddFXMinCooldown < 0) Fail("cashSettings.AmmoAddFXMinCooldown", "must not be negative");
        if (s.postGameUISettings == null) Fail("postGameUISettings", "is missing");
        if (s.skyBoxSettings?.dayNightGradient == null || s.skyBoxSettings.dayNightGradient.Keys.Count == 0)
            Fail("skyBoxSettings.dayNightGradient", "needs at least one colour key");
        if (s.skyBoxSettings!.lightGradient == null) Fail("skyBoxSettings.lightGradient", "is missing");
        if (s.keyboardSettings == null) Fail("keyboardSettings", "is missing");
    }
}
