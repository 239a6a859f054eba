using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.UI;
using Brightmoor.UI;
using static Brightmoor.Game.Content.UiBuild;

namespace Brightmoor.Game.Content;

/// <summary>
/// The level select: its controller, and the template of its widgets laid out for the 1080x1920
/// reference resolution: over a dim, the title, the best endless run, a line about the focused level,
/// the grid the tiles go into (four to a row, six rows to a page), under it the page's arrows when there
/// is more than a page between WATCH and EXPORT of the focused level's best run, and NEW, EDIT A COPY
/// and BACK. A tile shows the level's number (or the player's name for
/// it) on its look's sky and ground, its best money and stars once won, a lock, or that it is broken.
/// </summary>
public static class LevelsScreen
{
    public const string ControllerName = "Level Select UI";
    public const int Columns = 4, Rows = 6;
    /// <summary>Tiles on a page: the campaign's levels fill the first.</summary>
    public const int PerPage = Columns * Rows;
    /// <summary>Layout units between two tiles.</summary>
    public const float Gap = 22;
    /// <summary>The grid's height, between the line about the focused level and the page's arrows.</summary>
    const float GridTop = 372, GridBottom = 300, GridHeight = 1920 - GridTop - GridBottom;
    /// <summary>The side of a tile: a page's rows fill the grid.</summary>
    public const float TileSize = (GridHeight - (Rows - 1) * Gap) / Rows;
    /// <summary>Characters of a player's level's name a tile shows.</summary>
    const int NameLength = 9;
    public static readonly Rgba BrokenColor = Rgba.Hex(0xFF6B5E);
    public const string NewLabel = "NEW", CopyLabel = "EDIT A COPY";
    /// <summary>EDIT A COPY's face, and its face while it asks which level to copy.</summary>
    public static readonly Rgba CopyFace = Rgba.Hex(0x4DA3FF), CopyingFace = MenuBuild.Gold;

    public static readonly Template Template = new("LevelSelectUI", BuildModel);

    public static LevelSelectUIController Build(Scene scene, Canvas canvas) =>
        ScreenController(scene, ControllerName, new LevelSelectUIController { _canvas = canvas, ModelTemplate = Template });

    static SceneObject BuildModel()
    {
        var (root, display, model) = ScreenRoot<LevelSelectUIModel>("LevelSelectUI");
        MenuBuild.Dim(display, 0.97f);
        MenuBuild.Title(display, "LEVELS", fromTop: 150);
        model.EndlessBest = Text(Box(display, "Endless Best", new Vector2(0.5f, 1f), new Vector2(0, -252), new Vector2(1000, 46)), "", 34, MenuBuild.Gold, bold: false);
        var info = Box(display, "Info", new Vector2(0.5f, 1f), new Vector2(0, -318), new Vector2(1000, 84));
        model.Info = Text(info, "", 36, MenuBuild.Muted, bold: false);
        var grid = new SceneObject("Grid", display);
        model.Grid = grid.AddComponent(new RectBox
        {
            AnchorMin = new Vector2(0.5f, 0f), AnchorMax = new Vector2(0.5f, 1f),
            SizeDelta = new Vector2(Columns * TileSize + (Columns - 1) * Gap, -(GridTop + GridBottom)), AnchoredPosition = new Vector2(0, (GridBottom - GridTop) / 2),
        });

        // Under the grid: the pages, when the levels fill more than one, between WATCH and EXPORT of the
        // focused level's best run (shown only when it has one and a replay can be watched).
        var pages = Box(display, "Pages", new Vector2(0.5f, 0f), new Vector2(0, 235), new Vector2(500, 90));
        model.PageRow = pages;
        model.PageText = Text(Box(pages, "Page", new Vector2(0.5f), Vector2.Zero, new Vector2(280, 90)), "", 32, MenuBuild.Muted, bold: false);
        model.PreviousPageButton = MenuBuild.RaisedButton(pages, "Previous Page Button", new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(100, 90),
            Rgba.Hex(0x4DA3FF), Rgba.Hex(0x1F5FB0), "\u25C0", Rgba.White);
        model.NextPageButton = MenuBuild.RaisedButton(pages, "Next Page Button", new Vector2(1f, 0.5f), new Vector2(-50, 0), new Vector2(100, 90),
            Rgba.Hex(0x4DA3FF), Rgba.Hex(0x1F5FB0), "\u25B6", Rgba.White);
        model.WatchButton = MenuBuild.RaisedButton(display, "Watch Button", new Vector2(0.5f, 0f), new Vector2(-400, 235), new Vector2(240, 100),
            Rgba.Hex(0xA78BFA), Rgba.Hex(0x5B3FB5), "WATCH", Rgba.White);
        model.ExportButton = MenuBuild.RaisedButton(display, "Export Button", new Vector2(0.5f, 0f), new Vector2(400, 235), new Vector2(240, 100),
            MenuBuild.Row, MenuBuild.RowShadow, "EXPORT", Rgba.White);
        model.WatchButton.Object.SetActive(false);
        model.ExportButton.Object.SetActive(false);

        model.NewButton = MenuBuild.RaisedButton(display, "New Button", new Vector2(0.5f, 0f), new Vector2(-350, 90), new Vector2(300, 120),
            Rgba.Hex(0x3CCB5A), Rgba.Hex(0x1F8A3B), NewLabel, Rgba.White);
        model.CopyButton = MenuBuild.RaisedButton(display, "Copy Button", new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(360, 120),
            CopyFace, Rgba.Hex(0x1F5FB0), CopyLabel, Rgba.White);
        model.CopyFace = model.CopyButton.Object.Find("Face")!.GetComponent<UiImage>()!;
        model.BackButton = MenuBuild.RaisedButton(display, "Back Button", new Vector2(0.5f, 0f), new Vector2(350, 90), new Vector2(300, 120),
            MenuBuild.Gold, MenuBuild.GoldShadow, "BACK", MenuBuild.Ink);
        model.FocusFrame = MenuBuild.FocusFrame(display);
        var black = Panel(root, "Black Screen");
        model.blackScreen = Image(black, Rgba.Black.WithAlpha(0f));
        return root;
    }

