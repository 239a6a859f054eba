using System.IO.Compression;
using System.Security.Cryptography;

namespace Brightmoor.Game.Tests;

/// <summary>
/// Seeded damage to a replay file, one fault a mutant: the file cut short, bits flipped, bytes of the
/// header or the steps changed with the checksum made good again, a declared length made huge or
/// negative, a body of random or of endless zero steps behind a good checksum, a text full of escapes.
/// </summary>
static class ReplayMutator
{
    public enum Kind { Truncate, Flip, CraftedHeader, CraftedSteps, HugeLength, RandomBody, ZeroBomb, EscapeText }

    /// <summary>Where the header's fields lie: magic 8, format 4, header length 4, then the header; the steps; a SHA-256.</summary>
    sealed record Layout(int HeaderStart, int HeaderLength, int BodyStart, int BodyEnd, List<int> LengthFields);

    static Layout Parse(byte[] file)
    {
        int headerLength = BitConverter.ToInt32(file, 12), at = 16;
        var lengths = new List<int> { 12 };
        at += 4 + 32; // simulation, rules
        lengths.Add(at); at += 4 + BitConverter.ToInt32(file, at); // game version
        at += 4 + 4 + 1 + 1 + 4; // seed, level, bot, fires, skill
        lengths.Add(at); int levels = BitConverter.ToInt32(file, at); at += 4 + 4 * levels;
        lengths.Add(at); int lines = BitConverter.ToInt32(file, at); at += 4;
        for (int i = 0; i < lines; i++) { lengths.Add(at); at += 4 + BitConverter.ToInt32(file, at); }
        lengths.Add(at); lengths.Add(at + 4); // steps, step bytes
        return new Layout(16, headerLength, 16 + headerLength, file.Length - 32, lengths);
    }

    static byte[] Reseal(byte[] file)
    {
        SHA256.HashData(file.AsSpan(0, file.Length - 32)).CopyTo(file, file.Length - 32);
        return file;
    }

    static byte[] WithBody(byte[] file, Layout l, byte[] body)
    {
        var packed = new MemoryStream();
        using (var z = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(body);
        var result = file[..l.BodyStart].Concat(packed.ToArray()).Concat(new byte[32]).ToArray();
        return Reseal(result);
    }

    public static (byte[] bytes, Kind kind, string what) Mutate(byte[] good, int seed)
    {
        var random = new Random(seed);
        var kind = (Kind)random.Next(Enum.GetValues<Kind>().Length);
        var file = (byte[])good.Clone();
        var l = Parse(file);
        switch (kind)
        {
            case Kind.Truncate:
            {
                int cut = random.Next(file.Length);
                return (file[..cut], kind, $"cut at {cut}");
            }
            case Kind.Flip:
            {
                int n = random.Next(1, 4);
                for (int i = 0; i < n; i++) file[random.Next(file.Length)] ^= (byte)(1 << random.Next(8));
                return (file, kind, $"{n} bits flipped");
            }
            case Kind.CraftedHeader:
            {
                int at = l.HeaderStart + random.Next(l.HeaderLength);
                file[at] = (byte)random.Next(256);
                return (Reseal(file), kind, $"header byte {at} set, checksum good");
            }
            case Kind.CraftedSteps:
            {
                using var z = new DeflateStream(new MemoryStream(file, l.BodyStart, l.BodyEnd - l.BodyStart), CompressionMode.Decompress);
                var body = new MemoryStream();
                z.CopyTo(body);
                var steps = body.ToArray();
                int at = random.Next(steps.Length);
                steps[at] = (byte)random.Next(256);
                return (WithBody(file, l, steps), kind, $"step byte {at} set, checksum good");
            }
            case Kind.HugeLength:
            {
                int field = l.LengthFields[random.Next(l.LengthFields.Count)];
                int value = new[] { int.MaxValue, int.MinValue, -1, 100_000_000, 1 << 30 }[random.Next(5)];
                BitConverter.GetBytes(value).CopyTo(file, field);
                return (Reseal(file), kind, $"length at {field} = {value}, checksum good");
            }
            case Kind.RandomBody:
            {
                var body = new byte[random.Next(1, 40_000)];
                random.NextBytes(body);
                return (WithBody(file, l, body), kind, $"{body.Length} random step bytes, checksum good");
            }
            case Kind.ZeroBomb:
            {
                // A hundred million empty steps pack into about a hundred kilobytes.
                int steps = 100_000_000;
                var packed = new MemoryStream();
                using (var z = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                {
                    var zeros = new byte[1 << 20];
                    for (int done = 0; done < steps; done += zeros.Length) z.Write(zeros, 0, Math.Min(zeros.Length, steps - done));
                }
                int countAt = l.LengthFields[^2];
                BitConverter.GetBytes(random.Next(2) == 0 ? steps : 1_000_000).CopyTo(file, countAt);
                BitConverter.GetBytes(steps).CopyTo(file, countAt + 4);
                var result = file[..l.BodyStart].Concat(packed.ToArray()).Concat(new byte[32]).ToArray();
                return (Reseal(result), kind, "a hundred million empty steps, checksum good");
            }
            default:
            {
                // The game version's text, made escape sequences of the same length.
                int at = l.LengthFields[1];
                int length = BitConverter.ToInt32(file, at);
                for (int i = 0; i < length; i++) file[at + 4 + i] = i % 4 == 0 ? (byte)0x1b : (byte)"[2J"[i % 4 - 1 < 0 ? 0 : i % 4 - 1];
                BitConverter.GetBytes(-1).CopyTo(file, l.HeaderStart);
                return (Reseal(file), kind, "escape sequences in the version, another simulation");
            }
        }
    }
}
