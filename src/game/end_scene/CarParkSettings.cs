using System.Numerics;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Tweening;

/// <summary>Layout and timing of the end scene's car park.</summary>
public sealed class CarParkSettings
{
    /// <summary>A line of the editor preview.</summary>
    public readonly record struct PreviewLine(Vector3 From, Vector3 To, Rgba Color);

    /// <summary>How far the landing target travels back beyond the rows.</summary>
    public float carParkStackOffSet = 50f;
    /// <summary>Drive time of each car, and the wait after the last car is released.</summary>
    public float carParkDuration = 1f;
    /// <summary>Seconds between two car releases.</summary>
    public float carParkSpawnDelay = 0.5f;
    /// <summary>The longest the releases take: more cars than fit go out faster (several a frame when they must).</summary>
    public float carParkMaxSeconds = 60f;

    /// <summary>Seconds between two releases of <paramref name="p_cars"/> cars.</summary>
    public float SpawnDelayFor(int p_cars) => p_cars > 0 ? Math.Min(carParkSpawnDelay, carParkMaxSeconds / p_cars) : carParkSpawnDelay;
    /// <summary>Distance between two rows, along world −z.</summary>
    public float carParkRowSpacing = 10f;
    /// <summary>Degrees a car's drive turns from straight ahead towards the middle.</summary>
    public float carParkAngle = 55f;
    /// <summary>Speed of the landing target's travel, units per second.</summary>
    public float carParkCamMoveSpeed = 55f;
    /// <summary>Height of the cars' start points above the stack maker.</summary>
    public float carParkYOffSet = 0.8f;
    /// <summary>Distance of the first row's start points behind the stack maker, along world −z.</summary>
    public float carParkZOffSet = 35f;
    /// <summary>How far each car drives.</summary>
    public float carParkDriveDistance = 15f;
    /// <summary>Sideways distance of a car's start point from the middle line.</summary>
    public float carParkSettleOffset = 18f;
    /// <summary>Cars drawn by the editor preview; 0 or less draws nothing.</summary>
    public int previewNumber = 7;
    /// <summary>Easing of the landing target's travel.</summary>
    public Curve carParkCameraCurve = Curve.Identity();

    /// <summary>Straight ahead (world +z) turned by <paramref name="p_degrees"/> about the vertical axis, normalised.</summary>
    public static Vector3 DriveDirection(float p_degrees)
    {
        float rad = p_degrees * MathF.PI / 180f;
        var d = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        float length = d.Length();
        return length > 1e-5f ? d / length : Vector3.Zero;
    }

    /// <summary>
    /// The editor preview: one green line per car, from its start point along its drive. The row point
    /// steps back after each even-numbered line, where the parking steps back after each odd-numbered
    /// car: the left-hand lines are drawn one row further back than the parking places those cars.
    /// That is the preview as documented, kept as it is.
    /// </summary>
    public void DrawCarParkPreview(Vector3 p_basePos, List<PreviewLine> p_lines)
    {
        var green = new Rgba(0f, 1f, 0f, 1f);
        var rowPoint = p_basePos + new Vector3(0, 0, -1) * carParkZOffSet;
        for (int i = 0; i < previewNumber; i++)
        {
            float c = i % 2 == 0 ? 1f : -1f;
            var direction = DriveDirection(-c * carParkAngle);
            var start = rowPoint + Vector3.UnitX * c * carParkSettleOffset;
            p_lines.Add(new PreviewLine(start, start + direction * carParkDriveDistance, green));
            if (i % 2 == 0) rowPoint += new Vector3(0, 0, -1) * carParkRowSpacing;
        }
    }
}
