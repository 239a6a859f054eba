using System.Numerics;
using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Input;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;

namespace Brightmoor.Game.Tests;

public sealed class MenuFocusTests : IDisposable
{
    const float Dt = 1 / 60f;
    readonly World world = new();
    readonly InputState input;
    readonly SceneObject canvas;
    readonly List<string> clicked = new();
    readonly MenuFocus focus;
    int backs, level;

    /// <summary>A button named <paramref name="name"/> at a spot of the screen.</summary>
    Button Button(string name, Vector2 at)
    {
        var o = UiBuild.Box(canvas, name, new Vector2(0.5f), at, new Vector2(200, 100));
        UiBuild.Image(o, Rgba.White, receivesPointer: true);
        var b = o.AddComponent<Button>();
        b.OnClick += () => clicked.Add(name);
        return b;
    }

    // A grid of tiles (two rows of three), a volume row under it, and a back button alone in the last row.
    public MenuFocusTests()
    {
        input = world.Input;
        canvas = world.Spawn(UiBuild.Canvas("Canvas", 0));
        focus = new MenuFocus(MenuBuild.FocusFrame(canvas)) { Back = () => backs++ };
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                focus.Add(new MenuItem(Button($"tile {row * 3 + col}", new Vector2(-250 + col * 250, 600 - row * 150)), row, col));
        focus.Add(new MenuItem(Button("volume", new Vector2(0, 0)), 2) { Adjust = d => level += d });
        focus.Add(new MenuItem(Button("back", new Vector2(0, -300)), 3));
        world.Step(Dt);
        focus.Focus(null);
    }

    public void Dispose()
    {
        world.Quit();
        world.Dispose();
    }

    string Focused => focus.Focused!.Button.Object.Name;

    /// <summary>One frame with <paramref name="keys"/> pressed (and released the frame after).</summary>
    void Press(params Key[] keys)
    {
        foreach (var k in keys) input.SetKey(k, true);
        focus.Update(input, Dt, world.UiEvents);
        input.EndFrame();
        foreach (var k in keys) input.SetKey(k, false);
        focus.Update(input, Dt, world.UiEvents);
        input.EndFrame();
    }

    void Pad(PadButton button)
    {
        input.SetPadButton(button, true);
        focus.Update(input, Dt);
        input.EndFrame();
        input.SetPadButton(button, false);
        focus.Update(input, Dt);
        input.EndFrame();
    }

    [Fact]
    public void Arrows_move_through_rows_and_columns_keep_the_column_through_a_row_of_one_and_wrap_round()
    {
        var path = new List<string> { Focused };
        foreach (var k in new[] { Key.Right, Key.Right, Key.Right, Key.Down, Key.Down, Key.Down, Key.Up, Key.Up, Key.Left, Key.Down, Key.Down, Key.Down, Key.Down })
        {
            Press(k);
            path.Add(Focused);
        }
        // Down from the back button comes round to the first row, in the column kept through the rows of one.
        Assert.Equal(new[] { "tile 0", "tile 1", "tile 2", "tile 2", "tile 5", "volume", "back", "volume", "tile 5", "tile 4", "volume", "back", "tile 1", "tile 4" }, path);
        Press(Key.Up);
        Press(Key.Up);
        Assert.Equal("back", Focused);
    }

    [Fact]
    public void Tab_and_shift_tab_go_through_the_items_in_order_enter_and_space_choose_esc_and_backspace_go_back()
    {
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Equal("tile 2", Focused);
        input.SetKey(Key.LeftShift, true);
        Press(Key.Tab);
        input.SetKey(Key.LeftShift, false);
        Assert.Equal("tile 1", Focused);
        for (int i = 0; i < 7; i++) Press(Key.Tab);
        Assert.Equal("tile 0", Focused); // past the last item, round to the first
        Press(Key.Enter);
        Press(Key.Space);
        Press(Key.Escape);
        Press(Key.Backspace);
        Assert.Equal(new[] { "tile 0", "tile 0" }, clicked);
        Assert.Equal(2, backs);
    }

