using System.Text.Json;
using Brightmoor.Game;

namespace Brightmoor.Game.Tests;

/// <summary>Level 1 played to the road's end through the real input path (pointer presses and drags).</summary>
public class RideScenarioTests
{
    sealed class Ride : IDisposable
    {
        public readonly GameSession Session;
        public readonly List<string> Lines = new();
        public int Returns, ReturnedValue, Volleys, Added, Taken, Made;
        readonly LogTap _log = new();

        public Ride(string mode)
        {
            Session = GameSession.Start(new GameOptions { DataDir = "", Autoplay = mode, Seed = 7 });
            Session.LevelEndLine += Lines.Add;
            FlyingBillCollectible.OnBillReturn += OnReturn;
            PlayerShootingControl.OnAmmoAdd += OnAdd;
            MoneyMaker.OnMakeMoney += OnMake;
        }

        void OnMake(int v) => Made += v;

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
            Session.Dispose();
            _log.Dispose();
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
        Assert.Equal(ride.ReturnedValue + ride.Made, ride.Added); // returning bills and paying tiers
        var levelTarget = Brightmoor.Platform.World.Current!.Find<LevelManager>()!.TargetMoney;
        Assert.Equal(ammo >= levelTarget, end.GetProperty("win").GetBoolean());
        // the ride lasts about a minute at the car's start speed
        Assert.InRange(end.GetProperty("frames").GetInt32(), 45 * 60, 75 * 60);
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
}
