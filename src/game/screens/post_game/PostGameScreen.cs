using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.UI;
using Brightmoor.UI;
using static Brightmoor.Game.Content.UiBuild;

namespace Brightmoor.Game.Content;

/// <summary>
/// The post-game screen for "UI_Scene": its controller, and the template of its widgets laid out for
/// the 1080x1920 reference resolution. Over a dimmed game: the victory splash (title, a card with
/// one row per kind of target and the total, the next-level button under it, hidden until the tally
/// is done) or the defeat splash (title and the restart button).
/// </summary>
public static class PostGameScreen
{
    public const string ControllerName = "Post Game UI";
    public const string NextLevelButtonName = "Next Level Button";
    public const string RestartButtonName = "Restart Button";
    public const string LevelsButtonName = "Levels Button";
    public const string WatchButtonName = "Watch Button";
    /// <summary>The buttons' labels; during the editor's TEST both go back to the editor, and say so.</summary>
    public const string NextLevelLabel = "NEXT LEVEL", RestartLabel = "RESTART", EditorLabel = "EDITOR";
    /// <summary>Where the levels button sits: in the middle, or beside the watch button when that shows.</summary>
    internal static readonly Vector2 LevelsAlone = new(0, 125), LevelsBesideWatch = new(-225, 125);

    /// <summary>The screen's widgets; the controller copies it into its canvas on its first frame.</summary>
    public static readonly Template Template = new("PostGameUI", BuildModel);

    internal static readonly Rgba CardColor = Rgba.Hex(0x111A24, 0.94f);
    internal static readonly Rgba RowColor = Rgba.Hex(0x1D2A38);
    internal static readonly Rgba Gold = Rgba.Hex(0xFFC83D);
    internal static readonly Rgba TextOutline = Rgba.Hex(0x0B1118, 0.9f);
    static readonly Rgba Muted = Rgba.Hex(0xA9B8C8);
    static readonly Rgba Fail = Rgba.Hex(0xFF5A4E);

    const float CardHeight = 800, RowStep = 152;

    // Row looks by kind: person, car, house.
    static readonly string[] KindLabels = { "PERSONS", "CARS", "HOUSES" };
    static readonly Rgba[] KindColors = { Rgba.Hex(0x4DA3FF), Rgba.Hex(0xFF6B57), Rgba.Hex(0x46C97A) };

    /// <summary>
    /// Adds the post-game controller to <paramref name="scene"/>, drawing into <paramref name="canvas"/>,
    /// or into a screen canvas of its own when none is given.
    /// </summary>
    public static PostGameUIController Build(Scene scene, Canvas? canvas = null)
    {
        canvas = UiBuild.ScreenCanvas(scene, canvas, "Post Game Canvas", 20);
        return ScreenController(scene, ControllerName, new PostGameUIController { _canvas = canvas, m_postGameUIModel = Template });
    }

    static SceneObject BuildModel()
    {
        var (root, display, model) = UiBuild.ScreenRoot<PostGameUIModel>("PostGameUI");
        // The game stays visible under the screen, darkened; the dim takes presses so nothing below gets them.
        Image(Panel(display, "Dim"), Rgba.Hex(0x05080C, 0.62f), receivesPointer: true);

        BuildVictory(display, model);
        BuildDefeat(display, model);
        // Over the splash's title, clear of its bills.
        var playing = Box(display, "Playing", new Vector2(0.5f, 1f), new Vector2(0, -212), new Vector2(680, 76));
        model.PlayingText = Text(playing, "", 50, Rgba.White);
        model.PlayingText.Outline = TextOutline;
        // Under either splash: back to the level select.
        model.LevelsButton = RaisedButton(display, LevelsButtonName, new Vector2(0.5f, 0f), LevelsAlone, new Vector2(420, 120),
            Rgba.Hex(0x4DA3FF), Rgba.Hex(0x1F5FB0), "LEVELS", Rgba.White);
        // The run just played, again: shown only where a replay can be watched.
        model.WatchButton = RaisedButton(display, WatchButtonName, new Vector2(0.5f, 0f), new Vector2(225, 125), new Vector2(420, 120),
            Rgba.Hex(0xA78BFA), Rgba.Hex(0x5B3FB5), "WATCH", Rgba.White);
        model.WatchButton.Object.SetActive(false);
        model.FocusFrame = MenuBuild.FocusFrame(display);

        var black = Panel(root, "Black Screen");
        model.blackScreen = Image(black, Rgba.Black.WithAlpha(0f));
        return root;
    }

