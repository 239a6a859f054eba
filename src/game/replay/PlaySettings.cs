/*
 * Takes an immutable snapshot of the settings that affect play, compares it with live settings or
 * another snapshot, and moves it to and from a compact binary form. A snapshot comes from live
 * settings through Of or from a stream through Read, and both fill a slot for each action. Matches
 * and Equals then compare without changing anything, while ApplyTo copies the snapshot back into
 * live settings. Write and Read must keep the same field order, because the stream carries no
 * field names.
 */
using Brightmoor.Game.Preferences;
using Brightmoor.Platform.Input;

namespace Brightmoor.Game.Replay;

/// <summary>
/// The player's settings that decide how the input plays (the aim, the aim sensitivity, the fire switch,
/// auto-fire, the key and pad bindings), as a recording keeps them: the same input under other settings
/// is another run. The rest of the settings (sound, window) does not count.
/// </summary>
public sealed class PlaySettings : IEquatable<PlaySettings>
{
    /// <summary>The aim sensitivity a player can choose.</summary>
    public const float MinSensitivity = 0.25f, MaxSensitivity = 4f;
    /// <summary>Keys or buttons one action may have in a recording.</summary>
    public const int MaxPerAction = 16;
    /// <summary>
    /// Must stay above MaxBytes: static fields initialise in textual order, and a count still at 0
    /// would make that limit 9. Action numbers index the arrays, so they have to run from 0 without
    /// gaps.
    /// </summary>
    static readonly int ActionCount = Enum.GetValues<GameAction>().Length;
    /// <summary>The bytes the settings take at most in a step.</summary>
    public static readonly int MaxBytes = 7 + 2 * (1 + ActionCount * (2 + MaxPerAction));

    public readonly AimMode Aim;
    public readonly float AimSensitivity;
    public readonly bool ToggleFire;
    public readonly bool AutoFire;
    // By action number: the keys and the pad buttons bound to it, in the player's order.
    readonly Key[][] _keys;
    /// <summary>
    /// No slot is null: an action without bindings has an empty array, so the loops below read
    /// Length unchecked.
    /// </summary>
    readonly PadButton[][] _buttons;

    PlaySettings(AimMode aim, float sensitivity, bool toggleFire, bool autoFire, Key[][] keys, PadButton[][] buttons)
    {
        (Aim, AimSensitivity, ToggleFire, AutoFire, _keys, _buttons) = (aim, sensitivity, toggleFire, autoFire, keys, buttons);
    }

    /// <summary>The play-deciding part of <paramref name="settings"/>.</summary>
    public static PlaySettings Of(PlayerSettings settings)
    {
        var keys = new Key[ActionCount][];
        var buttons = new PadButton[ActionCount][];
        for (int a = 0; a < ActionCount; a++)
        {
            // An action missing from the dictionary and one with an empty list both become an
            // empty array. ToArray copies, so later edits to the player's lists do not reach the
            // snapshot.
            keys[a] = settings.Bindings.TryGetValue((GameAction)a, out var k) ? k.ToArray() : [];
            buttons[a] = settings.PadBindings.TryGetValue((GameAction)a, out var b) ? b.ToArray() : [];
        }
        return new PlaySettings(settings.Aim, settings.AimSensitivity, settings.ToggleFire, settings.AutoFire, keys, buttons);
    }

    /// <summary>Whether <paramref name="settings"/> play as these do; reads them without making anything.</summary>
    public bool Matches(PlayerSettings settings)
    {
        if (settings.Aim != Aim || !BitsEqual(settings.AimSensitivity, AimSensitivity) || settings.ToggleFire != ToggleFire || settings.AutoFire != AutoFire)
            return false;
        for (int a = 0; a < ActionCount; a++)
        {
            if (!Same(settings.Bindings, (GameAction)a, _keys[a])) return false;
            if (!Same(settings.PadBindings, (GameAction)a, _buttons[a])) return false;
        }
        return true;
    }

    /// <summary>Gives <paramref name="settings"/> these aim, fire and bindings.</summary>
    public void ApplyTo(PlayerSettings settings)
    {
        settings.Aim = Aim;
        settings.AimSensitivity = AimSensitivity;
        settings.ToggleFire = ToggleFire;
        settings.AutoFire = AutoFire;
        // Fresh dictionaries drop bindings the snapshot lacks; filling the old ones would leave
        // those in place.
        settings.Bindings = new();
        settings.PadBindings = new();
        for (int a = 0; a < ActionCount; a++)
        {
            // Unbound actions get no entry, which Same counts as equal to an empty array, so
            // Matches holds after this call.
            if (_keys[a].Length > 0) settings.Bindings[(GameAction)a] = _keys[a].ToList();
            if (_buttons[a].Length > 0) settings.PadBindings[(GameAction)a] = _buttons[a].ToList();
        }
    }

