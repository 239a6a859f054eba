using System.IO.Compression;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Brightmoor.Game.Content;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Storage;

namespace Brightmoor.Game.Replay;

/// <summary>A replay file that cannot be played: damaged, not a replay, or made under other rules.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>
/// A recorded run: what it needs to start the same way (the seed, the level played first, the bot's
/// mode), the rules it was played under, the levelEnd lines it printed, and the input of every step.
/// <para>
/// The file: the eight bytes "BMREPLAY", a format number, the header's length and the header (all of
/// it fixed-size numbers and texts of bounded length), then the steps, compressed, then a SHA-256 of
/// everything before it. A reader checks the size, the header and every length it declares before it
/// holds more than the file, checks the checksum, then unpacks the steps as a stream, never past the
/// length the header declares, so that a damaged or crafted file is refused in words, never by running
/// out of memory. The steps are unpacked again as they are played: a recording takes the memory of its
/// file, not of its steps.
/// </para>
/// </summary>
public sealed class ReplayFile
{
    static readonly byte[] Magic = "BMREPLAY"u8.ToArray();
    public const int Format = 5;
    /// <summary>The format before the start save was kept: read as a run that started from an empty save.</summary>
    const int FormatWithoutSave = 4;

    /// <summary>The largest file read as a replay (a six-hour recording takes a few megabytes).</summary>
    public const int MaxFileBytes = 64 << 20;
    /// <summary>The most steps a recording holds: six hours at 60 steps a second.</summary>
    public const int MaxSteps = 6 * 60 * 60 * 60;
    /// <summary>Deflate makes at most about a thousand bytes of a byte: a declared body larger than that for the file's size is a lie.</summary>
    const int MaxInflation = 1032;
    const int MaxHeaderBytes = 1 << 20;
    const int MaxLevels = 10_000;
    const int MaxSaveEntries = 10_000;
    const int MaxTextBytes = 4096;
    const int HashLength = 32;

    /// <summary>The build of the game that made it, for the messages (the rules, not the build, decide whether it plays).</summary>
    public string GameVersion = CurrentGameVersion;
    public int SimulationVersion = RuleSet.SimulationVersion;
    /// <summary>The <see cref="RuleSet"/> hash of the settings and of <see cref="LevelsPlayed"/> the run was played under; all zero: none (its data files could not be read).</summary>
    public byte[] Rules = new byte[RuleSet.HashLength];
    public int Seed = 1;
    /// <summary>The level the run played first (a place in the campaign); null: the run ended before any level was chosen.</summary>
    public int? Level;
    public AutoplayMode? Autoplay;
    /// <summary>Every level the run played, in the order first played: the levels whose rules <see cref="Rules"/> names.</summary>
    public readonly List<int> LevelsPlayed = new();
    /// <summary>The levelEnd lines the run printed, in order: a playback that prints others no longer matches the game.</summary>
    public readonly List<string> LevelEnds = new();
    /// <summary>
    /// The saved values the run started from (the level, the progress, what the first ride has shown): what
    /// the screens read decides what a press does, so a playback starts its throwaway store from them.
    /// </summary>
    public readonly List<KeyValuePair<string, int>> StartSave = new();

    /// <summary>The steps: written as they come while recording, or the compressed steps of a file read.</summary>
    readonly MemoryStream _steps = new();
    readonly BinaryWriter? _writer;
    InputFrame _last = StepCodec.Before;
    // A file read: its bytes, and where in them the compressed steps lie.
    byte[]? _compressed;
    int _compressedStart, _compressedLength;
    int _stepBytes;

    public int StepCount { get; private set; }

    public ReplayFile() { _writer = new BinaryWriter(_steps); }

    ReplayFile(byte[] file, int start, int length) => (_compressed, _compressedStart, _compressedLength) = (file, start, length);

    Stream CompressedSteps() => new DeflateStream(new MemoryStream(_compressed!, _compressedStart, _compressedLength, writable: false), CompressionMode.Decompress);

