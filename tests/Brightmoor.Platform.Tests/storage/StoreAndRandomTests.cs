/*
 * Checks that KeyValueStore falls back to defaults on a missing or damaged file and then saves
 * over it, and that GameRandom repeats its sequence for a seed. The store test counts warnings
 * through the static Log event and unsubscribes in its finally block.
 */
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Randomness;
using Brightmoor.Platform.Storage;

namespace Brightmoor.Platform.Tests;

public class StoreAndRandomTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bm-store").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// In order: no file, an empty file, JSON cut short, text that is not JSON, and valid JSON
    /// whose root is not an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"currentLevel\": 4")]
    [InlineData("\u0001\u0002garbage")]
    [InlineData("[1, 2]")]
    public void A_missing_or_bad_file_reads_as_defaults_with_at_most_one_warning_and_the_next_write_repairs_it(string? content)
    {
        var path = Path.Combine(_dir, "save.json");
        if (content != null) File.WriteAllText(path, content);
        var warnings = new List<string>();
        void Handler(string m, string _, LogKind k) { if (k == LogKind.Warning) warnings.Add(m); }
        Log.EchoToConsole = false;
        Log.MessageLogged += Handler;
        try
        {
            var store = new KeyValueStore(path);
            Assert.Equal(0, store.GetInt("currentLevel", 0));
            Assert.Equal(7, store.GetInt("other", 7));
            // Two reads have gone by, so a warning for each read would show here. A missing file
            // is normal and gives none.
            Assert.Equal(content is null ? 0 : 1, warnings.Count);
            store.SetInt("currentLevel", 3);
            // A new store has to read from the disk, so this proves the value was saved and not
            // just remembered.
            Assert.Equal(3, new KeyValueStore(path).GetInt("currentLevel"));
            Assert.False(File.Exists(path + ".tmp"));
            if (content is { Length: > 0 }) Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        }
        finally { Log.MessageLogged -= Handler; }
    }

    [Fact]
    public void The_generator_repeats_for_a_seed_and_keeps_to_its_ranges()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
            // The second generator makes the same draws to stay in step. The upper end of a
            // whole-number range is left out, so 3 to 7 gives 3 to 6.
            int n = a.Range(3, 7); b.Range(3, 7);
            Assert.InRange(n, 3, 6);
            float f = a.Range(-1f, 1f); b.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            var c = a.InsideUnitCircle; _ = b.InsideUnitCircle;
            // The small margin allows for rounding in the length.
            Assert.True(c.Length() <= 1.0001f);
        }
        // An empty range returns its start.
        Assert.Equal(5, a.Range(5, 5));
        Assert.NotEqual(new GameRandom(1).NextUInt(), new GameRandom(2).NextUInt());
    }
}
