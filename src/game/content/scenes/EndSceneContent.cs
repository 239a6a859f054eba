using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Animation;
using Brightmoor.Platform.Cameras;
using Brightmoor.Platform.Effects;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Timeline;
using Brightmoor.Platform.Tweening;
using Brightmoor.Platform.UI;

using static Brightmoor.Game.Content.ModelKit;

namespace Brightmoor.Game.Content;

/// <summary>
/// The end area past the road's end and its timeline: a finish arch, a car park of two-car rows with
/// a rising multiplier sign per row, the stacking spot with its vertical signs, the stack items of
/// the pool (mini models of the earning tiers' looks), the cameras, and the sequence that ties them
/// together. Everything is placed in world axes from the end object, which sits at the road's end:
/// the car park lies ahead of the car, its first row furthest away, and the tower rises just short
/// of its last row, so the stack camera sweeps back over the parking cars towards the player.
/// </summary>
public static class EndSceneContent
{
    // ---- the timeline's moments (seconds) --------------------------------------------------------

    public const float StackMakerBeginTime = 2.8f;
    public const float PlayerAnimStartTime = 4f;
    public const float LandTime = 5.2f;
    public const float VictoryStartTime = 6f;
    public const float VictoryPostGameTime = 7f;
    public const float VictoryLoopTime = 7.5f;
    public const float VictoryLoopEndTime = 9.5f;
    public const float DefeatStartTime = 10f;
    public const float DefeatPostGameTime = 11f;
    public const float DefeatLoopTime = 11.5f;
    public const float DefeatLoopEndTime = 13.5f;
    public const float Duration = 14f;

    public const string DirectorStream = "Director";
    public const string RiderStream = "Rider";
    public const string ConfettiStream = "Confetti";

    public const string JumpState = "end jump";
    public const string VictoryState = "end victory";
    public const string SlumpState = "end slump";
    public const string DefeatState = "end defeat";

    // ---- the layout, from the road's end -----------------------------------------------------------

    /// <summary>The first row's start points lie this far ahead of the road's end.</summary>
    public const float FirstRowAhead = 62f;
    public const float TargetHeight = 0.1f;
    public const float SpawnHeight = 10f;
    public const int GroundSignCount = 8;
    public const int VerticalSignCount = 10;
    /// <summary>The finish arch stands this far before the road's end.</summary>
    public const float ArchBehind = 16f;
    /// <summary>The end square starts this far ahead of the road's end (negative: before it), where the road's surface stops.</summary>
    public const float PlazaStartAhead = -6f;
    public const float PlazaLength = 104f;
    /// <summary>Half the end square's width: its hedges stand just inside.</summary>
    public const float EndAreaHalfWidth = 25f;
    /// <summary>Where the tower's signs rise, beside its widest layer (six houses), sideways from its middle.</summary>
    public const float SignPostX = -7.9f;
    /// <summary>Height of the arch banner's middle: clear over the rider, under the ride camera.</summary>
    public const float BannerHeight = 4.3f;

    /// <summary>The pool's stack-item templates in stack-kind order: person, car, house.</summary>
    public static readonly Template[] StackItemTemplates =
    {
        new("Stack Item Person", () => BuildStackItem(Upgradeable.UpgradeableType.Person)),
        new("Stack Item Car", () => BuildStackItem(Upgradeable.UpgradeableType.Car)),
        new("Stack Item House", () => BuildStackItem(Upgradeable.UpgradeableType.House)),
    };

    static readonly Rgba[] SignColors = { Rgba.Hex(0x35B866), Rgba.Hex(0x2F8FE0), Rgba.Hex(0x9B5DE5), Rgba.Hex(0xF28C28), Rgba.Hex(0xE84A7F) };

    /// <summary>The layout of the tower: persons and houses in rows of up to six, centred on the spawn point.</summary>
    public static StackMaker BuildStackLayout(int maxObjects = 36)
    {
        var layout = new StackMaker
        {
            StackSpacings = new[] { Spacing(1.4f, 2.35f), Spacing(3.2f, 1.8f), Spacing(2.15f, 1.5f) },
            StackLayers = new StackLayer[maxObjects],
        };
        layout.SetupStacks();
        return layout;
    }

