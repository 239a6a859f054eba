/*
 * Runs the editor frame by frame on the draft, camera and preview it is given. OnFrame sends the
 * input to the help, the name or the keys and pointer, then places the camera, refreshes the
 * preview, polls the running check and shows everything anew. The edits go through Session.Draft,
 * while the selection is kept in Preview and the messages in Session.Status, so that commands only
 * set state and Show brings it to the screen. Buttons arrive through EditorUIView.IListener and
 * share their methods with the keys. Nothing runs before OnViewCreated has set EditorView.
 */
using System.Globalization;
using System.Numerics;
using Brightmoor.Game;
using Brightmoor.Game.Content;
using Brightmoor.Game.Proving;
using Brightmoor.Platform;
using Brightmoor.Platform.Input;
using Brightmoor.Platform.Rendering;
using Brightmoor.UI;
using Tallowick.UI;
using ItemKind = Brightmoor.Game.Content.LevelFile.ItemKind;

/// <summary>
/// The editor's controller: the mouse and keys in the view edit the level being made (place from the
/// palette, select, drag, delete), the bar and the buttons change it and run its commands; the camera
/// looks from above or from the rider's seat. TEST plays the level in the game and comes back, SAVE
/// writes it to the player's levels, CHECK has the bot play it apart from the game.
/// </summary>
public sealed class EditorUIController : MVCUIController, EditorUIView.IListener
{
    public Template ModelTemplate = null!;
    public EditorSession Session = null!;
    public EditorPreview Preview = null!;
    public Camera Camera = null!;
    public EditorUIView? EditorView;

    /// <summary>Seeds the check plays at each skill.</summary>
    public const int CheckSeeds = 5;
    /// <summary>
    /// The status line in OnCheckClicked spells these two skills out, so a change here needs one
    /// there. The first entry also decides whether CheckReport says that the bot cannot win.
    /// </summary>
    public static readonly AutoplayMode[] CheckSkills = [AutoplayMode.Fire, new(true, 0.5f)];

    /// <summary>The kind the palette places (-1: none, a press selects).</summary>
    public int Placing = -1;
    /// <summary>
    /// Written through EditingName, so that the keyboard claim follows it.
    /// </summary>
    bool _editingName;
    /// <summary>Whether the level's name is being typed: the keyboard is the name's, not the program's keys'.</summary>
    bool EditingName
    {
        get => _editingName;
        set
        {
            _editingName = value;
            KeyboardClaim.Of(World).Set(this, value);
        }
    }
    bool _helpShown;
    /// <summary>
    /// True from a press on a marker until the release; a draft change is open for just that time.
    /// </summary>
    bool _dragging;
    /// <summary>
    /// The pointer's state in the last frame, so that a held pointer does not count as a new press.
    /// </summary>
    bool _wasDown;
    bool _leaveAsked;
    /// <summary>
    /// Draft.Version at the last save, or -1 for a session without a saved name; BACK compares it
    /// with the present version.
    /// </summary>
    int _savedVersion;
    /// <summary>
    /// The name SAVE has asked about; only a second SAVE under the same name replaces that level.
    /// </summary>
    string? _overwriteAsked;
    /// <summary>
    /// Not null while a check is running or its result is still to be read, which keeps a second
    /// one from starting.
    /// </summary>
    Task<ProofResult[]>? _check;
    /// <summary>
    /// Draft.Version when the check began, to tell whether the result is still about the level on
    /// the screen.
    /// </summary>
    int _checkVersion;
    CancellationTokenSource? _checkCancel;

    LevelDraft Draft => Session.Draft;

    public override void InstantiateUI() => EditorUIView.Create(_canvas, ModelTemplate, OnViewCreated);

