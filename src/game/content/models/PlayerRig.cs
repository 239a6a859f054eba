using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Cameras;
using Brightmoor.Platform.Effects;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.Splines;
using Brightmoor.Platform.UI;

using static Brightmoor.Game.Content.ModelKit;

namespace Brightmoor.Game.Content;

/// <summary>The cameras the player aims through: they outlive the levels.</summary>
public sealed class CameraRig
{
    /// <summary>The main camera (tagged "MainCamera"), driven by <see cref="Brain"/>.</summary>
    public required Camera MainCamera { get; init; }
    public required CameraBrain Brain { get; init; }
    /// <summary>The overlay camera that draws the cross-hair canvas; it shares the main camera's pose and lens.</summary>
    public required Camera ScreenCamera { get; init; }
    public required CameraManager Manager { get; init; }
}

/// <summary>What the level needs of the player once it is built.</summary>
public sealed class PlayerRigParts
{
    /// <summary>The player's root, carrying the shooting control.</summary>
    public required SceneObject Root { get; init; }
    public required PlayerShootingControl Shooting { get; init; }
    /// <summary>The car on the road: the follower and the car control are on it.</summary>
    public required SceneObject Car { get; init; }
    public required SplineFollower Follower { get; init; }
    public required PlayerCarControl CarControl { get; init; }
    /// <summary>The rider's body, the transform the aim turns; fired bills ride on it.</summary>
    public required SceneObject Body { get; init; }
    public required PlayerCashGun Gun { get; init; }
    /// <summary>The gun's pivot in the rider's hands; it keeps pointing at the cross-hair.</summary>
    public required PlayerGunOnlyCrossHairFollow GunFollow { get; init; }
    public required SceneObject Muzzle { get; init; }
    public required Canvas CrossHairCanvas { get; init; }
    public required CrossHair CrossHair { get; init; }
    /// <summary>The full-screen touch surface, when the rig was asked for one.</summary>
    public PlayerUIControl? TouchSurface { get; init; }
    /// <summary>The third-person camera behind and above the car.</summary>
    public required VirtualCamera FollowCamera { get; init; }
    /// <summary>In front of the car, looking back at the rider: the defeat raises it over the ride's camera.</summary>
    public required VirtualCamera NoAmmoCamera { get; init; }
    /// <summary>The car's trigger box that meets the gates.</summary>
    public required PlayerCollider Collider { get; init; }
    public required Brightmoor.Platform.Effects.ParticleEffect GateGoodEffect { get; init; }
    public required Brightmoor.Platform.Effects.ParticleEffect GateBadEffect { get; init; }
    /// <summary>The rider's animator: standing, slumped on "defeat"; the end scene adds its own moves.</summary>
    public required Brightmoor.Platform.Animation.Animator RiderAnimator { get; init; }
    public required CameraRig Cameras { get; init; }
}

/// <summary>The names of the player rig's parts that poses, cameras and lookups address.</summary>
public static class RigPart
{
    public const string Car = "Player Car";
    public const string CameraTarget = "Camera Target";
    public const string Rider = "Rider";
    /// <summary>The rider's figure under <see cref="Rider"/>: what leans and bounces.</summary>
    public const string RiderModel = "Rider Model";
    public const string Head = "Head";
    public const string GunPivot = "Gun Pivot";
    public const string CashGun = "Cash Gun";
    public const string GunMesh = "Gun Mesh";
    public const string Muzzle = "Muzzle";
}

/// <summary>
/// Builds the player: an open-top car on the road with a rider holding the cash gun, the cross-hair
/// canvas, the touch surface, and the cameras that follow the car.
/// </summary>
public static class PlayerRig
{
    /// <summary>
    /// Where the cross-hair's centre may go, anchored units from the centre of the 1080x1920 canvas.
    /// Sideways it reaches past the auto-turn edges (2.5 % of the width from each side) while its
    /// centre stays on the screen; upwards it stops short of the top, downwards above the car.
    /// </summary>
    public static readonly Vector2 CrossHairHorizontalMargins = new(-530, 530);
    public static readonly Vector2 CrossHairVerticalMargins = new(-640, 780);
    /// <summary>Where the cross-hair starts: a little above the centre, on the road ahead.</summary>
    public static readonly Vector2 CrossHairStart = new(0, 120);
    public const float CrossHairSize = 132;
    /// <summary>Distance of the cross-hair's canvas plane in front of the camera: the aim point of a bill.</summary>
    public const float CrossHairPlaneDistance = 15f;

