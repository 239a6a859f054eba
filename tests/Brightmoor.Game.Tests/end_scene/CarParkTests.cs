/*
 * Tests how a stack maker parks the collected cars, from the first release to the end of parking.
 * Each parking test registers items on a StackMakerFixture, calls StartCarParking and steps the
 * world, then compares the recorded Items, Pays and ParkEnds with the expected times and places.
 * With the default settings a car is released every half second and drives for one second, while a
 * target moves back by 50 plus 10 for each full pair of cars. The last test checks the drawn
 * preview of the layout and needs no world.
 */
using System.Numerics;
using K = Upgradeable.UpgradeableType;

namespace Brightmoor.Game.Tests;

public class CarParkTests
{
    /// <summary>
    /// The target's place before parking. It moves back along -Z, so the expected ends are this
    /// point minus the distance.
    /// </summary>
    static readonly Vector3 TargetStart = new(0, 0, 10);

    [Fact]
    public void Without_cars_parking_ends_in_its_first_step_with_the_target_where_it_was()
    {
        using var f = new StackMakerFixture();
        f.Register((K.House, 0), (K.Person, 1));
        // Set to a number of its own to show that parking without cars leaves the count of signs
        // alone and does not reset it to zero.
        f.Ground.multiplierCount = 3;
        f.Maker.StartCarParking();
        Assert.Single(f.ParkEnds);
        // The time has not moved since the call, so parking ended inside StartCarParking and did
        // not wait for a step.
        Assert.Equal(f.World.Time.Now, f.ParkEnds[0].time);
        Assert.Equal(TargetStart, f.ParkEnds[0].at);
        Assert.Equal(3, f.Ground.multiplierCount);
        f.RunSeconds(1f);
        Assert.Empty(f.Items);
    }

    [Fact]
    public void Six_cars_park_alternately_right_and_left_in_three_rows_and_each_pays_once_when_its_drive_ends()
    {
        using var f = new StackMakerFixture();
        // The second number of each pair is the look. The looks are mixed on purpose, so that a
        // change in the order of release would show.
        f.Register((K.Car, 2), (K.Car, 0), (K.Car, 1), (K.Car, 1), (K.Car, 0), (K.Car, 2));
        double start = f.World.Time.Now;
        f.Maker.StartCarParking();
        f.Collect();
        f.RunUntil(() => f.ParkEnds.Count == 1);

        var cars = f.Items;
        Assert.Equal(6, cars.Count);
        // Cars turn 55 degrees inwards and drive 15 units, about 12.29 sideways and 8.60 forwards.
        // The first one goes from (18, 0.8, -35) to about (5.71, 0.8, -26.40).
        float s55 = MathF.Sin(55 * MathF.PI / 180), c55 = MathF.Cos(55 * MathF.PI / 180);
        for (int k = 0; k < 6; k++)
        {
            var (car, time, spawnedAt) = cars[k];
            float side = k % 2 == 0 ? 1 : -1;
            // Rows of two, 10 apart, the first 35 behind and 0.8 above the stack maker.
            var startPoint = new Vector3(18 * side, 0.8f, -35 - 10 * (k / 2));
            Assert.Equal(start + 0.5f * k, time, 0.05f);
            Assert.True(Vector3.Distance(startPoint, spawnedAt) < 0.05f, $"car {k} started at {spawnedAt}");
            Assert.True(Vector3.Distance(startPoint + new Vector3(-side * s55, 0, c55) * 15, car.Object.Position) < 1e-3f);
            // Atan2 of X and Z measures the heading from +Z towards +X, so a car that starts on
            // the right and turns inwards reads -55.
            Assert.Equal(-side * 55, MathF.Atan2(car.Object.Forward.X, car.Object.Forward.Z) * 180 / MathF.PI, 2);
            Assert.Same(f.Container, car.Object.Parent);
            Assert.Equal(K.Car, car.m_upgradeableType);
        }
        Assert.Equal(new[] { 2, 0, 1, 1, 0, 2 }, cars.Select(c => StackMakerFixture.ShownLook(c.item)));

        // Each car pays the car value as its one-second drive ends: 6 × 20 into the score.
        Assert.Equal(6, f.Pays.Count);
        for (int k = 0; k < 6; k++) Assert.Equal(1f, f.Pays[k].time - cars[k].time, 0.02f);
        Assert.Equal(120, f.Score.ItemValues[(int)K.Car]);

        // One ground sign per row, risen to the ground; the fourth stays down.
        Assert.Equal(3, f.Ground.multiplierCount);
        // A sign in use has a local height of 0 and an unused one stays at -3, so the fourth shows
        // that no more rows are raised than are filled.
        for (int r = 0; r < 4; r++) Assert.Equal(r < 3 ? 0f : -3f, f.Ground.multipliers[r].Object.LocalPosition.Y, 3);

        // The target has gone back 50 + 10 × 3; the end comes a frame and a second after the last release.
        Assert.Equal(TargetStart + new Vector3(0, 0, -80), f.Target.Position);
        Assert.Equal(f.Target.Position, f.ParkEnds[0].at);
        Assert.Equal(cars[5].time + 1f / 60 + 1f, f.ParkEnds[0].time, 0.02f);
    }