    /// <summary>The build's version string, informational.</summary>
    public static string CurrentGameVersion { get; } =
        typeof(GameSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameSession).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>Adds a step; false when the recording is full (<see cref="MaxSteps"/>) and the step is not kept.</summary>
    public bool Add(in InputFrame frame)
    {
        if (_writer == null) throw new InvalidOperationException("a replay read from a file takes no more steps");
        if (StepCount >= MaxSteps) return false;
        long before = _steps.Position;
        StepCodec.Write(_writer, _last, frame);
        _stepBytes += (int)(_steps.Position - before);
        _last = frame;
        StepCount++;
        return true;
    }

    /// <summary>The steps in order, unpacked as they are taken.</summary>
    public IEnumerable<InputFrame> Steps()
    {
        _writer?.Flush();
        using var source = _compressed != null
            ? CompressedSteps()
            : new MemoryStream(_steps.GetBuffer(), 0, (int)_steps.Length, writable: false);
        using var r = new BinaryReader(source);
        var last = StepCodec.Before;
        for (int i = 0; i < StepCount; i++)
        {
            last = StepCodec.Read(r, last, out _);
            yield return last;
        }
    }

    /// <summary>
    /// Why this recording would not play as it was recorded under <paramref name="current"/> (the data the
    /// game reads now), in words; null when its rules are the current ones. A ghost or a viewer asks this
    /// before it plays a recording.
    /// </summary>
    public string? WhyNotMatching(GameData current)
    {
        const string words = "this replay no longer matches the game";
        if (SimulationVersion != RuleSet.SimulationVersion)
            return $"{words}: it was recorded by version {PrintableText.Of(GameVersion, 80)} of the game, which plays differently (simulation {SimulationVersion}; this game's is {RuleSet.SimulationVersion})";
        if (!Rules.AsSpan().ContainsAnyExcept((byte)0))
            return "it names no rules: the run that recorded it ended before the game's data files could be read";
        if (LevelsPlayed.FirstOrDefault(l => l >= current.Levels.Count || current.Levels[l] == null, -1) is var gone and >= 0)
            return $"{words}: it plays level {gone}, which this game does not have";
        if (RuleSet.Hash(current, LevelsPlayed) is not { } now || !now.AsSpan().SequenceEqual(Rules))
            return $"{words}: the levels or the settings it was played under have changed since it was recorded";
        return null;
    }

    /// <summary>Whether this recording plays under <paramref name="current"/> as it was recorded.</summary>
    public bool MatchesRules(GameData current) => WhyNotMatching(current) == null;

    /// <summary>Writes the recording through <see cref="AtomicFile"/>; throws <see cref="IOException"/> when it cannot.</summary>
    public void Write(string path)
    {
        var file = ToBytes();
        AtomicFile.Write(path, s => s.Write(file));
    }

    /// <summary>
    /// A recording of this one's first <paramref name="steps"/> steps, with the same start and rules and
    /// the first <paramref name="levelEnds"/> of its lines: a run cut where a level of it ended.
    /// </summary>
    public ReplayFile FirstSteps(int steps, int levelEnds)
    {
        if (steps < 0 || steps > StepCount) throw new ArgumentOutOfRangeException(nameof(steps));
        var copy = new ReplayFile
        {
            GameVersion = GameVersion, SimulationVersion = SimulationVersion, Rules = (byte[])Rules.Clone(),
            Seed = Seed, Level = Level, Autoplay = Autoplay,
        };
        copy.LevelsPlayed.AddRange(LevelsPlayed);
        copy.LevelEnds.AddRange(LevelEnds.Take(levelEnds));
        copy.StartSave.AddRange(StartSave);
        int n = 0;
        foreach (var step in Steps())
        {
            if (n++ == steps) break;
            copy.Add(step);
        }
        return copy;
    }