    /// <summary>Sort order of the touch surface's canvas: under the in-game screen (10).</summary>
    public const int TouchSortOrder = 0;
    public const int CrossHairSortOrder = 5;

    /// <summary>The camera behind and above the car, in the car's frame, and the point ahead it looks at.</summary>
    public static readonly Vector3 FollowOffset = new(0, 7.4f, -10.6f);
    public static readonly Vector3 LookAhead = new(0, 1f, 10f);
    /// <summary>Where the rider stands in the car, and where the gun is held on the rider.</summary>
    internal static readonly Vector3 RiderSeat = new(0, 0.92f, -0.55f), GunHold = new(0.46f, 1.18f, 0.3f);

    static readonly Rgba Tyre = Rgba.Hex(0x1C2530);
    static readonly Rgba Chrome = Rgba.Hex(0xD7DEE6);
    static readonly Rgba CarRed = Rgba.Hex(0xF0483E);
    static readonly Rgba CarCream = Rgba.Hex(0xFFF1D6);
    static readonly Rgba Glass = Rgba.Hex(0xBFE6FF, 0.85f);
    static readonly Rgba Skin = Rgba.Hex(0xF1C27D);
    static readonly Rgba Shirt = Rgba.Hex(0x2BB3A3);
    static readonly Rgba Trousers = Rgba.Hex(0x2E4A7D);
    static readonly Rgba CapColor = Rgba.Hex(0xFFC83D);
    static readonly Rgba BillGreen = Rgba.Hex(0x3FB950);
    static readonly Rgba BillDark = Rgba.Hex(0x23813A);

    // ---- cameras ---------------------------------------------------------------------------

    /// <summary>
    /// The main camera with its controller, the screen-space camera that draws the cross-hair canvas
    /// (first in the main camera's overlay stack, so a user-interface camera appended later draws over
    /// it) and the camera manager with its shake source. With <paramref name="mainCamera"/> given, that
    /// camera becomes the main one (a controller is added when it has none).
    /// </summary>
    public static CameraRig BuildCameras(Scene scene, Camera? mainCamera = null)
    {
        Camera main;
        if (mainCamera != null) main = mainCamera;
        else
        {
            var camObj = new SceneObject("Main Camera") { Tag = Camera.MainTag };
            camObj.Position = new Vector3(0, FollowOffset.Y, FollowOffset.Z);
            camObj.Rotation = Rot.Look(LookAhead - FollowOffset);
            main = camObj.AddComponent(new Camera { FieldOfView = 60, Near = 0.3f, Far = 400 });
            scene.Add(camObj);
        }
        main.Object.Tag = Camera.MainTag;
        var brain = main.Object.GetComponent<CameraBrain>() ?? main.Object.AddComponent(new CameraBrain());
        if (main.Object.GetComponent<Brightmoor.Game.Preferences.ShakeSetting>() == null) main.Object.AddComponent<Brightmoor.Game.Preferences.ShakeSetting>();
        if (main.Object.GetComponent<CameraCutOnLevelLoad>() == null) main.Object.AddComponent<CameraCutOnLevelLoad>();

        var screenObj = new SceneObject("Screen Space Camera")
        {
            Position = main.Object.Position,
            Rotation = main.Object.Rotation,
        };
        // Draws no level geometry: only the canvases rendered through it.
        var screen = screenObj.AddComponent(new Camera
        {
            FieldOfView = main.FieldOfView, Near = main.Near, Far = main.Far,
            IsOverlay = true, DrawSky = false, CullingMask = 0, Depth = main.Depth + 1,
        });
        scene.Add(screenObj);
        main.OverlayStack.Insert(0, screen);
        brain.LinkedCameras.Add(screen);

        var managerObj = new SceneObject("Camera Manager");
        managerObj.AddComponent(new CameraImpulseSource { Strength = 0.22f, Duration = 0.35f, Frequency = 14f, AngularStrength = 2f });
        managerObj.AddComponent(new CameraFeel { MainCamera = main });
        var manager = managerObj.AddComponent(new CameraManager
        {
            m_mainCam = main,
            m_screenSpaceCamera = screen,
            m_crossHairCamera = screen,
            m_cameraMode = CameraManager.CameraMode.ThirdPerson,
        });
        scene.Add(managerObj);

        return new CameraRig { MainCamera = main, Brain = brain, ScreenCamera = screen, Manager = manager };
    }