    static StackSpacing Spacing(float spacing, float height)
    {
        var levels = new StackSLevelpacing[StackMaker.LayerSize];
        for (int k = 1; k <= levels.Length; k++)
            levels[k - 1] = new StackSLevelpacing { StartOffSet = (k - 1) * spacing * 0.5f, Spacing = spacing };
        return new StackSpacing { HeightOffSet = height, LevelSpacings = levels };
    }

    /// <summary>The parking's layout: rows start ahead of the road's end, and the target ends by the last row (<see cref="EffectSettings.ParkTowerOffset"/>).</summary>
    public static CarParkSettings BuildCarParkSettings(EffectSettings? effects = null) => new()
    {
        carParkZOffSet = -FirstRowAhead,
        carParkYOffSet = 0f,
        carParkStackOffSet = (effects ?? EffectSettings.For(null)).ParkTowerOffset,
        carParkCameraCurve = new Curve(new CurveKey(0, 0, 0, 0), new CurveKey(1, 1, 0, 0)),
    };

    /// <summary>
    /// Builds the end area under <paramref name="end"/> (at the road's end), puts the stack maker and
    /// the timeline player beside <paramref name="director"/> and gives the rider its end-scene moves.
    /// </summary>
    public static void Build(SceneObject end, EndSceneDirector director, PlayerManager player, LevelFile.EndData? look = null)
    {
        look ??= new LevelFile.EndData();
        var area = new SceneObject("End Area", end);
        var bayRows = BuildGround(area, look);
        BuildArch(area, look, player.m_carControl.Object);

        var materials = new Material[SignColors.Length];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material(SignColors[i], "Multiplier " + i) { Emission = 0.12f };

        var effects = EffectSettings.For(end.World);
        var target = new SceneObject("Stack Target", area) { LocalPosition = new Vector3(0, TargetHeight, effects.ParkTowerStart) };
        var spawn = new SceneObject("Stack Spawn", target) { LocalPosition = new Vector3(0, SpawnHeight, 0) };
        var container = new SceneObject("Parked Cars", area);

        // One sign per car-park row, a row further back each; more rows than these get more signs alike.
        EndSceneMultiplier GroundSign(int r)
        {
            var sign = BuildSign(area, "Ground Sign " + (r + 1), 2.6f, 1.3f, post: true);
            sign.Object.LocalPosition = new Vector3(0, -3.6f, FirstRowAhead - 10f * r + 7.2f);
            sign.SetMultiplier(r + 1, materials[r % materials.Length]);
            return sign;
        }
        var ground = new MultiplierList { name = "Ground", makeSign = GroundSign };
        for (int r = 0; r < GroundSignCount; r++) ground.multipliers.Add(GroundSign(r));

        var anchor = new SceneObject("Tower Spot", area) { LocalPosition = new Vector3(0, 0, effects.ParkTowerStart) };
        anchor.AddComponent(new StackTowerAnchor { Target = target });
        BuildTowerSpot(anchor);
        // The tower's signs wait hidden below the post and rise one per layer, however tall the tower grows.
        EndSceneMultiplier VerticalSign(int i)
        {
            var sign = BuildSign(anchor, "Vertical Sign " + (i + 1), 2.2f, 1.25f, post: false);
            sign.Object.LocalPosition = new Vector3(SignPostX, -2f, 0);
            sign.Object.SetActive(false);
            return sign;
        }
        var vertical = new MultiplierList { name = "Vertical", makeSign = VerticalSign };
        for (int i = 0; i < VerticalSignCount; i++) vertical.multipliers.Add(VerticalSign(i));

        var cameras = BuildCameras(area, player, target);
        end.AddComponent(new EndSceneStackMaker
        {
            m_clearStackOnRun = true,
            m_stackMaker = BuildStackLayout(),
            m_stackSpawnTransform = spawn,
            m_stackTargetTransform = target,
            m_fallSpeed = 8f,
            // The items gather speed as they fall and slam down.
            m_slamCurve = new Curve(new CurveKey(0, 0, 0, 0), new CurveKey(1, 1, 2.2f, 2.2f)),
            m_stackVCam = cameras.stack,
            // Close: the tower and its signs fill the shot (a house layer is wider than a person one).
            m_stackTypeCamDistance = new[] { 23f, 30f, 30f },
            m_endSceneMultipliers = new[] { ground, vertical },
            m_multiplierMaterials = materials,
            m_vertMultAnimCurve = new Curve(new CurveKey(0, 0, 0, 3f), new CurveKey(1, 1, 0, 0)),
            m_carParkSettings = BuildCarParkSettings(effects),
            m_stackContainer = container,
            ParkBayRows = bayRows,
            m_groundMultAnimCurve = new Curve(new CurveKey(0, 0, 0, 3f), new CurveKey(1, 1, 0, 0)),
        });

        var confetti = BuildConfetti(area);
        if (player.m_animator != null) AddRiderMoves(player.m_animator);

        var timeline = new SceneObject("End Timeline", end).AddComponent(new TimelinePlayer
        {
            Asset = BuildTimeline(cameras.approach, cameras.wide, cameras.stack, cameras.player, cameras.finale),
            EndBehaviour = TimelineEnd.Hold,
        });
        timeline.SetBinding(DirectorStream, director);
        timeline.SetBinding(RiderStream, player.m_animator);
        timeline.SetBinding(ConfettiStream, confetti);

        director.m_director = timeline;
        director.m_playerAnimStartTime = PlayerAnimStartTime;
        director.m_victoryStartTime = VictoryStartTime;
        director.m_victoryLoopTime = VictoryLoopTime;
        director.m_defeatStartTime = DefeatStartTime;
        director.m_defeatLoopTime = DefeatLoopTime;
    }