    [Fact]
    public void Left_and_right_change_a_value_that_has_one_and_a_held_arrow_repeats_after_a_wait()
    {
        Press(Key.Down);
        Press(Key.Down);
        Assert.Equal("volume", Focused);
        Press(Key.Right);
        Press(Key.Left);
        Press(Key.Left);
        Assert.Equal(-1, level);

        // Held for a second: once at once, then again after the wait, every tenth of a second.
        input.SetKey(Key.Right, true);
        for (int frame = 0; frame < 60; frame++)
        {
            focus.Update(input, Dt);
            input.EndFrame();
        }
        input.SetKey(Key.Right, false);
        focus.Update(input, Dt);
        int expected = 1 + (int)((1f - MenuFocus.RepeatDelay) / MenuFocus.RepeatEvery + 1e-3f);
        Assert.InRange(level - (-1), expected - 1, expected + 1);
        Assert.Equal("volume", Focused);
    }

    [Fact]
    public void The_pads_d_pad_and_stick_move_a_chooses_b_goes_back()
    {
        Pad(PadButton.DPadRight);
        Pad(PadButton.DPadDown);
        Assert.Equal("tile 4", Focused);
        input.SetAxis(PadAxis.LeftY, -0.9f); // the stick up: y runs down
        focus.Update(input, Dt);
        input.SetAxis(PadAxis.LeftY, 0.2f);  // back within its dead zone
        focus.Update(input, Dt);
        input.SetAxis(PadAxis.LeftX, -0.8f);
        focus.Update(input, Dt);
        input.SetAxis(PadAxis.LeftX, 0f);
        focus.Update(input, Dt);
        Assert.Equal("tile 0", Focused);
        Pad(PadButton.A);
        Pad(PadButton.B);
        Assert.Equal(new[] { "tile 0" }, clicked);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void The_focus_follows_the_pointer_over_the_items_passes_hidden_ones_and_the_mark_rings_the_focused_item()
    {
        var tile4 = focus.Items[4].Button;
        var (min, max) = tile4.GetComponent<RectBox>()!.ScreenRect;
        input.PointerPosition = new Vector2(1, 1);
        focus.Update(input, Dt, world.UiEvents);
        input.PointerPosition = (min + max) * 0.5f;
        focus.Update(input, Dt, world.UiEvents);
        Assert.Equal("tile 4", Focused);

        var mark = canvas.Children.First(c => c.Name == "Focus");
        Assert.True(mark.ActiveSelf);
        var (mmin, mmax) = mark.GetComponent<RectBox>()!.CanvasRect;
        var (bmin, bmax) = tile4.GetComponent<RectBox>()!.CanvasRect;
        Assert.Equal(bmin - new Vector2(MenuFocus.FrameMargin), mmin);
        Assert.Equal(bmax + new Vector2(MenuFocus.FrameMargin), mmax);
        // Drawn just under the item, so that only its rim shows.
        Assert.Equal(tile4.Object.SiblingIndex - 1, mark.SiblingIndex);

        focus.Items[1].Button.Object.SetActive(false);
        Press(Key.Up);
        Assert.Equal("tile 0", Focused); // the nearest shown tile of the row above
        tile4.Object.SetActive(false);
        focus.Update(input, Dt);
        Assert.Equal("tile 0", Focused);
    }
    [Fact]
    public void A_resized_window_moving_the_resting_pointer_over_another_item_leaves_the_focus_where_the_keys_put_it()
    {
        input.PointerPosition = new Vector2(1, 1);
        focus.Update(input, Dt, world.UiEvents);
        Press(Key.Down);
        Press(Key.Down);
        Assert.Equal("volume", Focused);

        // Full screen switched: the window grows, and the pointer, resting, is now over a tile.
        world.Screen.Width = 1280;
        world.Screen.Height = 1100;
        world.Step(Dt);
        var (min, max) = focus.Items[4].Button.GetComponent<RectBox>()!.ScreenRect;
        input.PointerPosition = (min + max) * 0.5f;
        focus.Update(input, Dt, world.UiEvents);
        Assert.Equal("volume", Focused);

        // The player moving the mouse over it does move the focus.
        input.PointerPosition += new Vector2(3, 0);
        focus.Update(input, Dt, world.UiEvents);
        Assert.Equal("tile 4", Focused);
    }
}