    // ---- the player ------------------------------------------------------------------------

    /// <summary>The cameras of a live camera manager (one in a scene loaded earlier), or none.</summary>
    public static CameraRig? LiveCameras(World world)
    {
        var manager = world.Find<CameraManager>();
        if (manager == null || manager.MainCam == null || manager.ScreenCam == null) return null;
        var brain = manager.virtualCameraController ?? manager.MainCam.Object.GetComponent<CameraBrain>();
        if (brain == null) return null;
        return new CameraRig { MainCamera = manager.MainCam, Brain = brain, ScreenCamera = manager.ScreenCam, Manager = manager };
    }

    /// <summary>
    /// Builds the player on <paramref name="road"/>. The parts go under <paramref name="playerRoot"/>
    /// (or a new "Player" root of <paramref name="scene"/>), which gets the shooting control.
    /// <paramref name="cameras"/> are the game's cameras (from <see cref="BuildCameras"/>, usually in
    /// a scene that outlives the level); without them a live camera manager's cameras are used, and
    /// with none live the cameras are built into <paramref name="scene"/>.
    /// The cross-hair canvas is left without a render camera: the shooting control gives it the
    /// screen-space camera on its first frame. <paramref name="withTouchSurface"/> adds a full-screen
    /// touch surface of the player's own, under the in-game screen: for a level played without the
    /// in-game screen, whose own surface otherwise takes the pointer and switches input on and off. <paramref name="globalLight"/> is
    /// the level light that the car's sky update recolours.
    /// </summary>
    public static PlayerRigParts Build(Scene scene, Spline road, GameSettings settings, SceneObject? playerRoot = null,
        CameraRig? cameras = null, bool withTouchSurface = false, Light? globalLight = null)
    {
        cameras ??= LiveCameras(scene.World) ?? BuildCameras(scene);

        // Built detached and wired first, so that every component sees its references when it comes live.
        var holder = new SceneObject("Player Parts");

        var car = new SceneObject(RigPart.Car, holder);
        var follower = car.AddComponent(new SplineFollower { Spline = road, FollowSpeed = 0, ApplyRotation = true });
        follower.OffsetKeys.Add(new SplineOffsetKey(Vector2.Zero) { Start = 0, End = 1 });
        BuildCarModel(car);
        var cameraTarget = new SceneObject(RigPart.CameraTarget, car) { LocalPosition = LookAhead };

        var body = new SceneObject(RigPart.Rider, car) { LocalPosition = RiderSeat };
        BuildRider(body);

        // Held at the right hip, clear of the body as the camera sees it from behind.
        var pivot = new SceneObject(RigPart.GunPivot, body) { LocalPosition = GunHold };
        var tuning = settings.gunSettings;
        var gun = BuildGun(pivot, tuning, out var muzzle);

        var crossCanvasObj = UiBuild.Canvas("CrossHair Canvas", CrossHairSortOrder, CanvasMode.ScreenCamera);
        crossCanvasObj.SetParent(holder, keepWorldPose: false);
        var crossCanvas = crossCanvasObj.GetComponent<Canvas>()!;
        crossCanvas.PlaneDistance = CrossHairPlaneDistance;
        var crossObj = UiBuild.Box(crossCanvasObj, "Cross Hair", new Vector2(0.5f), CrossHairStart, new Vector2(CrossHairSize));
        var crossImageObj = UiBuild.Box(crossObj, "Cross Hair Image", new Vector2(0.5f), Vector2.Zero, new Vector2(CrossHairSize));
        var crossImage = UiBuild.Image(crossImageObj, Rgba.White.WithAlpha(0.95f), sprite: "crosshair");
        var dotObj = UiBuild.Box(crossImageObj, "Dot", new Vector2(0.5f), Vector2.Zero, new Vector2(18));
        UiBuild.Image(dotObj, Rgba.Hex(0xFF5A3C), sprite: "circle");
        var crossHair = crossObj.AddComponent(new CrossHair
        {
            m_crossHairImage = crossImage,
            m_horizontalMargins = CrossHairHorizontalMargins,
            m_verticalMargins = CrossHairVerticalMargins,
        });

        pivot.AddComponent(new PlayerGunOnlyCrossHairFollow { m_crossHair = crossObj });

        PlayerUIControl? surface = null;
        if (withTouchSurface)
        {
            var touchCanvas = UiBuild.Canvas("Touch Canvas", TouchSortOrder);
            touchCanvas.SetParent(holder, keepWorldPose: false);
            var surfaceObj = UiBuild.Panel(touchCanvas, "Touch Surface");
            UiBuild.Image(surfaceObj, Rgba.Clear, receivesPointer: true);
            surface = surfaceObj.AddComponent<PlayerUIControl>();
        }

        var sky = settings.skyBoxSettings;
        var carControl = car.AddComponent(new PlayerCarControl
        {
            m_roadFollower = follower,
            m_globalLight = globalLight,
            m_lightGradient = sky.lightGradient,
            m_dayNightGradient = sky.dayNightGradient,
            m_initLightColor = globalLight?.Color ?? Rgba.White,
        });

        var vcamObj = new SceneObject("Third Person Camera", holder);
        var vcam = vcamObj.AddComponent(new VirtualCamera
        {
            Priority = 10,
            Follow = car,
            LookAt = cameraTarget,
            Body = CameraBody.Offset,
            OffsetSpace = OffsetSpace.Target,
            FollowOffset = FollowOffset,
            FieldOfView = 60,
        });

        var shooting = new PlayerShootingControl
        {
            m_cashGun = gun,
            m_moneyEmitterTransform = muzzle,
            m_crossHairCanvas = crossCanvas,
            m_crossHair = crossHair,
            m_playerTransform = body,
        };
        tuning.ApplyTo(shooting);

        var collider = GateModels.AddPlayerCollider(car);
        var (gateGood, gateBad) = GateModels.AddGateEffects(car);
        var noAmmoCam = new SceneObject("No Ammo Camera", holder).AddComponent(new VirtualCamera
        {
            Priority = 0,
            Follow = car,
            LookAt = body,
            LookAtOffset = new Vector3(0, 1.3f, 0),
            Body = CameraBody.Offset,
            OffsetSpace = OffsetSpace.Target,
            FollowOffset = new Vector3(2.4f, 3.2f, 6.5f),
            FieldOfView = 50,
        });
        var riderAnimator = AddRiderAnimator(body);

        var root = playerRoot ?? new SceneObject("Player");
        while (holder.ChildCount > 0) holder.GetChild(0).SetParent(root, keepWorldPose: false);
        root.AddComponent(shooting);
        if (playerRoot == null) scene.Add(root);
        else if (root.Scene == null) scene.Add(root);

        return new PlayerRigParts
        {
            Root = root,
            Shooting = shooting,
            Car = car,
            Follower = follower,
            CarControl = carControl,
            Body = body,
            Gun = gun,
            GunFollow = pivot.GetComponent<PlayerGunOnlyCrossHairFollow>()!,
            Muzzle = muzzle,
            CrossHairCanvas = crossCanvas,
            CrossHair = crossHair,
            TouchSurface = surface,
            FollowCamera = vcam,
            NoAmmoCamera = noAmmoCam,
            Collider = collider,
            GateGoodEffect = gateGood,
            GateBadEffect = gateBad,
            RiderAnimator = riderAnimator,
            Cameras = cameras,
        };
    }

