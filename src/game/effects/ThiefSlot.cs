using System.Numerics;
using Brightmoor.Platform;

/// <summary>
/// A thief that has caught up with the car is drawn holding on at the car's side, in a slot on the
/// running board, instead of inside the car and the rider; on a road that rises it is drawn on the
/// road, not in it. Only the figure moves: the thief itself (its body, its reach, where bills hit it)
/// stays where the chase has taken it.
/// </summary>
public sealed class ThiefSlot : Component
{
    /// <summary>The figure's holder under the thief; the figure and its bar hang on it.</summary>
    public SceneObject Holder = null!;
    /// <summary>Flat distance from the car at which the figure starts moving to its slot...</summary>
    public float Reach = 3.4f;
    /// <summary>...and at which it is wholly in it.</summary>
    public float Hold = 1.9f;
    /// <summary>The slot in the car's axes, on the thief's side (x is mirrored to that side).</summary>
    public Vector3 SlotOffset = new(1.5f, 0.35f, -0.5f);
    /// <summary>The fade of the thief's money bar: gone while the thief runs between the camera and the car, where it would fill the view.</summary>
    public Brightmoor.Platform.UI.CanvasGroup? Bar;
    /// <summary>Nearer the camera than this (along its view), the bar is hidden.</summary>
    public float BarNear = 8f;

    Brightmoor.Platform.Rendering.Camera? _camera;

    protected override void OnLateFrame()
    {
        var self = Object.Position;
        if (Bar != null)
        {
            if (_camera == null || !_camera.Object.IsAlive) _camera = NearCamera.Main(World);
            Bar.Alpha = _camera == null ? 1f : 1f - NearCamera.Closeness(NearCamera.DepthAhead(_camera, self), BarNear + 1.5f, BarNear);
        }
        // A thief runs on flat ground: where the road rises under it, its figure runs on the road.
        var standing = World.Render.Ground is { } ground ? self with { Y = MathF.Max(self.Y, ground.At(self.X, self.Z)) } : self;
        var car = PlayerManager.instance is { } p && p.Object.IsAlive ? p.m_carControl?.Object : null;
        float w = 0;
        var d = Vector3.Zero;
        if (car != null && car.IsAlive)
        {
            d = self - car.Position;
            d.Y = 0;
            w = NearCamera.Closeness(d.Length(), Reach, Hold);
        }
        if (w <= 0)
        {
            if (standing == self) Rest();
            else
            {
                Holder.Position = standing;
                Holder.LocalRotation = Quaternion.Identity;
            }
            return;
        }
        float side = Vector3.Dot(d, car!.Right) >= 0 ? 1f : -1f;
        var slot = car.Position + car.Right * (side * SlotOffset.X) + car.Up * SlotOffset.Y + car.Forward * SlotOffset.Z;
        Holder.Position = Vector3.Lerp(standing, slot, w);
        // Riding along: facing the way the car goes, turned a little in towards it.
        var along = Rot.Look(car.Forward - car.Right * (side * 0.35f));
        Holder.Rotation = Rot.Nlerp(Object.Rotation, along, w);
    }

    void Rest()
    {
        if (Holder.LocalPosition == Vector3.Zero && Holder.LocalRotation == Quaternion.Identity) return;
        Holder.LocalPosition = Vector3.Zero;
        Holder.LocalRotation = Quaternion.Identity;
    }
}