    [Fact]
    public void One_car_parks_on_the_right_and_the_target_goes_back_by_the_stack_offset_only()
    {
        using var f = new StackMakerFixture();
        f.Register((K.Car, 1));
        f.Maker.StartCarParking();
        f.Collect();
        f.RunUntil(() => f.ParkEnds.Count == 1);
        Assert.Single(f.Items);
        Assert.True(f.Items[0].spawnedAt.X > 17.9f);
        Assert.Equal(1, f.Ground.multiplierCount);
        // The distance counts full pairs: 1 / 2 is 0 in whole numbers, so only the 50 remains. The
        // sign counts started rows, which is why there is still one.
        Assert.Equal(TargetStart + new Vector3(0, 0, -50), f.ParkEnds[0].at);
    }

    [Fact]
    public void A_target_with_nowhere_to_travel_stays_put_rather_than_dividing_by_a_zero_travel_time()
    {
        // One car adds no row distance, so with the stack offset at zero the whole travel is zero.
        // A division by it would give NaN, which fails the comparisons in the loop.
        using var f = new StackMakerFixture(m => m.m_carParkSettings.carParkStackOffSet = 0f);
        f.Register((K.Car, 0));
        f.Maker.StartCarParking();
        for (int i = 0; i < 5; i++)
        {
            f.Step();
            Assert.Equal(TargetStart, f.Target.Position);
        }
        f.RunUntil(() => f.ParkEnds.Count == 1);
        Assert.Equal(TargetStart, f.ParkEnds[0].at);
    }

    [Fact]
    public void Two_cars_share_the_first_row()
    {
        using var f = new StackMakerFixture();
        f.Register((K.Car, 0), (K.Car, 0));
        f.Maker.StartCarParking();
        f.Collect();
        f.RunUntil(() => f.ParkEnds.Count == 1);
        Assert.Equal(2, f.Items.Count);
        // Partners start at mirrored X and the same Z. The comparison is to one decimal because a
        // car may have moved slightly by the time its start is recorded.
        Assert.Equal(-f.Items[0].spawnedAt.X, f.Items[1].spawnedAt.X, 1);
        Assert.Equal(f.Items[0].spawnedAt.Z, f.Items[1].spawnedAt.Z, 1);
        Assert.Equal(1, f.Ground.multiplierCount);
        Assert.Equal(TargetStart + new Vector3(0, 0, -60), f.ParkEnds[0].at);
    }