    /// <summary>The rider's animator: standing by default, slumped forward once "defeat" is triggered.</summary>
    static Brightmoor.Platform.Animation.Animator AddRiderAnimator(SceneObject rider)
    {
        var animator = rider.AddComponent<Brightmoor.Platform.Animation.Animator>();
        animator.AddTrigger(PlayerManager.DefeatTrigger);
        var idle = animator.AddState("idle");
        var slump = new Brightmoor.Platform.Animation.PoseClip("defeat", 0.6f, motion: static (pose, t) =>
        {
            float k = 1 - (1 - t) * (1 - t);
            pose.Rotate(RigPart.RiderModel, 24 * k, 0, 0);
            pose.Rotate(RigPart.Head, 30 * k, 0, 0);
        });
        idle.To(animator.AddState(PlayerManager.DefeatTrigger, slump), 0.15f).WhenTriggered(PlayerManager.DefeatTrigger);
        return animator;
    }

    // ---- models ----------------------------------------------------------------------------

    /// <summary>
    /// The car and its rider as they look, and nothing that plays (no follower, no collider, no gun, no
    /// cameras): a look-alike drawn outside the game, the best run's ghost. The rider is its child named
    /// <see cref="RigPart.Rider"/>. Built before a world exists, it takes no object ids from one.
    /// </summary>
    public static SceneObject BuildLookAlike()
    {
        var car = new SceneObject(RigPart.Car);
        BuildCarModel(car);
        var body = new SceneObject(RigPart.Rider, car) { LocalPosition = RiderSeat };
        BuildRider(body);
        return car;
    }

