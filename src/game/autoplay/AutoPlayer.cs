using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.UI;

/// <summary>
/// A bot that plays through the same input a person uses: it presses the screen, drags the cross-hair
/// onto the nearest target or cash bundle ahead, and holds the press so the gun keeps firing. Below
/// full skill it aims off by a wandering error and now and then looks away without firing; in
/// "idle" mode it never touches the screen during the ride. It presses the start screen's button,
/// and after a level the post-game screen's next-level button on a win and its restart button on a
/// loss, through the same input.
/// </summary>
public sealed class AutoPlayer : Component
{
    public AutoplayMode Mode = AutoplayMode.Fire;
    /// <summary>Seeds the bot's own random numbers, so that its slips leave the game's sequence alone.</summary>
    public int Seed = 1;
    /// <summary>Aim error at skill 0, world units; it falls linearly to none at skill 1.</summary>
    public float MaxAimError = 5f;
    /// <summary>Share of the time the bot holds fire at skill 0; it falls linearly to none at skill 1.</summary>
    public float MaxIdleShare = 0.85f;
    /// <summary>Seconds between the bot's draws of a new aim error and of whether it fires for a while.</summary>
    public float AttentionPeriod = 0.8f;
    /// <summary>The bot of the start scene: it presses the start screen's button once it shows.</summary>
    public bool PressStart;
    /// <summary>
    /// Largest pointer movement per frame, in the touch surface's drag units (pixels of a screen of its
    /// reference height), so that the bot's hand is as quick on a small window as on a large one.
    /// </summary>
    public float MaxDragPerFrame = 24f;
    /// <summary>How near (layout units) the cross-hair must be to the aim before the bot holds fire.</summary>
    public float HoldWithin = 90f;
    /// <summary>True: after a win press nothing; the benchmark restarts the level itself to play it again.</summary>
    public bool ReplayLevel;

    /// <summary>What the bot may aim at, with the colliders under it, gathered once a level.</summary>
    readonly record struct Aimable(SceneObject Object, Upgradeable? Target, ThiefControl? Thief, Collider[] Colliders);

    readonly List<Aimable> _aimables = new();
    readonly List<Collider> _colliders = new();
    Brightmoor.Platform.Randomness.GameRandom _random = new(1);
    double _nextAttention;
    bool _lookingAway;
    Vector3 _aimError;
    GameStartUIController? _startScreen;
    PostGameUIController? _postGameScreen;
    PlayerShootingControl? _shooter;
    Brightmoor.Platform.Rendering.Camera? _camera;
    bool _playing;
    bool _pressed;
    Vector2 _pointer;
    // After a level: the button to press (0 none, 1 next, -1 restart) and whether it is held this frame.
    int _postGameChoice;
    bool _buttonHeld;

    protected override void OnEnabled()
    {
        GameManager.OnLevelStart += OnLevelStart;
        GameManager.OnLevelEnd += OnLevelEnd;
        PlayerManager.OnPlayerReachEnd += OnLevelOver;
        PlayerManager.OnLevelFinish += OnLevelFinish;
    }

    PlayerUIControl? _surface;

    protected override void OnDisabled()
    {
        GameManager.OnLevelStart -= OnLevelStart;
        GameManager.OnLevelEnd -= OnLevelEnd;
        PlayerManager.OnPlayerReachEnd -= OnLevelOver;
        PlayerManager.OnLevelFinish -= OnLevelFinish;
    }

    protected override void OnCreate() => _random = new Brightmoor.Platform.Randomness.GameRandom(Seed * 7919 + 17);

    void OnLevelStart()
    {
        _aimables.Clear();
        foreach (var t in World.FindAll<Upgradeable>()) Gather(t.Object, t, null);
        foreach (var b in World.FindAll<FlyingCash>()) Gather(b.Object, null, null);
        foreach (var thief in World.FindAll<ThiefControl>()) Gather(thief.Object, null, thief);
        _nextAttention = 0;
        _shooter = World.Find<PlayerShootingControl>();
        _camera = World.Find<CameraManager>()?.MainCam;
        _playing = true;
        _postGameChoice = 0;
    }

    void Gather(SceneObject o, Upgradeable? target, ThiefControl? thief)
    {
        _colliders.Clear();
        o.GetComponentsInChildren(_colliders, includeInactive: true);
        _aimables.Add(new Aimable(o, target, thief, _colliders.ToArray()));
    }

    void OnLevelEnd(bool isWin) => _postGameChoice = !isWin ? -1 : ReplayLevel ? 0 : 1;

    void OnLevelOver() => _playing = false;
    void OnLevelFinish(bool _) => _playing = false;