    void OnViewCreated(EditorUIView view)
    {
        EditorView = view;
        InitUI(view.UIModel!, view, Object);
        view.Subscribe(this);
        ShowUI();
        _savedVersion = Session.SavedAs != null ? Draft.Version : -1;
        Show();
        // For scripts that follow the log, as the menus' lines are.
        Brightmoor.Platform.Logging.Log.Debug($"editor: opened on '{Session.Name}', {Draft.Level.Items.Count} items");
    }

    protected override void OnDisabled()
    {
        // The screen may close in the middle of typing a name, and the claim on the keyboard must
        // not outlive it.
        KeyboardClaim.Of(World).Set(this, false);
        _checkCancel?.Cancel();
        base.OnDisabled();
    }

    protected override void OnFrame()
    {
        // The view comes through a callback, and the steps below need its widgets.
        if (EditorView == null) return;
        var input = World.Input;
        bool pressed = input.PointerPressed && !_wasDown;
        _wasDown = input.PointerDown;
        // The help comes first and takes the whole input, so the press that closes it neither
        // selects nor places anything.
        if (_helpShown)
        {
            if (pressed || input.WasKeyPressed(Key.F1) || input.WasKeyPressed(Key.Escape)) SetHelp(false);
        }
        else if (EditingName) TypeName(input);
        else
        {
            Keys(input);
            Pointer(input, pressed);
        }
        // The camera goes first because it also sets the preview's marker scale; the check is
        // polled before Show so that its result is seen in the same frame.
        PlaceCamera();
        Preview.Refresh(_dragging);
        PollCheck();
        Show();
    }

    // ---- The view: press, drag, release -------------------------------------------------------

    void Pointer(InputState input, bool pressed)
    {
        if (_dragging)
        {
            if (input.PointerDown)
            {
                // A pointer above the horizon has no ground point, so what is dragged waits where
                // it was.
                if (Ground(input.PointerPosition) is { } g) DragTo(g);
            }
            else
            {
                // Closes the change that the press opened; each BeginChange needs this EndChange.
                _dragging = false;
                Draft.EndChange();
            }
            return;
        }
        if (!pressed || !InView(input.PointerPosition)) return;
        var p = input.PointerPosition;
        var (item, point) = Pick(p);
        // A marker under the pointer wins over placing, so an item can be taken while the palette
        // is still active.
        if (item >= 0 || point >= 0)
        {
            Select(item, point);
            _dragging = true;
            Draft.BeginChange();
            return;
        }
        // Placing stays set afterwards, so further clicks put down more of the same kind.
        if (Placing >= 0 && Ground(p) is { } ground)
        {
            var (at, side) = Preview.PlaceOf(ground);
            int index = Draft.PlaceItem(EditorScreen.Palette[Placing], at, side);
            Select(index, -1);
            Session.Status = "";
            return;
        }
        // Reached by a press that hits no marker and places nothing: it clears the selection.
        Select(-1, -1);
    }

    /// <summary>
    /// Moves the selected item by its place along and beside the road, or the road point by its
    /// ground X and Z. The indexes are tested because the keys still work during a drag, and an
    /// undo can shorten either list.
    /// </summary>
    void DragTo(Vector3 ground)
    {
        if (Preview.SelectedItem >= 0 && Preview.SelectedItem < Draft.Level.Items.Count)
        {
            var (at, side) = Preview.PlaceOf(ground);
            Draft.MoveItem(Preview.SelectedItem, at, side);
        }
        else if (Preview.SelectedPoint >= 0 && Preview.SelectedPoint < Draft.Level.Road.Points.Count)
            Draft.MoveRoadPoint(Preview.SelectedPoint, new Vector2(ground.X, ground.Z));
    }

    /// <summary>Whether a screen point is in the view, clear of every widget.</summary>
    bool InView(Vector2 p)
    {
        // Being inside the view area is not enough: a widget lying over it takes the press for
        // itself.
        var (min, max) = EditorView!.UIModel!.ViewArea.ScreenRect;
        return p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y && World.UiEvents.ElementAt(p) == null;
    }