    // Cylinders stand along y: these turn them to lie along x (axles) or z (barrels).
    static readonly Quaternion AlongX = Rot.Roll(90);
    static readonly Quaternion AlongZ = Rot.Pitch(90);

    /// <summary>A cheerful open-top roadster: red tub, cream seats, chrome bumpers, fat tyres.</summary>
    internal static void BuildCarModel(SceneObject car)
    {
        var m = Group(car, "Car Model");
        Part(m, "Chassis", Mesh.Cube, CarRed, new(0, 0.62f, 0.05f), new(1.9f, 0.5f, 3.7f));
        Part(m, "Hood", Mesh.Cube, CarRed, new(0, 0.95f, 1.2f), new(1.82f, 0.2f, 1.3f));
        Part(m, "Hood Stripe", Mesh.Cube, CarCream, new(0, 1.06f, 1.2f), new(0.36f, 0.03f, 1.3f));
        Part(m, "Side Left", Mesh.Cube, CarRed, new(-0.88f, 1.03f, -0.55f), new(0.14f, 0.38f, 2.2f));
        Part(m, "Side Right", Mesh.Cube, CarRed, new(0.88f, 1.03f, -0.55f), new(0.14f, 0.38f, 2.2f));
        Part(m, "Tail", Mesh.Cube, CarRed, new(0, 1.03f, -1.72f), new(1.9f, 0.38f, 0.16f));
        Part(m, "Floor", Mesh.Cube, CarCream, new(0, 0.9f, -0.55f), new(1.62f, 0.06f, 2.2f));
        Part(m, "Front Seat", Mesh.Cube, CarCream, new(0, 1.02f, 0.15f), new(1.5f, 0.22f, 0.55f));
        Part(m, "Front Seat Back", Mesh.Cube, CarCream, new(0, 1.32f, -0.08f), new(1.5f, 0.5f, 0.14f), Rot.Pitch(-8));
        Part(m, "Windshield", Mesh.Cube, Glass, new(0, 1.3f, 0.58f), new(1.66f, 0.46f, 0.06f), Rot.Pitch(-22));
        Part(m, "Windshield Frame", Mesh.Cube, Chrome, new(0, 1.54f, 0.5f), new(1.72f, 0.06f, 0.08f), Rot.Pitch(-22));
        Part(m, "Front Bumper", Mesh.Cube, Chrome, new(0, 0.46f, 1.95f), new(2.0f, 0.16f, 0.16f));
        Part(m, "Rear Bumper", Mesh.Cube, Chrome, new(0, 0.46f, -1.86f), new(2.0f, 0.16f, 0.16f));
        Part(m, "Grille", Mesh.Cube, Chrome, new(0, 0.7f, 1.91f), new(0.9f, 0.26f, 0.05f));
        foreach (var x in new[] { -0.62f, 0.62f })
        {
            Part(m, "Headlight", Mesh.Sphere, Rgba.Hex(0xFFF4B0), new(x, 0.78f, 1.88f), new(0.3f, 0.3f, 0.14f), emission: 0.6f);
            Part(m, "Tail Light", Mesh.Cube, Rgba.Hex(0xFF3030), new(x, 0.9f, -1.81f), new(0.32f, 0.14f, 0.04f), emission: 0.5f);
        }
        foreach (var z in new[] { -1.2f, 1.25f })
            foreach (var x in new[] { -0.96f, 0.96f })
            {
                var wheel = Group(m, "Wheel", new(x, 0.4f, z));
                Part(wheel, "Tyre", Mesh.Cylinder, Tyre, Vector3.Zero, new(0.8f, 0.36f, 0.8f), AlongX);
                Part(wheel, "Hub", Mesh.Cylinder, Chrome, new(MathF.Sign(x) * 0.04f, 0, 0), new(0.42f, 0.32f, 0.42f), AlongX);
                Part(wheel, "Arch", Mesh.Cube, CarRed, new(0, 0.36f, 0), new(0.34f, 0.1f, 0.9f));
            }
    }

