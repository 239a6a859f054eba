/*
 * Checks how the render scale setting becomes the size the scene is drawn at, and which values the
 * command line takes for it.
 */
using Brightmoor.Desktop.Rendering;

namespace Brightmoor.Desktop.Tests;

public class RenderScaleTests
{
    [Theory]
    [InlineData(1f, 1080, 1920, 1f, 1080, 1920)]     // the player's full resolution, whatever the size
    [InlineData(0.75f, 1080, 1920, 0.75f, 810, 1440)]
    [InlineData(0.75f, 608, 1080, 0.75f, 456, 810)]
    [InlineData(0.3f, 540, 960, 0.5f, 270, 480)]     // below the least share: the least
    public void The_scene_is_drawn_at_the_setting(float setting, int width, int height, float scale, int sceneWidth, int sceneHeight)
    {
        // 0.75 of 608 by 1080 is 456 by 810, while 0.3 is raised to 0.5 before the size is taken.
        float s = RenderScale.For(setting);
        Assert.Equal(scale, s, 0.0005f);
        Assert.Equal((sceneWidth, sceneHeight), RenderScale.Size(s, width, height));
    }

    [Theory]
    [InlineData("0", 0f)]
    [InlineData("0.5", 0.5f)]
    [InlineData("1", 1f)]
    public void The_command_line_takes_automatic_or_a_share_from_a_half_to_one(string text, float scale) =>
        Assert.Equal(scale, CommandLine.Parse(["--render-scale", text]).Options!.RenderScale);

    /// <summary>
    /// One value below a half, one above one and one that is no number: a refused value leaves
    /// Options null.
    /// </summary>
    [Theory]
    [InlineData("0.4")]
    [InlineData("1.5")]
    [InlineData("half")]
    public void Other_scales_are_errors(string text) =>
        Assert.Null(CommandLine.Parse(["--render-scale", text]).Options);
}
