using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Animation;
using Brightmoor.Platform.Navigation;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;

using static Brightmoor.Game.Content.ModelKit;

namespace Brightmoor.Game.Content;

/// <summary>
/// Thieves and the alarms that wake them, built from primitives. A thief is a crouching figure in a
/// dark hoodie with a black eye mask and a bulging sack over its shoulder, animated by its own clips
/// (idle lurking, a run, a grab reach, a victory jump), with its money bar over its head. It stands on
/// the bill-hit layer with a body capsule; its trigger volume sits on <see cref="TriggerLayer"/>,
/// which bills do not meet. An alarm is two posts with a beam across the road and a lamp.
/// </summary>
public static class ThiefModels
{
    /// <summary>The layer of the thieves' trigger volumes: bills neither notice nor hit them.</summary>
    public const int TriggerLayer = 10;
    public const float DefaultFollowSpeed = 5.5f;
    /// <summary>Radius of a thief's trigger volume.</summary>
    public const float TriggerRadius = 1.6f;
    public const float DefaultWaveRadius = 14f;

    const float ModelScale = 1.12f;
    const float BarHeight = 2.55f;
    const float BarWorldScale = 0.011f;
    static readonly Vector2 BarSize = new(160, 36);

    static readonly Rgba Hoodie = Rgba.Hex(0x2C2F3A);
    static readonly Rgba HoodieDark = Rgba.Hex(0x1D1F27);
    static readonly Rgba Trousers = Rgba.Hex(0x3A3F4F);
    static readonly Rgba Black = Rgba.Hex(0x111114);
    static readonly Rgba Skin = Rgba.Hex(0xE0AC7E);
    static readonly Rgba Burlap = Rgba.Hex(0xC49A5A);
    static readonly Rgba BurlapDark = Rgba.Hex(0x8E6A36);
    static readonly Rgba Gold = Rgba.Hex(0xF2C230);
    static readonly Rgba BarFill = Rgba.Hex(0xFF8A2A);

    /// <summary>Keeps bills from noticing the thieves' trigger volumes on their way (they pay what their ray and blast settled).</summary>
    public static void SeparateFromBills(PhysicsWorld physics) =>
        physics.SetLayersInteract(MoneyModels.BillLayer, TriggerLayer, false);

    // ---- the thief ---------------------------------------------------------------------------

    /// <summary>
    /// A thief as a detached root standing on its origin and facing its forward (+Z), chasing at
    /// <paramref name="followSpeed"/> once woken; <paramref name="activated"/> makes it chase from the level start.
    /// </summary>
    public static SceneObject Build(float followSpeed = DefaultFollowSpeed, bool activated = false)
    {
        var root = new SceneObject("Thief") { Layer = TargetModels.BillHitLayer };
        // The body: bills hit it and the car bumps it; it comes on at the level start.
        root.AddComponent(new CapsuleCollider { Radius = 0.45f, Height = 2.1f, Center = new Vector3(0, 1.05f, 0), Enabled = false });
        root.AddComponent(new NavigationAgent { Speed = 0, Radius = 0.45f, AngularSpeed = 720f, Acceleration = 40f });

        // The figure and its bar hang on a holder that carries them to the car's side once caught up.
        var holder = new SceneObject("Holder", root);
        var slot = root.AddComponent(new ThiefSlot { Holder = holder });
        var model = new SceneObject("Model", holder) { LocalScale = new Vector3(ModelScale) };
        BuildFigure(model);
        AddAnimator(model);

        var bar = BuildMoneyBar(holder, out var fill);
        slot.Bar = bar.AddComponent<CanvasGroup>();

        var thief = root.AddComponent(new ThiefControl
        {
            m_activated = activated,
            m_followSpeed = followSpeed,
            m_MoneyImage = fill,
            m_uiCanvasObj = bar,
            m_meshTransform = model,
        });

        var trigger = new SceneObject("Trigger", root) { Layer = TriggerLayer, LocalPosition = new Vector3(0, 1f, 0) };
        trigger.AddComponent(new SphereCollider { Radius = TriggerRadius, IsTrigger = true });
        trigger.AddComponent(new ThiefTrigger { Thief = thief });
        return root;
    }