    /// <summary>The file's bytes, as <see cref="Write"/> writes them and <see cref="FromBytes"/> reads them.</summary>
    public byte[] ToBytes()
    {
        _writer?.Flush();
        var header = new MemoryStream();
        using (var h = new BinaryWriter(header, Encoding.UTF8, leaveOpen: true))
        {
            h.Write(SimulationVersion);
            h.Write(Rules.Length == RuleSet.HashLength ? Rules : new byte[RuleSet.HashLength]);
            WriteText(h, GameVersion);
            h.Write(Seed);
            h.Write(Level ?? -1);
            h.Write(Autoplay.HasValue);
            h.Write(Autoplay?.Fires ?? false);
            h.Write(Autoplay?.Skill ?? 0f);
            h.Write(LevelsPlayed.Count);
            foreach (var l in LevelsPlayed) h.Write(l);
            h.Write(LevelEnds.Count);
            foreach (var line in LevelEnds) WriteText(h, line);
            h.Write(StartSave.Count);
            foreach (var (key, value) in StartSave)
            {
                WriteText(h, key);
                h.Write(value);
            }
            h.Write(StepCount);
            h.Write(_stepBytes);
        }
        var file = new MemoryStream();
        file.Write(Magic);
        file.Write(BitConverter.GetBytes(Format));
        file.Write(BitConverter.GetBytes((int)header.Length));
        header.WriteTo(file);
        if (_compressed != null) file.Write(_compressed, _compressedStart, _compressedLength);
        else using (var z = new DeflateStream(file, CompressionLevel.Optimal, leaveOpen: true)) z.Write(_steps.GetBuffer(), 0, (int)_steps.Length);
        file.Write(SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length)));
        return file.ToArray();
    }

    static void WriteText(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > MaxTextBytes) bytes = bytes[..MaxTextBytes];
        w.Write(bytes.Length);
        w.Write(bytes);
    }

    /// <summary>Reads and checks a replay; a file that cannot be played throws <see cref="ReplayException"/> naming it and saying why.</summary>
    public static ReplayFile Read(string path)
    {
        string shown = PrintableText.Of(path);
        return FromBytes(ReadBytes(path, shown), shown);
    }

    /// <summary>Checks and reads a replay held in memory, as <see cref="Read"/> does a file; <paramref name="shown"/> names it in the messages.</summary>
    public static ReplayFile FromBytes(byte[] data, string shown)
    {
        string Damaged(string why) => $"the replay {shown} is damaged ({why}); it cannot be played";
        if (data.Length > MaxFileBytes) throw new ReplayException($"the replay {shown} is {data.Length} bytes, more than the {MaxFileBytes} a replay may hold");
        if (data.Length < Magic.Length + 8 + HashLength || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayException($"{shown} is not a Brightmoor replay");
        int format = BitConverter.ToInt32(data, Magic.Length);
        if (format != Format && format != FormatWithoutSave) throw new ReplayException($"the replay {shown} has format {format}; this game reads format {Format}");
        int headerLength = BitConverter.ToInt32(data, Magic.Length + 4);
        int headerStart = Magic.Length + 8, end = data.Length - HashLength;
        if (headerLength < 0 || headerLength > MaxHeaderBytes || headerLength > end - headerStart)
            throw new ReplayException(Damaged("its header's length does not fit the file"));
        if (!SHA256.HashData(data.AsSpan(0, end)).AsSpan().SequenceEqual(data.AsSpan(end, HashLength)))
            throw new ReplayException(Damaged("its checksum does not match"));

        int bodyStart = headerStart + headerLength;
        var replay = new ReplayFile(data, bodyStart, end - bodyStart);
        try
        {
            using var h = new BinaryReader(new MemoryStream(data, headerStart, headerLength, writable: false), Encoding.UTF8);
            replay.SimulationVersion = h.ReadInt32();
            replay.Rules = h.ReadBytes(RuleSet.HashLength);
            if (replay.Rules.Length != RuleSet.HashLength) throw new EndOfStreamException();
            replay.GameVersion = ReadText(h);
            replay.Seed = h.ReadInt32();
            int level = h.ReadInt32();
            if (level < -1) throw new InvalidDataException($"a start level of {level}");
            replay.Level = level >= 0 ? level : null;
            bool bot = h.ReadBoolean(), fires = h.ReadBoolean();
            float skill = h.ReadSingle();
            if (bot && !(skill >= 0 && skill <= 1)) throw new InvalidDataException("a bot's skill outside 0 to 1");
            replay.Autoplay = bot ? new AutoplayMode(fires, skill) : null;
            int levels = Count(h, MaxLevels, "levels played");
            for (int i = 0; i < levels; i++)
            {
                int l = h.ReadInt32();
                if (l < 0) throw new InvalidDataException($"a level played of {l}");
                replay.LevelsPlayed.Add(l);
            }
            if (replay.LevelsPlayed.Count > 0 && replay.Level != replay.LevelsPlayed[0]) throw new InvalidDataException("its start level is not the first level it played");
            int lines = Count(h, MaxLevels, "level ends");
            for (int i = 0; i < lines; i++) replay.LevelEnds.Add(ReadText(h));
            int saved = format == FormatWithoutSave ? 0 : Count(h, MaxSaveEntries, "saved values");
            for (int i = 0; i < saved; i++) replay.StartSave.Add(new(ReadText(h), h.ReadInt32()));
            int steps = Count(h, MaxSteps, "steps");
            int stepBytes = h.ReadInt32();
            long compressed = end - bodyStart;
            if (stepBytes < (long)steps * StepCodec.MinBytes || stepBytes > (long)steps * StepCodec.MaxBytes)
                throw new InvalidDataException($"{steps} steps cannot take {stepBytes} bytes");
            if (stepBytes > Math.Max(compressed, 1) * MaxInflation)
                throw new InvalidDataException($"{compressed} bytes cannot hold the {stepBytes} bytes of steps it declares");
            if (h.BaseStream.Position != headerLength) throw new InvalidDataException("more header than it holds");
            replay.StepCount = steps;
            replay._stepBytes = stepBytes;
        }
        catch (EndOfStreamException) { throw new ReplayException(Damaged("its header ends early")); }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException) { throw new ReplayException(Damaged(PrintableText.Of(e.Message))); }
        CheckSteps(replay, Damaged);
        return replay;
    }

    /// <summary>Unpacks every step once, as a stream, never past the declared length: each must be one a recording writes, and the body must end with the last.</summary>
    static void CheckSteps(ReplayFile replay, Func<string, string> damaged)
    {
        try
        {
            using var z = replay.CompressedSteps();
            using var r = new BinaryReader(z);
            var last = StepCodec.Before;
            long taken = 0;
            for (int i = 0; i < replay.StepCount; i++)
            {
                last = StepCodec.Read(r, last, out int bytes);
                taken += bytes;
                if (taken > replay._stepBytes) throw new InvalidDataException("its steps run past the length it declares");
            }
            if (taken != replay._stepBytes || z.ReadByte() >= 0) throw new InvalidDataException("data after the last step");
        }
        catch (EndOfStreamException) { throw new ReplayException(damaged("it ends early")); }
        catch (InvalidDataException e) { throw new ReplayException(damaged(PrintableText.Of(e.Message))); }
    }

    /// <summary>The whole file, when it is a regular file within <see cref="MaxFileBytes"/>: a pipe or a device is never opened.</summary>
    static byte[] ReadBytes(string path, string shown)
    {
        try
        {
            var kind = FileKinds.Of(path);
            if (kind == FileKind.Missing) throw new FileNotFoundException("there is no such file");
            if (kind == FileKind.Directory) throw new ReplayException($"the replay {shown} is a folder, not a file");
            if (kind == FileKind.Special) throw new ReplayException($"the replay {shown} is not a regular file (a device, a pipe or a socket)");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes) throw new ReplayException($"the replay {shown} is {stream.Length} bytes, more than the {MaxFileBytes} a replay may hold");
            var data = new byte[stream.Length];
            stream.ReadExactly(data);
            // A file that grew while it was read is not the one that was measured.
            if (stream.ReadByte() >= 0) throw new IOException("it changed while it was read");
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"the replay {shown} could not be read: {PrintableText.Of(e.Message)}");
        }
    }

    static int Count(BinaryReader r, int max, string what)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new InvalidDataException($"{n} {what}, where 0 to {max} can be");
        return n;
    }

    static string ReadText(BinaryReader r)
    {
        int length = r.ReadInt32();
        if (length < 0 || length > MaxTextBytes) throw new InvalidDataException($"a text of {length} bytes");
        var bytes = r.ReadBytes(length);
        if (bytes.Length != length) throw new EndOfStreamException();
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
    }
}
