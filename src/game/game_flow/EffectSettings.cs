using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Game.Content;

/// <summary>
/// How the ride's moments look and feel: sizes, colours and timings of the effects around firing,
/// hits, gates, the finish and the heads-up display. All of it is for the eye: nothing here changes
/// what a bill pays, when a tier upgrades or what the end scene pays.
/// </summary>
[Brightmoor.Game.Replay.Cosmetic]
public sealed class EffectSettings
{
    // ---- the space in front of the camera ----------------------------------------------------

    /// <summary>A returning bill keeps its size beyond this distance from the camera and shrinks with the distance nearer: it stays hand-sized on the screen.</summary>
    [Range(0.5, 60)] public float BillShrinkDistance = 14f;
    /// <summary>A gate starts folding down when the camera is this far from it...</summary>
    [Range(0, 60)] public float GateFoldStart = 20f;
    /// <summary>...and lies flat from this distance on, before its panel reaches the car.</summary>
    [Range(0, 60)] public float GateFoldEnd = 13f;

    // ---- firing --------------------------------------------------------------------------------

    /// <summary>How far the picture kicks back at each volley, world units, at full screen shake.</summary>
    [Range(0, 2)] public float FireKick = 0.12f;
    /// <summary>Seconds the kick takes to settle.</summary>
    [Range(0.01, 2)] public float FireKickDuration = 0.14f;
    public Rgba MuzzleFlashColor = Rgba.Hex(0xFFF3B0);
    /// <summary>The streak a flying bill leaves behind.</summary>
    public Rgba BillTrailColor = Rgba.Hex(0xE9FFD0, 0.85f);

    // ---- hits ---------------------------------------------------------------------------------

    /// <summary>How much a hit target glows for a moment (0 to 1).</summary>
    [Range(0, 1)] public float HitFlash = 0.55f;
    [Range(0.01, 2)] public float HitFlashDuration = 0.16f;
    /// <summary>How far a hit squashes the target: its height down, its width out, as a share.</summary>
    [Range(0, 0.6)] public float HitSquash = 0.16f;
    /// <summary>The burst of a target moving up a tier.</summary>
    public Rgba UpgradeBurstColor = Rgba.Hex(0xFFD34D);
    /// <summary>Progress bars over targets show only within this distance of the car.</summary>
    [Range(1, 400)] public float PanelRange = 55f;

    // ---- the heads-up display -------------------------------------------------------------------

    /// <summary>How much the money pill swells on a change, as a share of its size.</summary>
    [Range(0, 1)] public float PillPunch = 0.14f;
    [Range(0.01, 3)] public float PillPunchDuration = 0.3f;
    /// <summary>Coins flying into the money pill for one gain, at most.</summary>
    [Range(0, 16)] public int CoinsPerGain = 5;
    [Range(0.05, 3)] public float CoinFlightTime = 0.55f;
    /// <summary>Seconds a stamp ("RATE +1", "FINISH") stays on the screen.</summary>
    [Range(0.1, 5)] public float StampDuration = 1.2f;
    public Rgba GoodStampColor = Rgba.Hex(0x5CFF7A);
    public Rgba BadStampColor = Rgba.Hex(0xFF5A4A);
    public Rgba FinishStampColor = Rgba.Hex(0xFFD34D);

    // ---- the finish -----------------------------------------------------------------------------

    /// <summary>The picture's slow push-in as the car crosses the finish: its field of view at the deepest, over the ride's.</summary>
    [Range(0.3, 1)] public float FinishZoom = 0.8f;
    /// <summary>Seconds of the push-in and its release.</summary>
    [Range(0.1, 5)] public float FinishBeat = 1.4f;
    [Count(1, 8)] public Rgba[] ConfettiColors =
    {
        Rgba.Hex(0xFFD34D), Rgba.Hex(0xFF6FA8), Rgba.Hex(0x5CD6FF), Rgba.Hex(0x7CFF8A), Rgba.Hex(0xFFFFFF),
    };

    // ---- the end scene ---------------------------------------------------------------------------

    /// <summary>Where the tower's spot waits before the cars park, ahead of the road's end (the first row's cars start 62 ahead and come to rest about 70.6 ahead).</summary>
    [Range(20, 100)] public float ParkTowerStart = 70f;
    /// <summary>
    /// How far the tower's spot travels back while the cars park, beyond a row's spacing for each two
    /// cars (the car park's stack offset): short, so that the parked rows and their signs stand just
    /// behind the tower in its camera's shot rather than small beyond a stretch of empty bays; long
    /// enough that a row's one car and its sign stay behind the tower too.
    /// </summary>
    [Range(-50, 200)] public float ParkTowerOffset = 4f;

    /// <summary>The settings the world's scenes were built with, or the defaults (a scene built on its own).</summary>
    public static EffectSettings For(World? world) => world?.Services.TryGet<EffectSettings>() ?? Defaults;

    static readonly EffectSettings Defaults = new();
}