    static void BuildVictory(SceneObject display, PostGameUIModel model)
    {
        var splash = Panel(display, "Success Splash");
        model.SuccessSplashScreen = splash;

        var glow = Box(splash, "Glow", new Vector2(0.5f, 1f), new Vector2(0, -340), new Vector2(620, 620));
        Image(glow, Gold.WithAlpha(0.12f), sprite: "circle");
        Title(splash, "LEVEL COMPLETE", Gold);
        Coins(splash);

        var card = Box(splash, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(880, CardHeight));
        Image(card, CardColor, corner: 56);
        model.Card = card.GetComponent<RectBox>()!;
        model.CardHeight = CardHeight;
        model.RowStep = RowStep;
        // The edge follows the card's height, which loses a row on levels without houses.
        var inner = Box(card, "Card Edge", new Vector2(0.5f), Vector2.Zero, new Vector2(860, CardHeight - 20));
        var edge = inner.GetComponent<RectBox>()!;
        edge.AnchorMin = Vector2.Zero;
        edge.AnchorMax = Vector2.One;
        edge.SizeDelta = new Vector2(-20, -20);
        Image(inner, Rgba.Hex(0xFFFFFF, 0.04f), corner: 48);

        for (int k = 0; k < 3; k++)
        {
            // The element sits at the row's place; its frame rests at local y 0 and slides from below.
            var element = Box(card, KindLabels[k] + " Group", new Vector2(0.5f, 1f), new Vector2(0, -110 - k * RowStep), new Vector2(780, 136));
            var frame = Panel(element, "Frame");
            model.UpgradeGroupElements[k] = element;
            model.UpgradeRectTransforms[k] = frame.GetComponent<RectBox>()!;
            model.UpgradeGroups[k] = frame.AddComponent(new CanvasGroup { Alpha = 0f });
            Image(frame, RowColor, corner: 40);

            var badge = Box(frame, "Icon", new Vector2(0f, 0.5f), new Vector2(78, 0), new Vector2(100, 100));
            Image(badge, KindColors[k], sprite: "circle");
            KindIcon(badge, k);

            var label = Box(frame, "Label", new Vector2(0f, 0.5f), new Vector2(150, 0), new Vector2(300, 90), new Vector2(0f, 0.5f));
            Text(label, KindLabels[k], 46, Muted, TextAlign.Left);

            var count = Box(frame, "Count", new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(320, 110), new Vector2(1f, 0.5f));
            var countText = Text(count, "$0", 70, Rgba.White, TextAlign.Right);
            countText.Outline = TextOutline;
            model.UpgradeCountTexts[k] = countText;
        }
        // Levels without houses leave their row off (and the card a row shorter).
        model.UpgradeGroupElements[2].SetActive(false);
        model.Card.SizeDelta = new Vector2(model.Card.SizeDelta.X, CardHeight - RowStep);

        var divider = Box(card, "Divider", new Vector2(0.5f, 0f), new Vector2(0, 264), new Vector2(760, 6));
        Image(divider, Gold.WithAlpha(0.35f), corner: 3);

        var total = Box(card, "Total Group", new Vector2(0.5f, 0f), new Vector2(0, 125), new Vector2(780, 170));
        var totalFrame = Panel(total, "Frame");
        model.TotalRectTrasform = totalFrame.GetComponent<RectBox>()!;
        model.TotalGroup = totalFrame.AddComponent(new CanvasGroup { Alpha = 0f });
        Image(totalFrame, Rgba.Hex(0x2A2412), corner: 48);
        var totalIcon = Box(totalFrame, "Bill Icon", new Vector2(0f, 0.5f), new Vector2(100, 0), new Vector2(124, 76));
        Image(totalIcon, Rgba.White, sprite: "bill");
        var totalLabel = Box(totalFrame, "Label", new Vector2(0f, 0.5f), new Vector2(190, 0), new Vector2(240, 90), new Vector2(0f, 0.5f));
        Text(totalLabel, "TOTAL", 52, Gold, TextAlign.Left);
        var totalCount = Box(totalFrame, "Count", new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(400, 140), new Vector2(1f, 0.5f));
        var totalText = Text(totalCount, "$0", 96, Gold, TextAlign.Right);
        totalText.Outline = TextOutline;
        model.TotalCountText = totalText;

        // The stars this win earned, and whether it is the level's best: shown when the tally is done.
        var result = Box(splash, "Result", new Vector2(0.5f, 0f), new Vector2(0, 490), new Vector2(1000, 100));
        model.ResultText = Text(result, "", 60, Gold);
        model.ResultText.Outline = TextOutline;

        model.NextLevelButton = RaisedButton(splash, NextLevelButtonName, new Vector2(0.5f, 0f), new Vector2(0, 320), new Vector2(620, 190),
            Rgba.Hex(0x3CCB5A), Rgba.Hex(0x1F8A3B), NextLevelLabel, Rgba.White);
        // Shown by the tally when it is done.
        model.NextLevelButton.Object.SetActive(false);

        splash.SetActive(false);
    }

