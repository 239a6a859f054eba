using System.Numerics;

namespace Brightmoor.Platform.Rendering;

/// <summary>
/// The ground's height over a rectangle of the world, on a grid, for what lies on the ground without
/// being part of it (the blob shadows): the height between grid points is blended from the four
/// around, and outside the grid it is <see cref="Outside"/>.
/// </summary>
public sealed class GroundHeights
{
    readonly float[] _heights;
    /// <summary>Per grid point, the squared distance to the point that laid its height.</summary>
    readonly float[] _nearest;
    readonly int _columns, _rows;
    readonly Vector2 _origin;
    readonly float _cell;

    public float Outside { get; }

    /// <summary>A grid of <paramref name="columns"/> by <paramref name="rows"/> points <paramref name="cell"/> apart from <paramref name="origin"/> (x, z), all at <paramref name="outside"/>.</summary>
    public GroundHeights(Vector2 origin, float cell, int columns, int rows, float outside = 0f)
    {
        _origin = origin;
        _cell = MathF.Max(0.01f, cell);
        _columns = Math.Max(2, columns);
        _rows = Math.Max(2, rows);
        Outside = outside;
        _heights = new float[_columns * _rows];
        Array.Fill(_heights, outside);
        _nearest = new float[_columns * _rows];
        Array.Fill(_nearest, float.MaxValue);
    }

    /// <summary>
    /// Lays the ground at <paramref name="height"/> within <paramref name="radius"/> of (x, z): each grid
    /// point takes the height of the nearest point laid near it (a road's line, laid point by point).
    /// </summary>
    public void Lay(float x, float z, float radius, float height)
    {
        int c0 = Math.Max(0, (int)MathF.Floor((x - radius - _origin.X) / _cell)), c1 = Math.Min(_columns - 1, (int)MathF.Ceiling((x + radius - _origin.X) / _cell));
        int r0 = Math.Max(0, (int)MathF.Floor((z - radius - _origin.Y) / _cell)), r1 = Math.Min(_rows - 1, (int)MathF.Ceiling((z + radius - _origin.Y) / _cell));
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                float px = _origin.X + c * _cell - x, pz = _origin.Y + r * _cell - z;
                float d = px * px + pz * pz;
                int i = r * _columns + c;
                if (d > radius * radius || d >= _nearest[i]) continue;
                _nearest[i] = d;
                _heights[i] = height;
            }
    }

    /// <summary>The ground's height at (x, z).</summary>
    public float At(float x, float z)
    {
        float u = (x - _origin.X) / _cell, v = (z - _origin.Y) / _cell;
        if (u < 0 || v < 0 || u > _columns - 1 || v > _rows - 1) return Outside;
        int c = Math.Min((int)u, _columns - 2), r = Math.Min((int)v, _rows - 2);
        float fu = u - c, fv = v - r;
        int i = r * _columns + c;
        float a = _heights[i] + (_heights[i + 1] - _heights[i]) * fu;
        float b = _heights[i + _columns] + (_heights[i + _columns + 1] - _heights[i + _columns]) * fu;
        return a + (b - a) * fv;
    }

    /// <summary>
    /// The ground's rise per unit along x and along z at (x, z), over a grid cell either side (so a
    /// disc lying on it follows the slope, not the kinks between points), no steeper than
    /// <paramref name="steepest"/>: where a verge's height meets the field's the grid jumps, and
    /// what lies there stays nearly flat rather than standing up.
    /// </summary>
    public Vector2 Slope(float x, float z, float steepest = 0.6f)
    {
        float twice = 2 * _cell;
        var slope = new Vector2(At(x + _cell, z) - At(x - _cell, z), At(x, z + _cell) - At(x, z - _cell)) / twice;
        float length = slope.Length();
        return length > steepest ? slope * (steepest / length) : slope;
    }
}
