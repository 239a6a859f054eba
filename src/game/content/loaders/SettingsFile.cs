/*
 * Reads the game settings from a JSON file and hands them back only when they hold together. Load
 * stops on a missing file, lets DataJson turn the text into the object, passes it through Check,
 * and calls OnEditorRefresh last, so that the hook works on values that have passed. Nothing is
 * cached here: each Load reads the file again.
 */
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

        FieldChecks.Check(s, path);
        for (int i = 0; i < s.upgradeblesSettings.Length; i++)
        {
            var u = s.upgradeblesSettings[i];
            // The position must equal the number of the enum value: an entry at index 2 whose
            // UpgradeType casts to 1 is refused.
            if ((int)u.UpgradeType != i) Fail($"upgradeblesSettings[{i}].UpgradeType", $"is {u.UpgradeType}, but element {i} must describe {(Upgradeable.UpgradeableType)i}");
        }
        // The gun starts within its own limits.
        var g = s.gunSettings;
        if (g.FirePower > g.MaxFirePower) Fail("gunSettings.FirePower", $"{g.FirePower} is above MaxFirePower ({g.MaxFirePower})");
        if (g.FireRate > g.MaxFireRate) Fail("gunSettings.FireRate", $"{g.FireRate} is above MaxFireRate ({g.MaxFireRate})");
        if (g.FireRange > g.MaxFireRange) Fail("gunSettings.FireRange", $"{g.FireRange} is above MaxFireRange ({g.MaxFireRange})");
        if (g.BlastRadius > g.MaxBlastRadius) Fail("gunSettings.BlastRadius", $"{g.BlastRadius} is above MaxBlastRadius ({g.MaxBlastRadius})");
        var margins = s.progressSettings.StarMargins;
        // Equal neighbours pass, and fewer than two margins leave nothing to compare. Margins of
        // 10, 30, 20 fail at i = 2, where 20 is below the 30 of two stars.
        for (int i = 1; i < margins.Length; i++)
            if (margins[i] < margins[i - 1]) Fail($"progressSettings.StarMargins[{i}]", $"{margins[i]} is below the margin of {i} star{(i > 1 ? "s" : "")} ({margins[i - 1]}); more stars need more money");
    }
}
