/*
 * Builds the editor's scene and describes its widget tree, while the behaviour behind the buttons
 * belongs to EditorUIController. Build finds or makes the world's EditorSession, then creates the
 * camera, the EditorPreview and the canvas, and hands them to the controller together with
 * Template. Template wraps BuildModel, which lays out the bars, panels and help overlay and stores
 * the widgets in an EditorUIModel, the link between layout and controller. The kind labels and
 * colours live here too, and EditorPreview takes its marker colours from the same table.
 */
using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.UI;
using Brightmoor.UI;
using static Brightmoor.Game.Content.UiBuild;
using ItemKind = Brightmoor.Game.Content.LevelFile.ItemKind;

/// <summary>
/// The level editor's scene and the template of its widgets, laid out for the 1080x1920 reference
/// resolution: a bar at the top (the level's name, its look, its money target), the road in the
/// middle, and below it the selected item's fields, the palette of every kind of item, and the
/// commands (undo, redo, the road's points, the view, check, test, save, help, back). A help overlay
/// lists the mouse and keys.
/// </summary>
public static class EditorScreen
{
    /// <summary>
    /// EditorSession.Open loads the editor by this name, so the scene has to be defined under the
    /// same constant.
    /// </summary>
    public const string SceneName = "Editor_Scene";
    public const string ControllerName = "Editor UI";

    /// <summary>The palette, in its order: every kind of item a level can hold.</summary>
    public static readonly ItemKind[] Palette =
        [ItemKind.Person, ItemKind.Car, ItemKind.House, ItemKind.Combo, ItemKind.FlyingCash, ItemKind.Gate, ItemKind.Thief, ItemKind.Activator];

