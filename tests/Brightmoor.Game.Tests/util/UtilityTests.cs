/*
 * Checks helpers that mostly turn arguments into a result without touching a scene. Nearly all are
 * theories whose rows pin edge cases: bounds, ties, reversed or vacant ranges and out-of-range
 * indexes. The tests that draw random values create a World first and dispose of it at the end,
 * then judge many draws together rather than a particular sequence. The last test covers
 * PropertyReader, through the small Settings class, for its caching and for access by name.
 */
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Game.Tests;

/// <summary>The toolbox's pure functions: numbers, text, enums, strings, colours, collections, vectors.</summary>
public class UtilityTests
{
    /// <summary>
    /// Passed as a float third argument, this is an absolute tolerance, not a number of decimals.
    /// It absorbs rounding in the float results.
    /// </summary>
    const float Tol = 1e-4f;

    /// <summary>
    /// Both bounds belong to the range, so its length is upper - lower + 1. For -20 in -5..5 that
    /// is 11: -20 is 15 below the lower bound, two lengths up make it 7 above, and the answer is 2.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 9, 9)]
    [InlineData(10, 0, 9, 0)]
    [InlineData(5, 0, 9, 5)]
    [InlineData(-11, 0, 9, 9)]
    [InlineData(23, 3, 7, 3)]
    [InlineData(-20, -5, 5, 2)]
    public void Integer_wrap_stays_in_the_inclusive_range(int x, int lower, int upper, int expected) =>
        Assert.Equal(expected, Util.Wrap(x, lower, upper));

    /// <summary>
    /// Here the length is upper - lower, since the upper bound is excluded: 5.5 is 4.5 above 1,
    /// which leaves 0.5 after two lengths of 2, giving 1.5.
    /// </summary>
    [Theory]
    [InlineData(370f, 0f, 360f, 10f)]
    [InlineData(5.5f, 1f, 3f, 1.5f)]
    [InlineData(-10f, 0f, 360f, 350f)] // below the range comes in from the top
    [InlineData(-370f, 0f, 360f, 350f)]
    [InlineData(0.5f, 1f, 3f, 2.5f)]
    [InlineData(3f, 1f, 3f, 1f)]       // the upper bound is the lower one again
    public void Real_wrap_lands_in_the_half_open_range(float x, float lower, float upper, float expected) =>
        Assert.Equal(expected, Util.Wrap(x, lower, upper), Tol);

    /// <summary>
    /// The value is divided by the step, rounded and multiplied back. 1.25 / 0.5 = 2.5 rounds to
    /// the even 2, giving 1, while 7.3 / 0.5 = 14.6 rounds to 15, giving 7.5.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f, 2f)]
    [InlineData(3.5f, 1f, 4f)]
    [InlineData(-2.5f, 1f, -2f)]
    [InlineData(1.25f, 0.5f, 1f)]
    [InlineData(7.3f, 0.5f, 7.5f)]
    [InlineData(0.123f, 0.005f, 0.123f)] // a step below 0.01 leaves the value alone
    public void Snap_goes_to_the_nearest_step_with_halves_to_even(float pos, float step, float expected)
    {
        Assert.Equal(expected, Util.Snap(pos, step), Tol);
        Assert.Equal(new Vector2(expected), Util.Snap(new Vector2(pos), step));
        Assert.Equal(new Vector3(expected), Util.Snap(new Vector3(pos), step));
    }

    /// <summary>
    /// The rule for tiny steps holds per component: z, with a step of 0.001, is left alone while x
    /// and y are snapped.
    /// </summary>
    [Fact]
    public void A_vector_snap_can_use_a_step_per_component() =>
        Assert.Equal(new Vector3(2, 7.5f, 0.123f), Util.Snap(new Vector3(2.5f, 7.3f, 0.123f), new Vector3(1, 0.5f, 0.001f)));

    [Theory]
    [InlineData(90f, 0f, 45f, 45f)]
    [InlineData(350f, -10f, 10f, 350f)] // above 180 reads as negative: −10 is inside the range
    [InlineData(340f, -10f, 10f, 350f)] // −20 is clamped to −10, answered as 350
    [InlineData(190f, -90f, 90f, 270f)] // −170 clamped to −90
    [InlineData(-30f, -20f, 20f, 340f)] // a negative result is brought into 0..360
    [InlineData(5f, -10f, 10f, 5f)]
    public void ClampAngle_folds_clamps_and_lifts_negatives(float angle, float from, float to, float expected) =>
        Assert.Equal(expected, Util.ClampAngle(angle, from, to), Tol);

