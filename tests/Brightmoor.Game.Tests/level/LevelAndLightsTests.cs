/*
 * Checks what a level does once loaded: its sky and sun follow the car's progress, its targets are
 * prepared in order, and depths are turned into fractions of the road. The constructor sets up a
 * game manager without the game loader, then the loader's scene, and most tests load Level_1
 * themselves. Preparation happens either in the level manager's first frame, by stepping the
 * world, or by calling OnLevelLoad directly. Progress arrives through a static event on the
 * player's car, so no driving is needed.
 */
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Game.Tests;

public class LevelAndLightsTests : IDisposable
{
    readonly FlowFixture _f = new(fromGameLoader: false);
    readonly GameManager _gm;
    public LevelAndLightsTests()
    {
        _gm = _f.World.CreateObject("gm").AddComponent(new GameManager { m_fromGameLoader = false, m_gameSettings = _f.Settings });
        _f.World.Scenes.LoadNow("Game_Loader");
    }
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The blend value sits on the world's own sky material, which outlives the level scene, so the
    /// level has to put it back when it goes.
    /// </summary>
    float Sky => _f.World.Render.SkyMaterial.GetFloat(RenderSettings.SkyBlendParameter);

    [Fact]
    public void The_sky_and_light_follow_progress_only_once_prepared_and_return_to_the_start_on_unload()
    {
        _f.World.Scenes.LoadNow("Level_1");
        var lights = _f.World.Find<LightsManager>()!;
        var sun = lights.m_globalLight!;
        Assert.NotNull(sun);
        // Red is a marker: while it stays, nothing has written to the light. Progress raised
        // before preparation must leave it, and preparation then replaces it with the colour for
        // the start.
        sun.Color = Rgba.Red;
        PlayerCarControl.RaiseProgress(0.7f);
        Assert.Equal(0f, Sky);
        Assert.Equal(Rgba.Red, sun.Color);

        _f.World.Run(3); // the manager's first frame prepares the level
        Assert.Equal(0f, Sky);
        Assert.Equal(Rgba.White, sun.Color);
        PlayerCarControl.RaiseProgress(0.5f);
        Assert.Equal(0.5f, Sky);
        // Halfway along, the light is the mid grey of the fixture's gradient at 0.5, having been
        // white at 0.
        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f), sun.Color);

        _f.World.Scenes.Unload("Level_1");
        // The reset is read one step after the unload.
        _f.World.Step(1 / 60f);
        Assert.Equal(0f, Sky);
    }

    sealed class Target : Upgradeable
    {
        public List<string> Log = null!;
        public override void InitUpgradeable() => Log.Add(Object.Name);
    }

    [Fact]
    public void Preparation_initialises_targets_in_list_order_and_reports_once_per_load()
    {
        _f.World.Scenes.LoadNow("Level_1");
        var level = _f.World.Find<LevelManager>()!;
        var log = new List<string>();
        // The names are out of alphabetical order, so sorting them would show in the log.
        foreach (var name in new[] { "c", "a", "b" })
            level.upgradeables.Add(_f.World.CreateObject(name).AddComponent(new Target { Log = log }));
        // Called directly and without a world step, so the level manager's own first frame cannot
        // add a second preparation.
        level.OnLevelLoad();
        Assert.Equal(new[] { "c", "a", "b" }, log);
        Assert.Single(_f.Events, e => e.StartsWith("loadEnd"));
    }

    [Theory]
    [InlineData(new[] { Upgradeable.UpgradeableType.Person, Upgradeable.UpgradeableType.Car }, false)]
    [InlineData(new[] { Upgradeable.UpgradeableType.Person, Upgradeable.UpgradeableType.Combo }, true)]
    [InlineData(new[] { Upgradeable.UpgradeableType.House }, true)]
    [InlineData(new Upgradeable.UpgradeableType[0], false)]
    public void Houses_are_included_when_a_house_or_combo_target_is(Upgradeable.UpgradeableType[] kinds, bool expected)
    {
        var level = new LevelManager();
        // The same component class stands in for all kinds with its UpgradeType set, so the answer
        // depends on that field and not on the class. A list without targets gives false.
        foreach (var k in kinds) level.upgradeables.Add(new UpgradeableHouse { UpgradeType = k });
        Assert.Equal(expected, level.includeHouses);
    }

    /// <summary>
    /// 25 of 100 gives 0.25, and depths before the start or past the end are held at 0 and 1. When
    /// start and end coincide the length is 0, and the result is 0 rather than a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 25, 0.25f)]
    [InlineData(0, 100, -10, 0f)]
    [InlineData(0, 100, 130, 1f)]
    [InlineData(40, 40, 70, 0f)]
    public void Placement_fraction_comes_from_depth_between_player_and_end(float start, float end, float z, float expected)
    {
        _f.World.Scenes.LoadNow("Level_1");
        var level = _f.World.Find<LevelManager>()!;
        // The player and the end stand at different x, 3 and -2, so a fraction measured by
        // straight distance instead of z would come out wrong.
        level.m_playerManager.Object.Position = new System.Numerics.Vector3(3, 0, start);
        level.m_endSceneDirector.Object.Position = new System.Numerics.Vector3(-2, 0, end);
        Assert.Equal(expected, level.DepthFraction(z), 5);
    }
}
