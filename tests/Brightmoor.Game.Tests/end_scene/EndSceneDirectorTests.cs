/*
 * Checks the whole end sequence on the shipped content: order and timing of events, money paid,
 * camera views and the level report. The fixture subscribes to the game's static events, builds
 * the player rig, the item pools and the end area, and logs each event with its world time. A test
 * registers money makers, calls OnReachLevelEnd on the player manager and then steps the world,
 * because nothing moves unless it is stepped. Registration has to come first, since it decides
 * what is parked and stacked. Disposing the fixture unhooks the static events again.
 */
using System.Numerics;
using System.Text.Json;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Cameras;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Timeline;
using Tallowick.ObjectPooling;
using K = Upgradeable.UpgradeableType;

namespace Brightmoor.Game.Tests;

/// <summary>
/// The shipped end area and timeline at the end of a 200-long road, around the player rig and its
/// manager (a level manager holds the money target), with the shipped stack items in the pools.
/// Records the end scene's channels in order, with their times.
/// </summary>
sealed class EndSceneFixture : IDisposable
{
    public readonly PlayerManagerFixture P;
    public readonly EndSceneDirector Director;
    public readonly EndSceneStackMaker Maker;
    public readonly TimelinePlayer Timeline;
    /// <summary>
    /// Filled in raise order, so a test can compare the sequence of names as well as the times
    /// between them.
    /// </summary>
    public readonly List<(string what, double time)> Events = new();
    public readonly List<(int value, double time)> Pays = new();

    public World World => P.World;

    public EndSceneFixture(int targetMoney = 150)
    {
        // Listening before the game's own listeners, so that nested raises are recorded in raise order.
        PlayerManager.OnPlayerReachEnd += OnReachEnd;
        EndSceneDirector.OnEndSceneBegin += OnBegin;
        EndSceneStackMaker.OnCarParkEnd += OnParkEnd;
        EndSceneStackMaker.OnEndSceneStackFinish += OnStackFinish;
        EndSceneDirector.OnEndSceneFinish += OnFinish;
        PlayerManager.OnLevelFinish += OnLevelFinish;
        StackItem.OnStackAddValue += OnPay;
        P = new PlayerManagerFixture(targetMoney);
        var scene = World.Scenes.ActiveScene!;
        var stackPooler = scene.Create("Stack Items").AddComponent(new ObjectPooler { objectToPool = EndSceneContent.StackItemTemplates });
        var pools = ObjectPoolManager.instance;
        // Slots 0 and 1 keep the player fixture's poolers and the stack items go into slot 3. Slot
        // 2 stays null; the null! only quiets the compiler.
        pools.objectPoolers = new[] { pools.objectPoolers![0], pools.objectPoolers[1], null!, stackPooler };

        // The end area is built and tied to the player manager while still detached, and joins the
        // scene only when it is complete.
        var end = new SceneObject("End Scene") { Position = new Vector3(0, 0, 200) };
        Director = end.AddComponent<EndSceneDirector>();
        EndSceneContent.Build(end, Director, P.Manager);
        scene.Add(end);
        Maker = end.GetComponent<EndSceneStackMaker>()!;
        Timeline = Director.m_director;

        World.Step(1 / 60f);
    }

    void Add(string what) => Events.Add((what, World.Time.Now));
    void OnReachEnd() => Add("reachEnd");
    void OnBegin() => Add("begin");
    void OnParkEnd(Vector3 _) => Add("parkEnd");
    void OnStackFinish() => Add("stackFinish");
    void OnFinish() => Add("finish");
    /// <summary>
    /// The result becomes part of the name, as "levelFinish True" or "levelFinish False", so
    /// expected names have to be put together the same way.
    /// </summary>
    void OnLevelFinish(bool win) => Add("levelFinish " + win);
    void OnPay(int value) => Pays.Add((value, World.Time.Now));

    /// <summary>
    /// Single throws when the event is missing or was raised twice, so each use also checks that it
    /// came exactly once.
    /// </summary>
    public double TimeOf(string what) => Events.Single(e => e.what == what).time;

    public void Register(params K[] kinds)
    {
        foreach (var kind in kinds) MoneyMaker.RaiseMoneyMakerEnable((int)kind, 0);
    }

