using Raylib_cs;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// The texture the scene is drawn into when a full-screen filter follows: colour with alpha, and a
/// depth buffer with a stencil (which raylib's own render textures lack), so that the scene draws
/// into it exactly as into the window; the filter then reads it straight, with no copy.
/// </summary>
public sealed unsafe class SceneTarget : IDisposable
{
    RenderTexture2D _target;

    public Texture2D Color => _target.Texture;
    public RenderTexture2D Target => _target;

    /// <summary>Makes (or remakes, at a new size) the target; false when the driver will not, and then there is none.</summary>
    public bool Ensure(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return true;
        Dispose();
        uint depth = Gl.DepthStencilBuffer(width, height);
        if (depth == 0) return false;
        uint fbo = Rlgl.LoadFramebuffer();
        var color = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(fbo, color.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Stencil, FramebufferAttachTextureType.Renderbuffer, 0);
        _target = new RenderTexture2D
        {
            Id = fbo, Texture = color,
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 },
        };
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Dispose();
            return false;
        }
        Raylib.SetTextureFilter(color, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(color, TextureWrap.Clamp);
        return true;
    }

    public void Dispose()
    {
        if (_target.Id == 0) return;
        // Unloading the framebuffer deletes the depth and stencil buffer attached to it; the colour is a texture of its own.
        Rlgl.UnloadFramebuffer(_target.Id);
        Raylib.UnloadTexture(_target.Texture);
        _target = default;
    }
}
