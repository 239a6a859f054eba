using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;

/// <summary>
/// Keeps a world-space display turned the way the main camera faces, so it reads straight on.
/// Only a display the camera can see is turned: one out of view is left as it is until it comes
/// into view, when it is turned before that frame is drawn.
/// </summary>
public sealed class Billboard : Component
{
    public SceneObject? m_mainCam;

    Camera? m_camera;
    // The camera's view as every display of this world shares it.
    SharedView m_view = null!;
    // Half the diagonal of the display at unit scale, in world units: the reach of its view test.
    float m_radius = 1f;

    protected override void OnFirstFrame()
    {
        m_view = World.Services.TryGet<SharedView>() ?? Share(World);
        if (m_mainCam == null) m_mainCam = World.Find<CameraManager>()?.MainCam?.Object;
        m_camera = m_mainCam?.GetComponent<Camera>();
        var canvas = GetComponent<Canvas>();
        var box = GetComponent<RectBox>();
        if (canvas is { Mode: CanvasMode.WorldSpace } && box != null)
            m_radius = 0.5f * box.SizeDelta.Length() * canvas.WorldScale;
    }

    protected override void OnLateFrame()
    {
        if (!m_mainCam.Exists()) return;
        ref readonly var view = ref m_view.Of(m_mainCam!, m_camera);
        if (view.HasLens)
        {
            var s = Object.LossyScale;
            float r = m_radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            if (!view.Sees(Object.Position, r)) return;
        }
        if (!view.CanFace) return;
        if (Object.Rotation != view.Facing) Object.Rotation = view.Facing;
    }

    static SharedView Share(World p_world)
    {
        var view = new SharedView();
        p_world.Services.Set(view);
        return view;
    }

    /// <summary>The last camera view worked out, one for all the displays of a world (a world steps on one thread).</summary>
    sealed class SharedView
    {
        CameraView _last;

        public ref readonly CameraView Of(SceneObject cameraObject, Camera? lens) => ref CameraView.Of(ref _last, cameraObject, lens);
    }

    /// <summary>
    /// What every display needs from the camera, worked out once for all of them while the camera
    /// keeps its pose and lens: the turn that faces the camera's way, and the camera's view for the
    /// visibility test.
    /// </summary>
    struct CameraView
    {
        SceneObject? _camera;
        Matrix4x4 _pose;
        Vector4 _lens;
        Matrix4x4 _view;
        float _near, _far, _tanX, _tanY, _sideX, _sideY;
        public bool HasLens, CanFace;
        public Quaternion Facing;

        public static ref readonly CameraView Of(ref CameraView v, SceneObject cameraObject, Camera? lens)
        {
            var pose = cameraObject.WorldMatrix;
            var lensKey = lens == null ? new Vector4(-1) : new Vector4(lens.FieldOfView, lens.Aspect, lens.Near, lens.Far);
            if (ReferenceEquals(v._camera, cameraObject) && v._pose == pose && v._lens == lensKey) return ref v;
            v._camera = cameraObject;
            v._pose = pose;
            v._lens = lensKey;
            var forward = cameraObject.Forward;
            // The same turn as looking from the display along the camera's forward axis.
            v.CanFace = forward.LengthSquared() > 1e-12f;
            if (v.CanFace) v.Facing = Rot.Look(forward, cameraObject.Up);
            v.HasLens = lens != null;
            if (lens != null)
            {
                v._view = lens.View;
                v._near = lens.Near;
                v._far = lens.Far;
                v._tanY = MathF.Tan(lens.FieldOfView * 0.5f * MathF.PI / 180f);
                v._tanX = v._tanY * lens.Aspect;
                // A sphere lies outside a side plane when its centre is further out than its radius
                // along the plane's normal; these turn that distance into view-space units.
                v._sideX = MathF.Sqrt(1 + v._tanX * v._tanX);
                v._sideY = MathF.Sqrt(1 + v._tanY * v._tanY);
            }
            return ref v;
        }

        /// <summary>Whether a ball of <paramref name="radius"/> at <paramref name="centre"/> reaches into the camera's view.</summary>
        public readonly bool Sees(Vector3 centre, float radius)
        {
            var p = Vector3.Transform(centre, _view);
            if (p.Z + radius < _near || p.Z - radius > _far) return false;
            return MathF.Abs(p.X) - radius * _sideX <= p.Z * _tanX
                && MathF.Abs(p.Y) - radius * _sideY <= p.Z * _tanY;
        }
    }
}
