using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brightmoor.Desktop;

/// <summary>
/// A copy of the game's data folder whose levels hold <c>factor</c> times their targets, for measuring
/// how the game's cost grows with a level's contents. The extra targets are copies of the level's own
/// (same kind, side, tiers and look), spread along the road between the others; the shipped files are
/// never touched.
/// </summary>
public static class ScaledContent
{
    public const int MaxFactor = 64;
    static readonly string[] s_targetKinds = ["Person", "Car", "House", "Combo"];
    // Copies stay on the ride, clear of the road's start and of the end area.
    const float First = 0.03f, Last = 0.9f;

    /// <summary>Makes the scaled copy of <paramref name="contentDir"/> in a new temporary folder and returns the folder.</summary>
    public static string Make(string contentDir, int factor)
    {
        if (factor < 1 || factor > MaxFactor) throw new ArgumentOutOfRangeException(nameof(factor));
        var target = Directory.CreateTempSubdirectory("brightmoor-scaled-").FullName;
        foreach (var file in Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(contentDir, file);
            var copy = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            bool isLevel = Path.GetFileName(Path.GetDirectoryName(relative)) == "levels" && file.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
            if (isLevel) File.WriteAllText(copy, ScaleLevel(File.ReadAllText(file), factor));
            else File.Copy(file, copy);
        }
        return target;
    }

    /// <summary>
    /// The level file's text with every target repeated <paramref name="factor"/> times in all. A file
    /// that is not a JSON object is left as it is: the game reports it and keeps its place.
    /// </summary>
    public static string ScaleLevel(string json, int factor)
    {
        JsonNode? level;
        try { level = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException) { return json; }
        if (level is not JsonObject || level["items"] is not JsonArray items || factor <= 1) return json;
        var originals = items.OfType<JsonObject>().Where(IsTarget).ToList();
        foreach (var item in originals)
        {
            float at = item["at"]?.GetValue<float>() ?? 0f;
            float along = Math.Clamp((at - First) / (Last - First), 0f, 1f);
            for (int j = 1; j < factor; j++)
            {
                var copy = (JsonObject)item.DeepClone();
                float spread = (along + (float)j / factor) % 1f;
                copy["at"] = MathF.Round(First + spread * (Last - First), 5);
                items.Add(copy);
            }
        }
        return level.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    static bool IsTarget(JsonObject item) =>
        item["kind"] is JsonValue kind && kind.TryGetValue(out string? k) && s_targetKinds.Contains(k);

    /// <summary>Points the run at a scaled copy of its data folder; disposing the result removes the copy.</summary>
    public static IDisposable Apply(Brightmoor.Game.GameOptions options, int factor)
    {
        var folder = Make(options.ContentDir ?? Brightmoor.Game.Content.GameContent.DefaultContentDir, factor);
        options.ContentDir = folder;
        // Made to load the frame: crowded past what a player's level may be.
        options.DenseLevels = true;
        return new Copy(folder);
    }

    sealed class Copy(string folder) : IDisposable
    {
        public void Dispose()
        {
            // A failure leaves the folder for the system's cleaning of temporary files.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
