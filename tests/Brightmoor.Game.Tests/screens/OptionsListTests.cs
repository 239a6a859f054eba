/*
 * Checks how the RENDER SCALE option goes round its values, forwards and back, and what it shows
 * for them, on a bare PlayerSettings with no session or screen.
 */
using Brightmoor.Game.Content;
using Brightmoor.Game.Preferences;

namespace Brightmoor.Game.Tests;

public class OptionsListTests
{
    [Theory]
    [InlineData(0f, 1, 0.5f, "50%")]
    [InlineData(0.5f, 1, 0.75f, "75%")]
    [InlineData(0.75f, 1, 1f, "100%")]
    [InlineData(1f, 1, 0f, "AUTO")]       // round again
    [InlineData(0f, -1, 1f, "100%")]
    [InlineData(0.6f, 1, 0.75f, "75%")]   // a scale from the file between the steps: from the nearest
    public void The_render_scale_steps_through_auto_and_the_shares(float from, int step, float to, string shown)
    {
        // Single throws unless exactly one setting carries this label, so renaming it fails these
        // cases at once.
        var def = OptionsList.Settings.Single(d => d.Label == "RENDER SCALE");
        var settings = new PlayerSettings { RenderScale = from };
        def.Step(settings, step);
        Assert.Equal(to, settings.RenderScale);
        Assert.Equal(shown, def.Show(settings));
    }
}
