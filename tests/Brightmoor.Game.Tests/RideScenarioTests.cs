using System.Text.Json;

namespace Brightmoor.Game.Tests;

/// <summary>Level 1 played to the road's end through the real input path (pointer presses and drags).</summary>
public class RideScenarioTests
{
    sealed class Ride : IDisposable
    {
        public readonly GameSession Session;
        public readonly List<string> Lines = new();
        public int Returns, ReturnedValue, Added, Taken, Made, Stacked;
        readonly LogTap _log = new();
        // A run of the game starts without a score counter; its first level's stack maker makes it.
        readonly ScoreCounter? _savedScore = EndSceneStackMaker.ScoreCounterInstance;

        public Ride(string mode, (int width, int height)? screen = null)
        {
            EndSceneStackMaker.ScoreCounterInstance = null;
            Session = GameSession.Start(new GameOptions { DataDir = "", Autoplay = AutoplayMode.Parse(mode, out _), Seed = 7, ContentDir = ShowcaseContent.Dir });
            if (screen is var (width, height)) (Session.World.Screen.Width, Session.World.Screen.Height) = (width, height);
            Session.LevelEndLine += Lines.Add;
            FlyingBillCollectible.OnBillReturn += OnReturn;
            PlayerShootingControl.OnAmmoAdd += OnAdd;
            MoneyMaker.OnMakeMoney += OnMake;
            StackItem.OnStackAddValue += OnStack;
        }

        void OnMake(int v) => Made += v;
        void OnStack(int v) => Stacked += v;

        void OnReturn(int v) { Returns++; ReturnedValue += v; }
        void OnAdd(int v) { if (v > 0) Added += v; else Taken -= v; }

        public JsonElement PlayToEnd(int maxFrames = 6000)
        {
            for (int i = 0; i < maxFrames && Lines.Count == 0; i++) Session.Step(1 / 60f);
            Assert.Single(Lines);
            return JsonDocument.Parse(Lines[0]).RootElement;
        }

        public void Dispose()
        {
            FlyingBillCollectible.OnBillReturn -= OnReturn;
            PlayerShootingControl.OnAmmoAdd -= OnAdd;
            MoneyMaker.OnMakeMoney -= OnMake;
            StackItem.OnStackAddValue -= OnStack;
            Session.Dispose();
            _log.Dispose();
            EndSceneStackMaker.ScoreCounterInstance = _savedScore;
        }
    }

    [Fact]
    public void Firing_through_the_ride_upgrades_targets_bursts_cash_and_the_ammunition_adds_up()
    {
        using var ride = new Ride("fire");
        var end = ride.PlayToEnd();
        int volleys = end.GetProperty("volleys").GetInt32();
        int ammo = end.GetProperty("ammo").GetInt32();
        Assert.Equal("Level_1", end.GetProperty("scene").GetString());
        Assert.True(volleys > 20, $"volleys {volleys}");
        Assert.True(end.GetProperty("bills").GetInt32() >= volleys);
        Assert.True(end.GetProperty("upgrades").GetInt32() > 0);
        Assert.True(ride.Returns > 0);
        Assert.Equal(10 * ride.Returns, ride.ReturnedValue); // every returning bill brings back 10
        // the one count: the start, less a unit per volley, plus every addition
        Assert.Equal(100 - volleys + ride.Added - ride.Taken, ammo);
        Assert.Equal(ride.ReturnedValue + ride.Made + ride.Stacked, ride.Added); // returning bills, paying tiers, the end scene's items
        // the end scene counted every item into the score and the money, from the money at the road's end
        Assert.Equal(ride.Stacked, end.GetProperty("itemValues").EnumerateArray().Sum(v => v.GetInt32()));
        Assert.Equal(end.GetProperty("startAmmo").GetInt32() + ride.Stacked, end.GetProperty("finalMoney").GetInt32());
        Assert.Equal(ammo, end.GetProperty("finalMoney").GetInt32());
        var levelTarget = Brightmoor.Platform.World.Current!.Find<LevelManager>()!.TargetMoney;
        Assert.Equal(ammo >= levelTarget, end.GetProperty("win").GetBoolean());
        // the ride lasts about a minute at the car's start speed, and the end scene some seconds more
        Assert.InRange(end.GetProperty("frames").GetInt32(), 45 * 60, 90 * 60);
    }

    [Fact]
    public void The_bot_plays_a_narrow_window_as_it_plays_a_large_one()
    {
        string Play((int, int)? screen)
        {
            using var ride = new Ride("fire", screen);
            ride.PlayToEnd();
            return ride.Lines[0];
        }
        var usual = Play(null);
        // Its hand moves in the touch surface's units, not in pixels of whatever window it plays in.
        Assert.Equal(usual, Play((360, 640)));
        Assert.Equal(usual, Play((1080, 1920)));
    }

    [Fact]
    public void Idle_rides_to_the_end_without_a_shot_and_the_same_seed_gives_the_same_report()
    {
        string first;
        using (var ride = new Ride("idle"))
        {
            var end = ride.PlayToEnd();
            Assert.Equal(0, end.GetProperty("volleys").GetInt32());
            Assert.Equal(100, end.GetProperty("ammo").GetInt32());
            first = ride.Lines[0];
        }
        using (var again = new Ride("idle"))
        {
            again.PlayToEnd();
            Assert.Equal(first, again.Lines[0]);
        }
    }

    [Fact]
    public void A_less_skilled_bot_fires_less_of_the_time_and_earns_less_and_the_same_seed_plays_it_the_same()
    {
        JsonElement Play(string mode, out string line)
        {
            using var ride = new Ride(mode);
            var end = ride.PlayToEnd();
            line = ride.Lines[0];
            return end;
        }
        var skilled = Play("fire", out _);
        var clumsy = Play("fire:0.2", out var clumsyLine);
        Play("fire:0.2", out var again);

        Assert.True(clumsy.GetProperty("volleys").GetInt32() < skilled.GetProperty("volleys").GetInt32() * 0.8);
        Assert.True(clumsy.GetProperty("upgrades").GetInt32() < skilled.GetProperty("upgrades").GetInt32());
        Assert.True(clumsy.GetProperty("finalMoney").GetInt32() < skilled.GetProperty("finalMoney").GetInt32());
        Assert.Equal(clumsyLine, again);
    }
}