    /// <summary>
    /// A source range may run backwards: 5 in 10..0 is (5 - 10) / (0 - 10) = 0.5 of the way. Values
    /// outside the source range stop at the end of the target.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, 100f)]
    [InlineData(-5f, 0f, 10f, 20f, 30f, 20f)]
    [InlineData(5f, 10f, 0f, 0f, 1f, 0.5f)]
    [InlineData(3f, 2f, 2f, 7f, 9f, 7f)] // an empty source range gives dstMin
    public void Remap_clamps_into_the_target_range(float value, float srcMin, float srcMax, float dstMin, float dstMax, float expected) =>
        Assert.Equal(expected, Util.Remap(value, srcMin, srcMax, dstMin, dstMax), Tol);

    /// <summary>
    /// The meaning of a to d depends on the function. The easings take time, start, change and
    /// duration: CubicEaseIn gives 8 * (1/2)³ + 2 = 3. Impulse uses only a and b, and 2 * 0.5 *
    /// e^0.5 is 1.6487213. In the CubicImpulse rows the peak of 5 is at 3, halves one unit away and
    /// reaches zero two units away.
    /// </summary>
    [Theory]
    [InlineData("CubicEaseIn", 1f, 2f, 8f, 2f, 3f)]
    [InlineData("QuadEaseIn", 1f, 2f, 8f, 2f, 4f)]
    [InlineData("SmoothLerp", 1f, 3f, 0f, 2f, 1f)]
    [InlineData("SmoothLerp", 1f, 3f, 1f, 2f, 3f)]
    [InlineData("SmoothLerp", 1f, 3f, 0.5f, 2f, 2f)]   // sin(π/4)² = 0.5: halfway
    [InlineData("SmoothLerp", 1f, 3f, 0.5f, 4f, 1.5f)] // more curvature lags behind
    [InlineData("Impulse", 2f, 0f, 0, 0, 0f)]
    [InlineData("Impulse", 2f, 1f, 0, 0, 2f)]        // the peak is the maximum, at 1
    [InlineData("Impulse", 2f, 0.5f, 0, 0, 1.6487213f)]
    [InlineData("CubicImpulse", 1f, 2f, 5f, 3f, 5f)] // centre
    [InlineData("CubicImpulse", 1f, 2f, 5f, 2f, 2.5f)]
    [InlineData("CubicImpulse", 1f, 2f, 5f, 5f, 0f)] // the edge
    [InlineData("CubicImpulse", 1f, 2f, 5f, 0f, 0f)] // outside
    public void Shaping_functions(string fn, float a, float b, float c, float d, float expected)
    {
        // The function is picked by name because attribute arguments can't hold delegates. A
        // misspelt row throws instead of passing unnoticed.
        float got = fn switch
        {
            "CubicEaseIn" => Util.CubicEaseIn(a, b, c, d),
            "QuadEaseIn" => Util.QuadEaseIn(a, b, c, d),
            "SmoothLerp" => Util.SmoothLerp(a, b, c, d),
            "Impulse" => Util.Impulse(a, b),
            "CubicImpulse" => Util.CubicImpulse(a, b, c, d),
            _ => throw new ArgumentException(fn),
        };
        Assert.Equal(expected, got, Tol);
    }

    /// <summary>
    /// Flooring goes toward minus infinity, so -0.1 percent becomes -1, and 100% appears only once
    /// the value is really 1.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    [InlineData(0.5f, "50%")]
    [InlineData(-0.001f, "-1%")]
    public void Percent_strings_are_floored(float percent, string expected) => Assert.Equal(expected, Util.ToPercentString(percent));

