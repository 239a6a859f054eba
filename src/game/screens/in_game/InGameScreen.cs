using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.UI;
using Brightmoor.UI;
using static Brightmoor.Game.Content.UiBuild;

namespace Brightmoor.Game.Content;

/// <summary>
/// The in-game screen for "UI_Scene": its controller, and the template of its widgets laid out for
/// the 1080x1920 reference resolution: the level progress bar with the car marker at the top, the
/// money pill with its bill icon under it, the spot where gain and loss labels rise, the cross-hair
/// and the full-screen touch surface behind everything.
/// </summary>
public static class InGameScreen
{
    public const string ControllerName = "In Game UI";

    /// <summary>Where the gain and loss labels appear across the top, in layout units right of its middle, at the interface scale 1.</summary>
    public const float AmmoAddSpotX = 290f;
    /// <summary>The target's chip under the money: its top's distance from the screen's top, and its height.</summary>
    public const float TargetTop = 362f, TargetHeight = 70f;
    /// <summary>A stamp's box height, the space between the target and the first stamp, and from one stamp to the next.</summary>
    public const float StampHeight = 260f, StampGap = 24f, StampPitch = 250f;

    /// <summary>The screen's widgets; the controller copies it into its canvas on its first frame.</summary>
    public static readonly Template Template = new("InGameUI", BuildModel);

    static readonly Rgba PanelColor = Rgba.Hex(0x111A24, 0.78f);
    static readonly Rgba PanelEdge = Rgba.Hex(0x000000, 0.35f);
    static readonly Rgba Gold = Rgba.Hex(0xFFC83D);
    static readonly Rgba TextOutline = Rgba.Hex(0x0B1118, 0.85f);

    /// <summary>
    /// Adds the in-game controller (its gain and loss labels spaced by the settings' cooldown, so
    /// that bills returning together do not pile their labels on one spot) to <paramref name="scene"/>, drawing into <paramref name="canvas"/>,
    /// or into a screen canvas of its own when none is given.
    /// </summary>
    public static InGameUIController Build(Scene scene, Canvas? canvas = null)
    {
        canvas = UiBuild.ScreenCanvas(scene, canvas, "In Game Canvas", 10);
        var obj = new SceneObject(ControllerName);
        var controller = obj.AddComponent(new InGameUIController { _canvas = canvas, m_InGameUIModel = Template, m_queueAmmoAddFX = true });
        obj.AddComponent(new FirstRideHints { Screen = controller });
        obj.AddComponent(new HudScale { Screen = controller });
        scene.Add(obj);
        return controller;
    }

    static SceneObject BuildModel()
    {
        var (root, display, model) = UiBuild.ScreenRoot<InGameUIModel>("InGameUI");

        // Behind everything: a press anywhere aims and fires.
        var surface = Panel(display, "Touch Surface");
        Image(surface, Rgba.Clear, receivesPointer: true);
        model.PlayerInputUI = surface.AddComponent<PlayerUIControl>();

        // The cross-hair itself lives on the player's own camera canvas (it aims through the level's camera).

        // What sits along the top, grown or shrunk together by the player's interface scale about the top's middle.
        var top = Box(display, "Top", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 460), new Vector2(0.5f, 1f));
        model.TopCluster = top;
        BuildProgressBar(top, model);
        var (pill, billIcon) = BuildMoneyPill(top, model);
        BuildTarget(top, model);
        BuildStartBanner(display, model);
        BuildHints(display, model);
        BuildAutoFireTag(display);

        // Labels appear here, off to the right of the road's middle where the gates' captions come up
        // the screen, and rise towards the money as they fade; their rise (the label template's) ends
        // with the text short of the target under the money. They grow with the read-outs above them.
        model.AmmoAddParent = Box(model.TopCluster, "Ammo Add FX", new Vector2(0.5f, 1f), new Vector2(AmmoAddSpotX, -800), new Vector2(10, 10))
            .GetComponent<RectBox>()!;
        BuildFeedback(display, pill, billIcon);

        var debug = Box(display, "Input Debug", new Vector2(0, 0), new Vector2(60, 60), new Vector2(44, 44));
        Image(debug, Rgba.Hex(0xFF3B3B, 0.8f), sprite: "circle");
        debug.SetActive(false);
        model.InputDebug = debug;

