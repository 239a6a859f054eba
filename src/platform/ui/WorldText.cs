using Brightmoor.Platform.Rendering;

namespace Brightmoor.Platform.UI;

/// <summary>
/// A text label placed in the world at its object's position (floating amounts, signs). The renderer
/// draws it centred on the object, <see cref="Size"/> world units high per line, either turned towards
/// the camera or lying in the object's own plane (facing along its forward, read from behind it).
/// Supports the same rich-text tags as <see cref="UiText"/>.
/// </summary>
public sealed class WorldText : Component
{
    public string Text = "";
    /// <summary>Line height in world units (scaled by the object's scale).</summary>
    public float Size = 0.5f;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    /// <summary>Outline colour; transparent for none.</summary>
    public Rgba Outline = Rgba.Clear;
    /// <summary>When set the label always faces the camera; otherwise it keeps the object's orientation.</summary>
    public bool FaceCamera = true;

    /// <summary>The text's opacity (the colour's alpha), for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }
}
