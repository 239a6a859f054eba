using Brightmoor.Desktop.Rendering;

namespace Brightmoor.Desktop.Tests;

public class RenderScaleTests
{
    [Theory]
    [InlineData(1f, 1080, 1920, 1f, 1080, 1920)]     // the player's full resolution, whatever the size
    [InlineData(0.75f, 1080, 1920, 0.75f, 810, 1440)]
    [InlineData(0.3f, 540, 960, 0.5f, 270, 480)]     // below the least share: the least
    [InlineData(0f, 405, 720, 1f, 405, 720)]         // automatic: up to 405 by 720 at full size
    [InlineData(0f, 360, 640, 1f, 360, 640)]
    [InlineData(0f, 540, 960, 0.75f, 405, 720)]      // the default window: three quarters of its sides
    [InlineData(0f, 608, 1080, 0.66639f, 405, 720)]  // full HD across, the game letterboxed
    [InlineData(0f, 1080, 1920, 0.5f, 540, 960)]     // never below the least share
    public void The_scene_is_drawn_at_the_setting_or_at_most_405_by_720_pixels(
        float setting, int width, int height, float scale, int sceneWidth, int sceneHeight)
    {
        float s = RenderScale.For(setting, width, height);
        Assert.Equal(scale, s, 0.0005f);
        Assert.Equal((sceneWidth, sceneHeight), RenderScale.Size(s, width, height));
    }

    [Theory]
    [InlineData("0", 0f)]
    [InlineData("0.5", 0.5f)]
    [InlineData("1", 1f)]
    public void The_command_line_takes_automatic_or_a_share_from_a_half_to_one(string text, float scale) =>
        Assert.Equal(scale, CommandLine.Parse(["--render-scale", text]).Options!.RenderScale);

    [Theory]
    [InlineData("0.4")]
    [InlineData("1.5")]
    [InlineData("half")]
    public void Other_scales_are_errors(string text) =>
        Assert.Null(CommandLine.Parse(["--render-scale", text]).Options);
}