    protected override void OnFrame()
    {
        var input = World.Input;
        if (PressStart)
        {
            if (!_startScreen.Exists()) _startScreen = World.Find<GameStartUIController>();
            PressButton(input, _startScreen?.m_gameStartUIView?.UIModel?.StartButton);
            return;
        }
        if (_postGameChoice != 0)
        {
            if (!_postGameScreen.Exists()) _postGameScreen = World.Find<PostGameUIController>();
            var screen = _postGameScreen;
            PressButton(input, _postGameChoice > 0 ? screen?.NextLevelButton : screen?.RestartButton);
            return;
        }
        if (!Mode.Fires || !_playing || !_shooter.Exists() || _camera == null || _shooter!.CurrentAmmo <= 0)
        {
            Release(input);
            return;
        }
        Attend();
        var cross = _shooter.m_crossHair;
        var box = cross.GetComponent<RectBox>()!;
        if (_lookingAway || !TryPickAim(out var aim))
        {
            Release(input);
            return;
        }
        aim += _aimError;
        // Where the cross-hair must sit, in its own layout units.
        var vp = _camera.WorldToViewport(aim);
        var size = box.Canvas?.Size ?? new Vector2(1080, 1920);
        var anchor = (box.AnchorMin + box.AnchorMax) * 0.5f;
        var wanted = (new Vector2(vp.X, vp.Y) - anchor) * size;
        var gap = wanted - cross.AnchoredPos;
        float distance = gap.Length();

        if (!_pressed)
        {
            _pointer = World.Screen.Size * 0.5f;
            input.PointerPosition = _pointer;
            input.PointerDown = true;
            _pressed = true;
            return;
        }
        if (distance > 1f)
        {
            // The shooting control moves the cross-hair by m + speed * m^strength for a drag of m in the
            // touch surface's units; the pointer moves in screen pixels, DragScale of those units each.
            // The surface is still hidden at the level's start (the in-game screen shows later): it is looked up until found.
            if (!_surface.Exists()) _surface = World.Find<PlayerUIControl>();
            if (_surface == null) return;
            float m = Math.Min(SolveDrag(distance, _shooter.m_crossHairSpeed, _shooter.m_crossHairMoveStrength), MaxDragPerFrame) / _surface.DragScale;
            var next = _pointer + gap / distance * m;
            var screen = World.Screen.Size;
            if (next.X < 2 || next.Y < 2 || next.X > screen.X - 2 || next.Y > screen.Y - 2)
            {
                // Out of room on the screen: lift the finger and press again in the middle next frame.
                Release(input);
                return;
            }
            _pointer = next;
            input.PointerPosition = _pointer;
        }
        input.PointerDown = true;
    }

    /// <summary>Now and then, below full skill: a new aim error, and whether to hold fire until the next draw.</summary>
    void Attend()
    {
        float slip = 1f - Math.Clamp(Mode.Skill, 0f, 1f);
        if (slip <= 0 || Time.Now < _nextAttention) return;
        _nextAttention = Time.After(AttentionPeriod * _random.Range(0.5f, 1.5f));
        _lookingAway = _random.Value < slip * MaxIdleShare;
        var circle = _random.InsideUnitCircle;
        _aimError = new Vector3(circle.X, circle.Y * 0.5f, 0) * (slip * MaxAimError);
    }

    /// <summary>Taps a button once it is showing: pressed one frame, lifted the next.</summary>
    void PressButton(Brightmoor.Platform.Input.InputState input, Button? button)
    {
        Release(input);
        if (button == null || !button.IsActiveAndEnabled)
        {
            if (_buttonHeld) { input.PointerDown = false; _buttonHeld = false; }
            return;
        }
        if (!_buttonHeld)
        {
            var (min, max) = button.GetComponent<RectBox>()!.ScreenRect;
            input.PointerPosition = (min + max) * 0.5f;
            input.PointerDown = true;
            _buttonHeld = true;
        }
        else
        {
            input.PointerDown = false;
            _buttonHeld = false;
        }
    }

    void Release(Brightmoor.Platform.Input.InputState input)
    {
        if (!_pressed) return;
        input.PointerDown = false;
        _pressed = false;
    }

    /// <summary>The drag length m with m + k·m^e = d (Newton's method from a safe start).</summary>
    static float SolveDrag(float d, float k, float e)
    {
        float m = MathF.Min(d, MathF.Pow(d / MathF.Max(k, 1e-3f), 1f / MathF.Max(e, 1f)));
        for (int i = 0; i < 8; i++)
        {
            float f = m + k * MathF.Pow(m, e) - d;
            float df = 1 + k * e * MathF.Pow(m, e - 1);
            m = MathF.Max(0, m - f / df);
        }
        return m;
    }

    /// <summary>The nearest thing worth a bill that is ahead, on screen and in range.</summary>
    /// <remarks>
    /// The range comes first: most things along the road are out of it, and that test reads only the
    /// colliders. Whether a thing may be aimed at is asked once, of the first of its colliders near
    /// enough to matter. Every test only reads, so the pick is the one of asking in any order.
    /// </remarks>
    bool TryPickAim(out Vector3 aim)
    {
        aim = default;
        float best = float.MaxValue;
        float range = _shooter!.m_fireRange;
        var origin = _camera!.Object.Position;
        var aimables = _aimables;
        for (int k = 0; k < aimables.Count; k++)
        {
            var a = aimables[k];
            // A thief on the chase comes first: it counts as a third of its distance away.
            float weight = a.Thief != null ? 1f / 3f : 1f;
            int worth = 0; // not asked yet; then 1 or -1
            foreach (var c in a.Colliders)
            {
                if (!c.IsActiveAndEnabled) continue;
                var p = c.WorldCenter;
                float d = Vector3.Distance(origin, p);
                if (d > range || d * weight >= best) continue;
                if (worth == 0) worth = IsWorthABill(a) ? 1 : -1;
                if (worth < 0) break;
                var vp = _camera!.WorldToViewport(p);
                if (vp.Z < 1f || vp.X < 0.04f || vp.X > 0.96f || vp.Y < 0.04f || vp.Y > 0.9f) continue;
                best = d * weight;
                aim = p;
            }
        }
        return best < float.MaxValue;
    }

    static bool IsWorthABill(in Aimable a)
    {
        if (!a.Object.IsAlive) return false;
        if (a.Thief != null) return a.Thief.IsChasing;
        return a.Object.ActiveInHierarchy && (a.Target == null || a.Target.CanTakeMore);
    }
}