    public void Write(BinaryWriter w)
    {
        // The fixed part takes 7 bytes: one for the aim, four for the sensitivity and one for each
        // switch.
        w.Write((byte)Aim);
        w.Write(AimSensitivity);
        w.Write(ToggleFire);
        w.Write(AutoFire);
        // Each key and button goes out as one byte, so its number must lie within 0 to 255 to come
        // back unchanged.
        WriteLists(w, _keys, k => (byte)k);
        WriteLists(w, _buttons, b => (byte)b);
    }

    /// <summary>Reads settings a recording wrote; anything a player cannot choose is <see cref="InvalidDataException"/>.</summary>
    public static PlaySettings Read(BinaryReader r, out int bytes)
    {
        var aim = (AimMode)r.ReadByte();
        float sensitivity = r.ReadSingle();
        bool toggle = r.ReadBoolean(), auto = r.ReadBoolean();
        if (!Enum.IsDefined(aim)) throw new InvalidDataException("an aim no player can choose");
        // Written as a negated range so that NaN, which fails both comparisons, is refused too.
        if (!(sensitivity >= MinSensitivity && sensitivity <= MaxSensitivity)) throw new InvalidDataException("an aim sensitivity no player can choose");
        bytes = 7;
        var keys = ReadLists(r, b => (Key)b, ref bytes);
        var buttons = ReadLists(r, b => (PadButton)b, ref bytes);
        return new PlaySettings(aim, sensitivity, toggle, auto, keys, buttons);
    }

    static void WriteLists<T>(BinaryWriter w, T[][] lists, Func<T, byte> code)
    {
        // The count precedes the entries, so the bound actions are counted in a pass of their own.
        int bound = 0;
        foreach (var list in lists) if (list.Length > 0) bound++;
        w.Write((byte)bound);
        for (int a = 0; a < lists.Length; a++)
        {
            if (lists[a].Length == 0) continue;
            // The reader refuses more than MaxPerAction, so a list of 20 is written as its first
            // 16.
            int n = Math.Min(lists[a].Length, MaxPerAction);
            w.Write((byte)a);
            w.Write((byte)n);
            for (int i = 0; i < n; i++) w.Write(code(lists[a][i]));
        }
    }

    static T[][] ReadLists<T>(BinaryReader r, Func<byte, T> of, ref int bytes) where T : struct, Enum
    {
        var lists = new T[ActionCount][];
        for (int a = 0; a < ActionCount; a++) lists[a] = [];
        int bound = r.ReadByte();
        bytes++;
        if (bound > ActionCount) throw new InvalidDataException($"bindings for {bound} actions");
        for (int i = 0; i < bound; i++)
        {
            int action = r.ReadByte(), n = r.ReadByte();
            // Two bytes for the action and the count, then one per binding: three keys add 5.
            bytes += 2 + n;
            // The range test comes first because it guards the index. A non-empty slot shows a
            // repeated action, which works only because the next check refuses empty lists.
            if (action >= ActionCount || lists[action].Length > 0) throw new InvalidDataException("a binding for an action no game has, or twice");
            if (n is 0 or > MaxPerAction) throw new InvalidDataException($"an action bound to {n} keys or buttons");
            var list = new T[n];
            for (int j = 0; j < n; j++)
            {
                list[j] = of(r.ReadByte());
                if (!Enum.IsDefined(list[j])) throw new InvalidDataException("a binding to a key or button no device has");
            }
            lists[action] = list;
        }
        return lists;
    }

    static bool Same<T>(Dictionary<GameAction, List<T>> bindings, GameAction action, T[] recorded) where T : struct, Enum
    {
        // A missing entry equals an empty recorded list. Otherwise order counts: the same two keys
        // swapped do not match.
        if (!bindings.TryGetValue(action, out var list)) return recorded.Length == 0;
        if (list.Count != recorded.Length) return false;
        for (int i = 0; i < recorded.Length; i++)
            if (!EqualityComparer<T>.Default.Equals(list[i], recorded[i])) return false;
        return true;
    }

    /// <summary>
    /// Compares bit patterns, so NaN equals itself while 0 and -0 differ.
    /// </summary>
    static bool BitsEqual(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public bool Equals(PlaySettings? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        if (Aim != other.Aim || !BitsEqual(AimSensitivity, other.AimSensitivity) || ToggleFire != other.ToggleFire || AutoFire != other.AutoFire) return false;
        for (int a = 0; a < ActionCount; a++)
            if (!_keys[a].SequenceEqual(other._keys[a]) || !_buttons[a].SequenceEqual(other._buttons[a])) return false;
        return true;
    }

    public override bool Equals(object? obj) => Equals(obj as PlaySettings);

    /// <summary>
    /// Leaves the bindings out: equal snapshots still hash alike, and those differing only in
    /// bindings share a hash that Equals tells apart.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Aim, AimSensitivity, ToggleFire, AutoFire);
}
