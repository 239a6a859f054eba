using System.CommandLine;
using System.Globalization;
using Brightmoor.Game;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Storage;

namespace Brightmoor.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public int? Level;
    /// <summary>The player's own level to play ("--level user:NAME"), by its name in the data folder's levels/.</summary>
    public string? PlayerLevel;
    /// <summary>An endless run of generated levels.</summary>
    public bool Endless;
    /// <summary>Open the level editor: "new", a campaign level's number, or "user:NAME".</summary>
    public string? Edit;
    public string? DataDir;
    public string? ConfigDir;
    /// <summary>Folder for the run's log and crash reports (instead of the user's state folder).</summary>
    public string? StateDir;
    public int Seed = 1;
    /// <summary>Simulation steps to run before quitting, headless and in the window alike.</summary>
    public int? Frames;
    public string? Screenshot;
    public bool Headless;
    public AutoplayMode? Autoplay;
    public int? Levels;
    public bool Mute;
    public int Width = 540;
    public int Height = 960;
    /// <summary>
    /// Every size <c>--size</c> named, in order: more than one sweeps a window bench over them, one run
    /// at each (the first is also <see cref="Width"/> by <see cref="Height"/>).
    /// </summary>
    public List<(int w, int h)> Sizes = new();
    public bool Bench;
    /// <summary>With <see cref="Bench"/>: every level holds this many times its targets (a generated copy).</summary>
    public int BenchScale = 1;
    /// <summary>The paused look (the desaturate pass) for the whole run.</summary>
    public bool Desaturate;
    /// <summary>Debug lines on standard error too.</summary>
    public bool Verbose;
    /// <summary>Write the run's input, step by step, to this file.</summary>
    public string? Record;
    /// <summary>Play the input recorded in this file.</summary>
    public string? Replay;
    /// <summary>How fast a replay in the window plays, 0.25 to 4 times real time.</summary>
    public float ReplaySpeed = 1f;
    /// <summary>A replay's start save: what its throwaway store starts with.</summary>
    public IReadOnlyList<KeyValuePair<string, int>>? StartSave;
    /// <summary>Export the best run of this level (an index, as <see cref="Level"/>) and quit.</summary>
    public int? ExportBest;
    /// <summary>Where the exported best run goes; null: the game's folder in the user's documents.</summary>
    public string? ExportTo;
    /// <summary>Seeds per level and skill of a balance run; null: no balance run.</summary>
    public int? Balance;
    /// <summary>The 3D scene's share of the window's resolution for this run, instead of the player's setting (0: automatic).</summary>
    public float? RenderScale;
    /// <summary>The window's frame cap; 0 draws as fast as it can.</summary>
    public int Fps = 60;
    /// <summary>No cap was asked for on the command line: the player's settings set it.</summary>
    public bool FpsFromSettings = true;
    /// <summary>Draw every model into a picture of its own in this folder, and quit.</summary>
    public string? Gallery;
    /// <summary>The game settings' development keys are read in play.</summary>
    public bool DevKeys;

    public GameOptions ToGameOptions() => new()
    {
        Level = Level,
        Seed = Seed,
        DataDir = DataDir,
        ConfigDir = ConfigDir,
        Autoplay = Autoplay,
        Mute = Mute,
        StartSave = StartSave,
        Replaying = Replay != null,
        DevKeys = DevKeys,
        PlayerLevel = PlayerLevel,
        Endless = Endless,
        Edit = Edit,
        Prover = new ChildLevelProver(),
    };

    /// <summary>Parses "540x960" (also "540X960"); null for anything else.</summary>
    public static (int w, int h)? ParseSize(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Trim().Split('x', 'X');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h)) return null;
        if (w < 64 || h < 64 || w > 16384 || h > 16384) return null;
        return (w, h);
    }
}

/// <summary>The program's command line.</summary>
public static class CommandLine
{
    /// <summary>The most frames a bench runs when <c>--frames</c> does not say: a stuck level still ends the run.</summary>
    public const int BenchMaxFrames = 500_000;

    public sealed class Parsed
    {
        public DesktopOptions? Options;
        public readonly List<string> Errors = new();
        /// <summary>Help or version was asked for; the parser has already printed it.</summary>
        public bool Handled;
        public ParseResult? Result;
    }

