using System.Numerics;
using Raylib_cs;
using Camera = Brightmoor.Platform.Rendering.Camera;

namespace Brightmoor.Desktop.Rendering;

/// <summary>
/// A camera's 3D pass: its projection and view, depth tested, faces from both sides.
/// <para>
/// The game's axes are left-handed (+Z forward) and GL's are right-handed (-Z forward): the view
/// matrix carries a z flip, so a point at +X appears on the right exactly as the camera's own
/// projection says, while meshes, normals and lighting stay in the game's axes. The flip reverses
/// triangle winding, so faces are drawn from both sides.
/// </para>
/// </summary>
static class View3D
{
    public static void Begin(Camera camera, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double near = Math.Max(0.01, camera.Near), far = Math.Max(near + 0.1, camera.Far);
        double top = near * Math.Tan(camera.PictureFieldOfView * 0.5 * Math.PI / 180.0), right = top * aspect;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.PictureView * Matrix4x4.CreateScale(1, 1, -1)));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }
}
