using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;

namespace Brightmoor.Game.Content;

/// <summary>
/// The one way the models are made of primitives: a named part (a mesh in one colour) placed,
/// scaled and turned under its parent, and groups to hold them. Every builder in content/ uses
/// these, with the same parameters in the same order.
/// </summary>
public static class ModelKit
{
    /// <summary>
    /// A part: <paramref name="mesh"/> in <paramref name="color"/> at <paramref name="position"/>,
    /// scaled by <paramref name="scale"/> and turned by <paramref name="rotation"/> in its parent's
    /// space, glowing by <paramref name="emission"/>. It casts a shadow unless told otherwise or
    /// see-through.
    /// </summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Rgba color, Vector3 position, Vector3 scale,
        Quaternion? rotation = null, float emission = 0f, bool? shadow = null)
    {
        var o = new SceneObject(name, parent) { LocalPosition = position, LocalScale = scale, LocalRotation = rotation ?? Quaternion.Identity };
        o.AddComponent(new MeshRenderer
        {
            Mesh = mesh,
            Material = new Material(color, name) { Emission = emission },
            CastsShadow = shadow ?? color.A >= 1,
        });
        return o;
    }

    public static SceneObject Box(SceneObject parent, string name, Rgba color, Vector3 position, Vector3 scale,
        Quaternion? rotation = null, float emission = 0f, bool? shadow = null) =>
        Part(parent, name, Mesh.Cube, color, position, scale, rotation, emission, shadow);

    public static SceneObject Ball(SceneObject parent, string name, Rgba color, Vector3 position, Vector3 scale,
        Quaternion? rotation = null, float emission = 0f, bool? shadow = null) =>
        Part(parent, name, Mesh.Sphere, color, position, scale, rotation, emission, shadow);

    public static SceneObject Cylinder(SceneObject parent, string name, Rgba color, Vector3 position, Vector3 scale,
        Quaternion? rotation = null, float emission = 0f, bool? shadow = null) =>
        Part(parent, name, Mesh.Cylinder, color, position, scale, rotation, emission, shadow);

    public static SceneObject Cone(SceneObject parent, string name, Rgba color, Vector3 position, Vector3 scale,
        Quaternion? rotation = null, float emission = 0f, bool? shadow = null) =>
        Part(parent, name, Mesh.Cone, color, position, scale, rotation, emission, shadow);

    /// <summary>An empty object to hold parts, at <paramref name="position"/> in its parent's space.</summary>
    public static SceneObject Group(SceneObject parent, string name, Vector3 position = default) =>
        new(name, parent) { LocalPosition = position };
}