    /// <summary>
    /// The sequence: from the ride's view out to a wide view of the end area, over to the stack camera
    /// (frozen there while cars park and the tower grows), then behind the rider for the jump, and a
    /// cut to the front for the victory or the defeat, each looping after its post-game moment.
    /// </summary>
    public static TimelineAsset BuildTimeline(VirtualCamera approach, VirtualCamera wide, VirtualCamera stack, VirtualCamera player, VirtualCamera finale)
    {
        var asset = new TimelineAsset("End Scene", Duration);
        asset.AddTrack(new CameraShotTrack(EndSceneDirector.CameraStreamName))
            .AddShot(0f, 1.8f, approach)
            .AddShot(0.3f, 2.6f, wide)
            .AddShot(2f, 5f, stack)
            .AddShot(PlayerAnimStartTime, VictoryStartTime, player)
            .AddShot(VictoryStartTime, Duration, finale);
        asset.AddTrack(new CueTrack(DirectorStream))
            .AddSignal(StackMakerBeginTime, nameof(EndSceneDirector.OnStackMakerBegin))
            .AddSignal(LandTime, nameof(EndSceneDirector.OnPlayerLand))
            .AddSignal(VictoryPostGameTime, nameof(EndSceneDirector.OnShowPostGameUITrigger))
            .AddSignal(VictoryLoopEndTime, nameof(EndSceneDirector.OnVictoryLoopEnd))
            .AddSignal(DefeatPostGameTime, nameof(EndSceneDirector.OnShowPostGameUITrigger))
            .AddSignal(DefeatLoopEndTime, nameof(EndSceneDirector.OnDefeatLoopEnd));
        asset.AddTrack(new AnimatorTrack(RiderStream))
            .AddState(PlayerAnimStartTime, LandTime, JumpState)
            .AddState(VictoryStartTime, VictoryLoopEndTime, VictoryState)
            .AddState(DefeatStartTime, DefeatStartTime + 0.6f, SlumpState)
            .AddState(DefeatStartTime + 0.6f, DefeatLoopEndTime, DefeatState);
        asset.AddTrack(new ActiveRangeTrack(ConfettiStream)).AddRange(VictoryStartTime, VictoryLoopEndTime + 0.1f);
        return asset;
    }

    // ---- the rider's moves -----------------------------------------------------------------------