    /// <summary>
    /// The events are static and would keep this fixture alive and recording during later tests.
    /// The handlers go before the player fixture, so nothing raised during its teardown is logged.
    /// </summary>
    public void Dispose()
    {
        PlayerManager.OnPlayerReachEnd -= OnReachEnd;
        EndSceneDirector.OnEndSceneBegin -= OnBegin;
        EndSceneStackMaker.OnCarParkEnd -= OnParkEnd;
        EndSceneStackMaker.OnEndSceneStackFinish -= OnStackFinish;
        EndSceneDirector.OnEndSceneFinish -= OnFinish;
        PlayerManager.OnLevelFinish -= OnLevelFinish;
        StackItem.OnStackAddValue -= OnPay;
        P.Dispose();
    }
}

public class EndSceneDirectorTests
{
    [Theory]
    [InlineData(180, true)]   // 100 + 4 items × 20 equals the target: a win
    [InlineData(181, false)]
    public void The_end_scene_parks_then_stacks_then_lands_and_finishes_the_level_once(int target, bool win)
    {
        using var f = new EndSceneFixture(target);
        // The kinds are mixed on purpose of the check: the two cars must still pay first, during
        // parking, and the house and the person afterwards, during stacking.
        f.Register(K.Car, K.House, K.Car, K.Person);
        Assert.Equal(4, f.Director.upgradeCount);
        f.P.Manager.OnReachLevelEnd();
        f.World.RunSeconds(25f);

        Assert.Equal(new[] { "reachEnd", "begin", "parkEnd", "stackFinish", "finish", "levelFinish " + win }, f.Events.Select(e => e.what));
        // The parking starts at the timeline's stack-maker signal; the cars pay before the stacking starts.
        Assert.Equal(EndSceneContent.StackMakerBeginTime, f.TimeOf("parkEnd") - f.TimeOf("begin") - (2 * 0.5f - 0.5f + 1f + 1 / 60f), 0.05f);
        Assert.Equal(4, f.Pays.Count);
        Assert.All(f.Pays.Take(2), p => Assert.True(p.time <= f.TimeOf("parkEnd")));
        Assert.All(f.Pays.Skip(2), p => Assert.True(p.time > f.TimeOf("parkEnd") && p.time < f.TimeOf("stackFinish")));
        // The values are summed per kind in the order person, car, house: one person 20, two cars
        // 40, one house 20.
        Assert.Equal(new[] { 20, 40, 20 }, f.P.Score.ItemValues);
        Assert.Equal(180, f.P.Shooting.CurrentAmmo);
        Assert.Equal(180, f.P.Score.FinalMoney);

        // Once the last object has landed and the tower has been held a moment, the timeline plays the
        // jump, then the chosen sequence, which keeps looping.
        Assert.True(f.Maker.LastLandingTime > f.TimeOf("stackFinish"));
        // Takes the landing and the hold out of the finish time, which leaves only the time the
        // timeline needs to play from its resume point to the finish.
        double finishAfterHold = f.TimeOf("finish") - (f.Maker.LastLandingTime + f.Director.m_towerHoldTime);
        // The time from the start of the chosen sequence to its post-game mark. Victory and defeat
        // occupy different stretches of the timeline, so each has its own pair of times.
        float postGame = win ? EndSceneContent.VictoryPostGameTime - EndSceneContent.VictoryStartTime : EndSceneContent.DefeatPostGameTime - EndSceneContent.DefeatStartTime;
        // The timeline resumes at PlayerAnimStartTime, plays to LandTime and jumps from there to
        // the chosen sequence, so the two stretches add up. The tolerance of 0.05 s is three
        // frames.
        Assert.Equal(EndSceneContent.LandTime - EndSceneContent.PlayerAnimStartTime + postGame, finishAfterHold, 0.05f);
        Assert.True(f.Timeline.IsPlaying);
        Assert.Equal(1f, f.Timeline.RootSpeed);
        // The 25 seconds run well past the finish, so a time still inside the loop's bounds shows
        // that the timeline goes round instead of running out.
        if (win) Assert.InRange(f.Timeline.Time, EndSceneContent.VictoryLoopTime, EndSceneContent.VictoryLoopEndTime);
        else Assert.InRange(f.Timeline.Time, EndSceneContent.DefeatLoopTime, EndSceneContent.DefeatLoopEndTime);
        var rider = f.P.Manager.m_animator!;
        Assert.Equal(win ? EndSceneContent.VictoryState : EndSceneContent.DefeatState, rider.CurrentStateName);
        Assert.Equal(win, f.World.FindAll<Brightmoor.Platform.Effects.ParticleEffect>().Any(p => p.Name == "Victory Confetti"));
    }

