namespace Brightmoor.Desktop.Rendering;

/// <summary>Mesh draw calls and triangles of a frame, counted by every pass that draws meshes.</summary>
public sealed class DrawCounts
{
    public int Draws;
    public int Triangles;

    public void Clear() { Draws = 0; Triangles = 0; }
}
