/*
 * Checks splines measured by distance and the components that ride or build on them: follower,
 * positioner, and ribbon and box-row meshes. Tests build a road with MakeSpline in one seeded
 * world, attach a component, then compare positions or vertices with values worked out by hand.
 * The follower's travel is tested by running fixed 1/60 s steps; elsewhere a property change or
 * Rebuild is enough before reading results. ArcLength and AssertWindsWithNormals are the
 * independent yardsticks for curve length and triangle winding.
 */
using System.Numerics;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Splines;
using Brightmoor.Platform.Tweening;

namespace Brightmoor.Platform.Tests;

public sealed class SplineTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly World _world;

    public SplineTests()
    {
        Log.EchoToConsole = false;
        _world = new World(seed: 5);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Adds a further object to the shared world on every call, left at its default pose, so points
    /// given here can be read as world positions until a test moves the object.
    /// </summary>
    Spline MakeSpline(params Vector3[] points)
    {
        var o = _world.CreateObject("road");
        return o.AddComponent<Spline>().SetPoints(points);
    }

    // A bend of uneven spacing: the case where parameter and distance part ways.
    static readonly Vector3[] Bend =
    {
        new(0, 0, 0), new(0, 0, 5), new(3, 0, 30), new(20, 0, 40), new(60, 0, 42),
    };

    /// <summary>
    /// Sums straight chords between evenly spaced fractions, independently of Spline.Length. Chords
    /// cut corners, so the sum falls slightly short of the curve; 2000 steps keep that error well
    /// inside the tolerances used here.
    /// </summary>
    static float ArcLength(Spline s, float from, float to, int steps = 2000)
    {
        float d = 0;
        var prev = s.EvaluatePosition(from);
        for (int i = 1; i <= steps; i++)
        {
            var p = s.EvaluatePosition(from + (to - from) * i / steps);
            d += Vector3.Distance(prev, p);
            prev = p;
        }
        return d;
    }

    [Fact]
    public void Straight_spline_is_measured_by_distance_whatever_the_point_spacing()
    {
        // The middle point sits at 4 of 40, so a fraction counted by points would put 0.5 at z 4,
        // whereas distance puts it at z 20.
        var s = MakeSpline(new(0, 0, 0), new(0, 0, 4), new(0, 0, 40));
        Assert.Equal(40f, s.Length, 2);
        Assert.Equal(10f, s.EvaluatePosition(0.25f).Z, 2);
        Assert.Equal(20f, s.EvaluatePosition(0.5f).Z, 2);
        Assert.Equal(new Vector3(0, 0, 40), s.EvaluatePosition(1));
        // A fraction below 0 is held at the start rather than extrapolated.
        Assert.Equal(Vector3.Zero, s.EvaluatePosition(-1));
        var dir = s.EvaluateDirection(0.7f);
        Assert.Equal(1f, dir.Z, 4);
    }

    [Fact]
    public void Curved_spline_passes_its_points_and_equal_fractions_are_equal_distances()
    {
        var s = MakeSpline(Bend);
        float len = s.Length;
        Assert.Equal(len, ArcLength(s, 0, 1), 1);
        // Quarters may differ from a quarter of the length by 0.5%; the short stretch below gets
        // 2%, as a local unevenness shows up more there.
        foreach (var (a, b) in new[] { (0f, 0.25f), (0.25f, 0.5f), (0.5f, 0.75f), (0.75f, 1f) })
            Assert.InRange(ArcLength(s, a, b), len / 4 * 0.995f, len / 4 * 1.005f);
        Assert.InRange(ArcLength(s, 0.1f, 0.11f), len / 100 * 0.98f, len / 100 * 1.02f);

        // The curve runs through every control point.
        foreach (var p in Bend)
            Assert.True(Vector3.Distance(p, s.EvaluatePosition(s.Project(p))) < 0.05f, $"misses {p}");
    }

    [Fact]
    public void Frame_is_square_and_follows_the_object_pose()
    {
        var s = MakeSpline(Bend);
        // Taken before the object is moved, so it can serve as the local frame: the moved position
        // must equal it turned by the yaw and then shifted, in that order.
        var local = s.Evaluate(0.6f);
        s.Object.Position = new Vector3(100, 5, 0);
        s.Object.Rotation = Rot.Yaw(90);
        var moved = s.Evaluate(0.6f);

        Assert.True(Vector3.Distance(moved.Position, new Vector3(100, 5, 0) + Vector3.Transform(local.Position, Rot.Yaw(90))) < 1e-3f);
        Assert.Equal(0f, Vector3.Dot(moved.Forward, moved.Right), 4);
        Assert.Equal(0f, Vector3.Dot(moved.Forward, moved.Up), 4);
        Assert.Equal(1f, moved.Up.Y, 4);
        // Right is to the right of travel: heading +Z, right is +X.
        var straight = MakeSpline(new(0, 0, 0), new(0, 0, 10)).Evaluate(0.5f);
        Assert.Equal(Vector3.UnitX, straight.Right);
    }

    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.13f)]
    [InlineData(0.5f)]
    [InlineData(0.87f)]
    [InlineData(1.0f)]
    public void Project_finds_the_fraction_of_the_nearest_point(float percent)
    {
        var s = MakeSpline(Bend);
        var at = s.Evaluate(percent);
        // Right and Up are square to the direction of travel, so stepping off along them leaves
        // the nearest point on the curve unchanged. Fractions 0 and 1 cover the ends.
        var beside = at.Position + at.Right * 1.5f + at.Up * 0.5f;
        Assert.Equal(percent, s.Project(beside), 3);
    }

    [Fact]
    public void Follower_advances_speed_times_frame_time_and_raises_its_end_once()
    {
        var s = MakeSpline(new(0, 0, 0), new(0, 0, 30));
        // Built outside the world so that spline, speed and offset key are all in place before
        // Spawn, after which the car already stands at the start plus its offset.
        var car = new SceneObject("car");
        var f = car.AddComponent<SplineFollower>(x => { x.Spline = s; x.FollowSpeed = 6; });
        f.OffsetKeys.Add(new SplineOffsetKey(new Vector2(2, 0.5f)));
        int ends = 0;
        f.EndReached += _ => ends++;
        _world.Spawn(car);
        Assert.Equal(new Vector3(2, 0.5f, 0), car.Position);

        // 60 steps of 1/60 s at speed 6 cover 6 of 30 units, a fraction of 0.2.
        _world.Run(60, Dt);
        Assert.Equal(0.2f, f.Percent, 3);
        Assert.Equal(6f, f.Distance, 2);
        Assert.True(Vector3.Distance(new Vector3(2, 0.5f, 6), car.Position) < 1e-3f);
        Assert.Equal(1f, car.Forward.Z, 4);

        f.FollowSpeed = 0;
        _world.Run(30, Dt);
        Assert.Equal(0.2f, f.Percent, 3);

        // Half a second at 60 would cover 30 units with 24 left, so the follower stops at exactly
        // 1 and raises its end once; resting there for another 30 steps must not raise it again.
        f.FollowSpeed = 60;
        _world.Run(30, Dt);
        Assert.Equal(1f, f.Percent);
        Assert.Equal(1, ends);
        _world.Run(30, Dt);
        Assert.Equal(1, ends);

        // Back along the road and on to the end again: a second arrival.
        f.Percent = 0.5f;
        // From the middle, 15 units remain, which speed 60 covers in 0.25 s, within the 0.5 s run.
        _world.Run(30, Dt);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void Follower_offset_key_applies_over_its_stretch_with_its_curve()
    {
        var s = MakeSpline(new(0, 0, 0), new(0, 0, 100));
        var car = _world.CreateObject("car");
        var f = car.AddComponent<SplineFollower>(x => x.Spline = s);
        // The curve runs over the key's own stretch: fraction 0.75 is halfway from 0.5 to 1,
        // giving half of -4, or -2. At 0.25 the key has not begun and adds nothing.
        f.OffsetKeys.Add(new SplineOffsetKey(new Vector2(-4, 0)) { Start = 0.5f, End = 1f, Curve = Curve.Linear(0, 0, 1, 1) });
        f.Percent = 0.25f;
        Assert.Equal(0f, car.Position.X, 4);
        f.Percent = 0.75f;
        Assert.Equal(-2f, car.Position.X, 4);
        // The key is edited in place, so Rebuild is called before reading; half of -8 gives -4.
        f.OffsetKeys[0].Offset = new Vector2(-8, 0);
        f.Rebuild();
        Assert.Equal(-4f, car.Position.X, 4);
    }

    [Fact]
    public void Positioner_offsets_sideways_to_the_road_and_adds_its_turn()
    {
        // A road heading +X: its right is -Z.
        var s = MakeSpline(new(0, 0, 0), new(50, 0, 0));
        var item = new SceneObject("item");
        var pos = item.AddComponent<SplinePositioner>(x => x.Spline = s);
        pos.OffsetKey.Offset = new Vector2(2, 1);
        pos.RotationKey.Euler = new Vector3(0, 90, 0);
        _world.Spawn(item);
        Assert.True(Vector3.Distance(new Vector3(0, 1, -2), item.Position) < 1e-4f);

        // Setting Percent moves the item with no step or Rebuild, unlike the edit to the key
        // further down.
        pos.Percent = 0.5f;
        Assert.True(Vector3.Distance(new Vector3(25, 1, -2), item.Position) < 1e-4f);
        // Turned right by 90 from heading +X faces -Z.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, item.Forward) < 1e-4f);

        pos.OffsetKey.Offset = new Vector2(-3, 0);
        pos.Rebuild();
        Assert.True(Vector3.Distance(new Vector3(25, 0, 3), item.Position) < 1e-4f);
    }

    [Fact]
    public void Ribbon_has_the_width_asked_for_faces_up_and_follows_its_channels()
    {
        var s = MakeSpline(new(0, 0, 0), new(0, 0, 40));
        var ground = _world.CreateObject("ground");
        ground.Position = new Vector3(0, -1, 0);
        var mesh = ground.AddComponent<SplineMesh>(m => { m.Spline = s; m.Width = 8; m.SampleSpacing = 4; });
        // Width 8 scaled by 1.5 is 12, so a strip centred on 10 spans 4 to 16. Rebuild follows
        // because the channels are added after the component.
        mesh.Channels.Add(new SplineMeshChannel(new Vector2(10, 0.5f), widthScale: 1.5f));
        mesh.Channels.Add(new SplineMeshChannel(new Vector2(-10, 0.5f), widthScale: 1.5f));
        mesh.Rebuild();

        var m = mesh.Mesh!;
        Assert.Same(m, ground.GetComponent<MeshRenderer>()!.Mesh);
        // Two channels, two edges, and 11 rows: 40 units sampled every 4, counting both ends.
        Assert.Equal(2 * 2 * 11, m.Vertices.Length);
        // Right strip from x 4 to 16, left from -16 to -4, in the ground object's space (1.5 above it).
        Assert.Equal(new Vector3(-16, 1.5f, 0), m.BoundsMin);
        Assert.Equal(new Vector3(16, 1.5f, 40), m.BoundsMax);
        Assert.DoesNotContain(m.Vertices, v => MathF.Abs(v.X) < 3.999f);
        AssertWindsWithNormals(m);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));

        int version = m.Version;
        // A width scale of 2 makes the strip 16 wide, so its outer edge moves to 10 + 8 = 18. The
        // rebuild refills the same Mesh instance and raises its version, so the renderer's
        // reference stays valid.
        mesh.Channels[0].MinScale = new Vector3(2, 1, 0);
        mesh.Rebuild();
        Assert.Same(m, mesh.Mesh);
        Assert.True(m.Version > version);
        Assert.Equal(18f, m.BoundsMax.X, 4);
    }

    [Fact]
    public void Box_row_stands_beside_the_road_within_its_ranges_and_repeats_with_its_seed()
    {
        var s = MakeSpline(new(0, 0, 0), new(0, 0, 100));
        SplineMesh Build(int seed)
        {
            var o = _world.CreateObject("buildings");
            var b = o.AddComponent<SplineMesh>(m =>
            {
                m.Spline = s; m.Shape = SplineMeshShape.BoxRow; m.Spacing = 10; m.Seed = seed;
                m.BoxSizeMin = new Vector3(6, 5, 4); m.BoxSizeMax = new Vector3(8, 20, 6);
                m.Palette.AddRange(new[] { Rgba.Red, Rgba.Green, Rgba.White });
                // Set inside the initialiser, so the mesh can be read straight after AddComponent
                // without a Rebuild.
                m.Channels.Add(new SplineMeshChannel(new Vector2(12, 0)));
            });
            return b;
        }
        var a = Build(3).Mesh!;
        var again = Build(3).Mesh!;
        var other = Build(4).Mesh!;

        // 100 units at a spacing of 10 give ten boxes, with 20 vertices apiece.
        Assert.Equal(10 * 20, a.Vertices.Length);
        Assert.Equal(a.Vertices, again.Vertices);
        Assert.NotEqual(a.Vertices, other.Vertices);
        // The offset of 12 marks the face nearest the road, not the box centre; depth, the Z of
        // the box size, extends outward by 4 to 6, so X stays within 12 to 18.
        Assert.All(a.Vertices, v => Assert.InRange(v.X, 12 - 1e-4f, 12 + 6 + 1e-4f));
        Assert.All(a.Vertices, v => Assert.InRange(v.Y, -1e-4f, 20 + 1e-4f));
        Assert.Contains(a.Vertices, v => v.X > 12 + 4 - 1e-4f);
        Assert.NotNull(a.Colors);
        Assert.True(a.Colors!.Distinct().Count() > 1);
        AssertWindsWithNormals(a);
    }

    /// <summary>
    /// The cross product of two edges must point to the same side as the normal of the triangle's
    /// first vertex. The comparison is strict, so a triangle of zero area fails too.
    /// </summary>
    static void AssertWindsWithNormals(Mesh m)
    {
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var a = m.Vertices[m.Triangles[i]]; var b = m.Vertices[m.Triangles[i + 1]]; var c = m.Vertices[m.Triangles[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), m.Normals[m.Triangles[i]]) > 0, $"triangle {i / 3} winds against its normal");
        }
    }
}