    [Fact]
    public void Without_money_makers_parking_and_stacking_end_at_the_signal_and_the_timeline_resumes_at_once()
    {
        using var f = new EndSceneFixture();
        f.P.Manager.OnReachLevelEnd();
        double begin = f.World.Time.Now;
        // Stops about three frames after the signal, early enough to catch the timeline just after
        // it has resumed.
        f.World.RunSeconds(EndSceneContent.StackMakerBeginTime + 0.05f);

        Assert.Equal(new[] { "reachEnd", "begin", "parkEnd", "stackFinish" }, f.Events.Select(e => e.what));
        // Exact equality holds only if both events are raised in the same step: with nothing to
        // park or stack, one follows the other without a frame between them.
        Assert.Equal(f.TimeOf("parkEnd"), f.TimeOf("stackFinish"));
        Assert.Equal(EndSceneContent.StackMakerBeginTime, f.TimeOf("parkEnd") - begin, 0.02f);
        // Resumed at the player-animation time, a couple of frames on.
        Assert.InRange(f.Timeline.Time, EndSceneContent.PlayerAnimStartTime, EndSceneContent.PlayerAnimStartTime + 0.06f);
        Assert.Equal(1f, f.Timeline.RootSpeed);
        Assert.Equal(EndSceneContent.JumpState, f.P.Manager.m_animator!.CurrentStateName);

        // Long enough for the jump and the defeat sequence to reach the level's finish.
        f.World.RunSeconds(5f);
        Assert.Equal("levelFinish False", f.Events[^1].what); // 100 is short of 150
        Assert.Empty(f.Pays);
    }

    [Fact]
    public void The_finish_arch_posts_stay_out_of_the_shot_of_the_car_at_the_end()
    {
        using var f = new EndSceneFixture();
        var brain = f.P.Rig.Rig.Cameras.Brain;
        var finale = f.Director.Object.GetComponentsInChildren<VirtualCamera>().Single(c => c.Object.Name == "End Finale Camera");
        var posts = f.Director.Object.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Object.Name.StartsWith("Post") && r.Object.Parent?.Name == "Finish Arch").Select(r => r.Object).ToList();
        // Guards the name filter above: if the posts were renamed, the list would be empty and the
        // loops below would pass without checking anything.
        Assert.Equal(18, posts.Count);
        f.Register(K.Car);
        // The follower is set to the end of the road by hand, because the test reports the level
        // end without riding there.
        f.P.Rig.Rig.Follower.Percent = 1f;
        f.P.Manager.OnReachLevelEnd();
        while (f.Timeline.Time < EndSceneContent.VictoryStartTime + 0.5f && f.World.Time.Now < 60) f.World.Step(1 / 60f);
        var view = brain.Output;
        // The positions match exactly only when the finale camera alone drives the view, with no
        // blend left over.
        Assert.Equal(finale.State.RawPosition, view.RawPosition);