    /// <summary>A rider standing in the tub: trousers, teal shirt, yellow cap, sunglasses.</summary>
    internal static void BuildRider(SceneObject body)
    {
        var m = Group(body, RigPart.RiderModel);
        foreach (var x in new[] { -0.14f, 0.14f })
            Part(m, "Leg", Mesh.Capsule, Trousers, new(x, 0.36f, 0), new(0.52f, 0.76f, 0.52f));
        Part(m, "Torso", Mesh.Capsule, Shirt, new(0, 1.02f, 0), new(1.15f, 0.9f, 0.85f));
        Part(m, "Belt", Mesh.Cylinder, Rgba.Hex(0x4A3424), new(0, 0.7f, 0), new(0.5f, 0.08f, 0.38f));
        Part(m, "Neck", Mesh.Cylinder, Skin, new(0, 1.45f, 0), new(0.16f, 0.12f, 0.16f));
        Part(m, RigPart.Head, Mesh.Sphere, Skin, new(0, 1.7f, 0), new(0.42f, 0.44f, 0.42f));
        Part(m, "Cap", Mesh.Sphere, CapColor, new(0, 1.82f, -0.01f), new(0.45f, 0.28f, 0.45f));
        Part(m, "Cap Brim", Mesh.Cube, CapColor, new(0, 1.84f, 0.24f), new(0.34f, 0.04f, 0.2f));
        Part(m, "Sunglasses", Mesh.Cube, Rgba.Hex(0x101418), new(0, 1.72f, 0.2f), new(0.36f, 0.08f, 0.05f));
        // Both hands on the gun at the right hip: the right arm hangs to the grip, the left reaches across.
        Part(m, "Right Arm", Mesh.Capsule, Shirt, new(0.36f, 1.2f, 0.12f), new(0.42f, 0.5f, 0.42f), Rot.Pitch(35) * Rot.Roll(20));
        Part(m, "Left Arm", Mesh.Capsule, Shirt, new(-0.06f, 1.22f, 0.3f), new(0.42f, 0.62f, 0.42f), Rot.Yaw(62) * Rot.Pitch(75));
        Part(m, "Right Hand", Mesh.Sphere, Skin, new(0.46f, 1.06f, 0.26f), new(0.15f, 0.15f, 0.15f));
        Part(m, "Left Hand", Mesh.Sphere, Skin, new(0.36f, 1.22f, 0.52f), new(0.15f, 0.15f, 0.15f));
    }