    /// <summary>The rider's end-scene states: a spinning jump out of the seat, a victory bounce, a slump and a sulk.</summary>
    public static void AddRiderMoves(Animator animator)
    {
        if (animator.FindState(JumpState) != null) return;
        animator.AddState(JumpState, new PoseClip(JumpState, LandTime - PlayerAnimStartTime, motion: static (pose, t) =>
        {
            const float up = 0.18f, down = 0.86f;
            if (t < up)
            {
                float c = MathF.Sin(t / up * MathF.PI);
                pose.Move("", new Vector3(0, -0.18f * c, 0));
                pose.Rotate(RigPart.RiderModel, 14 * c, 0, 0);
            }
            else if (t < down)
            {
                float a = (t - up) / (down - up);
                float s = a * a * (3 - 2 * a);
                pose.Move("", new Vector3(0, 2.6f * MathF.Sin(a * MathF.PI), 0));
                pose.Rotate("", 0, 360 * s, 0);
                pose.Rotate(RigPart.RiderModel, -10 * MathF.Sin(a * MathF.PI), 0, 0);
            }
            else
            {
                float c = MathF.Sin((t - down) / (1 - down) * MathF.PI);
                pose.Move("", new Vector3(0, -0.22f * c, 0));
                pose.Scale(RigPart.RiderModel, new Vector3(1 + 0.08f * c, 1 - 0.12f * c, 1 + 0.08f * c));
            }
        }));
        animator.AddState(VictoryState, new PoseClip(VictoryState, 1f, loops: true, motion: static (pose, t) =>
        {
            float hop = MathF.Abs(MathF.Sin(t * 2 * MathF.PI));
            pose.Move("", new Vector3(0, 0.45f * hop, 0));
            pose.Rotate(RigPart.RiderModel, 0, 25 * MathF.Sin(t * 2 * MathF.PI), 8 * MathF.Sin(t * 4 * MathF.PI));
            pose.Rotate(RigPart.Head, -12 * hop, 0, 0);
            pose.Rotate(RigPart.GunPivot, -55 - 15 * hop, 0, 0);
        }));
        animator.AddState(SlumpState, new PoseClip(SlumpState, 0.6f, motion: static (pose, t) =>
        {
            float k = 1 - (1 - t) * (1 - t);
            pose.Rotate(RigPart.RiderModel, 26 * k, 0, 0);
            pose.Rotate(RigPart.Head, 30 * k, 0, 0);
        }));
        animator.AddState(DefeatState, new PoseClip(DefeatState, 2f, loops: true, motion: static (pose, t) =>
        {
            pose.Rotate(RigPart.RiderModel, 26 + 3 * MathF.Sin(t * 2 * MathF.PI), 0, 0);
            pose.Rotate(RigPart.Head, 30, 22 * MathF.Sin(t * 4 * MathF.PI), 0);
            pose.Move("", new Vector3(0, -0.06f * (1 - MathF.Cos(t * 2 * MathF.PI)), 0));
        }));
    }

    // ---- cameras ---------------------------------------------------------------------------------