    /// <summary>
    /// Person, Car and the like show their enum name in capitals (Person gives "PERSON"); only
    /// FlyingCash and Activator have wording of their own. A kind without an arm throws, and since
    /// BuildModel asks for the label of each palette entry, a kind added to Palette needs an arm
    /// here before the template can be built.
    /// </summary>
    public static string LabelOf(ItemKind kind) => kind switch
    {
        ItemKind.FlyingCash => "CASH",
        ItemKind.Activator => "ALARM",
        ItemKind.Person or ItemKind.Car or ItemKind.House or ItemKind.Combo or ItemKind.Gate or ItemKind.Thief => kind.ToString().ToUpperInvariant(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>
    /// Shared by the palette buttons and, through EditorPreview.KindMaterial, the markers over the
    /// road, so a change here recolours both. Unlike LabelOf it does not throw for an unlisted kind
    /// but falls back to white, the colour the unselected road points have.
    /// </summary>
    public static Rgba KindColor(ItemKind kind) => kind switch
    {
        ItemKind.Person => Rgba.Hex(0x4FC3F7),
        ItemKind.Car => Rgba.Hex(0xFF8A65),
        ItemKind.House => Rgba.Hex(0xAED581),
        ItemKind.Combo => Rgba.Hex(0xBA68C8),
        ItemKind.FlyingCash => Rgba.Hex(0x81C784),
        ItemKind.Gate => Rgba.Hex(0x64B5F6),
        ItemKind.Thief => Rgba.Hex(0xE57373),
        ItemKind.Activator => Rgba.Hex(0xFFB74D),
        _ => Rgba.White,
    };

    /// <summary>
    /// EditorPreview paints the selected marker with the same 0xFFD34D written out on its own, so
    /// change both together to keep them matching.
    /// </summary>
    public static readonly Rgba Highlight = Rgba.Hex(0xFFD34D);
    static readonly Rgba Bar = Rgba.Hex(0x10161F, 0.88f);
    static readonly Rgba Key = Rgba.Hex(0x2B3A4E);
    static readonly Rgba KeyShadow = Rgba.Hex(0x151D28);
    static readonly Rgba Go = Rgba.Hex(0x3CCB5A), GoShadow = Rgba.Hex(0x1F8A3B);

    /// <summary>Layout units of the bar at the top and of the panels at the bottom: the road is seen between them.</summary>
    public const float TopHeight = 230, BottomHeight = 700;

    /// <summary>
    /// BuildModel is passed as a delegate and reads HelpLines, which is declared further down.
    /// Static fields are initialised in the order they are written, so the delegate must not run
    /// before this class has finished initialising.
    /// </summary>
    public static readonly Template Template = new("EditorUI", BuildModel);

    /// <summary>
    /// The editor's scene: a camera, the level's view and the editor screen over it, for the session the
    /// world holds (<see cref="EditorSession"/>; without one, a new level).
    /// </summary>
    public static void Build(Scene scene, GameData data)
    {
        var world = scene.World;
        // Done on each build, also when an existing session is kept; the shipped looks stand in
        // when the data brings none.
        world.Services.Set(data.Looks ?? LookLibrary.Shipped);
        // A session already in the services wins over data.Edit, which is how the draft, its undo
        // history and the view outlast a visit to another scene.
        var session = EditorSession.Of(world);
        if (session == null)
        {
            // With nothing asked for, the start counts as unsaved, so SavedAs below stays null and
            // the name is only a suggestion. The new session is put in the services for the next
            // build to find.
            var start = data.Edit ?? new EditorStart(LevelDraft.NewLevel(), "my level", false);
            session = new EditorSession(new LevelDraft(start.Level, data.Looks), start.Name) { SavedAs = start.Saved ? start.Name : null };
            world.Services.Set(session);
        }

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        var camera = cam.AddComponent(new Camera { FieldOfView = 55, Near = 0.5f, Far = 3000 });
        scene.Add(cam);

        var previewObj = scene.Create("Editor Preview");
        // The initialiser fills Draft and Settings before AddComponent receives the preview, so
        // the component is never attached without them.
        var preview = previewObj.AddComponent(new EditorPreview { Draft = session.Draft, Settings = data.Settings });

        var canvas = ScreenCanvas(scene, null, "Editor Canvas", 40);
        var obj = new SceneObject(ControllerName);
        obj.AddComponent(new EditorUIController { _canvas = canvas, ModelTemplate = Template, Session = session, Preview = preview, Camera = camera });
        scene.Add(obj);
    }

    /// <summary>
    /// A button of two layers: the outer box in the shadow colour takes the pointer, and the face
    /// with its label lies on top. The face and label are returned as well, for callers that
    /// recolour or rewrite them later, such as the palette and the level name.
    /// </summary>
    static (Button button, UiImage face, UiText label) Flat(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string label, Rgba face, Rgba shadow, float textSize = 0)
    {
        var o = Box(parent, name, anchor, pos, size);
        Image(o, shadow, corner: 22, receivesPointer: true);
        var button = o.AddComponent<Button>();
        var top = new SceneObject("Face", o);
        // The face is 8 units shorter than the button and raised by half of that, so its top edge
        // is flush and an 8-unit strip of shadow shows below.
        top.AddComponent(new RectBox { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(0, -8), AnchoredPosition = new Vector2(0, 4) });
        var faceImage = Image(top, face, corner: 20);
        // A textSize of 0 means the size follows the height: a command 104 high gets 104 * 0.36 =
        // 37.44.
        var text = Text(Panel(top, "Label"), label, textSize > 0 ? textSize : size.Y * 0.36f, Rgba.White);
        text.Outline = Rgba.Hex(0x000000, 0.35f);
        return (button, faceImage, text);
    }

    /// <summary>
    /// One cell of the command grid, five columns wide; row 0 is the lower row, at 80 units above
    /// the panel's bottom, and row 1 is at 200.
    /// </summary>
    static Button Command(SceneObject parent, string name, int column, int row, string label, bool go = false)
    {
        const float width = 196, gap = 14;
        // Column 2 is the centre, at x = 0. With a step of 196 + 14 = 210, columns 0 to 4 lie at
        // -420, -210, 0, 210 and 420, so a sixth column would run past the 1080 width.
        float x = -2 * (width + gap) + column * (width + gap);
        return Flat(parent, name, new Vector2(0.5f, 0f), new Vector2(x, 80 + row * 120), new Vector2(width, 104), label,
            go ? Go : Key, go ? GoShadow : KeyShadow).button;
    }

    static SceneObject BuildModel()
    {
        var (root, display, model) = ScreenRoot<EditorUIModel>("EditorUI");

        // The view: nothing in it takes the pointer, so that a press there edits the level.
        var view = new SceneObject("View Area", display);
        // Stretched over the display, then shortened by both bars and shifted by half their
        // difference. At 1920 high that leaves 1920 - 930 = 990 units, centred 235 above the
        // middle, so the area follows when either height constant changes.
        model.ViewArea = view.AddComponent(new RectBox { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(0, -(TopHeight + BottomHeight)), AnchoredPosition = new Vector2(0, (BottomHeight - TopHeight) / 2) });

        // The bar at the top.
        var top = new SceneObject("Top Bar", display);
        // Anchored to both top corners with no extra width, so the bar spans the display at any
        // width and hangs down from its top edge.
        top.AddComponent(new RectBox { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, TopHeight) });
        // The bar's background takes the pointer, so that a press between its buttons does not
        // count as a press on the road.
        Image(top, Bar, receivesPointer: true);
        var name = Flat(top, "Name", new Vector2(0.5f, 1f), new Vector2(-150, -62), new Vector2(740, 90), "", Key, KeyShadow, 44);
        model.NameButton = name.button;
        model.NameText = name.label;
        Text(Box(top, "Name Caption", new Vector2(0.5f, 1f), new Vector2(380, -62), new Vector2(300, 60)), "LEVEL NAME", 30, Rgba.Hex(0x9FB3C8), bold: false);
        Text(Box(top, "Look Caption", new Vector2(0.5f, 1f), new Vector2(-280, -128), new Vector2(300, 36)), "LOOK", 26, Rgba.Hex(0x9FB3C8), bold: false);
        Text(Box(top, "Target Caption", new Vector2(0.5f, 1f), new Vector2(270, -128), new Vector2(300, 36)), "TARGET MONEY", 26, Rgba.Hex(0x9FB3C8), bold: false);
        model.LookLeft = Flat(top, "Look Left", new Vector2(0.5f, 1f), new Vector2(-480, -182), new Vector2(90, 80), "<", Key, KeyShadow).button;
        model.LookText = Text(Box(top, "Look", new Vector2(0.5f, 1f), new Vector2(-280, -182), new Vector2(300, 70)), "", 42, Rgba.White);
        model.LookRight = Flat(top, "Look Right", new Vector2(0.5f, 1f), new Vector2(-80, -182), new Vector2(90, 80), ">", Key, KeyShadow).button;
        model.TargetDown = Flat(top, "Target Down", new Vector2(0.5f, 1f), new Vector2(80, -182), new Vector2(90, 80), "-", Key, KeyShadow).button;
        model.TargetText = Text(Box(top, "Target", new Vector2(0.5f, 1f), new Vector2(270, -182), new Vector2(280, 70)), "", 42, Highlight);
        model.TargetUp = Flat(top, "Target Up", new Vector2(0.5f, 1f), new Vector2(460, -182), new Vector2(90, 80), "+", Key, KeyShadow).button;

        // Over the view: what is selected, and what the last command came to.
        var info = Box(display, "Info", new Vector2(0.5f, 1f), new Vector2(0, -TopHeight - 40), new Vector2(1040, 56));
        model.InfoText = Text(info, "", 36, Rgba.White);
        model.InfoText.Outline = Rgba.Hex(0x000000, 0.8f);
        // Placed from BottomHeight, as the info line is from TopHeight, so both stay 40 units off
        // their panels if those are resized.
        var status = Box(display, "Status", new Vector2(0.5f, 0f), new Vector2(0, BottomHeight + 40), new Vector2(1040, 100));
        model.StatusText = Text(status, "", 32, Highlight, bold: false);
        model.StatusText.Outline = Rgba.Hex(0x000000, 0.85f);

        // The panels at the bottom.
        var bottom = new SceneObject("Bottom Panel", display);
        bottom.AddComponent(new RectBox { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, BottomHeight) });
        Image(bottom, Bar, receivesPointer: true);

        var panel = new SceneObject("Item Panel", bottom);
        panel.AddComponent(new RectBox().At(new Vector2(0.5f, 0f), new Vector2(0, 620), new Vector2(1060, 100)));
        model.ItemPanel = panel;
        // The two fields have no fixed caption, as their texts start empty. Positions count from
        // the panel's left edge, and field B repeats field A's three places 410 further right (50,
        // 210, 370 become 460, 620, 780).
        model.FieldADown = Flat(panel, "Field A Down", new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(80, 80), "-", Key, KeyShadow).button;
        model.FieldA = Text(Box(panel, "Field A", new Vector2(0f, 0.5f), new Vector2(210, 0), new Vector2(230, 80)), "", 34, Rgba.White);
        model.FieldAUp = Flat(panel, "Field A Up", new Vector2(0f, 0.5f), new Vector2(370, 0), new Vector2(80, 80), "+", Key, KeyShadow).button;
        model.FieldBDown = Flat(panel, "Field B Down", new Vector2(0f, 0.5f), new Vector2(460, 0), new Vector2(80, 80), "-", Key, KeyShadow).button;
        model.FieldB = Text(Box(panel, "Field B", new Vector2(0f, 0.5f), new Vector2(620, 0), new Vector2(230, 80)), "", 34, Rgba.White);
        model.FieldBUp = Flat(panel, "Field B Up", new Vector2(0f, 0.5f), new Vector2(780, 0), new Vector2(80, 80), "+", Key, KeyShadow).button;
        model.DeleteButton = Flat(panel, "Delete", new Vector2(0f, 0.5f), new Vector2(950, 0), new Vector2(200, 84), "DELETE", Rgba.Hex(0xD84343), Rgba.Hex(0x8E2222)).button;

        for (int i = 0; i < Palette.Length; i++)
        {
            // Four to a row, filled from the top: index 5 gives column 1, row 1, at x = -130, y =
            // 386. A ninth kind would open a third row at 282, only 82 above the upper commands at
            // 200, where the buttons are 92 and 104 high.
            int column = i % 4, row = i / 4;
            var (button, face, _) = Flat(bottom, "Palette " + LabelOf(Palette[i]), new Vector2(0.5f, 0f), new Vector2(-390 + column * 260, 490 - row * 104),
                new Vector2(246, 92), LabelOf(Palette[i]), KindColor(Palette[i]).Scale(0.8f), KeyShadow, 36);
            // Both lists grow in step with Palette, so index i in either one belongs to
            // Palette[i]; keep that order when adding buttons.
            model.PaletteButtons.Add(button);
            model.PaletteFaces.Add(face);
        }

        model.UndoButton = Command(bottom, "Undo", 0, 1, "UNDO");
        model.RedoButton = Command(bottom, "Redo", 1, 1, "REDO");
        model.RoadAddButton = Command(bottom, "Road Add", 2, 1, "ROAD +");
        model.RoadRemoveButton = Command(bottom, "Road Remove", 3, 1, "ROAD -");
        model.ViewButton = Command(bottom, "View", 4, 1, "VIEW");
        model.CheckButton = Command(bottom, "Check", 0, 0, "CHECK");
        model.TestButton = Command(bottom, "Test", 1, 0, "TEST", go: true);
        model.SaveButton = Command(bottom, "Save", 2, 0, "SAVE", go: true);
        model.HelpButton = Command(bottom, "Help", 3, 0, "HELP");
        model.BackButton = Command(bottom, "Back", 4, 0, "BACK");

        model.HelpPanel = BuildHelp(display);

        var black = Panel(root, "Black Screen");
        // Starts fully transparent, and hangs from the root rather than the display that holds the
        // other widgets.
        model.blackScreen = Image(black, Rgba.Black.WithAlpha(0f));
        return root;
    }

