using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.Splines;

using static Brightmoor.Game.Content.ModelKit;

namespace Brightmoor.Game.Content;

/// <summary>
/// The road's set pieces, built from the model kit along a stretch of the road: a bridge (the road
/// on a deck with railings and pillars, over a river), a tunnel (the road through a hill: thick sides,
/// a roof and portals) and an underpass (a deck crossing high over the road on its abutments). They
/// are scenery: nothing collides with them, and the ride camera passes under their roofs and decks.
/// </summary>
public static class SetPieces
{
    /// <summary>Height of a tunnel's ceiling and of an underpass deck's underside over the road: clear over the ride camera.</summary>
    public static readonly float Headroom = PlayerRig.FollowOffset.Y + 2.4f;
    /// <summary>How far a tunnel's hill reaches out on each side of the road.</summary>
    public const float HillReach = 26f;

    static readonly Rgba Water = Rgba.Hex(0x3E8FD6);
    static readonly Rgba Rail = Rgba.Hex(0xE9ECF0);
    static readonly Rgba Dark = Rgba.Hex(0x2A2D36);

    /// <summary>Builds <paramref name="piece"/> along <paramref name="road"/> under <paramref name="parent"/>.</summary>
    public static SceneObject Build(SceneObject parent, Spline road, LevelFile.SetPieceData piece, LevelFile level)
    {
        var o = new SceneObject(piece.Kind + " " + piece.From.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture), parent);
        float w = level.Road.Width;
        switch (piece.Kind)
        {
            case LevelFile.SetPieceKind.Bridge: Bridge(o, road, piece, w, level); break;
            case LevelFile.SetPieceKind.Tunnel: Tunnel(o, road, piece, w, level); break;
            case LevelFile.SetPieceKind.Underpass: Underpass(o, road, piece, w, level); break;
            default: throw new ArgumentOutOfRangeException(nameof(piece), piece.Kind, null);
        }
        return o;
    }

    /// <summary>The stretch's samples every <paramref name="step"/> units, with their distance along the road.</summary>
    static IEnumerable<(SplineSample s, float d)> Along(Spline road, LevelFile.SetPieceData piece, float step)
    {
        float a = road.DistanceAtPercent(piece.From), b = road.DistanceAtPercent(piece.To);
        int n = Math.Max(1, (int)MathF.Ceiling((b - a) / step));
        for (int i = 0; i <= n; i++)
        {
            float d = a + (b - a) * i / n;
            yield return (road.Evaluate(road.PercentAtDistance(d)), d);
        }
    }

    static Quaternion Facing(SplineSample s) => Rot.Look(s.Forward, s.Up);

    static void Bridge(SceneObject o, Spline road, LevelFile.SetPieceData piece, float w, LevelFile level)
    {
        var deck = level.Look.Kerbs;
        const float step = 3f;
        foreach (var (s, _) in Along(road, piece, step))
        {
            var turn = Facing(s);
            // The deck under the road's paint, a little wider than the kerbs.
            Box(o, "Deck", deck, s.Position - s.Up * 0.46f, new Vector3(w + 2.2f, 0.9f, step + 0.3f), turn);
            foreach (var side in new[] { -1f, 1f })
            {
                var edge = s.Position + s.Right * (side * (w / 2 + 0.9f));
                Box(o, "Rail Post", Rail, edge + s.Up * 0.5f, new Vector3(0.18f, 1f, 0.18f), turn);
                Box(o, "Rail", Rail, edge + s.Up * 1.0f, new Vector3(0.14f, 0.14f, step + 0.05f), turn);
            }
        }
        float first = road.DistanceAtPercent(piece.From), last = road.DistanceAtPercent(piece.To);
        foreach (var (s, d) in Along(road, piece, 12f))
        {
            // Pillars down to the river bed from the deck's underside, none at the abutments.
            if (d - first < 4f || last - d < 4f) continue;
            float height = s.Position.Y - 0.9f - LevelScenes.FieldHeight;
            if (height < 1f) continue;
            foreach (var side in new[] { -1f, 1f })
            {
                var foot = s.Position + s.Right * (side * (w / 2 - 0.5f));
                Cylinder(o, "Pillar", deck.Scale(0.85f), foot with { Y = LevelScenes.FieldHeight + height / 2 }, new Vector3(1.3f, height, 1.3f));
            }
        }
        // The river across, under the middle of the span.
        var mid = road.Evaluate((piece.From + piece.To) / 2);
        float span = last - first;
        var across = Vector3.Normalize(mid.Right with { Y = 0 });
        var riverTurn = Rot.Look(across, Vector3.UnitY);
        Box(o, "River", Water, mid.Position with { Y = LevelScenes.FieldHeight + 0.04f }, new Vector3(MathF.Max(6f, span * 0.55f), 0.05f, 420f), riverTurn, emission: 0.15f, shadow: false);
        foreach (var bank in new[] { -1f, 1f })
        {
            var along = Vector3.Normalize(mid.Forward with { Y = 0 });
            Box(o, "River Bank", level.Look.Ground.Scale(0.7f), (mid.Position + along * (bank * MathF.Max(3.4f, span * 0.3f))) with { Y = LevelScenes.FieldHeight + 0.05f },
                new Vector3(0.9f, 0.07f, 420f), riverTurn, shadow: false);
        }
    }

    static void Tunnel(SceneObject o, Spline road, LevelFile.SetPieceData piece, float w, LevelFile level)
    {
        var rock = level.Look.Ground.Scale(0.8f);
        var wall = level.Look.Kerbs.Scale(0.75f);
        const float step = 4f;
        float inner = w / 2 + 1f;
        foreach (var (s, _) in Along(road, piece, step))
        {
            var turn = Facing(s);
            foreach (var side in new[] { -1f, 1f })
            {
                // The hill's side: its inner face is the tunnel's wall.
                float mid = inner + HillReach / 2;
                Box(o, "Hill Side", rock, s.Position + s.Right * (side * mid) + s.Up * (Headroom / 2 + 1f), new Vector3(HillReach, Headroom + 2f, step + 0.2f), turn);
                Box(o, "Tunnel Wall", wall, s.Position + s.Right * (side * (inner + 0.05f)) + s.Up * (Headroom / 2), new Vector3(0.12f, Headroom, step + 0.2f), turn);
            }
            Box(o, "Hill Top", rock, s.Position + s.Up * (Headroom + 1.6f), new Vector3(2 * (inner + HillReach), 3.2f, step + 0.2f), turn);
            Box(o, "Tunnel Ceiling", Dark, s.Position + s.Up * (Headroom - 0.02f), new Vector3(2 * inner + 0.2f, 0.04f, step + 0.2f), turn, shadow: false);
        }
        // A portal at each mouth: a band of masonry round the opening.
        foreach (var at in new[] { piece.From, piece.To })
        {
            var s = road.Evaluate(at);
            var turn = Facing(s);
            var face = s.Position;
            foreach (var side in new[] { -1f, 1f })
                Box(o, "Portal", wall, face + s.Right * (side * (inner + 0.9f)) + s.Up * (Headroom / 2 + 0.6f), new Vector3(1.8f, Headroom + 1.2f, 0.9f), turn);
            Box(o, "Portal Lintel", wall, face + s.Up * (Headroom + 0.6f), new Vector3(2 * inner + 3.6f, 1.2f, 0.9f), turn);
        }
    }

    static void Underpass(SceneObject o, Spline road, LevelFile.SetPieceData piece, float w, LevelFile level)
    {
        var concrete = level.Look.Kerbs;
        var s = road.Evaluate((piece.From + piece.To) / 2);
        float deckWidth = Math.Clamp(road.DistanceAtPercent(piece.To) - road.DistanceAtPercent(piece.From), 5f, 16f);
        var across = Vector3.Normalize(s.Right with { Y = 0 });
        var turn = Rot.Look(across, Vector3.UnitY);
        float reach = w / 2 + level.Road.Verge + 6f;
        float bottom = s.Position.Y + Headroom;
        // The deck, its road and railings, crossing the whole verge.
        Box(o, "Overpass Deck", concrete, s.Position with { Y = bottom + 0.6f }, new Vector3(deckWidth, 1.2f, 2 * reach), turn);
        Box(o, "Overpass Road", level.Look.Road.Surface, s.Position with { Y = bottom + 1.22f }, new Vector3(deckWidth - 1.4f, 0.04f, 2 * reach), turn, shadow: false);
        foreach (var side in new[] { -1f, 1f })
        {
            var edge = s.Position + Vector3.Normalize(s.Forward with { Y = 0 }) * (side * (deckWidth / 2 - 0.2f));
            Box(o, "Overpass Rail", Rail, edge with { Y = bottom + 1.9f }, new Vector3(0.2f, 1.2f, 2 * reach), turn);
            // The abutments, clear of the kerbs, from the field up to the deck.
            var foot = s.Position + across * (side * (w / 2 + 3.2f));
            float height = bottom - LevelScenes.FieldHeight;
            Box(o, "Abutment", concrete.Scale(0.88f), foot with { Y = LevelScenes.FieldHeight + height / 2 }, new Vector3(3f, height, deckWidth - 0.6f), Rot.Look(Vector3.Normalize(s.Forward with { Y = 0 }), Vector3.UnitY));
        }
    }

    /// <summary>Where the verges must stay bare along a set piece (its water, its walls), as clearings along <paramref name="surface"/>.</summary>
    public static IEnumerable<Scenery.Clearing> Clearings(Spline road, Spline surface, LevelFile.SetPieceData piece, LevelFile level)
    {
        if (piece.Kind == LevelFile.SetPieceKind.Underpass) yield break;
        float w = level.Road.Width, verge = level.Road.Verge;
        foreach (var (s, _) in Along(road, piece, 6f))
        {
            float d = surface.Project(s.Position) * surface.Length;
            foreach (var side in new[] { -1f, 1f })
                yield return new Scenery.Clearing(d, side * (w / 2 + 1 + verge / 2), verge / 2 + 6f);
        }
    }
}