    /// <summary>The page a tile is on, and its place on that page.</summary>
    public static (int page, int place) PageOf(int tile) => (tile / PerPage, tile % PerPage);

    public static int PageCount(int tiles) => Math.Max(1, (tiles + PerPage - 1) / PerPage);

    /// <summary>
    /// One level's tile in the grid, at its place on its page (row by row from the top left): a campaign
    /// level's number, or the name of one of the player's own levels.
    /// </summary>
    public static LevelTile Tile(SceneObject grid, LevelEntry level, int place)
    {
        const float size = TileSize;
        int row = place / Columns, column = place % Columns;
        float width = Columns * size + (Columns - 1) * Gap;
        var at = new Vector2(-width * 0.5f + size * 0.5f + column * (size + Gap), -size * 0.5f - row * (size + Gap));
        var o = Box(grid, level.IsCampaign ? $"Level {level.Label} Tile" : $"Player Level {level.Label} Tile", new Vector2(0.5f, 1f), at, new Vector2(size, size));
        float corner = size * 0.16f;
        Image(o, Rgba.Hex(0x0A1018), corner: corner, receivesPointer: true);
        var button = o.AddComponent<Button>();
        var face = new SceneObject("Face", o);
        face.AddComponent(new RectBox { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-10, -12), AnchoredPosition = new Vector2(0, 3) });
        Image(face, level.Sky, corner: corner * 0.85f);
        Band(face, "Horizon", 0.32f, 0.55f, level.Horizon, 0);
        Band(face, "Ground", 0f, 0.34f, level.Ground, corner * 0.85f);
        var road = Box(face, "Road", new Vector2(0.5f, 0f), new Vector2(0, size * 0.15f), new Vector2(size * 0.16f, size * 0.3f));
        Image(road, level.Road, corner: 4);

        // Over the look, under the number: the veil of a locked level.
        var veil = Panel(face, "Veil");
        Image(veil, Rgba.Hex(0x0A1018, 0.8f), corner: corner * 0.85f);

        // A name fits the tile's width in a smaller type, cut short when it is long.
        string label = level.IsCampaign || level.Label.Length <= NameLength ? level.Label : level.Label[..(NameLength - 1)] + "\u2026";
        var number = Text(Box(face, "Number", new Vector2(0.5f, 1f), new Vector2(0, -size * 0.3f), new Vector2(size * 0.94f, size * 0.5f)),
            label, level.IsCampaign ? size * 0.34f : size * 0.15f, Rgba.White);
        number.Outline = MenuBuild.Outline;
        var best = Text(Box(face, "Best", new Vector2(0.5f, 0.5f), new Vector2(0, -size * 0.08f), new Vector2(size, size * 0.2f)), "", size * 0.14f, Rgba.White);
        best.Outline = MenuBuild.Outline;
        var stars = Text(Box(face, "Stars", new Vector2(0.5f, 0f), new Vector2(0, size * 0.15f), new Vector2(size, size * 0.24f)), "", size * 0.17f, MenuBuild.Gold);
        stars.Outline = MenuBuild.Outline;

        var lockIcon = Box(face, "Lock", new Vector2(0.5f, 0f), new Vector2(0, size * 0.24f), new Vector2(size * 0.26f, size * 0.3f));
        var shackle = Box(lockIcon, "Shackle", new Vector2(0.5f, 1f), new Vector2(0, -size * 0.08f), new Vector2(size * 0.19f, size * 0.19f));
        Image(shackle, MenuBuild.Muted, sprite: "ring");
        var body = Box(lockIcon, "Body", new Vector2(0.5f, 0f), new Vector2(0, size * 0.08f), new Vector2(size * 0.26f, size * 0.17f));
        Image(body, MenuBuild.Muted, corner: size * 0.035f);
        return new LevelTile(button, number, best, stars, lockIcon, veil);
    }

    static void Band(SceneObject face, string name, float from, float to, Rgba color, float corner)
    {
        var o = new SceneObject(name, face);
        o.AddComponent(new RectBox { AnchorMin = new Vector2(0, from), AnchorMax = new Vector2(1, to), SizeDelta = Vector2.Zero });
        Image(o, color, corner: corner);
    }
}