    /// <summary>
    /// The cash gun: a stubby blaster with a money drum, one model per colour, range add-ons that
    /// lengthen and crown the barrel, multi-shot add-ons that bolt on side barrels.
    /// </summary>
    internal static PlayerCashGun BuildGun(SceneObject pivot, GunSettings tuning, out SceneObject muzzle)
    {
        var gunObj = Group(pivot, RigPart.CashGun);
        gunObj.LocalScale = new Vector3(1.35f);
        var mesh = Group(gunObj, RigPart.GunMesh);

        var colours = new List<SceneObject>();
        for (int i = 0; i < tuning.GunColors.Length; i++)
        {
            var (name, bodyColor, trim) = (tuning.GunColors[i].name, tuning.GunColors[i].body, tuning.GunColors[i].trim);
            var model = Group(mesh, "Gun " + name);
            Part(model, "Body", Mesh.Cube, bodyColor, new(0, 0, 0.05f), new(0.24f, 0.24f, 0.5f));
            Part(model, "Barrel", Mesh.Cylinder, trim, new(0, 0.02f, 0.42f), new(0.15f, 0.36f, 0.15f), AlongZ);
            Part(model, "Muzzle Ring", Mesh.Cylinder, bodyColor, new(0, 0.02f, 0.6f), new(0.2f, 0.05f, 0.2f), AlongZ);
            Part(model, "Grip", Mesh.Cube, trim, new(0, -0.18f, -0.06f), new(0.12f, 0.24f, 0.12f), Rot.Pitch(-15));
            Part(model, "Drum", Mesh.Cylinder, BillGreen, new(0, 0.2f, 0.02f), new(0.22f, 0.26f, 0.22f), AlongX);
            Part(model, "Drum Band", Mesh.Cylinder, BillDark, new(0, 0.2f, 0.02f), new(0.23f, 0.08f, 0.23f), AlongX);
            Part(model, "Bill", Mesh.Cube, BillGreen, new(0, 0.33f, 0.02f), new(0.2f, 0.02f, 0.1f));
            Part(model, "Back Plate", Mesh.Cube, trim, new(0, 0, -0.21f), new(0.3f, 0.3f, 0.06f));
            Part(model, "Back Badge", Mesh.Cylinder, BillGreen, new(0, 0, -0.245f), new(0.14f, 0.02f, 0.14f), AlongZ);
            model.SetActive(i == 0);
            colours.Add(model);
        }

        // Each range add-on is a whole kit, larger than the last; seen from behind, the muzzle brake
        // rings the body, then a scope, fins and a glowing crown stand out around it.
        var rangeParent = Group(mesh, "Range Upgrades", new(0, 0.02f, 0.62f));
        var ranges = new List<SceneObject> { Placeholder(rangeParent, "Range 0") };
        for (int i = 1; i < tuning.RangeUpgradeCount; i++)
        {
            var addOn = Group(rangeParent, "Range " + i);
            float len = 0.12f + 0.1f * i;
            float brake = 0.28f + 0.035f * i;
            Part(addOn, "Extension", Mesh.Cylinder, Chrome, new(0, 0, len / 2), new(0.13f, len, 0.13f), AlongZ);
            Part(addOn, "Brake", Mesh.Cylinder, Tyre, new(0, 0, len), new(brake, 0.07f, brake), AlongZ);
            Part(addOn, "Brake Ring", Mesh.Cylinder, CapColor, new(0, 0, len - 0.05f), new(brake * 0.8f, 0.03f, brake * 0.8f), AlongZ);
            if (i >= 2)
            {
                Part(addOn, "Scope", Mesh.Cylinder, Tyre, new(0, 0.22f, -0.42f), new(0.1f, 0.34f, 0.1f), AlongZ);
                Part(addOn, "Scope Mount", Mesh.Cube, Chrome, new(0, 0.14f, -0.42f), new(0.04f, 0.1f, 0.12f));
                Part(addOn, "Scope Lens", Mesh.Sphere, Rgba.Hex(0x7FE3FF), new(0, 0.22f, -0.6f), new(0.09f, 0.09f, 0.03f), emission: 0.5f);
            }
            if (i >= 3)
                foreach (var x in new[] { -1f, 1f })
                    Part(addOn, "Fin", Mesh.Cube, Chrome, new(x * 0.2f, 0, -0.3f), new(0.16f, 0.03f, 0.3f), Rot.Roll(x * 20));
            if (i >= 4)
            {
                Part(addOn, "Crown", Mesh.Cylinder, Rgba.Hex(0xFFE27A), new(0, 0, len + 0.06f), new(brake + 0.08f, 0.03f, brake + 0.08f), AlongZ, emission: 0.8f);
                Part(addOn, "Antenna", Mesh.Cylinder, Chrome, new(0, 0.3f, -0.75f), new(0.025f, 0.3f, 0.025f));
                Part(addOn, "Antenna Tip", Mesh.Sphere, Rgba.Hex(0xFF5A3C), new(0, 0.46f, -0.75f), new(0.06f, 0.06f, 0.06f), emission: 0.6f);
            }
            addOn.SetActive(false);
            ranges.Add(addOn);
        }

        var multiParent = Group(mesh, "Multi Shot Upgrades", new(0, 0.02f, 0.3f));
        var multis = new List<SceneObject> { Placeholder(multiParent, "Multi 0") };
        var twin = Group(multiParent, "Multi 1");
        foreach (var x in new[] { -0.17f, 0.17f }) SideBarrel(twin, x, 0);
        twin.SetActive(false);
        multis.Add(twin);
        var triple = Group(multiParent, "Multi 2");
        foreach (var x in new[] { -0.19f, 0.19f }) SideBarrel(triple, x, 0);
        SideBarrel(triple, 0, -0.19f);
        Part(triple, "Clamp", Mesh.Cube, Chrome, new(0, -0.05f, 0.1f), new(0.5f, 0.06f, 0.06f));
        triple.SetActive(false);
        multis.Add(triple);

        muzzle = new SceneObject(RigPart.Muzzle, mesh) { LocalPosition = new Vector3(0, 0.02f, 0.66f) };
        AddMuzzleFlash(muzzle);

        return gunObj.AddComponent(new PlayerCashGun
        {
            m_gunScales = new List<float>(tuning.GunScales),
            m_gunMeshParent = mesh,
            m_gunUpgrades = colours,
            m_rangeUpgradeParent = rangeParent,
            m_rangeUpgrades = ranges,
            m_multiShotUpgradeParent = multiParent,
            m_multiShotUpgrades = multis,
        });
    }

