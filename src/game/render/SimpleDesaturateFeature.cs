using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;

/// <summary>
/// Runs the whole camera image through the desaturation material after post-processing, every frame.
/// Its presence decides: while it is live in a loaded scene its pass is in the renderer's set-up
/// (<see cref="RenderSettings.Passes"/>); the renderer draws the image into a temporary texture
/// without depth and copies it back through the material.
/// </summary>
public sealed class SimpleDesaturateFeature : Component
{
    public const string ShaderName = "Shader Graphs/Desaturate";

    public RenderPass renderPass = null!;

    protected override void OnCreate() => Create();

    protected override void OnEnabled() => AddRenderPasses(World.Render);

    protected override void OnDisabled() => World.Render.Passes.Remove(renderPass.Pass);

    /// <summary>Makes the material from the desaturation shader and the pass that applies it.</summary>
    public void Create()
    {
        var material = new Material("Desaturate") { Shader = ShaderName, Unlit = true };
        renderPass = new RenderPass(material);
    }

    /// <summary>Queues the pass on the renderer, once.</summary>
    public void AddRenderPasses(RenderSettings p_renderer)
    {
        if (!p_renderer.Passes.Contains(renderPass.Pass)) p_renderer.Passes.Add(renderPass.Pass);
    }

    /// <summary>The pass: its material and the name of its temporary texture, as the renderer sees them.</summary>
    public sealed class RenderPass
    {
        public readonly Material material;
        public readonly string tempTexture;

        /// <summary>What the renderer runs after post-processing.</summary>
        public readonly FullScreenPass Pass;

        public RenderPass(Material p_material)
        {
            material = p_material;
            tempTexture = "_TempDesaturateTexture";
            Pass = new FullScreenPass { Name = nameof(SimpleDesaturateFeature), Shader = p_material.Shader, Material = p_material };
        }
    }
}