    static (VirtualCamera approach, VirtualCamera wide, VirtualCamera stack, VirtualCamera player, VirtualCamera finale) BuildCameras(SceneObject area, PlayerManager player, SceneObject target)
    {
        var car = player.m_carControl.Object;
        var rider = player.m_playerTargetTrasnform;
        var cams = new SceneObject("End Cameras", area);

        // The ride's own view, so that the end scene starts where the ride left off.
        var approach = new SceneObject("End Approach Camera", cams).AddComponent(new VirtualCamera
        {
            Priority = 1,
            Follow = car,
            LookAt = car.Find(RigPart.CameraTarget) ?? car,
            Body = CameraBody.Offset,
            OffsetSpace = OffsetSpace.Target,
            FollowOffset = PlayerRig.FollowOffset,
            FieldOfView = 60,
        });

        // Rises from the ride's view to look down over the car: the car whole in the lower part of the
        // shot, the car park and the tower's spot ahead of it. From off to the side, the portrait view's
        // narrow width left the car cut at the corner over a stretch of empty square. It stays short of
        // the finish arch, so that the rise never passes through the banner.
        var lookPoint = new SceneObject("End Wide Look", cams) { LocalPosition = new Vector3(0, 0, 20) };
        var wideObj = new SceneObject("End Wide Camera", cams) { LocalPosition = new Vector3(1.5f, 17, -ArchBehind + 1) };
        var wide = wideObj.AddComponent(new VirtualCamera { Priority = 1, LookAt = lookPoint, Body = CameraBody.None, FieldOfView = 60 });

        // Low, looking nearly level and straight at the tower.
        var stackObj = new SceneObject("Stack Camera", cams) { Rotation = Rot.Euler(9, 0, 0) };
        var stack = stackObj.AddComponent(new VirtualCamera
        {
            Priority = 1,
            Follow = target,
            Body = CameraBody.Framing,
            CameraDistance = 30f,
            // Off the tower's middle towards the signs' post, so that the post stays in the shot.
            FramingOffset = new Vector3(-2.5f, 6f, 0),
            // Softens the target's jump at the end of a short parking.
            PositionDamping = 0.25f,
            FieldOfView = 60,
        });

        // Behind the rider's left shoulder, the tower beyond: close to the stack camera's view, so the blend stays short.
        var playerCam = new SceneObject("End Player Camera", cams).AddComponent(new VirtualCamera
        {
            Priority = 1,
            Follow = car,
            LookAt = rider,
            LookAtOffset = new Vector3(0, 1.6f, 0),
            Body = CameraBody.Offset,
            // Far enough back that the rider, jumping and spinning, stays whole in the shot.
            FollowOffset = new Vector3(-5.4f, 4.8f, -9.6f),
            FieldOfView = 55,
        });
        // In front of the car and well to its side, for the rider's victory or defeat: from nearer the
        // road's line the arch's far post stood in the view, a stripe down the shot.
        var finale = new SceneObject("End Finale Camera", cams).AddComponent(new VirtualCamera
        {
            Priority = 1,
            Follow = car,
            LookAt = rider,
            LookAtOffset = new Vector3(0, 1.4f, 0),
            Body = CameraBody.Offset,
            FollowOffset = new Vector3(6.4f, 3.2f, 4.6f),
            FieldOfView = 50,
        });
        return (approach, wide, stack, playerCam, finale);
    }

    // ---- models ------------------------------------------------------------------------------------


    static readonly Rgba Paint = Rgba.Hex(0xF7F5EE);
    static readonly Rgba GoldTrim = Rgba.Hex(0xE8B93A);

    /// <summary>A paved square past the road's end, the car park's tarmac with its painted bays; returns the bays, a row each.</summary>
    internal static SceneObject[] BuildGround(SceneObject area, LevelFile.EndData look)
    {
        var g = new SceneObject("End Ground", area);
        Part(g, "Plaza", Mesh.Cube, look.Plaza, new Vector3(0, -0.035f, PlazaStartAhead + PlazaLength / 2), new Vector3(EndAreaHalfWidth * 2, 0.1f, PlazaLength), shadow: false);
        var park = BuildCarParkSettings();
        float parkFront = FirstRowAhead + 14f, parkBack = FirstRowAhead - park.carParkRowSpacing * (look.ParkRows - 1) - 4f;
        foreach (var side in new[] { -1f, 1f })
            Part(g, "Park Tarmac", Mesh.Cube, look.Tarmac, new Vector3(side * 11f, -0.032f, (parkFront + parkBack) / 2), new Vector3(12f, 0.1f, parkFront - parkBack), shadow: false);

        var rows = new SceneObject[look.ParkRows];
        for (int r = 0; r < look.ParkRows; r++)
        {
            rows[r] = new SceneObject("Bay Row " + (r + 1), g);
            for (int s = 0; s < 2; s++)
            {
                // The bay where car 2r + s comes to rest, drawn around its resting pose.
                float side = s == 0 ? 1f : -1f;
                float turn = s == 0 ? -park.carParkAngle : park.carParkAngle;
                var start = new Vector3(side * park.carParkSettleOffset, 0, FirstRowAhead - park.carParkRowSpacing * r);
                var rest = start + CarParkSettings.DriveDirection(turn) * park.carParkDriveDistance;
                var bay = new SceneObject("Bay", rows[r]) { LocalPosition = rest with { Y = 0.03f }, LocalRotation = Rot.Yaw(turn) };
                // Seen low along the square, lines across the view need more depth than those along it to stay whole.
                foreach (var x in new[] { -1.6f, 1.6f })
                    Part(bay, "Bay Line", Mesh.Cube, look.Paint, new Vector3(x, 0, 0), new Vector3(0.24f, 0.02f, 7.4f), shadow: false);
                Part(bay, "Bay End", Mesh.Cube, look.Paint, new Vector3(0, 0, 3.6f), new Vector3(3.44f, 0.02f, 0.4f), shadow: false);
            }
        }

        BuildLamps(g, look);

        // Low hedges along both sides keep the eye on the square.
        foreach (var side in new[] { -1f, 1f })
            for (int i = 0; i < 9; i++)
                Part(g, "Hedge", Mesh.Cube, look.Hedge, new Vector3(side * 23.5f, 0.6f, 8f + i * 10.5f), new Vector3(1.6f, 1.2f, 8.6f));
        return rows;
    }

