using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Brightmoor.Desktop.Replay;

/// <summary>A replay file that cannot be played: damaged, or from another version of the game.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>
/// A recorded run: what it needs to start the same way (the game's version, the seed, the start level,
/// the bot's mode) and the input of every simulation step.
/// <para>
/// The file: the eight bytes "BMREPLAY", a format number (int32), the compressed body, and a SHA-256
/// of the body before compression, so that any damage is found before a single step is played.
/// Within the body each step stores only what changed since the one before, and what the pause menu
/// asked for before the step, if anything.
/// </para>
/// </summary>
public sealed class ReplayFile
{
    static readonly byte[] Magic = "BMREPLAY"u8.ToArray();
    const int Format = 3;
    const int HashLength = 32;

    public string Version = CurrentVersion;
    public int Seed = 1;
    /// <summary>The level the run started at when one was asked for; null: the saved level.</summary>
    public int? Level;
    public AutoplayMode? Autoplay;
    public readonly List<InputFrame> Frames = new();

    /// <summary>The game's version: a replay plays back exactly only on the build that made it.</summary>
    public static string CurrentVersion { get; } =
        typeof(Brightmoor.Game.GameSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Brightmoor.Game.GameSession).Assembly.GetName().Version?.ToString() ?? "unknown";

    [Flags]
    enum Changed : byte { PointerDown = 1, Pointer = 2, Keys = 4, Screen = 8, Command = 16 }

    public void Write(string path)
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Version);
            w.Write(Seed);
            w.Write(Level ?? -1);
            w.Write(Autoplay.HasValue);
            w.Write(Autoplay?.Fires ?? false);
            w.Write(Autoplay?.Skill ?? 0f);
            w.Write(Frames.Count);
            var last = new InputFrame(default, false, 0, -1, -1);
            foreach (var f in Frames)
            {
                var c = f.PointerDown ? Changed.PointerDown : 0;
                if (f.Pointer != last.Pointer) c |= Changed.Pointer;
                if (f.Keys != last.Keys) c |= Changed.Keys;
                if (f.ScreenWidth != last.ScreenWidth || f.ScreenHeight != last.ScreenHeight) c |= Changed.Screen;
                if (f.Command != Brightmoor.Game.Content.PauseCommand.None) c |= Changed.Command;
                w.Write((byte)c);
                if ((c & Changed.Pointer) != 0) { w.Write(f.Pointer.X); w.Write(f.Pointer.Y); }
                if ((c & Changed.Keys) != 0) { w.Write((ulong)f.Keys); w.Write((ulong)(f.Keys >> 64)); }
                if ((c & Changed.Screen) != 0) { w.Write(f.ScreenWidth); w.Write(f.ScreenHeight); }
                if ((c & Changed.Command) != 0) w.Write((byte)f.Command);
                last = f;
            }
        }
        var bytes = body.ToArray();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + ".tmp";
        using (var file = File.Create(temp))
        {
            file.Write(Magic);
            file.Write(BitConverter.GetBytes(Format));
            using (var z = new DeflateStream(file, CompressionLevel.Optimal, leaveOpen: true)) z.Write(bytes);
            file.Write(SHA256.HashData(bytes));
        }
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Reads a replay; throws <see cref="ReplayException"/> naming the file for a damaged one or one of another version.</summary>
    public static ReplayFile Read(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"the replay {path} could not be read: {e.Message}");
        }
        string Damaged(string why) => $"the replay {path} is damaged ({why}); it cannot be played";
        if (data.Length < Magic.Length + 4 + HashLength || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayException($"{path} is not a Brightmoor replay");
        int format = BitConverter.ToInt32(data, Magic.Length);
        if (format != Format) throw new ReplayException($"the replay {path} has format {format}; this game reads format {Format}");

        int start = Magic.Length + 4, end = data.Length - HashLength;
        byte[] body;
        try
        {
            using var z = new DeflateStream(new MemoryStream(data, start, end - start), CompressionMode.Decompress);
            var ms = new MemoryStream();
            z.CopyTo(ms);
            body = ms.ToArray();
        }
        catch (InvalidDataException) { throw new ReplayException(Damaged("its data does not unpack")); }
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(data.AsSpan(end, HashLength)))
            throw new ReplayException(Damaged("its checksum does not match"));

        var replay = new ReplayFile();
        try
        {
            using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
            replay.Version = r.ReadString();
            if (replay.Version != CurrentVersion)
                throw new ReplayException($"the replay {path} was recorded by version {replay.Version} of the game; this is version {CurrentVersion}, which would not play it the same");
            replay.Seed = r.ReadInt32();
            int level = r.ReadInt32();
            replay.Level = level >= 0 ? level : null;
            bool bot = r.ReadBoolean(), fires = r.ReadBoolean();
            float skill = r.ReadSingle();
            replay.Autoplay = bot ? new AutoplayMode(fires, skill) : null;
            int count = r.ReadInt32();
            if (count < 0) throw new ReplayException(Damaged("a negative step count"));
            var f = new InputFrame(default, false, 0, 0, 0);
            for (int i = 0; i < count; i++)
            {
                var c = (Changed)r.ReadByte();
                var pointer = (c & Changed.Pointer) != 0 ? new Vector2(r.ReadSingle(), r.ReadSingle()) : f.Pointer;
                UInt128 keys = (c & Changed.Keys) != 0 ? ReadKeys(r) : f.Keys;
                int sw = f.ScreenWidth, sh = f.ScreenHeight;
                if ((c & Changed.Screen) != 0) { sw = r.ReadInt32(); sh = r.ReadInt32(); }
                var command = Brightmoor.Game.Content.PauseCommand.None;
                if ((c & Changed.Command) != 0)
                {
                    command = (Brightmoor.Game.Content.PauseCommand)r.ReadByte();
                    if (!Enum.IsDefined(command)) throw new ReplayException(Damaged($"an unknown pause command at step {i}"));
                }
                f = new InputFrame(pointer, (c & Changed.PointerDown) != 0, keys, sw, sh, command);
                replay.Frames.Add(f);
            }
            if (r.BaseStream.Position != r.BaseStream.Length) throw new ReplayException(Damaged("data after the last step"));
        }
        catch (EndOfStreamException) { throw new ReplayException(Damaged("it ends early")); }
        return replay;
    }

    /// <summary>The keys held, low 64 bits first.</summary>
    static UInt128 ReadKeys(BinaryReader r)
    {
        ulong low = r.ReadUInt64();
        return new UInt128(r.ReadUInt64(), low);
    }
}
