using System.Numerics;

namespace Brightmoor.Desktop;

/// <summary>The portrait game area centred inside a window of any shape, and the pointer mapping into it.</summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    /// <summary>Width over height of the game's logical screen.</summary>
    public const float Aspect = 9f / 16f;

    /// <summary>The largest 9:16 area that fits the window, centred (window pixels, y down).</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, 0);
        int w, h;
        if (windowWidth >= windowHeight * Aspect)
        {
            h = windowHeight;
            w = Math.Max(1, (int)MathF.Round(h * Aspect));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)MathF.Round(w / Aspect));
        }
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>A window point (y down) as a game-area point: origin at the area's bottom left, y up. Not clamped, so drags may leave the area.</summary>
    public Vector2 ToGame(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>A game-area point (y up) back in window pixels (y down).</summary>
    public Vector2 ToWindow(Vector2 game) => new(X + game.X, Y + Height - game.Y);
}