    /// <summary>
    /// Lamp posts along both sides of the square, leaning over it; with the end's lamp glow they shine
    /// and pool light on the ground, so that a night's car park and tower can be seen.
    /// </summary>
    static void BuildLamps(SceneObject g, LevelFile.EndData look)
    {
        const float height = 7f;
        foreach (var side in new[] { -1f, 1f })
            for (float z = 8f; z < PlazaStartAhead + PlazaLength - 4f; z += 22f)
            {
                var lamp = new SceneObject("Lamp", g) { LocalPosition = new Vector3(side * 20.5f, 0, z) };
                Part(lamp, "Lamp Post", Mesh.Cylinder, Rgba.Hex(0x5A606C), new Vector3(0, height / 2, 0), new Vector3(0.24f, height, 0.24f));
                Part(lamp, "Lamp Arm", Mesh.Cube, Rgba.Hex(0x5A606C), new Vector3(-side * 0.9f, height - 0.1f, 0), new Vector3(1.9f, 0.14f, 0.14f));
                Part(lamp, "Lamp Head", Mesh.Sphere, look.LampGlow > 0 ? look.LampLight : Rgba.Hex(0xE8E8E0), new Vector3(-side * 1.8f, height - 0.3f, 0),
                    new Vector3(0.8f, 0.45f, 0.8f), emission: look.LampGlow, shadow: false);
                if (look.LampGlow <= 0) continue;
                var pool = Part(lamp, "Lamp Light", Mesh.Cylinder, look.LampLight.WithAlpha(0.2f * look.LampGlow), new Vector3(-side * 4.5f, 0.05f, 0),
                    new Vector3(14f, 0.01f, 14f), shadow: false);
                pool.GetComponent<MeshRenderer>()!.Material.Unlit = true;
            }
    }

