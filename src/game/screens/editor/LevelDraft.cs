using System.Numerics;
using Brightmoor.Game;
using Brightmoor.Game.Content;
using ItemKind = Brightmoor.Game.Content.LevelFile.ItemKind;

/// <summary>
/// The level being made in the editor and every change made to it, each one step that can be undone and
/// redone: items placed from the palette at a place along the road and a side, moved, changed and deleted
/// (the design's item list, its targets among them); road points dragged, added past the end and taken out;
/// the look and the money target chosen. A drag is one step however far it goes (<see cref="BeginChange"/>,
/// <see cref="EndChange"/>). The draft holds what the player is making, finished or not: only a level that
/// passes the checks of a level file (<see cref="WhyNotPlayable"/>) is tested or saved.
/// </summary>
public sealed class LevelDraft
{
    /// <summary>Road points stay at least this far apart, so that a drag never puts one on top of its neighbour.</summary>
    public const float MinPointGap = 1f;
    /// <summary>How far a point added past the road's end goes on.</summary>
    public const float RoadStep = 40f;
    public const int MinTargetMoney = 0, MaxTargetMoney = 1_000_000;

    readonly LookLibrary _looks;
    readonly Stack<string> _undo = new(), _redo = new();
    string? _changeStart;

    /// <summary>The level as it stands.</summary>
    public LevelFile Level { get; private set; }
    /// <summary>Counts every change (undo and redo too): a view rebuilds what it shows when it moves on.</summary>
    public int Version { get; private set; }

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    public LevelDraft(LevelFile start, LookLibrary? looks = null)
    {
        _looks = looks ?? LookLibrary.Shipped;
        Level = Restore(Text(start));
    }

    /// <summary>A level made from nothing: a straight road, no items, the first look.</summary>
    public static LevelFile NewLevel(string look = "suburb")
    {
        var level = new LevelFile { Name = "My_Level", TargetMoney = 500, LookAsWritten = new LookChoice(look), Road = new LevelFile.RoadData { Verge = 16 } };
        level.Road.Points.AddRange([new Vector3(0, 0, 0), new Vector3(0, 0, 100), new Vector3(0, 0, 200)]);
        return level;
    }

    /// <summary>The level's text as its file would hold it: what an undo step keeps and a save writes.</summary>
    public static string Text(LevelFile level) => LevelFileWriter.Write(level);

    LevelFile Restore(string text)
    {
        var level = DataJson.Parse<LevelFile>(text, "the level being made");
        _looks.Dress(level, "the level being made");
        return level;
    }

    // One step: what the level was is kept for undo; a new change drops what could be redone.
    void Change(Action<LevelFile> change)
    {
        var before = Text(Level);
        change(Level);
        Commit(before);
    }

    void Commit(string before)
    {
        var after = Text(Level);
        if (after == before) return;
        _undo.Push(before);
        _redo.Clear();
        // Read back from its text, so that the draft never holds what its file could not (and the look is laid on afresh).
        Level = Restore(after);
        Version++;
    }

    /// <summary>Starts a change made over many frames (a drag): it is one step when <see cref="EndChange"/> ends it.</summary>
    public void BeginChange() => _changeStart ??= Text(Level);

    /// <summary>Ends the change begun by <see cref="BeginChange"/>: one step, or none if nothing changed.</summary>
    public void EndChange()
    {
        if (_changeStart is not { } before) return;
        _changeStart = null;
        Commit(before);
    }

    bool InChange => _changeStart != null;

    // During a drag the level changes in place, step by step, and the view follows.
    void Live(Action<LevelFile> change)
    {
        if (InChange)
        {
            change(Level);
            Version++;
        }
        else Change(change);
    }

    public bool Undo() => Swap(_undo, _redo);
    public bool Redo() => Swap(_redo, _undo);

    bool Swap(Stack<string> from, Stack<string> to)
    {
        EndChange();
        if (from.Count == 0) return false;
        to.Push(Text(Level));
        Level = Restore(from.Pop());
        Version++;
        return true;
    }

    /// <summary>Places a new item of <paramref name="kind"/> at <paramref name="at"/> along the road and <paramref name="side"/> across it; returns its index.</summary>
    public int PlaceItem(ItemKind kind, float at, float side)
    {
        int index = Level.Items.Count;
        Change(l => l.Items.Add(NewItem(kind, at, side)));
        return index;
    }

