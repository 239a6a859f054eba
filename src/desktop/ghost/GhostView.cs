using System.Numerics;
using Brightmoor.Desktop.Rendering;
using Brightmoor.Game.Content;
using Brightmoor.Game.Ghost;
using Brightmoor.Game.Replay;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Storage;
using Brightmoor.Platform.UI;
using Raylib_cs;
using Material = Brightmoor.Platform.Rendering.Material;

namespace Brightmoor.Desktop.Ghost;

/// <summary>
/// The best run's ghost in the window: a see-through copy of the car and its rider where the race puts
/// it, drawn with the scene but no part of the world, and the "BEST $N" read-out with the player's lead
/// or lag at the same point of the road under the money.
/// </summary>
public sealed class GhostView
{
    const float Alpha = 0.4f;
    /// <summary>Where the ghost rides against the best run's own place: a lane to the left, clear of the player's car.</summary>
    static readonly Vector3 Beside = new(-2.6f, 0, 0);
    static readonly Rgba Tint = Rgba.Hex(0xCFE3FF);
    static readonly MoneyText BestText = new("BEST $");
    static readonly Color Panel = new(20, 28, 40, 150);
    static readonly Color Ahead = new(140, 240, 150, 255), Behind = new(255, 176, 120, 255), Even = new(235, 235, 235, 255);

    readonly SceneObject _car;
    readonly SceneObject? _rider;
    readonly List<MeshRenderer> _renderers = new();
    readonly GhostRace _race;

    public GhostRace Race => _race;

    /// <summary>
    /// Builds the look-alike; make it before the game's world (so that it takes none of the world's
    /// object ids). <paramref name="bests"/> are the best runs the player's progress keeps.
    /// </summary>
    public GhostView(BestRuns bests, string? contentDir)
    {
        _race = new GhostRace(bests, contentDir);
        _car = PlayerRig.BuildLookAlike();
        for (int i = 0; i < _car.ChildCount; i++)
            if (_car.GetChild(i).Name == RigPart.Rider) _rider = _car.GetChild(i);
        Collect(_car);
    }

    /// <summary>The ghost of a campaign run that keeps its best runs (see <see cref="Replay.BestRunKeeper.KeepsBests"/>); none for others.</summary>
    public static GhostView? For(DesktopOptions options)
    {
        if (!Replay.BestRunKeeper.KeepsBests(options)) return null;
        var data = AppFolders.Resolve(options.DataDir, options.ConfigDir, options.StateDir).Data;
        return new GhostView(BestRuns.In(data), options.ToGameOptions().ContentDir);
    }

    void Collect(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer r) continue;
            var c = r.Material.Color;
            r.Material = new Material(new Rgba(Lerp(c.R, Tint.R), Lerp(c.G, Tint.G), Lerp(c.B, Tint.B), Alpha), "Ghost " + r.Material.Name)
            {
                Emission = MathF.Max(r.Material.Emission, 0.25f),
            };
            r.CastsShadow = false;
            _renderers.Add(r);
        }
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i));
    }

    static float Lerp(float a, float b) => a + (b - a) * 0.55f;

    /// <summary>After each step of the player's world.</summary>
    public void AfterStep(World world)
    {
        _race.AfterStep(world);
        _scale = world.Services.TryGet<Brightmoor.Game.Preferences.PlayerSettings>()?.UiScale ?? 1f;
    }

    // The player's interface scale, which the in-game read-outs above this one follow.
    float _scale = 1f;

    /// <summary>Puts the ghost where the race says, for the renderer to draw with the scene (or not at all).</summary>
    public void BeforeDraw(GameRenderer renderer)
    {
        var ride = _race.Ride;
        if (ride.Visible)
        {
            // Both cars ride the same road at the same pace: the ghost takes the lane beside the player's.
            _car.LocalPosition = ride.Position + Vector3.Transform(Beside, ride.Rotation);
            _car.LocalRotation = ride.Rotation;
            if (_rider != null) _rider.LocalRotation = ride.RiderRotation;
        }
        renderer.Extra = ride.Visible ? _renderers : null;
    }

    /// <summary>"BEST $N" and, under it, the player's lead or lag at the same point of the road, under the money and the target, while a ghost rides the level.</summary>
    public void DrawReadOut(UiRenderer ui, Letterbox area)
    {
        var ride = _race.Ride;
        if (!ride.ShowsReadOut) return;
        float h = area.Height, w = area.Width, scale = Math.Clamp(_scale, 0.5f, 2f);
        float size = h * 0.024f * scale;
        // Under the in-game cluster of money and target, which the interface scale grows from the top.
        var pill = new Rectangle(area.X + w * (0.5f - 0.18f * scale), area.Y + h * 0.233f * scale, w * 0.36f * scale, size * 2.9f);
        ui.DrawBox(pill, size * 0.8f, Panel);
        float centre = pill.X + pill.Width * 0.5f;
        // Rectangles of no width: the text is placed by its alignment at a point, never wrapped.
        ui.DrawText(BestText.For(ride.BestMoney), new Rectangle(centre, pill.Y + size * 0.2f, 0, size * 1.3f), size, 1f, Color.White, TextAlign.Center, true, Color.Blank);
        var row = new Rectangle(centre, pill.Y + size * 1.45f, 0, size * 1.2f);
        int d = ride.Difference;
        if (d == 0)
        {
            ui.DrawText("EVEN", row, size * 0.8f, 1f, Even, TextAlign.Center, true, Color.Blank);
            return;
        }
        // The sign and the word say it; the colour only helps.
        var colour = d > 0 ? Ahead : Behind;
        float gap = size * 0.2f;
        ui.DrawText(d > 0 ? MoneyText.Gain.For(d) : MoneyText.Loss.For(-d), row with { X = centre - gap }, size * 0.8f, 1f, colour, TextAlign.Right, true, Color.Blank);
        ui.DrawText(d > 0 ? "AHEAD" : "BEHIND", row with { X = centre + gap }, size * 0.62f, 1f, colour, TextAlign.Left, true, Color.Blank);
    }
}