    /// <summary>The nearest marker on the screen within reach of <paramref name="p"/>: an item, else a road point.</summary>
    (int item, int point) Pick(Vector2 p)
    {
        // The reach is 3% of the screen's height, about 58 pixels on a screen 1920 high.
        float reach = World.Screen.Height * 0.03f;
        int best = -1;
        float bestD = reach;
        // Aims above the item's position, by 4 plus its own height. Each hit lowers bestD, so the
        // nearest wins, and the earlier one on a tie.
        for (int i = 0; i < Draft.Level.Items.Count; i++)
            if (ScreenDistance(Preview.ItemPosition(i) + new Vector3(0, 4f + Draft.Level.Items[i].Height, 0), p) is var d && d < bestD) { best = i; bestD = d; }
        // An item at the point's place is still reached from its marker's side, so that both can be taken.
        if (best >= 0) return (best, -1);
        // Only reached when no item was near enough, so bestD is still the full reach.
        var points = Draft.Level.Road.Points;
        for (int i = 0; i < points.Count; i++)
            if (ScreenDistance(points[i], p) is var d && d < bestD) { best = i; bestD = d; }
        return (-1, best);
    }

    /// <summary>
    /// A point that is not in front of the camera gets the largest distance, so Pick cannot take
    /// its mirrored screen position for a hit.
    /// </summary>
    float ScreenDistance(Vector3 world, Vector2 p)
    {
        var s = Camera.WorldToScreen(world);
        return s.Z <= 0 ? float.MaxValue : Vector2.Distance(new Vector2(s.X, s.Y), p);
    }

    /// <summary>Where a screen point's ray meets the ground; null when it looks above the horizon.</summary>
    Vector3? Ground(Vector2 p)
    {
        var (origin, direction) = Camera.ScreenPointToRay(p);
        // Rays that are almost level are refused too: they would divide by nearly zero and land
        // immensely far away.
        if (direction.Y > -1e-3f) return null;
        // Solves origin.Y + t * direction.Y = 0, the ground being the plane Y = 0. From a height
        // of 100 straight down (direction.Y = -1), t is 100.
        float t = -origin.Y / direction.Y;
        return origin + direction * t;
    }

    /// <summary>
    /// Callers pass at most one index that is not -1, so an item and a road point are not selected
    /// together.
    /// </summary>
    void Select(int item, int point)
    {
        Preview.SelectedItem = item;
        Preview.SelectedPoint = point;
        Preview.ShowSelection();
    }

    // ---- Keys ---------------------------------------------------------------------------------------

