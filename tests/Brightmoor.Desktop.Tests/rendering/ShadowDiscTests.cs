/*
 * Checks the transform that lays a shadow disc on sloping ground by sending twelve rim points, 30
 * degrees apart, through it and through its level counterpart.
 */
using System.Numerics;
using Brightmoor.Desktop.Rendering;

namespace Brightmoor.Desktop.Tests;

public class ShadowDiscTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 0.35f)]
    [InlineData(-0.2f, 0.5f)]
    public void A_disc_keeps_its_ellipse_seen_from_above_and_lies_on_the_sloping_ground_through_its_centre(float slopeX, float slopeZ)
    {
        var centre = new Vector3(3, 2.5f, -7);
        var disc = ShadowPass.OnGround(1.6f, 0.4f, 0.9f, centre, new Vector2(slopeX, slopeZ));
        var flat = ShadowPass.OnGround(1.6f, 0.4f, 0.9f, centre, Vector2.Zero);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            var rim = new Vector3(0.7f * MathF.Cos(a), 0, 0.7f * MathF.Sin(a));
            var p = Vector3.Transform(rim, disc);
            var q = Vector3.Transform(rim, flat);
            Assert.Equal(q.X, p.X, 4);
            Assert.Equal(q.Z, p.Z, 4);
            // The plane through the centre rises by the slope times the distance: at slopeZ 0.35,
            // a point 2 further along Z lies 0.7 higher.
            Assert.Equal(centre.Y + slopeX * (p.X - centre.X) + slopeZ * (p.Z - centre.Z), p.Y, 4);
        }
    }
}
