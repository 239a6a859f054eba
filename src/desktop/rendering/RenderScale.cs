namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// The share of the game area's resolution the 3D scene is drawn at: the player's setting (0.5 to 1),
/// or, set to 0, chosen from the area's size: the scene is drawn at no more pixels than 405 by 720
/// (three quarters of the default window's sides) and scaled up to the area. That much a software
/// renderer draws within a 60 Hz frame through the level's busiest stretch, where the default window at
/// full resolution runs over by a few milliseconds; scaled up, the scene needs no edge smoothing of its
/// own. The screen canvases (the interface) are drawn at the area's own resolution whatever the scale.
/// </summary>
public static class RenderScale
{
    public const float Min = 0.5f;

    /// <summary>The most pixels the automatic scale draws the scene at: 405 by 720.</summary>
    public const int AutomaticPixels = 405 * 720;

    /// <summary>The scale for <paramref name="setting"/> (0: automatic) and a game area of that size.</summary>
    public static float For(float setting, int areaWidth, int areaHeight)
    {
        if (setting > 0) return Math.Clamp(setting, Min, 1f);
        long pixels = (long)areaWidth * areaHeight;
        if (pixels <= AutomaticPixels) return 1f;
        return Math.Clamp(MathF.Sqrt((float)AutomaticPixels / pixels), Min, 1f);
    }

    /// <summary>The scene's size in pixels at <paramref name="scale"/> of the area, at least one.</summary>
    public static (int width, int height) Size(float scale, int areaWidth, int areaHeight) =>
        scale >= 1f ? (areaWidth, areaHeight)
            : (Math.Max(1, (int)MathF.Round(areaWidth * scale)), Math.Max(1, (int)MathF.Round(areaHeight * scale)));
}