    /// <summary>
    /// A finish arch over the road, passed a moment before the car stops: striped posts and a chequered
    /// banner in two halves that swing open ahead of the car (<see cref="FinishLine"/>), with confetti.
    /// The banner hangs below the ride camera, so that it is seen from the road under the heads-up
    /// display rather than behind it; it is open before the camera comes up to it.
    /// </summary>
    internal static void BuildArch(SceneObject area, LevelFile.EndData look, SceneObject? car = null)
    {
        const float bannerH = 1.5f, span = 11.2f;
        float bannerY = BannerHeight, postHeight = bannerY + bannerH / 2 + 0.9f;
        var arch = new SceneObject("Finish Arch", area) { LocalPosition = new Vector3(0, 0, -ArchBehind) };
        foreach (var side in new[] { -1f, 1f })
        {
            for (int i = 0; i < 8; i++)
                Part(arch, "Post", Mesh.Cube, i % 2 == 0 ? look.ArchStripe : Paint, new Vector3(side * span / 2, postHeight / 16 + i * postHeight / 8, 0), new Vector3(0.7f, postHeight / 8, 0.7f));
            Part(arch, "Post Cap", Mesh.Sphere, GoldTrim, new Vector3(side * span / 2, postHeight + 0.35f, 0), new Vector3(0.9f), emission: 0.3f);
        }
        float inner = span / 2 - 0.35f, half = inner;
        SceneObject Half(string name, float side)
        {
            // Pivoted at its post; its free end meets the other half's in the middle.
            var h = new SceneObject(name, arch) { LocalPosition = new Vector3(side * inner, 0, 0) };
            Part(h, "Banner", Mesh.Cube, look.ArchBanner, new Vector3(-side * half / 2, bannerY, 0), new Vector3(half, bannerH, 0.4f));
            const int checks = 10;
            float check = half / checks;
            foreach (var face in new[] { -0.21f, 0.21f })
                for (int i = 0; i < checks; i++)
                    for (int j = 0; j < 2; j++)
                        if ((i + j) % 2 == 0)
                            Part(h, "Check", Mesh.Cube, Paint, new Vector3(-side * check * (i + 0.5f), bannerY - bannerH / 2 + 0.13f + j * (bannerH - 0.26f), face), new Vector3(check, 0.26f, 0.02f), shadow: false);
            return h;
        }
        var left = Half("Banner Left", -1f);
        var right = Half("Banner Right", 1f);
        var text = new SceneObject("Finish Text", arch) { LocalPosition = new Vector3(0, bannerY, -0.23f) };
        text.AddComponent(new WorldText { Text = "FINISH", Size = 0.8f, Bold = true, Color = Rgba.Hex(0xFFD34D), Outline = new Rgba(0.1f, 0.06f, 0f, 0.9f), FaceCamera = false });
        var back = new SceneObject("Finish Text Back", arch) { LocalPosition = new Vector3(0, bannerY, 0.23f), LocalRotation = Rot.Yaw(180) };
        back.AddComponent(new WorldText { Text = "FINISH", Size = 0.8f, Bold = true, Color = Rgba.Hex(0xFFD34D), Outline = new Rgba(0.1f, 0.06f, 0f, 0.9f), FaceCamera = false });

        var colours = EffectSettings.For(area.World).ConfettiColors;
        var confetti = new ParticleEffect[colours.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            // From the posts' tops, up and in over the road ahead of the car: in the shot as the car
            // goes through, and fallen before the camera, well behind, comes up to the arch.
            float side = i % 2 == 0 ? -1f : 1f;
            var o = new SceneObject("Finish Confetti " + i, arch)
            {
                LocalPosition = new Vector3(side * span / 2, postHeight + 0.4f, 0),
                LocalRotation = Rot.Euler(-50f, -side * 40f, 0),
            };
            confetti[i] = o.AddComponent(new ParticleEffect
            {
                MaxParticles = 44, BurstCount = 44, Duration = 0.2f,
                // Slow, floating paper: the beat after the line is crossed.
                LifetimeMin = 1.4f, LifetimeMax = 2.4f, StartSpeedMin = 4f, StartSpeedMax = 8f,
                Gravity = 2.4f, Drag = 1.5f, StartSize = 0.3f, EndSizeScale = 0.75f,
                StartColor = colours[i], EndColor = colours[i].WithAlpha(0.3f),
                Shape = EmitShape.Cone, ConeAngle = 35f, Seed = 0x51ED27u + (uint)i * 7919u,
            });
        }
        arch.AddComponent(new FinishLine { Car = car, LeftHalf = left, RightHalf = right, Captions = new[] { text, back }, Confetti = confetti });
    }

    /// <summary>The stacking spot: a gold-trimmed plinth under the tower and a post for the vertical signs.</summary>
    internal static void BuildTowerSpot(SceneObject anchor)
    {
        Part(anchor, "Tower Trim", Mesh.Cube, GoldTrim, new Vector3(0, 0.04f, 0), new Vector3(14.2f, 0.08f, 4.4f), emission: 0.2f, shadow: false);
        Part(anchor, "Tower Plinth", Mesh.Cube, Rgba.Hex(0x3A3F4B), new Vector3(0, 0.05f, 0), new Vector3(13.6f, 0.1f, 3.8f), shadow: false);
        Part(anchor, "Sign Post", Mesh.Cylinder, Rgba.Hex(0xB0B6C0), new Vector3(SignPostX, 4.5f, 0.4f), new Vector3(0.22f, 9f, 0.22f));
        Part(anchor, "Sign Post Top", Mesh.Sphere, GoldTrim, new Vector3(SignPostX, 9.1f, 0.4f), new Vector3(0.5f), emission: 0.4f);
    }