        var black = Panel(root, "Black Screen");
        model.blackScreen = Image(black, Rgba.Black.WithAlpha(0f));
        return root;
    }

    static void BuildProgressBar(SceneObject display, InGameUIModel model)
    {
        // Narrow enough to fit the screen at the largest interface scale.
        var frame = Box(display, "Progress Bar", new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(700, 64));
        Image(frame, PanelColor, corner: 32);

        var track = Box(frame, "Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 26));
        Image(track, Rgba.Hex(0x2A3644), corner: 13);
        model.PogressParentRectTransform = track.GetComponent<RectBox>()!;

        var fill = Panel(track, "Fill");
        var fillImage = Image(fill, Gold, corner: 13);
        fillImage.Kind = ImageKind.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        model.ProgressImage = fillImage;

        var finish = Box(track, "Finish", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        Image(finish, Rgba.White, sprite: "circle");
        // A small chequered flag.
        for (int i = 0; i < 4; i++)
        {
            var cell = Box(finish, "Flag", new Vector2(0.5f), new Vector2(i % 2 == 0 ? -6 : 6, i < 2 ? 6 : -6), new Vector2(12, 12));
            Image(cell, i == 0 || i == 3 ? Rgba.Hex(0x1C2530) : Rgba.Hex(0xE9EEF2));
        }

        // Anchored at the track's left end: its x runs from 0 to the track's width.
        var marker = Box(track, "Car Marker", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(92, 92));
        Image(marker, Rgba.White, sprite: "circle");
        var ring = Box(marker, "Ring", new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80));
        Image(ring, Gold, sprite: "circle");
        var cabin = Box(marker, "Cabin", new Vector2(0.5f), new Vector2(-2, 12), new Vector2(30, 18));
        Image(cabin, Rgba.Hex(0xBFE6FF), corner: 6);
        var body = Box(marker, "Body", new Vector2(0.5f), new Vector2(0, -2), new Vector2(56, 22));
        Image(body, Rgba.Hex(0xE8453C), corner: 8);
        foreach (var x in new[] { -16f, 16f })
        {
            var wheel = Box(marker, "Wheel", new Vector2(0.5f), new Vector2(x, -14), new Vector2(16, 16));
            Image(wheel, Rgba.Hex(0x1C2530), sprite: "circle");
        }
        model.PogressCarRectTransform = marker.GetComponent<RectBox>()!;
    }

    /// <summary>
    /// The level's target under the money, as a small bar the money fills: the mark the money is read
    /// against. It turns green with a tick once the money holds the target.
    /// </summary>
    static void BuildTarget(SceneObject display, InGameUIModel model)
    {
        var chip = Box(display, "Target", new Vector2(0.5f, 1f), new Vector2(0, -TargetTop), new Vector2(380, TargetHeight), new Vector2(0.5f, 1f));
        Image(chip, PanelColor, corner: 35);
        var label = Box(chip, "Target Text", new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(360, 44), new Vector2(0.5f, 1f));
        model.TargetText = Text(label, "", 34, Rgba.White);
        model.TargetText.Outline = TextOutline;
        var track = Box(chip, "Target Track", new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(300, 10), new Vector2(0.5f, 0f));
        Image(track, Rgba.Hex(0x2A3644), corner: 5);
        var fill = Image(Panel(track, "Fill"), Gold, corner: 5);
        fill.Kind = ImageKind.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        model.TargetFill = fill;
    }

    /// <summary>At the start of a ride, in the middle of the screen: the money the level needs.</summary>
    static void BuildStartBanner(SceneObject display, InGameUIModel model)
    {
        var banner = Box(display, "Start Banner", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(760, 280));
        model.StartBanner = banner.AddComponent(new CanvasGroup { Alpha = 0f, BlocksPointer = false });
        Image(banner, Rgba.Hex(0x111A24, 0.82f), corner: 60);
        var head = Box(banner, "Heading", new Vector2(0.5f, 1f), new Vector2(0, -62), new Vector2(740, 70));
        Text(head, "TARGET", 52, Rgba.Hex(0xA9B8C8));
        var amount = Box(banner, "Amount", new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(740, 150));
        model.StartBannerText = Text(amount, "", 120, Gold);
        model.StartBannerText.Outline = TextOutline;
        banner.SetActive(false);
    }

    /// <summary>The first ride's prompts, along the bottom under the car, each until the player has done it once.</summary>
    static void BuildHints(SceneObject display, InGameUIModel model)
    {
        var hints = Box(display, "Hints", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(1000, 100));
        model.AimHint = Hint(hints, "Aim Hint", "DRAG TO AIM", -245);
        model.FireHint = Hint(hints, "Fire Hint", "HOLD TO FIRE", 245);
    }

    static SceneObject Hint(SceneObject parent, string name, string text, float x)
    {
        var o = Box(parent, name, new Vector2(0.5f), new Vector2(x, 0), new Vector2(470, 92));
        Image(o, Rgba.Hex(0x111A24, 0.7f), corner: 43);
        var t = Text(o, text, 46, Rgba.White);
        t.Outline = TextOutline;
        o.SetActive(false);
        return o;
    }

    /// <summary>Wide enough for five-digit money on one line, which the later levels reach.</summary>
    const float PillWidth = 500;

    static (SceneObject pill, RectBox billIcon) BuildMoneyPill(SceneObject display, InGameUIModel model)
    {
        var shadow = Box(display, "Money Shadow", new Vector2(0.5f, 1f), new Vector2(0, -226), new Vector2(PillWidth, 128), new Vector2(0.5f, 1f));
        Image(shadow, PanelEdge, corner: 64);
        var pill = Box(display, "Money", new Vector2(0.5f, 1f), new Vector2(0, -220), new Vector2(PillWidth, 128), new Vector2(0.5f, 1f));
        Image(pill, PanelColor, corner: 64);

        var bill = Box(pill, "Bill Icon", new Vector2(0f, 0.5f), new Vector2(88, 0), new Vector2(104, 64));
        Image(bill, Rgba.White, sprite: "bill");

        var label = Box(pill, "Ammo Text", new Vector2(0f, 0.5f), new Vector2(164, 0), new Vector2(PillWidth - 180, 104), new Vector2(0f, 0.5f));
        var text = Text(label, "$ 100", 68, Rgba.White, TextAlign.Left);
        text.Outline = TextOutline;
        model.AmmoText = text;

        return (pill, bill.GetComponent<RectBox>()!);
    }

    /// <summary>
    /// While the assist is on, low in the middle under the car and above the first ride's prompts: a run
    /// played with help says so. The rows under the money are the target's and, with a ghost, the best run's.
    /// </summary>
    static void BuildAutoFireTag(SceneObject display)
    {
        var tag = Box(display, "Auto Fire", new Vector2(0.5f, 0f), new Vector2(0, 180), new Vector2(300, 56), new Vector2(0.5f, 0f));
        var tagPanel = Image(tag, PanelColor, corner: 28);
        var tagText = Text(tag, "AUTO-FIRE", 34, Gold);
        tagPanel.Enabled = tagText.Enabled = false;
        tag.AddComponent(new AutoFireTag { Panel = tagPanel, Label = tagText });
    }

    /// <summary>Coins that fly into the pill, and the stamp of a gate or of the finish in the middle of the screen.</summary>
    static void BuildFeedback(SceneObject display, SceneObject pill, RectBox billIcon)
    {
        var coins = new RectBox[16];
        for (int i = 0; i < coins.Length; i++)
        {
            var coin = Box(display, "Coin", Vector2.Zero, Vector2.Zero, new Vector2(64, 64));
            Image(coin, Gold, sprite: "circle");
            var mark = Box(coin, "Mark", new Vector2(0.5f), Vector2.Zero, new Vector2(64, 64));
            Text(mark, "$", 44, Rgba.Hex(0x7A5200));
            coins[i] = coin.GetComponent<RectBox>()!;
            coin.SetActive(false);
        }

        // A pair of gates side by side applies both at once: the second stamp comes under the first. Their
        // places follow the target's chip at the player's interface scale (InGameUIView.SetInterfaceScale).
        var stamps = new InGameFeedback.StampSlot[2];
        for (int i = 0; i < stamps.Length; i++)
        {
            var stamp = Box(display, "Stamp", new Vector2(0.5f, 1f), new Vector2(0, -InGameFeedback.StampY(TargetTop + TargetHeight, i)), new Vector2(900, StampHeight));
            var group = stamp.AddComponent<CanvasGroup>();
            var titleObj = Box(stamp, "Stamp Title", new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(900, 100));
            var title = Text(titleObj, "", 76, Rgba.White);
            title.Outline = Rgba.Hex(0x0B1118, 0.95f);
            var valueObj = Box(stamp, "Stamp Value", new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(900, 150));
            var value = Text(valueObj, "", 128, Gold);
            value.Outline = Rgba.Hex(0x0B1118, 0.95f);
            stamp.SetActive(false);
            stamps[i] = new InGameFeedback.StampSlot { Root = stamp, Title = title, Value = value, Group = group };
        }
        display.AddComponent(new InGameFeedback { Pill = pill, CoinIcon = billIcon, Coins = coins, Stamps = stamps });
    }
}