    void Keys(InputState input)
    {
        bool ctrl = input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.RightControl);
        bool shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        if (ctrl && input.WasKeyPressed(Key.Z)) { if (shift) OnRedoClicked(); else OnUndoClicked(); }
        if (ctrl && input.WasKeyPressed(Key.Y)) OnRedoClicked();
        if (input.WasKeyPressed(Key.Delete)) OnDeleteClicked();
        if (input.WasKeyPressed(Key.Tab)) OnViewClicked();
        if (input.WasKeyPressed(Key.F1)) SetHelp(true);
        // Escape goes back one step at a time: it first ends placing, and only the next press
        // clears the selection.
        if (input.WasKeyPressed(Key.Escape))
        {
            if (Placing >= 0) Placing = -1;
            else Select(-1, -1);
        }
        float dt = Time.Delta;
        // Opposite keys held together cancel out to 0.
        float x = (input.IsKeyDown(Key.Right) ? 1 : 0) - (input.IsKeyDown(Key.Left) ? 1 : 0);
        float y = (input.IsKeyDown(Key.Up) ? 1 : 0) - (input.IsKeyDown(Key.Down) ? 1 : 0);
        if (Session.View == EditorCamera.Above)
        {
            var (_, visible) = AboveFrame();
            // The speed follows the ground in view, 0.6 of its height a second, so panning feels
            // the same at any zoom.
            Session.Pan += new Vector2(x, y) * visible * 0.6f * dt;
            // A smaller zoom shows less ground, so Equal moves closer and Minus farther away. The
            // limits keep the factor above zero.
            if (input.IsKeyDown(Key.Equal)) Session.Zoom = Math.Clamp(Session.Zoom * (1 - 1.2f * dt), 0.08f, 1.5f);
            if (input.IsKeyDown(Key.Minus)) Session.Zoom = Math.Clamp(Session.Zoom * (1 + 1.2f * dt), 0.08f, 1.5f);
        }
        else
        {
            // RiderAt is a share of the road, so 25 units a second are divided by its length: on a
            // road of 500 that is 0.05 a second, 20 seconds from end to end. The minimum of 1
            // keeps a road without length from dividing by zero.
            float length = Math.Max(1, Preview.Road.Length);
            Session.RiderAt = Math.Clamp(Session.RiderAt + y * 25f / length * dt, 0f, 1f);
        }
    }

    void TypeName(InputState input)
    {
        // Characters that are not allowed, or that come after the name is full, are dropped
        // without a message.
        foreach (var c in input.Typed)
            if (Session.Name.Length < PlayerLevels.MaxNameLength && (char.IsLetterOrDigit(c) || c is ' ' or '_' or '-' or '.')) Session.Name += c;
        if (input.WasKeyPressed(Key.Backspace) && Session.Name.Length > 0) Session.Name = Session.Name[..^1];
        // Escape ends the typing like Enter does and does not bring the old name back.
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Escape) || (input.PointerPressed && !InName(input.PointerPosition)))
        {
            EditingName = false;
            Session.Name = Session.Name.Trim();
            // A bad name is reported but kept; OnSaveClicked tests it again and refuses it there.
            if (PlayerLevels.WhyNotName(Session.Name) is { } why) Session.Status = "The name will not do: " + why;
        }
    }

    /// <summary>
    /// A press on the name itself must not end the typing.
    /// </summary>
    bool InName(Vector2 p)
    {
        var (min, max) = EditorView!.UIModel!.NameButton.GetComponent<Brightmoor.Platform.UI.RectBox>()!.ScreenRect;
        return p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y;
    }

    // ---- The camera ---------------------------------------------------------------------------------

    /// <summary>The view from above: the camera's height and the ground it shows from bottom to top.</summary>
    (float height, float visible) AboveFrame()
    {
        var (min, max) = Extent();
        // The points are the road's middle line, so its width and the verge on both sides are
        // added.
        float width = max.X - min.X + Draft.Level.Road.Width + 2 * Draft.Level.Road.Verge;
        float along = max.Y - min.Y + 40;
        // The part of the 1920-high layout that the top and bottom panels leave free.
        float share = 1 - (EditorScreen.TopHeight + EditorScreen.BottomHeight) / 1920f;
        // Takes the larger of the heights needed to fit the road's length between the panels and
        // its width across the screen, plus 8%. A length of 400 with a share of 0.8 needs 500,
        // which gives 540 at zoom 1.
        float visible = Math.Max(along / share, width / Math.Max(0.2f, Camera.Aspect)) * 1.08f * Session.Zoom;
        // The field of view is in degrees, so PI / 360 gives half of it in radians. At 60 degrees,
        // 540 of visible ground needs a height of about 468.
        float height = visible / (2 * MathF.Tan(Camera.FieldOfView * MathF.PI / 360f));
        return (height, visible);
    }

    (Vector2 min, Vector2 max) Extent()
    {
        // Needs at least one road point. The Y of the results is the world's Z.
        var pts = Draft.Level.Road.Points;
        var min = new Vector2(pts[0].X, pts[0].Z);
        var max = min;
        foreach (var p in pts)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        return (min, max);
    }

    void PlaceCamera()
    {
        var cam = Camera.Object;
        if (Session.View == EditorCamera.Above)
        {
            var (height, visible) = AboveFrame();
            var (min, max) = Extent();
            // Pan is an offset from the middle of the road, so the view follows when the road is
            // changed.
            var look = (min + max) / 2 + Session.Pan;
            // The view lies above the panels: the camera stands back so that the look point is its middle.
            float middle = (EditorScreen.BottomHeight + (1920f - EditorScreen.TopHeight)) / 2 / 1920f - 0.5f;
            // Middle is how far the free area's centre lies above the screen's, as a share of the
            // height. Panels of 200 above and 600 below would give about 0.104, so the camera
            // stands back by that part of the visible ground.
            cam.Position = new Vector3(look.X, height, look.Y - middle * visible);
            cam.Rotation = Rot.Euler(90, 0, 0);
            // From high above the whole road would lie in the fog.
            World.Render.FogEnabled = false;
            // Grows with the height so that markers stay findable from far up: 340 gives a scale
            // of 2.
            Preview.MarkerScale = Math.Clamp(height / 170f, 0.4f, 6f);
        }
        else
        {
            var s = Preview.Road.Evaluate(Session.RiderAt);
            // Sits 5.5 above the road and 8 behind the rider's place, following the road's own
            // directions, and looks slightly down.
            cam.Position = s.Position + s.Up * 5.5f - s.Forward * 8f;
            cam.Rotation = Rot.Look(Vector3.Normalize(s.Forward * 10 - s.Up * 1.6f), s.Up);
            World.Render.FogEnabled = true;
            Preview.MarkerScale = 0.45f;
        }
    }

    // ---- What the screen shows --------------------------------------------------------------------------

    void Show()
    {
        var view = EditorView!;
        var level = Draft.Level;
        view.ShowBar(Session.Name, EditingName, Draft.LookId ?? "custom", level.TargetMoney);
        view.ShowPalette(Placing);
        int item = Preview.SelectedItem;
        // An undo, a redo or a removal can leave an index past the end of its list; it is dropped
        // here, before the lines below read with it.
        if (item >= level.Items.Count) { item = -1; Select(-1, Preview.SelectedPoint); }
        if (Preview.SelectedPoint >= level.Road.Points.Count) Select(item, -1);
        var (a, b) = item >= 0 ? Fields(level.Items[item]) : (null, null);
        view.ShowItem(a, b);
        // What is selected goes before what is being placed, and the level's totals fill the line
        // when there is neither.
        string info = item >= 0 ? Describe(level.Items[item], item)
            : Preview.SelectedPoint >= 0 ? $"ROAD POINT {Preview.SelectedPoint + 1} OF {level.Road.Points.Count}: drag it to bend the road"
            : Placing >= 0 ? $"PLACING {EditorScreen.LabelOf(EditorScreen.Palette[Placing])}: click beside the road"
            : $"{level.Items.Count} ITEMS, ROAD {LevelDraft.RoadLength(level):0} LONG   (F1: help)";
        view.ShowInfo(info, Session.Status);
    }

    /// <summary>
    /// At is a share of the road and a negative Side is left: At 0.5 with Side -3.5 reads as 50%
    /// and LEFT 3.5. A Side of 0 counts as right.
    /// </summary>
    static string Describe(LevelFile.ItemData it, int index) =>
        $"{EditorScreen.LabelOf(it.Kind)} {index + 1} AT {it.At * 100:0}% OF THE ROAD, {(it.Side >= 0 ? "RIGHT" : "LEFT")} {Math.Abs(it.Side):0.#}";

    /// <summary>The selected item's two fields as the panel shows them.</summary>
    static (string? a, string? b) Fields(LevelFile.ItemData it) => it.Kind switch
    {
        ItemKind.Person or ItemKind.Car or ItemKind.House or ItemKind.Combo => ($"TIERS {it.Tiers}", $"START {it.StartTier + 1}"),
        ItemKind.FlyingCash => ($"BILLS {it.Bills}", $"HEIGHT {it.Height:0.#}"),
        ItemKind.Gate => (it.Mode.ToString().ToUpperInvariant(), $"AMOUNT {it.Amount:+0;-0;0}"),
        ItemKind.Thief => (it.Activated ? "CHASING" : "WAITING", $"SPEED {(it.FollowSpeed > 0 ? it.FollowSpeed.ToString("0.#", CultureInfo.InvariantCulture) : "AUTO")}"),
        ItemKind.Activator => ($"WAVE {(it.Radius > 0 ? it.Radius.ToString("0", CultureInfo.InvariantCulture) : "AUTO")}", null),
        _ => (null, null),
    };

    public void OnFieldStep(int field, int step)
    {
        int index = Preview.SelectedItem;
        if (index < 0 || index >= Draft.Level.Items.Count) return;
        Draft.ChangeItem(index, it => Step(it, field, step));
    }

    /// <summary>
    /// The kinds and field numbers must match those in Fields, which labels what is stepped here.
    /// Pairs without a case change nothing.
    /// </summary>
    static void Step(LevelFile.ItemData it, int field, int step)
    {
        switch (it.Kind, field)
        {
            case (ItemKind.Person or ItemKind.Car or ItemKind.House or ItemKind.Combo, 0):
                it.Tiers = Math.Clamp(it.Tiers + step, 1, 5);
                // StartTier counts from 0 and must stay below Tiers: going from 3 tiers to 2 pulls
                // a start of 2 down to 1.
                it.StartTier = Math.Min(it.StartTier, it.Tiers - 1);
                break;
            case (ItemKind.Person or ItemKind.Car or ItemKind.House or ItemKind.Combo, 1): it.StartTier = Math.Clamp(it.StartTier + step, 0, it.Tiers - 1); break;
            // The limits cut a step short: from 199 a step up gives 200, and from 1 a step down
            // stays at 1.
            case (ItemKind.FlyingCash, 0): it.Bills = Math.Clamp(it.Bills + 4 * step, 1, 200); break;
            case (ItemKind.FlyingCash, 1): it.Height = Math.Clamp(it.Height + 0.5f * step, 0f, 20f); break;
            case (ItemKind.Gate, 0):
                var modes = Enum.GetValues<Gate.PlayerModifier>();
                // Adding the length lets a step down from the first mode wrap to the last. This
                // relies on the modes being numbered from 0 without gaps.
                it.Mode = modes[((int)it.Mode + step + modes.Length) % modes.Length];
                // A gun colour needs an amount of at least 1, so a negative or zero amount left by
                // another mode is raised here.
                if (it.Mode == Gate.PlayerModifier.GunColor) it.Amount = Math.Max(1, it.Amount);
                break;
            case (ItemKind.Gate, 1): it.Amount = Math.Clamp(it.Amount + step, it.Mode == Gate.PlayerModifier.GunColor ? 1 : -20, 20); break;
            case (ItemKind.Thief, 0): it.Activated = !it.Activated; break;
            // Can be stepped down to 0, which Fields shows as AUTO; the activator's radius below
            // works the same way.
            case (ItemKind.Thief, 1): it.FollowSpeed = Math.Clamp(it.FollowSpeed + 0.5f * step, 0f, 20f); break;
            case (ItemKind.Activator, 0): it.Radius = Math.Clamp(it.Radius + 2f * step, 0f, 60f); break;
            default: break;
        }
    }

    // ---- The bar and the commands ---------------------------------------------------------------

    public void OnNameClicked() => EditingName = true;

    public void OnLookStep(int step)
    {
        var ids = LookOrder();
        int at = Draft.LookId is { } id ? ids.IndexOf(id) : -1;
        // A look that is not in the list enters at an end: a step up gives 0, the first, and a
        // step down gives -1, which wraps to the last.
        Draft.SetLook(ids[((at < 0 ? (step > 0 ? -1 : 0) : at) + step + ids.Count) % ids.Count]);
    }

    List<string> LookOrder()
    {
        var ids = (World.Services.TryGet<LookLibrary>() ?? LookLibrary.Shipped).Ids.ToList();
        // The looks of LookCycle come first in its own order, and the others follow by name, so
        // that every look in the library can be reached.
        return LevelGenerator.LookCycle.Where(ids.Contains).Concat(ids.Where(i => !LevelGenerator.LookCycle.Contains(i)).Order(StringComparer.Ordinal)).ToList();
    }

    public void OnTargetStep(int step)
    {
        int t = Draft.Level.TargetMoney;
        // A step down is sized by the amount just below, so 1000 goes up to 1100 but down to 950.
        int by = (t + (step > 0 ? 0 : -1)) switch { < 1000 => 50, < 5000 => 100, _ => 500 };
        // Goes to the next multiple of the step rather than adding it: 120 goes up to 150 and down
        // to 100.
        Draft.SetTargetMoney(step > 0 ? (t / by + 1) * by : ((t + by - 1) / by - 1) * by);
    }

    public void OnPaletteClicked(int kind)
    {
        // A second click on the same kind ends placing.
        Placing = Placing == kind ? -1 : kind;
        Select(-1, -1);
    }

    public void OnDeleteClicked()
    {
        if (Preview.SelectedItem >= 0 && Preview.SelectedItem < Draft.Level.Items.Count)
        {
            Draft.RemoveItem(Preview.SelectedItem);
            // After the removal the old index would point at the item that moved up into its
            // place.
            Select(-1, -1);
        }
        else if (Preview.SelectedPoint >= 0) OnRoadRemoveClicked();
    }

    /// <summary>
    /// The selection keeps its index through an undo or redo, and Show drops it if the list has
    /// become too short.
    /// </summary>
    public void OnUndoClicked()
    {
        if (!Draft.Undo()) Session.Status = "Nothing to undo.";
    }

    public void OnRedoClicked()
    {
        if (!Draft.Redo()) Session.Status = "Nothing to redo.";
    }

    public void OnRoadAddClicked()
    {
        // The last point is selected after the road has grown, ready to be dragged.
        if (!Draft.AddRoadPoint()) Session.Status = $"The road cannot be longer (at most {LevelFiles.MaxRoadLength:0}).";
        else Select(-1, Draft.Level.Road.Points.Count - 1);
    }

    public void OnRoadRemoveClicked()
    {
        // With no point selected the road loses its last one.
        int point = Preview.SelectedPoint >= 0 ? Preview.SelectedPoint : Draft.Level.Road.Points.Count - 1;
        if (!Draft.RemoveRoadPoint(point)) Session.Status = "A road keeps two points at least.";
        Select(-1, -1);
    }

    public void OnViewClicked() => Session.View = Session.View == EditorCamera.Above ? EditorCamera.Rider : EditorCamera.Above;

    public void OnHelpClicked() => SetHelp(true);

    /// <summary>
    /// Changes the flag and the panel together, since OnFrame holds back the editing by the flag
    /// alone.
    /// </summary>
    void SetHelp(bool shown)
    {
        _helpShown = shown;
        EditorView!.ShowHelp(shown);
    }

    public void OnTestClicked()
    {
        if (Draft.WhyNotPlayable() is { } why)
        {
            Session.Status = "Cannot test: " + why;
            return;
        }
        var level = Draft.Checked();
        // The request is made before the scene is loaded. The session is not removed, unlike in
        // OnBackClicked, so the editor can return to it after the test.
        PlayRequest.Of(World).Play(PlayList.EditorTest(Session.Name, level));
        World.Scenes.LoadSingle(SceneNames.Game);
    }

    public void OnSaveClicked()
    {
        var name = Session.Name.Trim();
        if (PlayerLevels.WhyNotName(name) is { } badName)
        {
            Session.Status = "Cannot save: " + badName;
            return;
        }
        var folder = PlayerLevels.In(World.Services.TryGet<GameOptions>()?.DataDir);
        if (folder == null)
        {
            Session.Status = "Cannot save: this run keeps nothing (no data folder).";
            return;
        }
        // Asks only when the file exists and this session did not last save under that name;
        // saving again under its own name goes straight through.
        if (Session.SavedAs != name && File.Exists(folder.PathOf(name)) && _overwriteAsked != name)
        {
            _overwriteAsked = name;
            Session.Status = $"There is a level '{name}' already: SAVE again to replace it.";
            return;
        }
        // The marks of a saved level are set only after Save has returned, so after a failure BACK
        // still counts the changes as unsaved.
        try
        {
            var level = Draft.Checked();
            level.Name = name;
            var path = folder.Save(name, level);
            Session.SavedAs = name;
            _savedVersion = Draft.Version;
            _overwriteAsked = null;
            Session.Status = $"Saved: {path}";
            Brightmoor.Platform.Logging.Log.Debug($"editor: saved '{name}' with {level.Items.Count} items");
        }
        catch (GameDataException e)
        {
            Session.Status = "Cannot save: " + e.Message;
        }
    }

    public void OnBackClicked()
    {
        // The first BACK with unsaved changes only warns, and the next one leaves.
        if (_savedVersion != Draft.Version && !_leaveAsked)
        {
            _leaveAsked = true;
            Session.Status = "The level is not saved: BACK again to leave it.";
            return;
        }
        // Leaving for the menu ends the session, so its draft is taken out of the services.
        World.Services.Remove<EditorSession>();
        // Back to the level select, where a level saved is found among the player's own.
        MenuRequests.Of(World).OpenLevels(Session.SavedAs);
        World.Scenes.LoadSingle(SceneNames.Start);
    }

    // ---- The check ------------------------------------------------------------------------------------

    public void OnCheckClicked()
    {
        if (_check != null) return;
        if (Draft.WhyNotPlayable() is { } why)
        {
            Session.Status = "Cannot check: " + why;
            return;
        }
        if (World.Services.TryGet<ILevelProver>() is not { } prover)
        {
            Session.Status = "There is no bot to check with in this run.";
            return;
        }
        var level = new PlayedLevel("check:" + Session.Name, Draft.Checked());
        _checkCancel = new CancellationTokenSource();
        var cancel = _checkCancel.Token;
        // Editing can go on during the check, so the version is noted for PollCheck to compare.
        _checkVersion = Draft.Version;
        // One run of the bot for each skill, side by side; WhenAll gives the results in the order
        // of CheckSkills.
        _check = Task.WhenAll(CheckSkills.Select(s => prover.ProveAsync(level, s, 1, CheckSeeds, cancel)));
        Session.Status = $"Checking: the bot plays it {CheckSeeds} times at skill 1 and at 0.5...";
    }

    void PollCheck()
    {
        // Looked at once a frame instead of awaited, so the frame never waits for the bot.
        if (_check is not { IsCompleted: true } done) return;
        // Cleared before the outcome is read, so that CHECK works again after a failure too.
        _check = null;
        if (done.IsFaulted)
        {
            Session.Status = "The check could not run: " + (done.Exception!.InnerException?.Message ?? done.Exception.Message);
            return;
        }
        // A cancelled check ends without a message.
        if (done.IsCanceled) return;
        Session.Status = CheckReport(done.Result) + (_checkVersion != Draft.Version ? " (the level as it was)" : "");
    }

    /// <summary>The check's results in words: the win rate and the margin (median money kept over the target) at each skill.</summary>
    public static string CheckReport(IReadOnlyList<ProofResult> results) =>
        string.Join("   ", results.Select(r =>
            string.Create(CultureInfo.InvariantCulture, $"SKILL {r.Skill.Skill:0.#}: WON {Math.Round(r.WinRate * r.Seeds)}/{r.Seeds}, MARGIN {r.MedianMargin:0.00}x")))
        + (results.Count > 0 && results[0].WinRate == 0 ? " - the bot cannot win it" : "");
}
