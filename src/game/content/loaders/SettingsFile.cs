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
        CheckGun(s.gunSettings, Fail);
        if (s.accessorySettings == null) Fail("accessorySettings", "is missing");
        if (s.accessorySettings!.UnlockValue < 1 || s.accessorySettings.UnlockValue > 1000)
            Fail("accessorySettings.UnlockValue", $"{s.accessorySettings.UnlockValue} is outside 1 to 1000");
    }

    static void Range(Action<string, string> fail, string field, float value, float min, float max)
    {
        if (!(value >= min && value <= max)) fail(field, $"{value} is outside {min} to {max}");
    }

    static void CheckGun(GunSettings g, Action<string, string> fail)
    {
        const string f = "gunSettings";
        if (g == null) fail(f, "is missing");
        if (g!.MultiShotLevels == null || g.MultiShotLevels.Length == 0) fail(f + ".MultiShotLevels", "needs at least one level");
        for (int i = 0; i < g.MultiShotLevels!.Length; i++)
        {
            var level = g.MultiShotLevels[i];
            if (level == null || level.Length == 0 || level.Length > 9) fail($"{f}.MultiShotLevels[{i}]", "needs 1 to 9 bill offsets");
            foreach (var x in level!) Range(fail, $"{f}.MultiShotLevels[{i}]", x, -5, 5);
        }
        if (g.GunScales == null || g.GunScales.Length == 0) fail(f + ".GunScales", "needs at least one scale");
        for (int i = 0; i < g.GunScales!.Length; i++) Range(fail, $"{f}.GunScales[{i}]", g.GunScales[i], 0.2f, 4);
        if (g.GunColors == null || g.GunColors.Length == 0) fail(f + ".GunColors", "needs at least one colour");
        for (int i = 0; i < g.GunColors!.Length; i++)
            if (g.GunColors[i] == null || string.IsNullOrWhiteSpace(g.GunColors[i].name)) fail($"{f}.GunColors[{i}].name", "is missing");
        if (g.RangeUpgradeCount < 1 || g.RangeUpgradeCount > 5) fail(f + ".RangeUpgradeCount", $"{g.RangeUpgradeCount} is outside 1 to 5");
        if (g.MaxFirePower < 1 || g.MaxFirePower > 50) fail(f + ".MaxFirePower", $"{g.MaxFirePower} is outside 1 to 50");
        if (g.FirePower < 1 || g.FirePower > g.MaxFirePower) fail(f + ".FirePower", $"{g.FirePower} is outside 1 to MaxFirePower ({g.MaxFirePower})");
        Range(fail, f + ".MaxFireRate", g.MaxFireRate, 0.5f, 30);
        Range(fail, f + ".FireRate", g.FireRate, 0.5f, g.MaxFireRate);
        Range(fail, f + ".FireRateIncrement", g.FireRateIncrement, 0, 10);
        Range(fail, f + ".MaxFireRange", g.MaxFireRange, 5, 300);
        Range(fail, f + ".FireRange", g.FireRange, 5, g.MaxFireRange);
        Range(fail, f + ".FireRangeIncrement", g.FireRangeIncrement, 0, 100);
        Range(fail, f + ".MaxBlastRadius", g.MaxBlastRadius, 0, 10);
        Range(fail, f + ".BlastRadius", g.BlastRadius, 0, g.MaxBlastRadius);
        Range(fail, f + ".BlastRadiusIncrement", g.BlastRadiusIncrement, 0, 5);
    }
}