    /// <summary>An item as the palette places it: the kind's usual fields (three tiers, ten bills, a gate that speeds the gun up).</summary>
    public static LevelFile.ItemData NewItem(ItemKind kind, float at, float side)
    {
        var item = new LevelFile.ItemData { Kind = kind, At = ClampAt(at), Side = ClampSide(side) };
        switch (kind)
        {
            case ItemKind.FlyingCash: item.Height = 3.5f; item.Bills = 12; break;
            // Gates and alarms span the road: they stand on its centre line.
            case ItemKind.Gate: item.Side = 0; item.Mode = Gate.PlayerModifier.Rate; item.Amount = 1; break;
            case ItemKind.Activator: item.Side = 1; break;
            case ItemKind.Person or ItemKind.Car or ItemKind.House or ItemKind.Combo: item.Tiers = 3; break;
            case ItemKind.Thief: break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
        return item;
    }

    /// <summary>Moves item <paramref name="index"/> to a new place along the road and side.</summary>
    public void MoveItem(int index, float at, float side) => Live(l =>
    {
        var item = l.Items[index];
        item.At = ClampAt(at);
        if (item.Kind is not (ItemKind.Gate)) item.Side = ClampSide(side);
    });

    /// <summary>Changes item <paramref name="index"/>'s own fields (tiers, a gate's mode and amount...), as one step.</summary>
    public void ChangeItem(int index, Action<LevelFile.ItemData> change) => Change(l => change(l.Items[index]));

    /// <summary>Deletes item <paramref name="index"/>.</summary>
    public void RemoveItem(int index) => Change(l => l.Items.RemoveAt(index));

    /// <summary>Moves road point <paramref name="index"/> on the ground; a move that would put it on a neighbour is not made.</summary>
    public bool MoveRoadPoint(int index, Vector2 ground)
    {
        var points = Level.Road.Points;
        var p = new Vector3(Math.Clamp(ground.X, -LevelFiles.MaxCoordinate, LevelFiles.MaxCoordinate), points[index].Y,
            Math.Clamp(ground.Y, -LevelFiles.MaxCoordinate, LevelFiles.MaxCoordinate));
        if ((index > 0 && Vector3.Distance(p, points[index - 1]) < MinPointGap)
            || (index < points.Count - 1 && Vector3.Distance(p, points[index + 1]) < MinPointGap))
            return false;
        Live(l => l.Road.Points[index] = new Vector3(MathF.Round(p.X, 1), p.Y, MathF.Round(p.Z, 1)));
        return true;
    }

    /// <summary>Lengthens the road by a point <see cref="RoadStep"/> past its end, straight on; false when it cannot take more.</summary>
    public bool AddRoadPoint()
    {
        var pts = Level.Road.Points;
        if (pts.Count >= 200 || RoadLength(Level) + RoadStep > LevelFiles.MaxRoadLength) return false;
        var dir = Vector3.Normalize(pts[^1] - pts[^2]);
        var next = pts[^1] + dir * RoadStep;
        Change(l => l.Road.Points.Add(new Vector3(MathF.Round(next.X, 1), next.Y, MathF.Round(next.Z, 1))));
        return true;
    }

    /// <summary>Takes road point <paramref name="index"/> out; a road keeps two.</summary>
    public bool RemoveRoadPoint(int index)
    {
        if (Level.Road.Points.Count <= 2) return false;
        var pts = Level.Road.Points;
        if (index > 0 && index < pts.Count - 1 && Vector3.Distance(pts[index - 1], pts[index + 1]) < MinPointGap) return false;
        Change(l => l.Road.Points.RemoveAt(index));
        return true;
    }

    /// <summary>Dresses the level in the look <paramref name="lookId"/> (one of the library's).</summary>
    public void SetLook(string lookId)
    {
        if (!_looks.Ids.Contains(lookId)) throw new ArgumentException($"there is no look '{lookId}'", nameof(lookId));
        Change(l => l.LookAsWritten = new LookChoice(lookId));
    }

    /// <summary>The look's id the level wears, when it wears one as it is.</summary>
    public string? LookId => Level.LookAsWritten.Base;

    public void SetTargetMoney(int money) => Change(l => l.TargetMoney = Math.Clamp(money, MinTargetMoney, MaxTargetMoney));

    /// <summary>Why the level could not be played or saved, in words naming the field; null when it can.</summary>
    public string? WhyNotPlayable(string name = "the level being made")
    {
        try
        {
            Checked(name);
            return null;
        }
        catch (GameDataException e)
        {
            return e.Message;
        }
    }

    /// <summary>The level as it would be read from its file, through every check; throws the first fault in words.</summary>
    public LevelFile Checked(string name = "the level being made") => LevelFiles.Parse(Text(Level), name, _looks);

    public static float RoadLength(LevelFile level)
    {
        float length = 0;
        var pts = level.Road.Points;
        for (int i = 1; i < pts.Count; i++) length += Vector3.Distance(pts[i], pts[i - 1]);
        return length;
    }

    static float ClampAt(float at) => MathF.Round(Math.Clamp(at, 0f, 1f), 3);
    static float ClampSide(float side) => MathF.Round(Math.Clamp(side, -60f, 60f), 1);
}
