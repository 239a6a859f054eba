/*
 * Tests how player settings are kept on disk: written on every change, held to their ranges, taken
 * over once from an older save, and recovered when the file is damaged. Each test works in its own
 * temporary folder, and a second call to PlayerSettingsStore.Open on that folder plays the part of
 * the next run. LogTap captures the warnings, as a bad file must give exactly one.
 */
using Brightmoor.Game.Preferences;
using Brightmoor.Platform.Input;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Storage;

namespace Brightmoor.Game.Tests.Preferences;

public class PlayerSettingsStoreTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-settings").FullName;
    string SettingsPath => Path.Combine(_dir, PlayerSettingsStore.FileName);
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_change_is_written_at_once_announced_and_read_back_by_the_next_run()
    {
        var store = PlayerSettingsStore.Open(_dir);
        // Opening alone already writes the file, before any change is made.
        Assert.True(File.Exists(SettingsPath));
        int announced = 0;
        store.Changed += _ => announced++;
        store.Change(s =>
        {
            s.MusicVolume = 35;
            s.Aim = AimMode.Pointer;
            s.AimSensitivity = 2.5f;
            s.FrameCap = 0;
            s.Bindings[GameAction.Fire] = [Key.F, Key.Enter];
        });
        // One Change call gives one announcement, however many fields its action sets.
        Assert.Equal(1, announced);

        var again = PlayerSettingsStore.Open(_dir).Settings;
        Assert.Equal((35, AimMode.Pointer, 2.5f, 0), (again.MusicVolume, again.Aim, again.AimSensitivity, again.FrameCap));
        Assert.Equal([Key.F, Key.Enter], again.Bindings[GameAction.Fire]);
        // Rebinding one action leaves the others at their defaults after the file is read back.
        Assert.Equal(PlayerSettings.DefaultBindings()[GameAction.AimLeft], again.Bindings[GameAction.AimLeft]);
    }

    [Fact]
    public void Changes_are_kept_inside_their_ranges_and_a_reset_brings_the_keys_back()
    {
        var store = PlayerSettingsStore.Open(_dir);
        store.Change(s => { s.EffectsVolume = 150; s.UiScale = 9f; s.FrameCap = 75; s.Bindings[GameAction.Pause] = [Key.P]; });
        // The volume stops at its upper limit, 150 to 100, and so does the scale, 9 to 1.5. The
        // frame cap must be one of 0, 30, 60 or 120, so 75 becomes 60.
        Assert.Equal((100, 1.5f, 60), (store.Settings.EffectsVolume, store.Settings.UiScale, store.Settings.FrameCap));
        var bindings = store.Settings.Bindings;
        store.ResetBindings();
        // The reset refills the existing dictionary instead of replacing it, so code that holds a
        // reference to it sees the default keys too.
        Assert.Same(bindings, store.Settings.Bindings);
        Assert.Equal([Key.Escape], PlayerSettingsStore.Open(_dir).Settings.Bindings[GameAction.Pause]);
    }

    [Fact]
    public void The_first_run_takes_mute_and_full_screen_from_the_old_save_once()
    {
        var save = new KeyValueStore(Path.Combine(_dir, "save.json"));
        save.SetInt(PlayerSettingsStore.OldMutedKey, 1);
        save.SetInt(PlayerSettingsStore.OldFullScreenKey, 1);
        // There is no settings file yet, so this open takes both flags from the save and writes
        // its own file. Later opens find that file and leave the old keys alone.
        var first = PlayerSettingsStore.Open(_dir, save);
        Assert.True(first.Settings.Muted && first.Settings.FullScreen);
        first.Change(s => s.Muted = false);
        // The save still holds its old keys; the settings file now decides.
        Assert.False(PlayerSettingsStore.Open(_dir, save).Settings.Muted);
    }

    /// <summary>
    /// Each row holds the file's text, a part of the expected warning, and a check of the settings
    /// that result. A value out of range in a file falls back to its default, so a musicVolume of
    /// 250 gives 80, whereas Change would limit it to 100. Several faults in one file are joined by
    /// commas in a single warning.
    /// </summary>
    public static TheoryData<string, string, Action<PlayerSettings>> DamagedFiles => new()
    {
        { """{ "musicVolume": "loud", "effectsVolume": 40 }""", "\"musicVolume\" cannot be \"loud\"",
            s => Assert.Equal((80, 40), (s.MusicVolume, s.EffectsVolume)) },
        { """{ "musicVolume": 250, "muted": true }""", "\"musicVolume\" cannot be 250 (a whole number from 0 to 100)",
            s => Assert.Equal((80, true), (s.MusicVolume, s.Muted)) },
        { """{ "frameCap": 75, "vSync": false }""", "\"frameCap\" cannot be 75 (one of 0, 30, 60, 120)",
            s => Assert.Equal((60, false), (s.FrameCap, s.VSync)) },
        { """{ "aim": "Sideways", "aimSensitivity": 1e400 }""", "\"aim\" cannot be \"Sideways\" (one of Drag, Pointer), \"aimSensitivity\" cannot be 1e400",
            s => Assert.Equal((AimMode.Drag, 1f), (s.Aim, s.AimSensitivity)) },
        { """{ "aim": 1, "toggleFire": "yes", "screenShake": 40 }""", "\"aim\" cannot be 1 (one of Drag, Pointer), \"toggleFire\" cannot be \"yes\" (true or false)",
            s => Assert.Equal((AimMode.Drag, false, 40), (s.Aim, s.ToggleFire, s.ScreenShake)) },
        { """{ "bindings": { "Fire": ["Banana"], "Pause": ["P"], "Dance": ["D"] } }""", "\"bindings.Fire\" cannot be [\"Banana\"] (a list of key names), \"bindings.Dance\" is not an action",
            s => { Assert.Equal([Key.Space], s.Bindings[GameAction.Fire]); Assert.Equal([Key.P], s.Bindings[GameAction.Pause]); } },
        { """{ "colour": "red", "ghosts": false }""", "\"colour\" is not a setting",
            s => Assert.False(s.Ghosts) },
        { "{ \"musicVolume\": 20, ", "could not be read", s => Assert.Equal(80, s.MusicVolume) },
        { "[1, 2, 3]", "could not be read (the top level is not an object)", s => Assert.Equal(80, s.MusicVolume) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_gives_defaults_for_what_is_wrong_keeps_the_rest_warns_once_and_is_kept_aside(string text, string warned, Action<PlayerSettings> check)
    {
        File.WriteAllText(SettingsPath, text);
        using var log = new LogTap();
        var settings = PlayerSettingsStore.Open(_dir).Settings;
        check(settings);
        // Single also guards the count: a file with two faults must still log one line.
        Assert.Contains(warned, Assert.Single(log.Of(LogKind.Warning)));
        // The player's text is saved beside the settings file before the repaired version takes
        // its place, so nothing typed by hand is lost.
        Assert.Equal(text, File.ReadAllText(SettingsPath + ".corrupt"));
        // What is on disk now reads cleanly, with what was kept.
        using var quiet = new LogTap();
        // The same check runs on the rewritten file, so the values that were kept must survive the
        // repair as well as the first read.
        check(PlayerSettingsStore.Open(_dir).Settings);
        Assert.Empty(quiet.Of(LogKind.Warning));
    }

    [Fact]
    public void A_folder_in_the_files_place_gives_defaults_and_one_warning_and_changes_still_apply()
    {
        // A directory under the file's name makes both reading and writing fail.
        Directory.CreateDirectory(SettingsPath);
        using var log = new LogTap();
        var store = PlayerSettingsStore.Open(_dir);
        store.Change(s => s.MusicVolume = 10);
        store.Change(s => s.MusicVolume = 20);
        Assert.Equal(20, store.Settings.MusicVolume);
        // One failed read and two changes that cannot be saved add up to one warning, not one for
        // each attempt.
        Assert.Single(log.Of(LogKind.Warning));
        Assert.True(Directory.Exists(SettingsPath));
    }
}
