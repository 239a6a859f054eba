using System.Numerics;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Splines;

namespace Brightmoor.Platform.Tests;

public class GroundHeightsTests
{
    [Fact]
    public void Each_point_takes_the_height_of_the_nearest_laid_near_it_blended_between_points_and_the_outside_elsewhere()
    {
        var g = new GroundHeights(new Vector2(0, 0), 1f, 41, 11, outside: -1f);
        // A road along x whose height rises 0..8 over its first half; its line laid point by point.
        for (float x = 0; x <= 40; x += 0.5f) g.Lay(x, 5, 3f, MathF.Min(x, 20) * 0.4f);

        Assert.Equal(4f, g.At(10, 5), 2);
        // Beside the line, within reach: the line's height there, not a higher point further along.
        Assert.Equal(4f, g.At(10, 7), 1);
        Assert.Equal(2.2f, g.At(5.5f, 5), 2);
        Assert.Equal(-1f, g.At(10, 0.5f));
        Assert.Equal(-1f, g.At(-5, 5));
        Assert.Equal(-1f, g.At(100, 5));

        // The slope: the ramp's 0.4 along x, none across it or on the level half, and where the
        // verge's height drops to the field's (a jump of the grid) no steeper than asked.
        Assert.Equal(0.4f, g.Slope(10, 5).X, 2);
        Assert.Equal(0f, g.Slope(10, 5).Y, 2);
        Assert.Equal(Vector2.Zero, g.Slope(30, 5));
        Assert.Equal(0.6f, g.Slope(30, 8.5f).Length(), 3);
        Assert.Equal(0.3f, g.Slope(30, 8.5f, steepest: 0.3f).Length(), 3);
    }

    [Fact]
    public void A_bank_comes_down_from_a_raised_strip_edge_to_the_floor_and_lies_flat_where_the_line_is_on_it()
    {
        var world = new World();
        var line = world.CreateObject("line").AddComponent<Spline>();
        line.SetPoints(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 20), new Vector3(0, 6, 40), new Vector3(0, 6, 60) });
        var bank = world.CreateObject("bank").AddComponent(new SplineMesh { Spline = line, Shape = SplineMeshShape.Bank, Width = 1f, BankRun = 2f, BankFloor = 0f });
        bank.Channels.Add(new SplineMeshChannel(new Vector2(5, 0)));
        bank.Rebuild();
        var v = bank.Mesh!.Vertices;
        // Pairs: inner edge at the line's height 5 to the right, outer edge on the floor further out.
        for (int i = 0; i + 1 < v.Length; i += 2)
        {
            Assert.Equal(0f, v[i + 1].Y, 3);
            float drop = MathF.Max(0, v[i].Y);
            Assert.Equal(5f + 1f + 2f * drop, v[i + 1].X, 2);
        }
        Assert.Contains(v, p => p.Y > 5.9f);
        Assert.All(bank.Mesh.Normals, n => Assert.True(n.Y > 0));
        world.Dispose();
    }
}
