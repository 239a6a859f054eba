using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Brightmoor.Platform;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Physics;
using Brightmoor.Platform.Randomness;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;

/// <summary>
/// A general toolbox: numeric shaping, snapping and wrapping, geometric queries, time-span and
/// percentage display, scene walks and printing, enum helpers. Stateless; random draws use the
/// current world's generator.
/// </summary>
public static class Util
{
    const float Epsilon = 0.00001f;

    // Outside a world (tools, tests of pure functions) a fixed-seed generator keeps draws repeatable.
    static readonly GameRandom s_fallbackRandom = new(1);
    internal static GameRandom Random => World.Current?.Random ?? s_fallbackRandom;

    // ---- numbers ------------------------------------------------------------------------------

    /// <summary>Wraps into [lowerBound, upperBound); values below the range come in from the top, like those above it from the bottom.</summary>
    public static float Wrap(float x, float lowerBound, float upperBound)
    {
        float size = upperBound - lowerBound;
        float r = (x - lowerBound) % size;
        if (r < 0) r += size;
        return r + lowerBound;
    }

    /// <summary>Wraps into the inclusive range [lowerBound, upperBound].</summary>
    public static int Wrap(int x, int lowerBound, int upperBound)
    {
        int size = upperBound - lowerBound + 1;
        if (x < lowerBound) x += size * ((lowerBound - x) / size + 1);
        return x - ((x - lowerBound) / size) * size;
    }

    /// <summary>Clamps an angle of 0..360 to a range around 0 (from may be negative), answering in 0..360.</summary>
    public static float ClampAngle(float angle, float from, float to)
    {
        // Above 180 the angle is read as negative (350 is −10) before it is clamped.
        if (angle > 180) angle -= 360;
        angle = Clamp(angle, from, to);
        if (angle < 0) angle += 360;
        return angle;
    }

    public static bool CoinFlip() => Random.Value >= 0.5f;

    /// <summary>The nearest multiple of snapTo (halves to the even multiple); unchanged when snapTo is below 0.01.</summary>
    public static float Snap(float pos, float snapTo)
    {
        if (snapTo < 0.01f) return pos;
        return MathF.Round(pos / snapTo, MidpointRounding.ToEven) * snapTo;
    }

    public static Vector2 Snap(Vector2 pos, float snapTo) => new(Snap(pos.X, snapTo), Snap(pos.Y, snapTo));

    public static Vector3 Snap(Vector3 pos, float snapTo) => new(Snap(pos.X, snapTo), Snap(pos.Y, snapTo), Snap(pos.Z, snapTo));

    public static Vector3 Snap(Vector3 pos, Vector3 snapTo) => new(Snap(pos.X, snapTo.X), Snap(pos.Y, snapTo.Y), Snap(pos.Z, snapTo.Z));

