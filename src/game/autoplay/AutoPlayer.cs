using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.UI;

/// <summary>
/// A bot that plays through the same input a person uses: it presses the screen, drags the cross-hair
/// onto the nearest target or cash bundle ahead, and holds the press so the gun keeps firing. In
/// "idle" mode it never touches the screen during the ride. After a level it presses the post-game
/// screen's next-level button on a win and its restart button on a loss, through the same input.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>False: the bot never fires (the car just rides).</summary>
    public bool m_fire = true;
    /// <summary>Largest pointer movement per frame, screen pixels.</summary>
    public float m_maxDragPerFrame = 24f;
    /// <summary>How near (layout units) the cross-hair must be to the aim before the bot holds fire.</summary>
    public float m_holdWithin = 90f;

    readonly List<Upgradeable> m_targets = new();
    readonly List<FlyingCash> m_bundles = new();
    readonly List<ThiefControl> m_thieves = new();
    readonly List<Collider> m_colliders = new();
    PlayerShootingControl? m_shooter;
    Brightmoor.Platform.Rendering.Camera? m_camera;
    bool m_playing;
    bool m_pressed;
    Vector2 m_pointer;
    // After a level: the button to press (0 none, 1 next, -1 restart) and whether it is held this frame.
    int m_postGameChoice;
    bool m_buttonHeld;

    protected override void OnEnabled()
    {
        GameManager.OnLevelStart += OnLevelStart;
        GameManager.OnLevelEnd += OnLevelEnd;
        PlayerManager.OnPlayerReachEnd += OnLevelOver;
        PlayerManager.OnLevelFinish += OnLevelFinish;
    }

    PlayerUIControl? m_surface;

    protected override void OnDisabled()
    {
        GameManager.OnLevelStart -= OnLevelStart;
        GameManager.OnLevelEnd -= OnLevelEnd;
        PlayerManager.OnPlayerReachEnd -= OnLevelOver;
        PlayerManager.OnLevelFinish -= OnLevelFinish;
    }

    void OnLevelStart()
    {
        m_targets.Clear();
        m_targets.AddRange(World.FindAll<Upgradeable>());
        m_bundles.Clear();
        m_bundles.AddRange(World.FindAll<FlyingCash>());
        m_thieves.Clear();
        m_thieves.AddRange(World.FindAll<ThiefControl>());
        m_shooter = World.Find<PlayerShootingControl>();
        m_surface = World.Find<PlayerUIControl>();
        m_camera = World.Find<CameraManager>()?.MainCam;
        m_playing = true;
        m_postGameChoice = 0;
    }

    void OnLevelEnd(bool p_isWin) => m_postGameChoice = p_isWin ? 1 : -1;

    void OnLevelOver() => m_playing = false;
    void OnLevelFinish(bool _) => m_playing = false;

    protected override void OnFrame()
    {
        var input = World.Input;
        if (m_postGameChoice != 0)
        {
            PressPostGameButton(input);
            return;
        }
        if (!m_fire || !m_playing || !m_shooter.Exists() || m_camera == null || m_shooter!.CurrentAmmo <= 0)
        {
            Release(input);
            return;
        }
        var cross = m_shooter.m_crossHair;
        var box = cross.GetComponent<RectBox>()!;
        if (!TryPickAim(out var aim))
        {
            Release(input);
            return;
        }
        // Where the cross-hair must sit, in its own layout units.
        var vp = m_camera.WorldToViewport(aim);
        var size = box.Canvas?.Size ?? new Vector2(1080, 1920);
        var anchor = (box.AnchorMin + box.AnchorMax) * 0.5f;
        var wanted = (new Vector2(vp.X, vp.Y) - anchor) * size;
        var gap = wanted - cross.AnchoredPos;
        float distance = gap.Length();

        if (!m_pressed)
        {
            m_pointer = World.Screen.Size * 0.5f;
            input.PointerPosition = m_pointer;
            input.PointerDown = true;
            m_pressed = true;
            return;
        }
        if (distance > 1f)
        {
            // The shooting control moves the cross-hair by m + speed * m^strength for a drag of m (scaled pixels).
            float scale = m_surface.Exists() ? m_surface!.DragScale : 1f;
            float m = Math.Min(SolveDrag(distance, m_shooter.m_crossHairSpeed, m_shooter.m_crossHairMoveStrength) / scale, m_maxDragPerFrame);
            var next = m_pointer + gap / distance * m;
            var screen = World.Screen.Size;
            if (next.X < 2 || next.Y < 2 || next.X > screen.X - 2 || next.Y > screen.Y - 2)
            {
                // Out of room on the screen: lift the finger and press again in the middle next frame.
                Release(input);
                return;
            }
            m_pointer = next;
            input.PointerPosition = m_pointer;
        }
        input.PointerDown = true;
    }

    /// <summary>Taps the chosen post-game button once it is showing: pressed one frame, lifted the next.</summary>
    void PressPostGameButton(Brightmoor.Platform.Input.InputState input)
    {
        Release(input);
        var screen = World.Find<PostGameUIController>();
        var button = m_postGameChoice > 0 ? screen?.NextLevelButton : screen?.RestartButton;
        if (button == null || !button.IsActiveAndEnabled)
        {
            if (m_buttonHeld) { input.PointerDown = false; m_buttonHeld = false; }
            return;
        }
        if (!m_buttonHeld)
        {
            var (min, max) = button.GetComponent<RectBox>()!.ScreenRect;
            input.PointerPosition = (min + max) * 0.5f;
            input.PointerDown = true;
            m_buttonHeld = true;
        }
        else
        {
            input.PointerDown = false;
            m_buttonHeld = false;
        }
    }

    void Release(Brightmoor.Platform.Input.InputState input)
    {
        if (!m_pressed) return;
        input.PointerDown = false;
        m_pressed = false;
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
    bool TryPickAim(out Vector3 aim)
    {
        aim = default;
        float best = float.MaxValue;
        float range = m_shooter!.m_fireRange;
        var origin = m_camera!.Object.Position;
        foreach (var t in m_targets)
        {
            if (!t.Exists() || !t.Object.ActiveInHierarchy || !CanTakeMore(t)) continue;
            Consider(t.Object, origin, range, ref best, ref aim);
        }
        foreach (var b in m_bundles)
        {
            if (!b.Exists() || !b.Object.ActiveInHierarchy) continue;
            Consider(b.Object, origin, range, ref best, ref aim);
        }
        // A thief on the chase comes first: it counts as a third of its distance away.
        foreach (var thief in m_thieves)
        {
            if (!thief.Exists() || !thief.IsChasing) continue;
            Consider(thief.Object, origin, range, ref best, ref aim, 1f / 3f);
        }
        return best < float.MaxValue;
    }

    static bool CanTakeMore(Upgradeable t)
    {
        var req = t.m_upgradeSettings.UpgradeRequirements;
        int i = t.m_currentUpgradeIndex;
        return i >= 0 && i < req.Length && req[i] > 0 && i < t.m_upgrades.Length - 1;
    }

    void Consider(SceneObject o, Vector3 origin, float range, ref float best, ref Vector3 aim, float weight = 1f)
    {
        m_colliders.Clear();
        o.GetComponentsInChildren(m_colliders);
        foreach (var c in m_colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            var p = c.WorldCenter;
            float d = Vector3.Distance(origin, p);
            if (d > range || d * weight >= best) continue;
            var vp = m_camera!.WorldToViewport(p);
            if (vp.Z < 1f || vp.X < 0.04f || vp.X > 0.96f || vp.Y < 0.04f || vp.Y > 0.9f) continue;
            best = d * weight;
            aim = p;
        }
    }
}