    static void BuildDefeat(SceneObject display, PostGameUIModel model)
    {
        var splash = Panel(display, "Fail Splash");
        model.FailSplashScreen = splash;

        Title(splash, "LEVEL FAILED", Fail);
        var sub = Box(splash, "Subtitle", new Vector2(0.5f, 1f), new Vector2(0, -470), new Vector2(900, 90));
        var subText = Text(sub, "NOT ENOUGH CASH", 54, Rgba.White);
        subText.Outline = TextOutline;
        // How much was missing, against the level's target.
        var shortfall = Box(splash, "Shortfall", new Vector2(0.5f, 1f), new Vector2(0, -565), new Vector2(1000, 80));
        model.ShortfallText = Text(shortfall, "", 46, Gold);
        model.ShortfallText.Outline = TextOutline;

        // An empty wallet: a greyed bill in a dark disc, crossed out.
        var disc = Box(splash, "Empty", new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(420, 420));
        Image(disc, CardColor, sprite: "circle");
        var ring = Box(disc, "Ring", new Vector2(0.5f), Vector2.Zero, new Vector2(380, 380));
        Image(ring, Fail.WithAlpha(0.22f), sprite: "circle");
        var bill = Box(disc, "Bill", new Vector2(0.5f), Vector2.Zero, new Vector2(250, 150));
        Image(bill, Rgba.Hex(0x9AA5B1), sprite: "bill");
        var bar = Box(disc, "Cross", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 26));
        Image(bar, Fail, corner: 13);

        // An endless run's end: the levels it cleared, and the best run.
        var run = Box(splash, "Run", new Vector2(0.5f, 0f), new Vector2(0, 640), new Vector2(1000, 120));
        model.RunText = Text(run, "", 46, Gold);
        model.RunText.Outline = TextOutline;

        model.RestartButton = RaisedButton(splash, RestartButtonName, new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(620, 190),
            Rgba.Hex(0xFFA21F), Rgba.Hex(0xC46A00), RestartLabel, Rgba.White);