    /// <summary>The figure, laid out facing +Z. Its moving parts are named for the clips: hips, legs, torso, head, arms, sack.</summary>
    static void BuildFigure(SceneObject model)
    {
        var hips = Group(model, "Hips", new Vector3(0, 0.95f, 0));
        foreach (var (name, x) in new[] { ("Leg L", -0.13f), ("Leg R", 0.13f) })
        {
            var leg = Group(hips, name, new Vector3(x, 0, 0));
            Part(leg, "Trouser", Mesh.Cube, Trousers, new Vector3(0, -0.45f, 0), new Vector3(0.21f, 0.9f, 0.25f));
            Part(leg, "Shoe", Mesh.Cube, Black, new Vector3(0, -0.88f, 0.05f), new Vector3(0.23f, 0.13f, 0.36f));
        }

        var torso = Group(hips, "Torso", new Vector3(0, 0.02f, 0));
        Part(torso, "Hoodie", Mesh.Cube, Hoodie, new Vector3(0, 0.33f, 0), new Vector3(0.58f, 0.66f, 0.36f));
        Part(torso, "Pocket", Mesh.Cube, HoodieDark, new Vector3(0, 0.17f, 0.182f), new Vector3(0.38f, 0.17f, 0.01f));
        Part(torso, "Zip", Mesh.Cube, Rgba.Hex(0x9AA0AE), new Vector3(0, 0.42f, 0.183f), new Vector3(0.025f, 0.4f, 0.01f));

        var head = Group(torso, "Head", new Vector3(0, 0.8f, 0));
        Part(head, "Hood", Mesh.Sphere, Hoodie, new Vector3(0, 0.03f, -0.035f), new Vector3(0.43f, 0.44f, 0.43f));
        Part(head, "Face", Mesh.Sphere, Skin, new Vector3(0, -0.02f, 0.07f), new Vector3(0.3f, 0.32f, 0.3f));
        // The burglar's mask across the eyes, with the eyes showing through it.
        Part(head, "Mask", Mesh.Cube, Black, new Vector3(0, 0.02f, 0.195f), new Vector3(0.34f, 0.09f, 0.06f));
        foreach (var x in new[] { -0.07f, 0.07f })
            Part(head, "Eye", Mesh.Sphere, Rgba.White, new Vector3(x, 0.02f, 0.228f), new Vector3(0.055f, 0.045f, 0.02f), emission: 0.3f);
        Part(head, "Hood Rim", Mesh.Cube, HoodieDark, new Vector3(0, 0.2f, 0.13f), new Vector3(0.36f, 0.06f, 0.1f));

        foreach (var (name, x) in new[] { ("Arm L", -0.37f), ("Arm R", 0.37f) })
        {
            var arm = Group(torso, name, new Vector3(x, 0.6f, 0));
            Part(arm, "Sleeve", Mesh.Cube, Hoodie, new Vector3(0, -0.26f, 0), new Vector3(0.16f, 0.54f, 0.18f));
            Part(arm, "Glove", Mesh.Sphere, Black, new Vector3(0, -0.56f, 0), new Vector3(0.15f));
        }

        // Slung over the right shoulder, so that the car sees it from the front.
        var sack = Group(torso, "Sack", new Vector3(0.36f, 0.78f, -0.16f));
        Part(sack, "Bag", Mesh.Sphere, Burlap, new Vector3(0.04f, 0.05f, -0.02f), new Vector3(0.56f, 0.6f, 0.5f));
        Part(sack, "Tie", Mesh.Cylinder, BurlapDark, new Vector3(-0.1f, -0.24f, 0.06f), new Vector3(0.14f, 0.1f, 0.14f));
        Part(sack, "Coin", Mesh.Cylinder, Gold, new Vector3(0.06f, 0.06f, 0.24f), new Vector3(0.22f, 0.02f, 0.22f), Rot.Pitch(90), emission: 0.35f);
        Part(sack, "Dollar", Mesh.Cube, Rgba.Hex(0x8A6A00), new Vector3(0.06f, 0.06f, 0.255f), new Vector3(0.035f, 0.14f, 0.01f));
    }

    // ---- the clips ---------------------------------------------------------------------------

    public const string IdleClip = "thief idle";
    public const string RunClip = "thief run";
    public const string GrabClip = "thief grab";
    public const string VictoryClip = "thief victory";
    /// <summary>Where the grab animation takes the money: the arms at their furthest reach.</summary>
    public const float GrabMoment = 0.45f;
    const float VictoryEnd = 0.97f;