    static readonly Option<string?> LevelOption = new("--level")
    {
        HelpName = "N|user:NAME",
        Description = "Level index to start at (instead of the saved one), or user:NAME, the player's own level NAME (a file in the data folder's levels/)",
    };
    static readonly Option<string?> EditOption = new("--edit")
    {
        Description = "Open the level editor on a new level (new, the default), a copy of campaign level N, or the player's level user:NAME",
        Arity = ArgumentArity.ZeroOrOne,
        HelpName = "new|N|user:NAME",
    };
    static readonly Option<bool> EndlessOption = new("--endless") { Description = "An endless run: levels generated from the seed, each proved winnable by the bot, until one is lost" };
    static readonly Option<string?> DataDirOption = new("--data-dir") { HelpName = "DIR", Description = "Folder for the saved data (instead of the user's data folder)" };
    static readonly Option<string?> ConfigDirOption = new("--config-dir") { HelpName = "DIR", Description = "Folder for the preferences (instead of the user's config folder)" };
    static readonly Option<string?> StateDirOption = new("--state-dir") { HelpName = "DIR", Description = "Folder for the run's log and crash reports (instead of the user's state folder)" };
    static readonly Option<int?> SeedOption = Whole("--seed", "Seed of the game's random numbers (default 1)", min: int.MinValue);
    static readonly Option<int?> FramesOption = Whole("--frames", "Quit after this many simulation steps (1/60 s of game time each), in the window too", min: 1);
    static readonly Option<string?> ScreenshotOption = new("--screenshot") { HelpName = "FILE", Description = "Save the last frame to this PNG file at quit" };
    static readonly Option<bool> HeadlessOption = new("--headless") { Description = "Run without a window, stepping 1/60 s frames as fast as possible" };
    static readonly Option<string?> AutoplayOption = new("--autoplay")
    {
        Description = "A bot plays: fire (default), fire:SKILL with SKILL from 0 to 1, or idle",
        Arity = ArgumentArity.ZeroOrOne,
        HelpName = "fire[:SKILL]|idle",
    };
    static readonly Option<int?> LevelsOption = Whole("--levels", "Quit after this many finished levels", min: 1, helpName: "K");
    static readonly Option<bool> MuteOption = new("--mute") { Description = "No sound" };
    static readonly Option<string?> SizeOption = new("--size")
    {
        HelpName = "WxH[,WxH...]",
        Description = "Window size, WxH (default 540x960); with --bench window, several sizes one after another, a run at each",
    };
    static readonly Option<string?> RecordOption = new("--record") { HelpName = "FILE", Description = "Record the run's input (each simulation step, with the seed and start level) to FILE" };
    static readonly Option<string?> ReplayOption = new("--replay") { HelpName = "FILE", Description = "Play back the input recorded in FILE, in the window or headless" };
    static readonly Option<float?> ReplaySpeedOption = new("--replay-speed")
    {
        HelpName = "X",
        Description = "With --replay in the window: play at X times real time, from 0.25 to 4 (default 1)",
        CustomParser = result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x))
            {
                result.AddError($"--replay-speed takes a number, not '{text}'.");
                return null;
            }
            if (x < Replay.ReplayPlayback.MinSpeed || x > Replay.ReplayPlayback.MaxSpeed)
            {
                result.AddError($"--replay-speed takes a speed from {Replay.ReplayPlayback.MinSpeed} to {Replay.ReplayPlayback.MaxSpeed}, not {text}.");
                return null;
            }
            return x;
        },
    };
    static readonly Option<string[]> ExportBestOption = new("--export-best")
    {
        HelpName = "N [FILE]",
        Description = "Write the best run kept for level N (counted from 0, as --level) to FILE (default: the game's folder in your documents) and quit",
        Arity = new ArgumentArity(1, 2),
        AllowMultipleArgumentsPerToken = true,
    };
    static readonly Option<string?> BenchOption = new("--bench")
    {
        Description = "Benchmark, headless (default: the bot plays the level twice and the second play is measured) or in the window "
            + "(the first play, then the bare-raylib floor in the same window); prints one JSON line",
        Arity = ArgumentArity.ZeroOrOne,
        HelpName = "headless|window",
    };
    static readonly Option<string?> RenderScaleOption = new("--render-scale")
    {
        HelpName = "S",
        Description = "The 3D scene drawn at S of the window's resolution, 0.5 to 1, or 0 to choose it from the window's size (instead of the player's setting)",
    };
    static readonly Option<int?> FpsOption = Whole("--fps", "The window's frame cap, frames a second (0: none; default 60, with --bench window 0)", min: 0);
    static readonly Option<int> BenchScaleOption = new("--bench-scale")
    {
        HelpName = "N",
        Description = "With --bench: play levels holding N times their targets (a generated copy; the shipped levels are not changed)",
        DefaultValueFactory = _ => 1,
    };

    static readonly Option<int?> BalanceOption = Whole("--balance",
        "Play every level headless at skills 1, 0.5 and idle over this many seeds and report win rates (--level and --autoplay narrow it)", min: 1, helpName: "SEEDS");
    static readonly Option<bool> DesaturateOption = new("--desaturate") { Description = "Draw the game through the desaturate pass for the whole run (it is on while paused)" };
    static readonly Option<bool> VerboseOption = new("--verbose") { Description = "Also print the debug lines on standard error" };
    static readonly Option<bool> DevKeysOption = new("--dev-keys")
    {
        Description = "Development keys in play: the game settings' keys speed the car up and down and shift it sideways (those keys then do not aim)",
    };
    static readonly Option<string?> GalleryOption = new("--gallery")
    {
        HelpName = "DIR",
        Description = $"Draw every model to a PNG of its own in DIR (named after the model, {Gallery.GalleryRunner.DefaultSide}x{Gallery.GalleryRunner.DefaultSide} unless --size says), then quit",
    };

    /// <summary>An option taking a whole number of at least <paramref name="min"/>, with its errors in words.</summary>
    static Option<int?> Whole(string name, string description, int min, string helpName = "N") => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                result.AddError($"{name} takes a whole number, not '{text}'.");
                return null;
            }
            if (value < min)
            {
                result.AddError($"{name} must be {min} or more, not {value}.");
                return null;
            }
            return value;
        },
    };

    static RootCommand Build()
    {
        var root = new RootCommand("Brightmoor: ride the road, fire the money.");
        foreach (var o in new Option[] { LevelOption, DataDirOption, ConfigDirOption, StateDirOption, SeedOption, FramesOption, ScreenshotOption, HeadlessOption,
                     AutoplayOption, LevelsOption, MuteOption, SizeOption, BenchOption, BenchScaleOption, BalanceOption, RecordOption, ReplayOption, ReplaySpeedOption, ExportBestOption,
                     DesaturateOption, VerboseOption, FpsOption, DevKeysOption, GalleryOption, EndlessOption, EditOption, RenderScaleOption })
            root.Options.Add(o);
        return root;
    }

    /// <summary>Turns arguments into options, or errors. Help and version print and report <see cref="Parsed.Handled"/>.</summary>
    public static Parsed Parse(string[] args, TextWriter? helpOut = null)
    {
        var parsed = new Parsed();
        var root = Build();
        // No response files: "@name" is an ordinary argument (a path may begin with "@"), never a file of arguments read in.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        parsed.Result = result;
        foreach (var e in result.Errors) parsed.Errors.Add(e.Message);
        if (parsed.Errors.Count > 0) return parsed;

        if (IsHelpOrVersion(result))
        {
            var config = new InvocationConfiguration { Output = helpOut ?? Console.Out };
            result.Invoke(config);
            parsed.Handled = true;
            return parsed;
        }

        var o = new DesktopOptions
        {
            Endless = result.GetValue(EndlessOption),
            DataDir = result.GetValue(DataDirOption),
            ConfigDir = result.GetValue(ConfigDirOption),
            StateDir = result.GetValue(StateDirOption),
            Seed = result.GetValue(SeedOption) ?? 1,
            Frames = result.GetValue(FramesOption),
            Screenshot = result.GetValue(ScreenshotOption),
            Headless = result.GetValue(HeadlessOption),
            Levels = result.GetValue(LevelsOption),
            Mute = result.GetValue(MuteOption),
            Bench = result.GetResult(BenchOption) != null,
            BenchScale = result.GetValue(BenchScaleOption),
            Record = result.GetValue(RecordOption),
            Replay = result.GetValue(ReplayOption),
            Balance = result.GetValue(BalanceOption),
            Desaturate = result.GetValue(DesaturateOption),
            Verbose = result.GetValue(VerboseOption),
            Gallery = result.GetValue(GalleryOption),
            DevKeys = result.GetValue(DevKeysOption),
        };
        if (result.GetResult(AutoplayOption) != null)
        {
            o.Autoplay = AutoplayMode.Parse(result.GetValue(AutoplayOption), out var autoplayError);
            if (autoplayError != null) parsed.Errors.Add(autoplayError);
        }
        if (result.GetValue(LevelOption) is { } levelText) ParseLevel(levelText, o, parsed.Errors);
        if (result.GetResult(EditOption) != null)
        {
            var edit = (result.GetValue(EditOption) ?? "").Trim();
            if (edit is "" or "new") o.Edit = "new";
            else if (edit.StartsWith(Brightmoor.Game.Content.PlayerLevels.Prefix, StringComparison.Ordinal)
                     && Brightmoor.Game.Content.PlayerLevels.WhyNotName(edit[Brightmoor.Game.Content.PlayerLevels.Prefix.Length..]) is { } badName)
                parsed.Errors.Add($"--edit user:NAME: {PrintableText.Of(badName)}.");
            else if (edit.StartsWith(Brightmoor.Game.Content.PlayerLevels.Prefix, StringComparison.Ordinal) || (edit.All(char.IsAsciiDigit) && edit.Length < 6)) o.Edit = edit;
            else parsed.Errors.Add($"--edit takes new, a level's number or user:NAME, not '{PrintableText.Of(edit)}'.");
            if (o.Headless || o.Autoplay != null || o.Endless || o.Level != null || o.PlayerLevel != null || o.Record != null || o.Replay != null || o.Bench || o.Balance != null)
                parsed.Errors.Add("--edit opens the editor in the window: it goes with none of --headless, --autoplay, --endless, --level, --record, --replay, --bench and --balance.");
        }
        if (o.Endless && (o.Level != null || o.PlayerLevel != null))
            parsed.Errors.Add("--endless plays levels of its own; it cannot go with --level.");
        // A recording names its start level by number: neither the player's own levels nor an endless run can be told to a replay.
        if ((o.Record != null || o.Replay != null) && (o.Endless || o.PlayerLevel != null))
            parsed.Errors.Add("--record and --replay play the campaign; they cannot go with --endless or --level user:NAME.");
        if (o.Endless && (o.Bench || o.Balance != null))
            parsed.Errors.Add("--endless cannot go with --bench or --balance.");
        if (o.PlayerLevel != null && o.Bench)
            parsed.Errors.Add("--bench plays the campaign's levels; it cannot go with --level user:NAME.");
        var benchMode = result.GetValue(BenchOption)?.ToLowerInvariant();
        var sizeText = result.GetValue(SizeOption);
        if (sizeText != null)
        {
            foreach (var one in sizeText.Split(','))
            {
                if (DesktopOptions.ParseSize(one) is { } size) o.Sizes.Add(size);
                else parsed.Errors.Add($"--size takes WxH with each side from 64 to 16384, for example 540x960, not '{one}'.");
            }
            if (o.Sizes.Count > 0) (o.Width, o.Height) = o.Sizes[0];
        }
        // An empty folder (an unset variable in a script) would quietly run with nothing saved: the game's own
        // in-memory store, which only its tests and the balance runs ask for.
        if (o.DataDir is { } dataDir && string.IsNullOrWhiteSpace(dataDir))
            parsed.Errors.Add("--data-dir takes a folder, not an empty name.");
        if (o.ConfigDir is { } configDir && string.IsNullOrWhiteSpace(configDir))
            parsed.Errors.Add("--config-dir takes a folder, not an empty name.");
        if (o.StateDir is { } stateDir && string.IsNullOrWhiteSpace(stateDir))
            parsed.Errors.Add("--state-dir takes a folder, not an empty name.");
        // A recording that cannot be written is refused before the run, not found out after it; only a regular file or nothing is replaced.
        if (o.Record != null && AtomicFile.WhyNotWritable(o.Record) is { } notWritable)
            parsed.Errors.Add($"--record: {PrintableText.Of(notWritable)}.");
        else if (o.Replay is { Length: > 0 } && o.Record != null && Path.GetFullPath(o.Replay) == Path.GetFullPath(o.Record))
            parsed.Errors.Add("--record and --replay name the same file.");
        // The recording's own seed, start level and bot are what replay it; a different one asked for would be dropped unseen.
        if (o.Replay != null && (o.Level != null || result.GetValue(SeedOption) != null || o.Autoplay != null))
            parsed.Errors.Add("--replay takes the seed, the start level and the bot from the recording; leave out --seed, --level and --autoplay.");
        if ((o.Record != null || o.Replay != null) && (o.Bench || o.Balance != null))
            parsed.Errors.Add("--record and --replay play one run; they cannot go with --bench or --balance.");
        if (result.GetValue(ReplaySpeedOption) is { } speed)
        {
            o.ReplaySpeed = speed;
            if (o.Replay == null || o.Headless) parsed.Errors.Add("--replay-speed needs --replay in the window (a headless replay runs as fast as it can).");
        }
        if (result.GetValue(ExportBestOption) is { Length: > 0 } export)
        {
            if (int.TryParse(export[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level)) o.ExportBest = level;
            else parsed.Errors.Add($"--export-best takes a level number from 0, not '{export[0]}'.");
            o.ExportTo = export.Length > 1 ? export[1] : null;
            if (o.ExportTo != null && !Directory.Exists(o.ExportTo) && AtomicFile.WhyNotWritable(o.ExportTo) is { } cannot)
                parsed.Errors.Add($"--export-best: {PrintableText.Of(cannot)}.");
            if (o.Replay != null || o.Record != null || o.Bench || o.Balance != null)
                parsed.Errors.Add("--export-best writes a file and quits; it cannot go with --replay, --record, --bench or --balance.");
        }
        // A recording does not keep the development keys' changes to the ride: it would not replay the same.
        if (o.DevKeys && (o.Record != null || o.Replay != null))
            parsed.Errors.Add("--dev-keys changes the ride in ways a recording does not keep; it cannot go with --record or --replay.");
        if (o.Balance != null) o.Headless = true;
        if (o.BenchScale is < 1 or > ScaledContent.MaxFactor) parsed.Errors.Add($"--bench-scale takes a whole number from 1 to {ScaledContent.MaxFactor}.");
        else if (o.BenchScale > 1 && !o.Bench) parsed.Errors.Add("--bench-scale needs --bench.");
        if (o.Bench)
        {
            if (benchMode is not (null or "" or "headless" or "window")) parsed.Errors.Add($"--bench takes headless or window, not '{benchMode}'.");
            if (benchMode == "window" && o.Headless) parsed.Errors.Add("--bench window needs the window: leave out --headless.");
            o.Headless = benchMode != "window";
            o.Autoplay ??= AutoplayMode.Fire;
        }
        if (o.Sizes.Count > 1 && !(o.Bench && !o.Headless))
            parsed.Errors.Add("--size takes several sizes only with --bench window (a run at each).");
        if (result.GetValue(RenderScaleOption) is { } scaleText)
        {
            if (float.TryParse(scaleText, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) && (scale == 0 || scale is >= 0.5f and <= 1f))
                o.RenderScale = scale;
            else parsed.Errors.Add($"--render-scale takes 0 (automatic) or a share from 0.5 to 1, not '{scaleText}'.");
        }
        // A benchmark measures the frames themselves, not the wait for the cap.
        o.Fps = result.GetValue(FpsOption) ?? (o.Bench ? 0 : 60);
        o.FpsFromSettings = result.GetValue(FpsOption) == null && !o.Bench;
        if (o.Gallery != null) CheckGallery(o, sizeText != null, parsed.Errors);
        // A run that cannot save the screenshot it was asked for fails before it starts.
        if (o.Screenshot != null && !o.Headless && AtomicFile.WhyNotWritable(o.Screenshot) is { } why)
            parsed.Errors.Add($"--screenshot: {PrintableText.Of(why)}.");
        if (parsed.Errors.Count == 0) parsed.Options = o;
        return parsed;
    }

    /// <summary>"--level N" (a whole number from 0) or "--level user:NAME" (a plain file name, never a path).</summary>
    static void ParseLevel(string text, DesktopOptions o, List<string> errors)
    {
        if (text.StartsWith(Brightmoor.Game.Content.PlayerLevels.Prefix, StringComparison.Ordinal))
        {
            var name = text[Brightmoor.Game.Content.PlayerLevels.Prefix.Length..];
            if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) name = name[..^5];
            if (Brightmoor.Game.Content.PlayerLevels.WhyNotName(name) is { } why) errors.Add($"--level user:NAME: {PrintableText.Of(why)}.");
            else o.PlayerLevel = name;
            return;
        }
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            errors.Add($"--level takes a whole number or user:NAME, not '{PrintableText.Of(text)}'.");
        else if (value < 0) errors.Add($"--level must be 0 or more, not {value}.");
        else o.Level = value;
    }

    /// <summary>The gallery draws in the window and quits: it plays no run, and its folder must take new files.</summary>
    static void CheckGallery(DesktopOptions o, bool sized, List<string> errors)
    {
        if (o.Headless || o.Bench || o.Balance != null || o.Record != null || o.Replay != null)
            errors.Add("--gallery draws in the window and plays nothing: it cannot go with --headless, --bench, --balance, --record or --replay.");
        if (!sized) (o.Width, o.Height) = (Gallery.GalleryRunner.DefaultSide, Gallery.GalleryRunner.DefaultSide);
        if (string.IsNullOrWhiteSpace(o.Gallery)) errors.Add("--gallery takes a folder, not an empty name.");
        else if (AtomicFile.WhyNotWritable(Path.Combine(o.Gallery, "gallery.png")) is { } why) errors.Add($"--gallery: {PrintableText.Of(why)}.");
    }

    static bool IsHelpOrVersion(ParseResult result)
    {
        // The root command has no action of its own: any action left is help or version.
        return result.Action is System.CommandLine.Help.HelpAction || result.Action?.GetType().Name.Contains("Version") == true;
    }
}
