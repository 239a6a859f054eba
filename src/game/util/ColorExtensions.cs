/*
 * Copies colours with a new alpha and formats them as hex text.
 */
using Brightmoor.Platform.Rendering;

public static class ColorExtensions
{
    public static Rgba WithAlpha(this Rgba col, float a) => col with { A = a };

    /// <summary>"RRGGBBAA", two upper-case hexadecimal digits for each 8-bit channel.</summary>
    public static string ToHex(this Rgba color) =>
        Byte(color.R).ToString("X2") + Byte(color.G).ToString("X2") + Byte(color.B).ToString("X2") + Byte(color.A).ToString("X2");

    /// <summary>
    /// Clamping first keeps the cast within a byte: 1.5 gives 255, -0.2 gives 0.
    /// </summary>
    static byte Byte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
