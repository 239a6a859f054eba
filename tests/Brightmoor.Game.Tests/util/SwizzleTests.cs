/*
 * Checks the swizzle extension methods of the three vector types, whose names spell the components
 * to pick, with 0 and 1 as constants. One theory reflects over each static class, decodes every
 * method name it finds and compares the invoked result with what the name spells. Two further
 * tests call chosen swizzles directly and cover max, min and the labels, which the reflection
 * filter leaves out.
 */
using System.Numerics;
using System.Reflection;

namespace Brightmoor.Game.Tests;

public class SwizzleTests
{
    /// <summary>
    /// The three sources share their leading values, so a component reads the same from each. None
    /// of the values is 0 or 1, so a constant can't pass for a component.
    /// </summary>
    static readonly Vector2 V2 = new(2, 3);
    static readonly Vector3 V3 = new(2, 3, 4);
    static readonly Vector4 V4 = new(2, 3, 4, 5);

    static MethodInfo[] Swizzles(Type type) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.Name is not ("max" or "min" or "maxLabel" or "minLabel")).ToArray();

    /// <summary>
    /// The counts are all names of two, three and four symbols over the components plus 0 and 1:
    /// four symbols give 16 + 64 + 256 = 336, five give 775 and six give 1548.
    /// </summary>
    [Theory]
    [InlineData(typeof(VectorSwizzles), typeof(Vector2), "xy", 336)]
    [InlineData(typeof(Vector3Swizzles), typeof(Vector3), "xyz", 775)]
    [InlineData(typeof(Vector4Swizzles), typeof(Vector4), "xyzw", 1548)]
    public void Every_name_over_the_alphabet_exists_once_and_builds_what_it_spells(Type type, Type source, string components, int count)
    {
        var methods = Swizzles(type);
        Assert.Equal(count, methods.Length);
        Assert.Equal(count, methods.Select(m => m.Name).Distinct().Count());

        float[] values = { 2, 3, 4, 5 };
        object input = source == typeof(Vector2) ? V2 : source == typeof(Vector3) ? V3 : V4;
        foreach (var m in methods)
        {
            Assert.Equal(source, m.GetParameters().Single().ParameterType);
            // An identifier can't start with a digit, so such a name carries an underscore: _0yyx
            // is read as 0yyx and, from 2, 3, 4, 5, must give 0, 3, 3, 2.
            string name = m.Name.TrimStart('_');
            Assert.True(name.Length is >= 2 and <= 4 && (m.Name[0] == '_') == char.IsDigit(name[0]), m.Name);
            var expected = name.Select(c => c switch { '0' => 0f, '1' => 1f, _ => values[components.IndexOf(c)] }).ToArray();
            var got = m.Invoke(null, new[] { input })!;
            float[] actual = got switch
            {
                Vector2 v => new[] { v.X, v.Y },
                Vector3 v => new[] { v.X, v.Y, v.Z },
                Vector4 v => new[] { v.X, v.Y, v.Z, v.W },
                _ => throw new InvalidOperationException(m.Name),
            };
            Assert.Equal(expected, actual);
        }
    }

    [Fact]
    public void Named_examples_and_the_constants()
    {
        Assert.Equal(new Vector2(1, 0), V2._10());
        Assert.Equal(new Vector2(2, 1), V3.x1());
        Assert.Equal(new Vector3(4, 3, 2), V3.zyx());
        Assert.Equal(new Vector4(0, 3, 3, 2), V4._0yyx());
        Assert.Equal(new Vector4(5, 1, 4, 2), V4.w1zx());
        Assert.Equal(Vector2.Zero, V2._00());
        Assert.Equal(Vector2.Zero, V4._00());
        Assert.Equal(Vector4.One, V2._1111());
        Assert.Equal(Vector4.One, V3._1111());
        var source = V4;
        source.wzyx();
        Assert.Equal(V4, source); // a swizzle never changes its source
    }

    [Theory]
    [InlineData(2f, -1f, 0f, 5f, 2f, -1f)]
    [InlineData(-3f, -3f, 0f, -7f, -3f, -3f)]
    public void Max_and_min_of_each_size_and_the_range_labels(float x, float y, float z, float w, float max, float min)
    {
        Assert.Equal((max, min), (new Vector2(x, y).max(), new Vector2(x, y).min()));
        Assert.Equal((MathF.Max(max, z), MathF.Min(min, z)), (new Vector3(x, y, z).max(), new Vector3(x, y, z).min()));
        Assert.Equal((MathF.Max(MathF.Max(max, z), w), MathF.Min(MathF.Min(min, z), w)), (new Vector4(x, y, z, w).max(), new Vector4(x, y, z, w).min()));
        Assert.Equal((9f, -9f), (new Vector4(x, y, 9, -9).max(), new Vector4(x, y, 9, -9).min()));
        // The labels read X and Y as stored, without sorting: for 2 and -1, minLabel is 2.
        Assert.Equal((x, y), (new Vector2(x, y).minLabel(), new Vector2(x, y).maxLabel()));
    }
}
