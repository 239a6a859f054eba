namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// The share of the game area's resolution the 3D scene is drawn at: the player's setting (0.5 to 1),
/// or, set to 0, the automatic scale that follows the frames' pace (<see cref="AdaptiveRenderScale"/>).
/// Scaled up, the scene needs no edge smoothing of its own. The screen canvases (the interface) are
/// drawn at the area's own resolution whatever the scale.
/// </summary>
public static class RenderScale
{
    public const float Min = 0.5f;

    /// <summary>The scale of a setting of 0.5 to 1 (one outside is brought to the nearest end).</summary>
    public static float For(float setting) => Math.Clamp(setting, Min, 1f);

    /// <summary>The scene's size in pixels at <paramref name="scale"/> of the area, at least one.</summary>
    public static (int width, int height) Size(float scale, int areaWidth, int areaHeight) =>
        scale >= 1f ? (areaWidth, areaHeight)
            : (Math.Max(1, (int)MathF.Round(areaWidth * scale)), Math.Max(1, (int)MathF.Round(areaHeight * scale)));
}