    /// <summary>0.999 reads "99%": the percentage is floored, never rounded up.</summary>
    public static string ToPercentString(float percent) =>
        ((int)MathF.Floor(percent * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    public static float Remap(float value, float srcMin, float srcMax, float dstMin, float dstMax)
    {
        float t = srcMin == srcMax ? 0 : Clamp01((value - srcMin) / (srcMax - srcMin));
        return dstMin + (dstMax - dstMin) * t;
    }

    public static float CubicEaseIn(float t, float b, float c, float d)
    {
        t /= d;
        return c * t * t * t + b;
    }

    public static float QuadEaseIn(float t, float b, float c, float d)
    {
        t /= d;
        return c * t * t + b;
    }

    /// <summary>From p_from at 0 to p_to at 1 along a sine ease; a larger p_curvature starts slower.</summary>
    public static float SmoothLerp(float p_from, float p_to, float p_tm, float p_curvature) =>
        p_from + (p_to - p_from) * MathF.Pow(MathF.Abs(MathF.Sin(p_tm * MathF.PI * 0.5f)), p_curvature);

    /// <summary>A quick rise and a slow fall, peaking at p_maxValue.</summary>
    public static float Impulse(float p_maxValue, float p_tm)
    {
        float h = p_maxValue * p_tm;
        return h * MathF.Exp(1 - h / p_maxValue);
    }

    /// <summary>A smooth bump of height p_height, p_xHalfLength wide on each side of its centre.</summary>
    public static float CubicImpulse(float p_xOffSet, float p_xHalfLength, float p_height, float p_tm)
    {
        float x = MathF.Abs(p_tm - p_xHalfLength - p_xOffSet);
        if (x > p_xHalfLength) return 0;
        x /= p_xHalfLength;
        return p_height - x * x * (3 - 2 * x) * p_height;
    }

    // ---- geometry -----------------------------------------------------------------------------

    public static Vector3 GetRandomPositionWithinBounds(BoxBounds bounds)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        var random = Random;
        return new Vector3(
            min.X + (max.X - min.X) * Clamp01(random.Value),
            min.Y + (max.Y - min.Y) * Clamp01(random.Value),
            min.Z + (max.Z - min.Z) * Clamp01(random.Value));
    }

    public static Vector3 GetRandomPositionWithinBoxCollider(BoxCollider collider) =>
        collider.Object.TransformPoint(GetRandomPositionWithinBounds(new BoxBounds(collider.Center, collider.Size)));

    public static Vector3 GetClosestPositionToBoxCollider(BoxCollider collider, Vector3 position)
    {
        var box = new BoxBounds(collider.Center, collider.Size);
        var local = Vector3.Clamp(collider.Object.InverseTransformPoint(position), box.Min, box.Max);
        return collider.Object.TransformPoint(local);
    }

    /// <summary>A field of view (degrees, with the constant the camera rig was tuned with) that takes in both points.</summary>
    public static float CalculateFOVEncompassingTwoPositions(Camera camera, Vector3 p1, Vector3 p2, bool horizontal)
    {
        float a = Vector3.Distance(p1, p2);
        float b = Vector3.Distance(camera.Object.Position, (p1 + p2) * 0.5f);
        if (horizontal) b *= camera.Aspect;
        return MathF.Atan(a * 0.5f / b) * 97.40283f;
    }

    public static Ray3 CreateRay(Vector3 position, Vector3 target)
    {
        var delta = target - position;
        float distance = delta.Length();
        return new Ray3(position, distance > Epsilon ? delta / distance : Vector3.Zero);
    }

    public static Vector3 NearestPointOnLine(Vector3 linePnt, Vector3 lineDir, Vector3 pnt)
    {
        var dir = NormalizedOrZero(lineDir);
        return linePnt + dir * Vector3.Dot(pnt - linePnt, dir);
    }

    public static Vector3 NearestPointOnFiniteLine(Vector3 start, Vector3 end, Vector3 pnt)
    {
        var line = end - start;
        float length = line.Length();
        var dir = NormalizedOrZero(line);
        float d = Clamp(Vector3.Dot(pnt - start, dir), 0, length);
        return start + dir * d;
    }

    /// <summary>How far along the segment the point's projection lies, 0 at start and 1 at end.</summary>
    public static float GetDistanceAlongLine(Vector3 start, Vector3 end, Vector3 pnt)
    {
        var line = end - start;
        float length = line.Length();
        if (length == 0) return 0;
        float d = Clamp(Vector3.Dot(pnt - start, line / length), 0, length);
        return Clamp01(d / length);
    }

    /// <summary>
    /// The union of the world bounds of the mesh renderers in the object and its children; the first
    /// renderer replaces the incoming bounds. With includeSceneObject the object's own position is merged too.
    /// </summary>
    public static void CalculateSceneObjectBounds(SceneObject go, ref BoxBounds bounds, bool includeSceneObject)
    {
        var renderers = go.GetComponentsInChildren<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var (min, max) = renderers[i].Bounds;
            var b = BoxBounds.FromMinMax(min, max);
            if (i == 0) bounds = b;
            else bounds.Encapsulate(b);
        }
        if (includeSceneObject) bounds.Encapsulate(go.Position);
    }

    /// <summary>Where a world point appears to the main camera, as an anchored position in the canvas's reference units from the (clamped) anchor.</summary>
    public static Vector2 ConvertWorldPosToUIAnchoredPos(Canvas p_canvasScaler, Vector2 p_anchorMin, Vector3 p_worldPos)
    {
        var v = MainCamera()!.WorldToViewport(p_worldPos);
        var reference = p_canvasScaler.ReferenceResolution;
        // The anchor is a fraction of the canvas: it is scaled like the viewport point before it is taken off.
        return new Vector2((v.X - Clamp01(p_anchorMin.X)) * reference.X, (v.Y - Clamp01(p_anchorMin.Y)) * reference.Y);
    }

    // ---- scene --------------------------------------------------------------------------------