    /// <summary>
    /// The short form drops hours when they are zero but keeps minutes. The medium form drops zero
    /// hours and zero minutes but keeps seconds. The long form shows the largest nonzero unit and
    /// the next one down, in the plural only above one, so zero reads "0 Min".
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 0, "01:02:03", "01H 02M 03S", "1 Hour 2 Mins")]
    [InlineData(0, 2, 3, 0, "02:03", "02M 03S", "2 Mins 3 Secs")]
    [InlineData(0, 0, 7, 0, "00:07", "07S", "7 Secs")]
    [InlineData(0, 0, 1, 0, "00:01", "01S", "1 Sec")]
    [InlineData(5, 0, 9, 0, "05:00:09", "05H 09S", "5 Hours 0 Min")]
    [InlineData(3, 1, 0, 2, "03:01:00", "03H 01M 00S", "2 Days 3 Hours")]
    [InlineData(0, 1, 0, 1, "01:00", "01M 00S", "1 Day 0 Hour")] // days are not in the short forms
    public void Time_spans_display_in_three_lengths(int h, int m, int s, int days, string shortForm, string medium, string longForm)
    {
        // The constructor wants days first, whereas the test's rows put them last.
        var span = new TimeSpan(days, h, m, s);
        Assert.Equal(shortForm, Util.GetDisplayTimeSpanShort(span));
        Assert.Equal(medium, Util.GetDisplayTimeSpanMedium(span));
        Assert.Equal(longForm, Util.GetDisplayTimeSpanLong(span));
    }

    /// <summary>
    /// Declared in descending order so that the first declared member, Second, is neither the
    /// smallest value nor the default. A fallback to default would give Zero and fail the test.
    /// </summary>
    public enum Declared { Second = 2, First = 1, Zero = 0 }

    [Theory]
    [InlineData("First", true, true, Declared.First)]
    [InlineData("first", false, true, Declared.First)]
    [InlineData("first", true, false, Declared.Second)] // no match: the first declared member, not the smallest value
    [InlineData("Nothing", false, false, Declared.Second)]
    [InlineData("1", false, false, Declared.Second)]     // names only, not numbers
    public void TryParseEnum_matches_names_only(string text, bool caseSensitive, bool found, Declared expected)
    {
        Assert.Equal(found, Util.TryParseEnum<Declared>(text, caseSensitive, out var value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void TryParseEnum_refuses_a_type_that_is_not_an_enum_and_random_values_cover_the_enum()
    {
        // The type parameter accepts int at compile time, so the refusal comes at run time as an
        // exception, not as a false result.
        var e = Assert.Throws<ArgumentException>(() => Util.TryParseEnum<int>("1", false, out _));
        Assert.Equal("Type parameter must be an enum", e.Message);

        using var world = new World(3);
        var seen = Enumerable.Range(0, 60).Select(_ => Util.GetRandomEnumValue<Declared>()).ToHashSet();
        // With three equally likely values, the chance that 60 draws miss one is about one in ten
        // billion.
        Assert.Equal(3, seen.Count);
        int heads = Enumerable.Range(0, 400).Count(_ => Util.CoinFlip());
        // A fair coin gives 200 heads on average with a standard deviation of 10, so the limits
        // lie five deviations out.
        Assert.InRange(heads, 150, 250);
    }

    [Theory]
    [InlineData("ab", 3, "ababab")]
    [InlineData("ab", 0, "")]
    [InlineData("", 4, "")]
    public void Multiply_repeats(string text, int times, string expected) => Assert.Equal(expected, text.Multiply(times));

    /// <summary>
    /// The cut is made at the slashes themselves, so the space before them stays in the result.
    /// </summary>
    [Theory]
    [InlineData("value // note", "value ")]
    [InlineData("a/b/c", "a/b/c")]     // single slashes are not comments
    [InlineData("a/b // c // d", "a/b ")]
    [InlineData("none", "none")]
    [InlineData("//all", "")]
    public void Single_line_comments_are_cut_at_the_first_double_slash(string text, string expected) =>
        Assert.Equal(expected, text.RemoveSingleLineComments());

    /// <summary>
    /// An index equal to the text's length is allowed and appends. In the second row only "ef" is
    /// left to replace, although a length of 10 was asked for.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 2, 2, "XY", "abXYef")]
    [InlineData("abcdef", 4, 10, "!", "abcd!")] // the length is cut where the text ends
    [InlineData("abc", 3, 1, "d", "abcd")]
    public void ReplaceAt_swaps_a_stretch(string text, int index, int length, string replace, string expected) =>
        Assert.Equal(expected, text.ReplaceAt(index, length, replace));

    [Fact]
    public void Whitespace_and_colours()
    {
        Assert.Equal("abc", " a\tb\n c ".RemoveWhitespace());
        // The digits run red, green, blue, alpha. 0.5 * 255 = 127.5 becomes 128, hex 80, and alpha
        // is 1 unless given. Components below zero are clamped, as the next line shows.
        Assert.Equal("FF8000FF", new Rgba(1f, 0.5f, 0f).ToHex());
        Assert.Equal("00000000", new Rgba(-1f, 0f, 0f, 0f).ToHex());
        Assert.Equal(new Rgba(0.2f, 0.3f, 0.4f, 0.5f), ColorExtensions.WithAlpha(new Rgba(0.2f, 0.3f, 0.4f), 0.5f));
    }

    [Theory]
    [InlineData(0, 0, false, 0)]
    [InlineData(3, -1, false, 0)]
    [InlineData(3, 3, false, 0)] // index equal to the count
    [InlineData(3, 2, true, 30)]
    [InlineData(3, 0, true, 10)]
    public void Element_reads_outside_the_collection_give_the_default(int count, int index, bool valid, int expected)
    {
        // The elements are 10, 20, 30, so the default of 0 can't be mistaken for one of them.
        var array = Enumerable.Range(1, count).Select(i => i * 10).ToArray();
        var list = array.ToList();
        Assert.Equal((valid, expected), (array.IsIndexValid(index), array.ElementAtOrDefault(index)));
        Assert.Equal((valid, expected), (list.IsIndexValid(index), list.ElementAtOrDefault(index)));
    }

    [Fact]
    public void First_last_and_random_of_empty_or_absent_collections_are_default()
    {
        int[]? none = null;
        List<string>? noList = null;
        // An extension method can be called on null. LINQ's own FirstOrDefault and LastOrDefault
        // throw for a null source, so these calls must reach the project's versions, which give
        // the default.
        Assert.Equal(0, none!.FirstOrDefault());
        Assert.Null(noList!.LastOrDefault());
        Assert.Equal(0, Array.Empty<int>().GetRandom());
        Assert.Null(new List<string>().GetRandom());
        Assert.Equal((7, 9), (new[] { 7, 8, 9 }.FirstOrDefault(), new[] { 7, 8, 9 }.LastOrDefault()));
        var list = new List<int> { 7, 8, 9 };
        Assert.Equal((7, 9, 7, 9), (list.FirstOrDefault(), list.LastOrDefault(), list.GetFirst(), list.GetLast()));
        // GetFirst is the strict counterpart: on an empty list it throws where FirstOrDefault
        // gives the default.
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().GetFirst());
    }

    [Fact]
    public void Random_picks_reach_every_element_and_a_shuffle_keeps_the_elements()
    {
        using var world = new World(5);
        var array = new[] { 1, 2, 3, 4 };
        // Sorting the distinct draws and comparing them with the whole array shows two things at
        // once: each element turns up, and nothing else does.
        Assert.Equal(array, Enumerable.Range(0, 80).Select(_ => array.GetRandom()).Distinct().Order());
        Assert.Equal(array, Enumerable.Range(0, 80).Select(_ => array.ToList().GetRandom()).Distinct().Order());

        var orders = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            list.Shuffle();
            // Sorted again, the list must be unchanged, so the shuffle neither loses nor repeats
            // an element.
            Assert.Equal(new[] { 1, 2, 3 }, list.Order());
            orders.Add(string.Join("", list));
        }
        Assert.Equal(6, orders.Count); // every order of three can come out
    }

    [Theory]
    [InlineData(2, 5, "1,2,0,0,0")]
    [InlineData(4, 1, "1")]
    [InlineData(3, 0, "")]
    [InlineData(3, 3, "1,2,3")]
    public void Resize_pads_with_defaults_or_cuts_the_end(int count, int size, string expected)
    {
        var list = Enumerable.Range(1, count).ToList();
        // Works on the list in place: growing from 2 to 5 appends three zeros, and shrinking drops
        // elements from the end.
        list.Resize(size);
        Assert.Equal(expected, string.Join(",", list));
    }

    [Fact]
    public void Vector_components_and_magnitudes()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.WithX(9));
        Assert.Equal(new Vector3(1, 9, 3), v.WithY(9));
        Assert.Equal(new Vector3(1, 2, 9), v.WithZ(9));
        Assert.Equal(new Vector2(9, 2), new Vector2(1, 2).WithX(9));
        Assert.Equal(new Vector2(1, 9), new Vector2(1, 2).WithY(9));
        Assert.Equal(new Vector3(1, 7, 8), v.Change(y: 7, z: 8));
        // Components left out of the call keep their value, so a call with no arguments returns an
        // equal vector.
        Assert.Equal(v, v.Change());
        Assert.Equal(new Vector3(1, 2, 0), new Vector2(1, 2).ToVector3());
        Assert.Equal(new Vector2(1, 2), v.ToVector2());

        Assert.Equal(new Vector3(0.6f, 0.8f, 0), new Vector3(3, 4, 0).NormalizeMagnitude(out float mag));
        Assert.Equal(5f, mag);
        Assert.Equal(new Vector3(0, 0, 2), new Vector3(0, 0, 0.5f).WithMagnitude(2));
        // A vector this short has no usable direction and gives zero. NormalizeMagnitude below has
        // no such guard for a zero vector: it returns NaN components, so callers must check the
        // length first.
        Assert.Equal(Vector3.Zero, new Vector3(0, 0.000001f, 0).WithMagnitude(2));
        Assert.True(Vector3.Zero.NormalizeMagnitude(out _).HasNaNComponent());
        Assert.False(v.HasNaNComponent());
    }

    /// <summary>
    /// The largest component is chosen by signed value, not by size, so -1 wins over -3. x or y
    /// must be strictly greater than both others to win; otherwise z is kept, even when it is the
    /// smallest.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 2f, 3f, 0f, 0f)]
    [InlineData(1f, 3f, 2f, 0f, 3f, 0f)]
    [InlineData(1f, 2f, 3f, 0f, 0f, 3f)]
    [InlineData(3f, 3f, 1f, 0f, 0f, 1f)] // a tie of x and y falls through to z
    [InlineData(-1f, -2f, -3f, -1f, 0f, 0f)]
    public void Longest_dimension_keeps_the_largest_component(float x, float y, float z, float ex, float ey, float ez) =>
        Assert.Equal(new Vector3(ex, ey, ez), new Vector3(x, y, z).GetLongestDimension());

    [Fact]
    public void Enclosing_bounds_and_random_ranges()
    {
        // Minimum and maximum are taken per component, so neither corner has to be one of the
        // points.
        var box = new[] { new Vector3(1, 5, -2), new Vector3(-3, 0, 4), new Vector3(0, 2, 0) }.GetEnclosingBounds();
        Assert.Equal((new Vector3(-3, 0, -2), new Vector3(1, 5, 4)), (box.Min, box.Max));
        var empty = Array.Empty<Vector3>().GetEnclosingBounds();
        Assert.Equal((Vector3.Zero, Vector3.Zero), (empty.Center, empty.Size));

        using var world = new World(9);
        for (int i = 0; i < 50; i++)
        {
            // The arguments are the three minimums followed by the three maximums: x in 0..1, y in
            // 10..20, z in -1..1.
            var p = VectorExtensions.RandomRange(0, 10, -1, 1, 20, 1);
            Assert.True(p.X is >= 0 and <= 1 && p.Y is >= 10 and <= 20 && p.Z is >= -1 and <= 1, p.ToString());
        }
    }

    /// <summary>
    /// Two public fields and one property, so the test can check that each kind is listed
    /// separately. The private field behind Speed must not show up among the fields.
    /// </summary>
    sealed class Settings : PropertyReader
    {
        public int count = 3;
        public string title = "t";
        public float Speed { get; set; } = 1.5f;
    }

    [Fact]
    public void A_property_reader_lists_its_members_once_and_reads_and_writes_properties_by_name()
    {
        var s = new Settings();
        var fields = s.getFields();
        Assert.Equal(new[] { ("count", typeof(int)), ("title", typeof(string)) }, fields.Select(f => (f.name, f.type)));
        // The instance call returns the same list each time, while the static call on the next
        // line builds a new one for each request.
        Assert.Same(fields, s.getFields());
        Assert.NotSame(PropertyReader.getFields(typeof(Settings)), PropertyReader.getFields(typeof(Settings)));
        Assert.Equal(new[] { ("Speed", typeof(float)) }, s.getProperties().Select(p => (p.name, p.type)));
        Assert.Same(s.getProperties(), s.getProperties());

        Assert.Equal(1.5f, s.getValue("Speed"));
        // The value is written to the reader itself, so the typed property sees it straight away.
        s.setValue("Speed", 4f);
        Assert.Equal(4f, s.Speed);
    }
}