    static readonly PoseClip Idle = new(IdleClip, 1.8f, loops: true, motion: static (pose, t) =>
    {
        float w = 2 * MathF.PI * t;
        pose.Move("Hips", new Vector3(0, -0.05f + 0.015f * MathF.Sin(2 * w), 0));
        pose.Rotate("Torso", 14 + 2 * MathF.Sin(2 * w), 0, 0);
        // Looking round for someone to rob.
        pose.Rotate("Head", -8, 35 * MathF.Sin(w), 0);
        pose.Rotate("Arm L", -30 + 4 * MathF.Sin(2 * w), 0, -10);
        pose.Rotate("Arm R", -12, 0, 8);
        pose.Rotate("Leg L", -10, 0, 0);
        pose.Rotate("Leg R", 12, 0, 0);
    });

    static readonly PoseClip Run = new(RunClip, 0.5f, loops: true, motion: static (pose, t) =>
    {
        float s = MathF.Sin(2 * MathF.PI * t), c = MathF.Cos(2 * MathF.PI * t);
        pose.Rotate("Leg L", 45 * s, 0, 0);
        pose.Rotate("Leg R", -45 * s, 0, 0);
        pose.Rotate("Arm L", -55 * s, 0, -8);
        pose.Rotate("Arm R", -10 + 25 * s, 0, 8);
        pose.Rotate("Torso", 20, 0, 0);
        pose.Rotate("Head", -12, 0, 0);
        pose.Move("Hips", new Vector3(0, 0.07f * MathF.Abs(c), 0));
        pose.Rotate("Sack", 14 * s, 0, 6 * c);
    });

    static readonly PoseClip Grab = new PoseClip(GrabClip, 0.6f, motion: static (pose, t) =>
    {
        // Out to the furthest reach at the grab moment, then back.
        float k = t < GrabMoment ? Smooth(t / GrabMoment) : 1 - Smooth((t - GrabMoment) / (1 - GrabMoment));
        pose.Rotate("Arm L", -100 * k, 0, -8 + 14 * k);
        pose.Rotate("Arm R", -85 * k, 0, 8 - 12 * k);
        pose.Rotate("Torso", 20 + 18 * k, 0, 0);
        pose.Rotate("Head", -12 - 14 * k, 0, 0);
        pose.Move("Hips", new Vector3(0, -0.06f * k, 0.3f * k));
        pose.Rotate("Leg L", -35 * k, 0, 0);
        pose.Rotate("Leg R", 30 * k, 0, 0);
    }).AddCue(GrabMoment, nameof(ThiefAnimationControl.OnAnimationGrab));