    /// <summary>The help overlay's lines: the mouse and the keys.</summary>
    public static readonly string[] HelpLines =
    [
        "PLACE: pick a kind in the palette, then click beside the road",
        "(pick the kind again, or Esc, to stop placing)",
        "MOVE: drag an item or a white road point; click to select",
        "DELETE or Del: delete the selected item or road point",
        "ROAD +: a point past the end; ROAD -: take a point out",
        "< > the look; - + the money target; click the name to type it",
        "VIEW or Tab: from above or from the rider's seat",
        "Arrows: pan (or ride along); = and - zoom",
        "Ctrl+Z undo, Ctrl+Y redo",
        "TEST plays it now, SAVE keeps it in your levels,",
        "CHECK has the bot play it at skills 1 and 0.5",
        "F1 or HELP: this help",
    ];

    static SceneObject BuildHelp(SceneObject display)
    {
        var panel = Panel(display, "Help");
        // Takes the pointer over the whole panel, so a click meant to close the help does not also
        // edit the level beneath.
        Image(panel, Rgba.Hex(0x05080C, 0.86f), receivesPointer: true);
        Text(Box(panel, "Help Title", new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(1000, 110)), "EDITOR HELP", 80, Highlight);
        // The twelve lines run from -430 to -430 - 11 * 78 = -1288. At 1920 high the closing hint
        // lies at -1560, so a fifteenth line, at -1522, would run into it.
        for (int i = 0; i < HelpLines.Length; i++)
            Text(Box(panel, "Help Line", new Vector2(0.5f, 1f), new Vector2(0, -430 - i * 78), new Vector2(1040, 70)), HelpLines[i], 36, Rgba.White, bold: false);
        Text(Box(panel, "Help Close", new Vector2(0.5f, 0f), new Vector2(0, 360), new Vector2(1000, 70)), "click anywhere or press F1 to close", 34, Rgba.Hex(0x9FB3C8), bold: false);
        // Built hidden; the panel is kept in the model so that it can be shown by activating it,
        // without building it again.
        panel.SetActive(false);
        return panel;
    }
}