    /// <summary>A multiplier board (its label faces the cameras that look down the end area), on a post when it stands on the ground.</summary>
    internal static EndSceneMultiplier BuildSign(SceneObject parent, string name, float width, float height, bool post)
    {
        var o = new SceneObject(name, parent);
        float boardY = post ? 2.1f : 0f;
        if (post)
            foreach (var x in new[] { -0.8f, 0.8f })
                Part(o, "Sign Leg", Mesh.Cylinder, Rgba.Hex(0x9EA4AE), new Vector3(x, 0.75f, 0.05f), new Vector3(0.14f, 1.5f, 0.14f));
        Part(o, "Sign Frame", Mesh.Cube, Paint, new Vector3(0, boardY, 0.04f), new Vector3(width + 0.2f, height + 0.2f, 0.12f));
        var board = Part(o, "Sign Board", Mesh.Cube, SignColors[0], new Vector3(0, boardY, 0), new Vector3(width, height, 0.14f));
        var textObj = new SceneObject("Sign Text", o) { LocalPosition = new Vector3(0, boardY, -0.09f) };
        var text = textObj.AddComponent(new WorldText { Text = "x1", Size = height * 0.72f, Bold = true, Color = Rgba.White, Outline = new Rgba(0, 0, 0, 0.55f), FaceCamera = false });
        return o.AddComponent(new EndSceneMultiplier { m_renderer = board.GetComponent<MeshRenderer>()!, m_multiText = text });
    }

    static SceneObject BuildConfetti(SceneObject area)
    {
        var o = new SceneObject("Victory Confetti", area) { LocalPosition = new Vector3(0, 7.5f, -4f) };
        var effect = o.AddComponent(new ParticleEffect
        {
            MaxParticles = 160,
            BurstCount = 60,
            EmissionRate = 40,
            Duration = 1f,
            Looping = true,
            PlayOnEnable = true,
            LifetimeMin = 1.4f,
            LifetimeMax = 2.2f,
            StartSpeedMin = 4f,
            StartSpeedMax = 8f,
            Gravity = 4f,
            Drag = 1.2f,
            StartSize = 0.12f,
            EndSizeScale = 0.8f,
            StartColor = Rgba.Hex(0xFFD34D),
            EndColor = Rgba.Hex(0xFF6FA8, 0.2f),
            Shape = EmitShape.Sphere,
        });
        // It waits switched off until the victory: its buffer is made with the level, not at the victory.
        effect.Reserve();
        o.SetActive(false);
        return o;
    }

    // ---- stack items -----------------------------------------------------------------------------

    /// <summary>
    /// A pooled stack item of one kind: the three looks of the kind's earning (richest) tier, all
    /// hidden. Cars keep their size and face their drive; persons and houses are minis that face back
    /// down the end area, towards the cameras.
    /// </summary>
    static SceneObject BuildStackItem(Upgradeable.UpgradeableType kind)
    {
        var root = new SceneObject("Stack Item " + kind);
        var looks = new SceneObject[TargetModels.LooksPerTier];
        for (int l = 0; l < looks.Length; l++)
        {
            var look = TargetModels.BuildLook(kind, TargetModels.Grades - 1, l, l);
            var holder = new SceneObject("Variation " + l, root);
            if (kind != Upgradeable.UpgradeableType.Car)
            {
                var (min, max) = Bounds(look);
                var size = max - min;
                float scale = kind == Upgradeable.UpgradeableType.Person ? 2.2f / size.Y : 2.0f / MathF.Max(size.X, size.Z);
                var centre = (min + max) * 0.5f;
                look.LocalScale = new Vector3(scale);
                look.LocalPosition = new Vector3(-centre.X * scale, -min.Y * scale, -centre.Z * scale);
                holder.LocalRotation = Rot.Yaw(180);
            }
            look.SetParent(holder, keepWorldPose: false);
            holder.SetActive(false);
            looks[l] = holder;
        }
        root.AddComponent(new StackItem { m_upgradeableType = kind, ItemVariations = looks });
        return root;
    }

    static (Vector3 min, Vector3 max) Bounds(SceneObject look)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in look.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var (a, b) = r.Bounds;
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        return min.X > max.X ? (Vector3.Zero, Vector3.One) : (min, max);
    }
}