    [Fact]
    public void With_no_spawn_delay_one_car_is_released_each_frame()
    {
        using var f = new StackMakerFixture(m => m.m_carParkSettings.carParkSpawnDelay = 0f);
        f.Register(K.Car, 4);
        f.Maker.StartCarParking();
        f.Collect();
        for (int i = 0; i < 3; i++) f.Step();
        Assert.Equal(4, f.Items.Count);
        // Four cars after three steps means that the first one was out before any step. Times are
        // turned into frame numbers and rounded, since sums of 1/60 are not exact.
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.Items.Select(c => (int)Math.Round((c.time - f.Items[0].time) * 60)));
    }

    [Fact]
    public void A_slow_target_stops_when_the_last_car_is_released_and_jumps_to_its_end_when_parking_ends()
    {
        // 80 back at 10 per second: 8 s of travel, while the releases take 2.5 s.
        using var f = new StackMakerFixture(m => m.m_carParkSettings.carParkCamMoveSpeed = 10f);
        f.Register(K.Car, 6);
        f.Maker.StartCarParking();
        f.Collect();
        f.RunUntil(() => f.Items.Count == 6);
        f.Step();
        float held = f.Target.Position.Z;
        // Five gaps of 0.5 seconds make 2.5 seconds of travel: 10 - 80 × 2.5 / 8 = -15. The range
        // allows 0.1 seconds either way, from -16 to -14.
        Assert.InRange(held, TargetStart.Z - 80 * 2.6f / 8f, TargetStart.Z - 80 * 2.4f / 8f);
        // Still within the last car's one-second drive, so the target has to be waiting where it
        // stopped.
        f.RunSeconds(0.9f);
        Assert.Equal(held, f.Target.Position.Z);
        f.RunUntil(() => f.ParkEnds.Count == 1);
        Assert.Equal(TargetStart.Z - 80, f.Target.Position.Z);
    }

    /// <summary>
    /// Ten cars have nine gaps of 0.5 seconds, so 4.5 in all. For 400 that would be 199.5, so the
    /// gaps shrink to about 60 / 399 = 0.15 seconds. For 1000 in 6 seconds the gap is about 0.006,
    /// less than a frame of 0.017, so some frames release two or three.
    /// </summary>
    [Theory]
    [InlineData(10, 60f, 4.5)]     // within the bound: one every half second, as ever
    [InlineData(400, 60f, 60.0)]   // a long line: released faster, within the bound
    [InlineData(1000, 6f, 6.0)]    // faster than a frame (a short bound for the test): several a frame
    public void A_car_park_of_any_size_releases_within_its_bound_and_pays_every_car(int cars, float maxSeconds, double releases)
    {
        using var f = new StackMakerFixture(m => m.m_carParkSettings.carParkMaxSeconds = maxSeconds);
        f.Register(K.Car, cars);
        double start = f.World.Time.Now;
        f.Maker.StartCarParking();
        f.Collect();
        f.RunUntil(() => f.ParkEnds.Count == 1, maxSeconds: maxSeconds + 10f);
        // Runs on past the end so that a car released or paid for too late would be included and
        // upset the counts below.
        f.RunSeconds(1.5f);

        // Every car released once, the last no later than the bound; parking ends a frame and a drive after it.
        Assert.Equal(cars, f.Items.Count);
        // The last release may come up to 0.6 seconds early but hardly late, because the bound is
        // an upper limit.
        Assert.InRange(f.Items[^1].time - start, releases - 0.6, releases + 0.05);
        Assert.Equal(f.Items[^1].time + 1f / 60 + 1f, f.ParkEnds[0].time, 0.02);
        // Each car pays its value once, all of them before parking ends.
        Assert.Equal(cars, f.Pays.Count);
        Assert.True(f.Pays[^1].time <= f.ParkEnds[0].time + 1e-6);
        // The car's value is read from the settings, so this check still holds if the value is
        // changed there.
        Assert.Equal(cars * f.Settings.For(K.Car).StackItemValue, f.Score.ItemValues[(int)K.Car]);
        // The rows and the target go back as far as the count asks, signs or not.
        Assert.Equal(TargetStart + new Vector3(0, 0, -(50 + 10 * (cars / 2))), f.ParkEnds[0].at);
    }

    [Fact]
    public void After_four_parked_cars_the_first_tower_sign_reads_x3()
    {
        using var f = new StackMakerFixture();
        f.Register(K.Car, 4);
        f.Register((K.House, 0));
        f.Maker.StartCarParking();
        f.RunUntil(() => f.ParkEnds.Count == 1);
        // Has to follow the end of parking, because the tower's numbering goes on from the sign
        // count that parking leaves behind.
        f.Maker.StartStackMaker();
        Assert.Equal(2, f.Ground.multiplierCount);
        // Four cars fill two rows, which use up the first two ground signs, so the tower begins at
        // x3. Its materials do not carry on in the same way but start again from the first.
        Assert.Equal("x3", f.Vertical.multipliers[0].m_multiText.Text);
        Assert.Same(f.Materials[0], f.Vertical.multipliers[0].m_renderer.Material);
        Assert.Equal("x4", f.Vertical.multipliers[1].m_multiText.Text);
    }

    [Fact]
    public void The_preview_steps_a_row_back_after_each_even_line_unlike_the_parking()
    {
        var settings = new CarParkSettings { carParkYOffSet = 0f, previewNumber = 5 };
        var lines = new List<CarParkSettings.PreviewLine>();
        settings.DrawCarParkPreview(new Vector3(0, 0, 100), lines);
        Assert.Equal(5, lines.Count);
        float s55 = MathF.Sin(55 * MathF.PI / 180), c55 = MathF.Cos(55 * MathF.PI / 180);
        for (int k = 0; k < 5; k++)
        {
            float side = k % 2 == 0 ? 1 : -1;
            // A row back after every even line: lines 1 and 2 share the second row.
            var start = new Vector3(18 * side, 0, 100 - 35 - 10 * ((k + 1) / 2));
            // For k from 0 to 4, (k + 1) / 2 gives 0, 1, 1, 2, 2 and so Z of 65, 55, 55, 45, 45.
            // Parking uses k / 2, which gives rows 0, 0, 1, 1, 2.
            Assert.Equal(start, lines[k].From);
            var end = start + new Vector3(-side * s55, 0, c55) * 15;
            Assert.True(Vector3.Distance(end, lines[k].To) < 1e-3f);
            Assert.Equal(new Brightmoor.Platform.Rendering.Rgba(0, 1, 0, 1), lines[k].Color);
        }
        // Emptied so that a line found afterwards could only come from the second call, which is
        // asked for a preview of no cars.
        lines.Clear();
        new CarParkSettings { previewNumber = 0 }.DrawCarParkPreview(Vector3.Zero, lines);
        Assert.Empty(lines);
    }
}