    /// <summary>
    /// Calls the operation named methodName (with the parameter, or with none when it takes none) on
    /// every component of every active object, root by root; an object named "EventSystem" and what
    /// hangs under it are left out.
    /// </summary>
    public static void BroadcastAllSceneObjects(string methodName, object? parameter, MessageOptions options = MessageOptions.ReceiverRequired)
    {
        foreach (var root in GetAllRootSceneObjects().ToList())
        {
            if (!root.ActiveInHierarchy || root.Name == "EventSystem") continue;
            if (!Broadcast(root, methodName, parameter) && options == MessageOptions.ReceiverRequired)
                Log.Error("The message " + methodName + " has no receiver under " + root.Name + ".");
        }
    }

    static bool Broadcast(SceneObject o, string methodName, object? parameter)
    {
        bool received = false;
        foreach (var component in o.Components.ToArray())
            received |= Deliver(component, methodName, parameter);
        foreach (var child in o.Children.ToArray())
            if (child.ActiveSelf && child.Name != "EventSystem") received |= Broadcast(child, methodName, parameter);
        return received;
    }

    static bool Deliver(Component component, string methodName, object? parameter)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in component.GetType().GetMethods(flags))
        {
            if (m.Name != methodName || m.ContainsGenericParameters) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) { m.Invoke(component, null); return true; }
            if (ps.Length == 1 && Accepts(ps[0].ParameterType, parameter)) { m.Invoke(component, new[] { parameter }); return true; }
        }
        return false;
    }

    static bool Accepts(Type type, object? value) =>
        value == null ? !type.IsValueType || Nullable.GetUnderlyingType(type) != null : type.IsInstanceOfType(value);

    /// <summary>Depth first, the object before its children: every object of the subtree whose tag is tag.</summary>
    public static void GetAllChildSceneObjectsWithTag(SceneObject go, List<SceneObject> sceneObjects, string tag)
    {
        if (go.Tag == tag) sceneObjects.Add(go);
        foreach (var child in go.Children) GetAllChildSceneObjectsWithTag(child, sceneObjects, tag);
    }

    public static void SetLayerRecursively(SceneObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Children) SetLayerRecursively(child, layer);
    }

    /// <summary>The root objects of every loaded scene, scene by scene in scene order.</summary>
    public static IEnumerable<SceneObject> GetAllRootSceneObjects()
    {
        var world = World.Current;
        if (world == null) yield break;
        foreach (var scene in world.Scenes.Scenes)
        {
            if (!scene.IsLoaded) continue;
            foreach (var root in scene.Roots) yield return root;
        }
    }

    /// <summary>Every component of type T under every root, inactive ones included, in root order. Walks everything.</summary>
    public static IEnumerable<T> FindAllObjectsOfTypeExpensive<T>() where T : class
    {
        foreach (var root in GetAllRootSceneObjects())
            foreach (var component in root.GetComponentsInChildren<T>(includeInactive: true))
                yield return component;
    }

    /// <summary>The first component of type T above the object, starting at its parent (the object itself is not searched).</summary>
    public static T? FindComponentInParent<T>(SceneObject transform) where T : class
    {
        for (var p = transform.Parent; p != null; p = p.Parent)
        {
            var c = p.GetComponent<T>();
            if (c != null) return c;
        }
        return default;
    }

    // ---- text ---------------------------------------------------------------------------------

    /// <summary>"02:03", or "01:02:03" when there are hours.</summary>
    public static string GetDisplayTimeSpanShort(TimeSpan timeSpan) =>
        timeSpan.Hours == 0
            ? D2(timeSpan.Minutes) + ":" + D2(timeSpan.Seconds)
            : D2(timeSpan.Hours) + ":" + D2(timeSpan.Minutes) + ":" + D2(timeSpan.Seconds);

    /// <summary>"01H 02M 03S", leaving out hours and minutes that are zero.</summary>
    public static string GetDisplayTimeSpanMedium(TimeSpan timeSpan)
    {
        var s = new StringBuilder();
        if (timeSpan.Hours > 0) s.Append(D2(timeSpan.Hours)).Append("H ");
        if (timeSpan.Minutes > 0) s.Append(D2(timeSpan.Minutes)).Append("M ");
        return s.Append(D2(timeSpan.Seconds)).Append('S').ToString();
    }

    /// <summary>The two largest units that matter: "1 Day 3 Hours", "2 Hours 0 Min", "5 Mins 1 Sec", "7 Secs".</summary>
    public static string GetDisplayTimeSpanLong(TimeSpan timeSpan)
    {
        if (timeSpan.Days > 0) return Unit(timeSpan.Days, " Day") + " " + Unit(timeSpan.Hours, " Hour");
        if (timeSpan.Hours > 0) return Unit(timeSpan.Hours, " Hour") + " " + Unit(timeSpan.Minutes, " Min");
        if (timeSpan.Minutes > 0) return Unit(timeSpan.Minutes, " Min") + " " + Unit(timeSpan.Seconds, " Sec");
        return Unit(timeSpan.Seconds, " Sec");
    }

    static string D2(int n) => n.ToString("D2", CultureInfo.InvariantCulture);

    static string Unit(int n, string name) => n.ToString(CultureInfo.InvariantCulture) + name + (n >= 2 ? "s" : "");

    /// <summary>Logs the active scene's tree in one message, two spaces per level.</summary>
    public static void PrintSceneHierarchy()
    {
        var scene = World.Current?.Scenes.ActiveScene;
        var roots = scene?.Roots ?? (IReadOnlyList<SceneObject>)Array.Empty<SceneObject>();
        int count = 0;
        foreach (var root in roots) count += CountTree(root);
        var output = new StringBuilder();
        output.Append("Printing scene (").Append(count.ToString(CultureInfo.InvariantCulture)).Append(" objects)\n");
        foreach (var root in roots) PrintTransformHierarchy(root, 0, output);
        Log.Info(output.ToString());
    }

    static int CountTree(SceneObject o)
    {
        int n = 1;
        foreach (var child in o.Children) n += CountTree(child);
        return n;
    }

    public static void PrintTransformHierarchy(SceneObject transform, int indentation, StringBuilder output)
    {
        for (int i = 0; i < indentation; i++) output.Append("  ");
        output.Append(transform.Name).Append('\n');
        foreach (var child in transform.Children) PrintTransformHierarchy(child, indentation + 1, output);
    }

    /// <summary>
    /// Copies local poses down two trees in step. Where the child counts differ, that level's pose is
    /// still copied but nothing below it, with a warning.
    /// </summary>
    public static void CopyTransformHierarchy(SceneObject source, SceneObject destination)
    {
        destination.LocalPosition = source.LocalPosition;
        destination.LocalRotation = source.LocalRotation;
        destination.LocalScale = source.LocalScale;
        if (source.ChildCount != destination.ChildCount)
        {
            Log.Warning("Aborting copy (" + source.Name + "): Child count for each transform must match when copying hierarchy.");
            return;
        }
        for (int i = 0; i < source.ChildCount; i++) CopyTransformHierarchy(source.GetChild(i), destination.GetChild(i));
    }

    public static void TraceLog(object obj, string message) => Log.Info(Trace(obj, message));
    public static void TraceWarning(object obj, string message) => Log.Warning(Trace(obj, message));
    public static void TraceError(object obj, string message) => Log.Error(Trace(obj, message));

    static string Trace(object obj, string message)
    {
        string name = obj switch
        {
            SceneObject o => o.Name,
            Component c => c.Name,
            _ => obj.ToString() ?? "",
        };
        return "#" + obj.GetType().Name + "# " + name + ": " + message;
    }

    // ---- enums --------------------------------------------------------------------------------

    public static T GetRandomEnumValue<T>() where T : struct, Enum
    {
        var values = DeclaredValues(typeof(T));
        return (T)values[Random.Range(0, values.Length)];
    }

    /// <summary>
    /// Matches str against the enum's names (ordinal, ignoring case unless caseSensitive). value is the
    /// first declared member when nothing matches.
    /// </summary>
    public static bool TryParseEnum<T>(string str, bool caseSensitive, out T value) where T : struct
    {
        var type = typeof(T);
        if (!type.IsEnum) throw new ArgumentException("Type parameter must be an enum");
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Static);
        value = fields.Length > 0 ? (T)fields[0].GetValue(null)! : default;
        var comparison = caseSensitive ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        foreach (var field in fields)
        {
            if (!string.Equals(field.Name, str, comparison)) continue;
            value = (T)field.GetValue(null)!;
            return true;
        }
        return false;
    }

    // Enum.GetValues sorts by value; the declared order is the fields' order.
    static object[] DeclaredValues(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => f.GetValue(null)!).ToArray();

    // ---- shared -------------------------------------------------------------------------------

    static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    static float Clamp01(float v) => Clamp(v, 0, 1);

    static Vector3 NormalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length > Epsilon ? v / length : Vector3.Zero;
    }

    /// <summary>The enabled camera tagged as the main one in the loaded scenes.</summary>
    static Camera? MainCamera()
    {
        var cameras = World.Current?.FindAll<Camera>();
        if (cameras == null) return null;
        foreach (var c in cameras)
            if (c.Object.Tag == Camera.MainTag) return c;
        return null;
    }
}
