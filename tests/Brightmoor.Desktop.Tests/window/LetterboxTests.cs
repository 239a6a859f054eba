using System.Numerics;

namespace Brightmoor.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exactly portrait
    [InlineData(1280, 720, 437, 0, 405, 720)]   // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // taller: bars above and below
    [InlineData(0, 600, 0, 0, 0, 0)]            // minimised
    public void Fit_centres_the_largest_portrait_area(int w, int h, int x, int y, int gw, int gh)
    {
        Assert.Equal(new Letterbox(x, y, gw, gh), Letterbox.Fit(w, h));
    }

    [Fact]
    public void Pointer_maps_to_game_pixels_with_origin_bottom_left()
    {
        var box = Letterbox.Fit(1280, 720); // area at x 437, width 405, height 720
        Assert.Equal(new Vector2(0, 0), box.ToGame(new Vector2(437, 720)));
        Assert.Equal(new Vector2(405, 720), box.ToGame(new Vector2(842, 0)));
        Assert.Equal(new Vector2(-37, 360), box.ToGame(new Vector2(400, 360))); // drags may leave the area
        var p = new Vector2(123, 456);
        Assert.Equal(p, box.ToGame(box.ToWindow(p)));
    }
}