    static readonly PoseClip Victory = new PoseClip(VictoryClip, 1.2f, motion: static (pose, t) =>
    {
        // Two hops with both arms up, the sack shaken over the head.
        float hop = MathF.Abs(MathF.Sin(2 * MathF.PI * t));
        float up = Smooth(MathF.Min(t / 0.12f, 1)) * (1 - Smooth(MathF.Max(0, (t - 0.86f) / 0.14f)));
        float shake = MathF.Sin(8 * MathF.PI * t);
        pose.Move("Hips", new Vector3(0, 0.55f * hop, 0));
        pose.Rotate("Leg L", -28 * hop, 0, -6 * hop);
        pose.Rotate("Leg R", -20 * hop, 0, 6 * hop);
        pose.Rotate("Arm L", 0, 0, -155 * up + 10 * shake * up);
        pose.Rotate("Arm R", 0, 0, 150 * up - 10 * shake * up);
        pose.Rotate("Torso", -8 * up, 0, 0);
        pose.Rotate("Head", -18 * up, 0, 0);
        pose.Move("Sack", new Vector3(-0.2f * up, 0.35f * up, 0.1f * up));
        pose.Rotate("Sack", 0, 0, 25 * shake * up);
    }).AddCue(VictoryEnd, nameof(ThiefAnimationControl.OnVictoryAnimationEnd));

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3 - 2 * x);
    }

    /// <summary>
    /// The animator: idle until "activated", then running; "grab" plays the reach from the run and
    /// goes back to it; "victory" plays the jump from any state (again when set again), then the run.
    /// </summary>
    static void AddAnimator(SceneObject model)
    {
        var animator = model.AddComponent<Animator>();
        animator.AddTrigger(ThiefAnimationControl.GrabTrigger);
        animator.AddTrigger(ThiefAnimationControl.VictoryTrigger);
        animator.AddBool(ThiefAnimationControl.ActivatedBool);
        var idle = animator.AddState("idle", Idle);
        var run = animator.AddState("run", Run);
        var grab = animator.AddState("grab", Grab);
        var victory = animator.AddState("victory", Victory);
        idle.To(run, 0.2f).When(ThiefAnimationControl.ActivatedBool);
        run.To(grab, 0.08f).WhenTriggered(ThiefAnimationControl.GrabTrigger);
        grab.To(run, 0.15f).AtExit(1f);
        animator.BaseLayer.FromAnyState(victory, 0.15f).WhenTriggered(ThiefAnimationControl.VictoryTrigger).RestartsTarget();
        victory.To(run, 0.2f).AtExit(1f);
        model.AddComponent<ThiefAnimationControl>();
    }

    /// <summary>The money bar over the thief's head: a world-space canvas with a dark frame, the filled bar and a coin.</summary>
    static SceneObject BuildMoneyBar(SceneObject root, out UiImage fill)
    {
        var bar = UiBuild.WorldBar(root, "Money Bar", BarSize, BarWorldScale, new Rgba(0.1f, 0.05f, 0.06f, 0.85f), 12,
            BarFill, 8, new Vector2(-48, -12), new Vector2(18, 0), out fill);
        bar.LocalPosition = new Vector3(0, BarHeight, 0);

        UiBuild.BarCoin(bar, 20, 30, Gold, 24);
        return bar;
    }

    // ---- the alarm ---------------------------------------------------------------------------

    /// <summary>
    /// An alarm as a detached root on the road's centre line, facing along the road (+Z): a beam
    /// <paramref name="width"/> wide between two posts (the lamp post on the side of <paramref name="side"/>'s
    /// sign, the right when 0) and a wave of <paramref name="waveRadius"/> around the root.
    /// </summary>
    public static SceneObject BuildActivator(float width, float waveRadius = DefaultWaveRadius, float side = 1f)
    {
        width = MathF.Max(1f, width);
        float half = width * 0.5f + 0.5f;
        float lampSide = side < 0 ? -1f : 1f;
        var root = new SceneObject("Person Activator");
        root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2 * half, 2.2f, 0.6f), Center = new Vector3(0, 1.1f, 0) });

        var post = Group(root, "Alarm Post", new Vector3(lampSide * half, 0, 0));
        Part(post, "Pole", Mesh.Cylinder, Rgba.Hex(0x5E6470), new Vector3(0, 1.35f, 0), new Vector3(0.16f, 2.7f, 0.16f));
        Part(post, "Box", Mesh.Cube, Rgba.Hex(0xFFC83D), new Vector3(0, 1.75f, -0.1f), new Vector3(0.42f, 0.5f, 0.12f));
        Part(post, "Stripe", Mesh.Cube, Black, new Vector3(0, 1.75f, -0.165f), new Vector3(0.42f, 0.1f, 0.01f));
        var lamp = Group(post, "Lamp", new Vector3(0, 2.85f, 0));
        Part(lamp, "Bulb", Mesh.Sphere, Rgba.Hex(0xFF3030), Vector3.Zero, new Vector3(0.38f), emission: 0.8f);
        Part(lamp, "Cap", Mesh.Cylinder, Black, new Vector3(0, 0.2f, 0), new Vector3(0.3f, 0.06f, 0.3f));

        var other = Group(root, "Receiver Post", new Vector3(-lampSide * half, 0, 0));
        Part(other, "Pole", Mesh.Cylinder, Rgba.Hex(0x5E6470), new Vector3(0, 0.55f, 0), new Vector3(0.14f, 1.1f, 0.14f));

        var beam = Group(root, "Beam", new Vector3(0, 0.95f, 0));
        var beamPart = Part(beam, "Ray", Mesh.Cube, Rgba.Hex(0xFF2A2A, 0.8f), Vector3.Zero, new Vector3(2 * half, 0.05f, 0.05f), emission: 1f);
        beamPart.GetComponent<MeshRenderer>()!.CastsShadow = false;

        var ringObj = Part(root, "Ring", Mesh.Cylinder, Rgba.Hex(0xFF4040, 0.45f), new Vector3(0, 0.06f, 0), new Vector3(1f, 0.02f, 1f), emission: 0.6f);
        var ring = ringObj.GetComponent<MeshRenderer>()!;
        ring.CastsShadow = false;
        ringObj.SetActive(false);

        var waveObj = new SceneObject("Wave", root) { Tag = ThiefControl.ActivatorTag, LocalPosition = new Vector3(0, 1f, 0) };
        var wave = waveObj.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.5f, Enabled = false });

        root.AddComponent(new PersonActivator { Wave = wave, WaveRadius = waveRadius, Ring = ring, Beam = beam, Lamp = lamp });
        return root;
    }

    // ---- parts -------------------------------------------------------------------------------


}