    /// <summary>A short bright puff out of the muzzle at every volley.</summary>
    static void AddMuzzleFlash(SceneObject muzzle)
    {
        var o = new SceneObject("Muzzle Flash", muzzle) { LocalPosition = new Vector3(0, 0, 0.1f) };
        var flash = o.AddComponent(new ParticleEffect
        {
            MaxParticles = 12, BurstCount = 7, Duration = 0.05f, LifetimeMin = 0.07f, LifetimeMax = 0.12f,
            StartSpeedMin = 1.5f, StartSpeedMax = 4f, Gravity = 0f, Drag = 6f, StartSize = 0.42f, EndSizeScale = 0.25f,
            Shape = EmitShape.Cone, ConeAngle = 30f,
        });
        o.AddComponent(new EffectTint { From = EffectTint.Source.MuzzleFlash });
        o.AddComponent(new MuzzleFlash { Flash = flash });
    }

    static SceneObject Placeholder(SceneObject parent, string name)
    {
        var o = Group(parent, name);
        o.SetActive(false);
        return o;
    }

    static void SideBarrel(SceneObject addOn, float x, float y)
    {
        Part(addOn, "Side Barrel", Mesh.Cylinder, Chrome, new(x, y, 0.1f), new(0.1f, 0.42f, 0.1f), AlongZ);
        Part(addOn, "Side Tip", Mesh.Cylinder, BillGreen, new(x, y, 0.32f), new(0.13f, 0.05f, 0.13f), AlongZ);
    }
}