        splash.SetActive(false);
    }

    static void Title(SceneObject splash, string text, Rgba color)
    {
        var shadow = Box(splash, "Title Shadow", new Vector2(0.5f, 1f), new Vector2(0, -348), new Vector2(1040, 170));
        Text(shadow, text, 118, Rgba.Hex(0x000000, 0.45f));
        var title = Box(splash, "Title", new Vector2(0.5f, 1f), new Vector2(0, -340), new Vector2(1040, 170));
        var t = Text(title, text, 118, color);
        t.Outline = TextOutline;
    }

    // A few bills around the title, for the win.
    static void Coins(SceneObject splash)
    {
        var spots = new (Vector2 pos, Vector2 size)[]
        {
            (new(-420, -170), new(120, 72)), (new(430, -200), new(104, 62)), (new(-380, -520), new(92, 56)), (new(400, -500), new(110, 66)),
        };
        foreach (var (pos, size) in spots)
            Image(Box(splash, "Bill", new Vector2(0.5f, 1f), pos, size), Rgba.White, sprite: "bill");
    }

    // Simple glyphs from shapes: a head and shoulders, a car, a house.
    static void KindIcon(SceneObject badge, int kind)
    {
        var ink = Rgba.White;
        switch (kind)
        {
            case 0:
                Image(Box(badge, "Head", new Vector2(0.5f), new Vector2(0, 16), new Vector2(34, 34)), ink, sprite: "circle");
                Image(Box(badge, "Body", new Vector2(0.5f), new Vector2(0, -20), new Vector2(56, 30)), ink, corner: 14);
                break;
            case 1:
                Image(Box(badge, "Cabin", new Vector2(0.5f), new Vector2(-2, 10), new Vector2(34, 20)), ink, corner: 6);
                Image(Box(badge, "Body", new Vector2(0.5f), new Vector2(0, -6), new Vector2(62, 22)), ink, corner: 8);
                Image(Box(badge, "Wheel", new Vector2(0.5f), new Vector2(-18, -20), new Vector2(16, 16)), Rgba.Hex(0x1C2530), sprite: "circle");
                Image(Box(badge, "Wheel", new Vector2(0.5f), new Vector2(18, -20), new Vector2(16, 16)), Rgba.Hex(0x1C2530), sprite: "circle");
                break;
            default:
                Image(Box(badge, "Roof", new Vector2(0.5f), new Vector2(0, 14), new Vector2(60, 18)), ink, corner: 6);
                Image(Box(badge, "Walls", new Vector2(0.5f), new Vector2(0, -12), new Vector2(46, 36)), ink, corner: 4);
                Image(Box(badge, "Door", new Vector2(0.5f), new Vector2(0, -20), new Vector2(14, 20)), KindColors[2]);
                break;
        }
    }

    /// <summary>
    /// A pressable button: the object with the <see cref="Button"/> takes the pointer over its whole
    /// rectangle and shows as the shadow under a raised face that carries the label.
    /// </summary>
    internal static Button RaisedButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Rgba face, Rgba shadow, string label, Rgba labelColor)
    {
        var o = Box(parent, name, anchor, position, size);
        float corner = MathF.Min(size.Y * 0.5f, 64);
        Image(o, shadow, corner: corner, receivesPointer: true);
        var button = o.AddComponent<Button>();
        var top = new SceneObject("Face", o);
        top.AddComponent(new RectBox { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(0, -14), AnchoredPosition = new Vector2(0, 7) });
        Image(top, face, corner: corner);
        var shine = new SceneObject("Shine", top);
        shine.AddComponent(new RectBox { AnchorMin = new Vector2(0, 0.5f), AnchorMax = Vector2.One, SizeDelta = new Vector2(-36, -14), AnchoredPosition = new Vector2(0, -4) });
        Image(shine, Rgba.Hex(0xFFFFFF, 0.16f), corner: corner * 0.7f);
        var text = Text(Panel(top, "Label"), label, size.Y * 0.38f, labelColor);
        // Light labels get a soft dark edge; dark ones read well enough on their own.
        if (labelColor.R + labelColor.G + labelColor.B > 1.5f) text.Outline = Rgba.Hex(0x000000, 0.25f);
        return button;
    }
}
