/*
 * Tests that the desaturate feature keeps exactly one full-screen pass in the renderer's list
 * while it is active, and takes that pass out when it is switched off or destroyed. The first test
 * loads the feature through a scene, the second adds it to an object directly.
 */
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Game.Tests;

public sealed class DesaturateTests : IDisposable
{
    readonly World world = new();

    public void Dispose()
    {
        world.Quit();
        world.Dispose();
    }

    [Fact]
    public void A_live_feature_puts_one_desaturate_pass_in_the_renderers_set_up()
    {
        world.Scenes.Define("Looks", s => s.Create("Renderer Features").AddComponent<SimpleDesaturateFeature>());
        world.Scenes.LoadNow("Looks");
        world.Step(1 / 60f);

        var feature = world.Find<SimpleDesaturateFeature>()!;
        var pass = Assert.Single(world.Render.Passes);
        Assert.Same(feature.renderPass.Pass, pass);
        Assert.True(pass.Enabled);
        Assert.Equal(("SimpleDesaturateFeature", "Shader Graphs/Desaturate"), (pass.Name, pass.Shader));
        // The desktop renderer picks the pass by the end of its shader's name.
        Assert.EndsWith("Desaturate", pass.Shader);
        Assert.Same(feature.renderPass.material, pass.Material);
        Assert.Equal("Shader Graphs/Desaturate", pass.Material.Shader);
        Assert.Equal("_TempDesaturateTexture", feature.renderPass.tempTexture);

        // Adding the passes again by hand must not put the same pass in the list twice.
        feature.AddRenderPasses(world.Render);
        Assert.Single(world.Render.Passes);
    }

    [Fact]
    public void The_pass_leaves_with_the_feature_and_comes_back_once()
    {
        // An unrelated pass shows that the feature removes its own entry and leaves the rest
        // alone.
        var other = new FullScreenPass { Name = "Other", Shader = "Other" };
        world.Render.Passes.Add(other);
        var obj = world.CreateObject("Renderer Features");
        var feature = obj.AddComponent<SimpleDesaturateFeature>();
        Assert.Equal(2, world.Render.Passes.Count);

        obj.SetActive(false);
        Assert.Equal(new[] { other }, world.Render.Passes);
        obj.SetActive(true);
        // Activating an object that is already active must not add a second pass.
        obj.SetActive(true);
        // The pass returns at the end of the list, behind the one that stayed.
        Assert.Equal(new[] { other, feature.renderPass.Pass }, world.Render.Passes);

        world.DestroyNow(obj);
        Assert.Equal(new[] { other }, world.Render.Passes);
    }
}