        // The game's portrait screen: the view's width is nine sixteenths of its height.
        float tanV = MathF.Tan(view.FieldOfView * MathF.PI / 360), tanH = tanV * 9 / 16;
        // The inverse of the camera's rotation turns world offsets into the camera's own axes,
        // where Z is the depth in front of it.
        var toView = Quaternion.Inverse(view.RawRotation);
        // Each post is sampled on a grid of 5 × 9 × 5 points, denser along its height, because
        // testing the centre or the corners alone could miss a part that crosses the view.
        foreach (var post in posts)
            for (int i = 0; i <= 4; i++)
                for (int j = 0; j <= 8; j++)
                    for (int k = 0; k <= 4; k++)
                    {
                        // Runs over a unit cube centred on the origin: i = 0 gives -0.5 and i = 4
                        // gives 0.5. The post's world matrix then stretches and places it.
                        var local = new Vector3(i / 4f - 0.5f, j / 8f - 0.5f, k / 4f - 0.5f);
                        var p = Vector3.Transform(Vector3.Transform(local, post.WorldMatrix) - view.RawPosition, toView);
                        bool seen = p.Z > 0.1f && MathF.Abs(p.X) < p.Z * tanH && MathF.Abs(p.Y) < p.Z * tanV;
                        Assert.False(seen, $"{post.Name} at {post.Position} shows in the shot");
                    }
    }

    /// <summary>Whether <paramref name="p"/> lies inside the game's portrait view, within <paramref name="margin"/> of its half-sizes.</summary>
    static bool InView(CameraState view, Vector3 p, float margin)
    {
        // The field of view is the full vertical angle in degrees, so dividing by 360 gives half
        // of it in radians. At 60 degrees tanV is 0.577 and tanH 0.325, so at depth 10 the view
        // reaches 5.77 up and 3.25 sideways.
        float tanV = MathF.Tan(view.FieldOfView * MathF.PI / 360), tanH = tanV * 9 / 16;
        var v = Vector3.Transform(p - view.RawPosition, Quaternion.Inverse(view.RawRotation));
        // Points behind the camera or closer than 0.1 are rejected first, since the comparisons
        // with depth mean nothing there. A margin below 1 keeps a border free along the edges.
        return v.Z > 0.1f && MathF.Abs(v.X) < v.Z * tanH * margin && MathF.Abs(v.Y) < v.Z * tanV * margin;
    }

    [Fact]
    public void The_wide_shot_shows_the_whole_car_with_the_car_park_ahead_and_rises_clear_of_the_finish_arch()
    {
        using var f = new EndSceneFixture();
        var brain = f.P.Rig.Rig.Cameras.Brain;
        var all = f.Director.Object.GetComponentsInChildren<MeshRenderer>();
        var arch = all.Where(r => r.Object.Parent?.Name == "Finish Arch").ToList();
        Assert.NotEmpty(arch);
        f.Register(K.Car);
        f.P.Rig.Rig.Follower.Percent = 1f;
        f.P.Manager.OnReachLevelEnd();
        // Up to the moment the wide shot alone drives the view, between the ride's view and the stack camera.
        while (f.Timeline.Time < 1.9f && f.World.Time.Now < 60)
        {
            // The view is checked after every frame, since a camera that ends in a good place
            // could still pass through the arch on its way.
            f.World.Step(1 / 60f);
            var eye = brain.Output.RawPosition;
            foreach (var part in arch)
            {
                var (a, b) = part.Bounds;
                // The component-wise minimum equals the low corner only if the eye is at or above
                // it on all three axes, and likewise for the maximum. Together they test the eye
                // against the part's box grown by 0.3 on each side.
                bool inside = Vector3.Min(eye, a - new Vector3(0.3f)) == a - new Vector3(0.3f) && Vector3.Max(eye, b + new Vector3(0.3f)) == b + new Vector3(0.3f);
                Assert.False(inside, $"the camera passes through the arch's {part.Object.Name} at t = {f.Timeline.Time:0.00}");
            }
        }
        var view = brain.Output;
        var wide = f.Director.Object.GetComponentsInChildren<VirtualCamera>().Single(c => c.Object.Name == "End Wide Camera");
        // Proves that the blend from the ride's view is over, so the checks below judge the wide
        // camera itself.
        Assert.Equal(wide.State.RawPosition, view.RawPosition);

        foreach (var part in f.P.Rig.Rig.CarControl.Object.GetComponentsInChildren<MeshRenderer>())
        {
            var (a, b) = part.Bounds;
            for (int i = 0; i < 8; i++)
            {
                // The three bits of i pick the low or high side per axis, which gives all eight
                // corners: i = 5 takes b.X, a.Y and b.Z.
                var corner = new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
                Assert.True(InView(view, corner, 0.92f), $"the car's {part.Object.Name} is cut at the shot's edge");
            }
        }
        var ahead = all.Where(r => r.Object.Name == "Tower Plinth" || r.Object.Parent?.Name == "Bay").ToList();
        // Makes sure the filter found the bays and not just the plinth, so the loop after it has
        // something to check.
        Assert.True(ahead.Count > 4);
        // Only the centres have to be in view here, so a bay may be cut at the edge, unlike the
        // car, whose corners must all fit.
        foreach (var part in ahead) Assert.True(InView(view, part.BoundsCenter, 1f), $"{part.Object.Name} at {part.BoundsCenter} is out of the wide shot");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void When_the_cars_have_parked_they_stand_near_in_the_tower_shot_and_no_empty_row_of_bays_is_left(int cars)
    {
        using var f = new EndSceneFixture();
        var brain = f.P.Rig.Rig.Cameras.Brain;
        // Two cars share a row, so 1 to 7 cars cover half-filled and full rows up to all four rows
        // of bays.
        f.Register(Enumerable.Repeat(K.Car, cars).ToArray());
        f.P.Manager.OnReachLevelEnd();
        // The shot the moment before the parking ends: every car is in its bay, the target at its end.
        var view = brain.Output;
        while (!f.Events.Any(e => e.what == "parkEnd") && f.World.Time.Now < 60)
        {
            // Read before the step, so when the loop ends this still holds the view from before
            // the frame that raised parkEnd.
            view = brain.Output;
            f.World.Step(1 / 60f);
        }
        var parked = f.Maker.m_stackContainer.GetComponentsInChildren<StackItem>().Where(i => i.m_upgradeableType == K.Car).ToList();
        Assert.Equal(cars, parked.Count);
        foreach (var car in parked)
        {
            Assert.True(InView(view, car.Object.Position, 0.95f), $"a parked car at {car.Object.Position} is out of the tower shot");
        }
        // The last row stands just beyond the tower (the camera 30 from it): near enough to fill the shot, not toys far beyond an empty stretch.
        float nearest = parked.Min(c => Vector3.Distance(c.Object.Position, view.RawPosition));
        Assert.True(nearest < 50f, $"the nearest parked car is {nearest:0.0} from the camera");
        // Where the tower rises, every parked car and every risen sign stands behind it: none covers it, none is cut at the shot's edge.
        float tower = f.Maker.m_stackTargetTransform.Position.Z;
        var ground = f.Maker.m_endSceneMultipliers[0];
        // Rounds up, so a single car still opens a row: 1 car gives 1 row, 3 give 2 and 7 give 4.
        Assert.Equal((cars + 1) / 2, ground.multiplierCount);
        foreach (var car in parked) Assert.True(car.Object.Position.Z > tower + 3f, $"a parked car at {car.Object.Position} stands in front of the tower at {tower}");
        // The signs get a slightly smaller clearance than the cars, 2.5 against 3, but must stand
        // behind the tower as well.
        for (int r = 0; r < ground.multiplierCount; r++)
            Assert.True(ground.multipliers[r].Object.Position.Z > tower + 2.5f, $"sign {r + 1} at {ground.multipliers[r].Object.Position} stands in front of the tower at {tower}");
        var rows = f.Maker.ParkBayRows;
        Assert.Equal(4, rows.Length);
        // Rows that hold a car stay active and the rest are switched off. With 3 cars rows 0 and 1
        // show, and rows 2 and 3 do not.
        for (int r = 0; r < rows.Length; r++) Assert.Equal(r < (cars + 1) / 2, rows[r].ActiveSelf);
    }

    [Fact]
    public void The_camera_track_drives_the_main_camera_and_holds_the_stack_camera_while_frozen()
    {
        using var f = new EndSceneFixture();
        var brain = f.P.Rig.Rig.Cameras.Brain;
        var track = f.Timeline.Outputs.Single(o => o.StreamName == EndSceneDirector.CameraStreamName);
        Assert.Same(brain, track.Binding);
        // Before the end is reached the track must leave the camera to the ride, which makes the
        // override seen later the timeline's doing.
        Assert.False(brain.HasOverride);

        // Three cars: the target's travel is over in 0.7 s, the parking only after 2 s.
        f.Register(K.Car, K.Car, K.Car);
        f.P.Manager.OnReachLevelEnd();
        // Parking n cars takes n × 0.5 - 0.5 + 1 seconds, which is 2 for three cars, so 1.9
        // seconds after the signal falls just before its end.
        f.World.RunSeconds(EndSceneContent.StackMakerBeginTime + 1.9f);
        Assert.DoesNotContain(f.Events, e => e.what == "parkEnd");
        // A speed of zero holds the timeline at the signal's time, yet the camera override has to
        // stay; otherwise the view would drop back to the ride's camera while the show is still
        // running.
        Assert.Equal(0f, f.Timeline.RootSpeed);
        Assert.Equal(EndSceneContent.StackMakerBeginTime, f.Timeline.Time, 3);
        Assert.True(brain.HasOverride);
        var stackCam = f.Maker.m_stackVCam;
        Assert.Equal(stackCam.State.RawPosition, brain.Output.RawPosition);
        // The stack camera has followed the landing target back past the rows and frames it.
        var framed = stackCam.Follow!.Position + stackCam.FramingOffset;
        // The camera must sit at its set distance from the point it frames, which shows that it
        // has caught up with the moving target.
        Assert.Equal(stackCam.CameraDistance, Vector3.Distance(framed, brain.Output.RawPosition), 0.1f);
    }

    [Fact]
    public void The_tower_camera_stays_on_the_tower_until_the_last_object_has_landed()
    {
        using var f = new EndSceneFixture();
        var brain = f.P.Rig.Rig.Cameras.Brain;
        var stackCam = f.Maker.m_stackVCam;
        // Eight objects: the last falls well after the stack maker reports the tower complete.
        f.Register(K.House, K.House, K.House, K.House, K.Person, K.Person, K.Person, K.Person);
        f.P.Manager.OnReachLevelEnd();
        while (!f.Events.Any(e => e.what == "stackFinish")) f.World.Step(1 / 60f);
        // The landing time is known as soon as the stack maker finishes, while the last object is
        // still falling, so it lies ahead of the current time.
        double landing = f.Maker.LastLandingTime;
        Assert.True(landing > f.World.Time.Now + 0.5f);
        // Goes slightly past the landing: the timeline must still be frozen there, because the
        // hold only begins once the last object is down.
        while (f.World.Time.Now < landing + 0.05f)
        {
            f.World.Step(1 / 60f);
            Assert.Equal(0f, f.Timeline.RootSpeed);
            Assert.Equal(stackCam.State.RawPosition, brain.Output.RawPosition);
        }
        // With the 0.05 seconds above, this ends roughly 0.15 seconds after the hold, which fits
        // the 0.2 second window below.
        f.World.RunSeconds(f.Director.m_towerHoldTime + 0.1f);
        Assert.Equal(1f, f.Timeline.RootSpeed);
        Assert.InRange(f.Timeline.Time, EndSceneContent.PlayerAnimStartTime, EndSceneContent.PlayerAnimStartTime + 0.2f);
    }

    [Fact]
    public void The_level_report_comes_once_at_the_finish_with_the_score_or_with_the_money_left_after_a_theft()
    {
        var lines = new List<JsonElement>();
        // Clone detaches the element from its JsonDocument, so the list can keep it without
        // holding on to the document.
        void OnReport(string line) => lines.Add(JsonDocument.Parse(line).RootElement.Clone());
        LevelReport.OnReport += OnReport;
        try
        {
            using (var f = new EndSceneFixture(targetMoney: 110))
            {
                f.World.CreateObject("Report").AddComponent<LevelReport>();
                // No level is started in this fixture, so the start event is raised by name for
                // the report to hear.
                Channel.Raise(typeof(GameManager), nameof(GameManager.OnLevelStart));
                // One house brings 100 to 120, which is above the target of 110 and makes a win.
                f.Register(K.House);
                f.P.Manager.OnReachLevelEnd();
                f.World.RunSeconds(5f);
                // After 5 seconds the show is still on, so a line here would mean that the report
                // was sent before the finish.
                Assert.Empty(lines);
                f.World.RunSeconds(10f);
                var line = Assert.Single(lines);
                Assert.True(line.GetProperty("win").GetBoolean());
                Assert.Equal(100, line.GetProperty("startAmmo").GetInt32());
                Assert.Equal(120, line.GetProperty("finalMoney").GetInt32());
                Assert.Equal(120, line.GetProperty("ammo").GetInt32());
                Assert.Equal(new[] { 0, 0, 20 }, line.GetProperty("itemValues").EnumerateArray().Select(v => v.GetInt32()));
            }
            lines.Clear();
            using (var f = new EndSceneFixture())
            {
                f.World.CreateObject("Report").AddComponent<LevelReport>();
                // The planted 999s stand for leftovers of an earlier level. The zeros expected
                // below can appear only if they are overwritten.
                f.P.Score.StartAmmo = 999;
                f.P.Score.FinalMoney = 999;
                Channel.Raise(typeof(GameManager), nameof(GameManager.OnLevelStart));
                // Takes all the money while the end is never reached, so the level is lost without
                // an end scene.
                f.P.Shooting.ReduceAmmo(100);
                f.World.RunSeconds(3f);
                var line = Assert.Single(lines);
                Assert.False(line.GetProperty("win").GetBoolean());
                Assert.Equal(0, line.GetProperty("startAmmo").GetInt32());
                Assert.Equal(0, line.GetProperty("finalMoney").GetInt32());
                Assert.Equal(0, line.GetProperty("ammo").GetInt32());
            }
        }
        finally { LevelReport.OnReport -= OnReport; }
    }
}
