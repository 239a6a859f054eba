using System.Text;
using System.Text.Json;
using Brightmoor.Platform;

/// <summary>Counts of what happened in the level being played, for the level report.</summary>
public static class LevelStats
{
    public static int Volleys, Bills, Upgrades, Steals, Gates;

    public static void Reset() => Volleys = Bills = Upgrades = Steals = Gates = 0;
}

/// <summary>
/// Writes one JSON line for every finished level (for scripts and the level bot): the level, the
/// outcome, the money and the counts of what happened in it.
/// </summary>
public sealed class LevelReport : Component
{
    /// <summary>Every report line, as it is made.</summary>
    public static event Action<string>? OnReport;

    int m_startFrame;
    bool m_playing;

    protected override void OnEnabled()
    {
        GameManager.OnLevelStart += OnLevelStart;
        PlayerManager.OnPlayerReachEnd += OnPlayerReachEnd;
        ThiefControl.OnThiefSteal += OnThiefSteal;
    }

    protected override void OnDisabled()
    {
        GameManager.OnLevelStart -= OnLevelStart;
        PlayerManager.OnPlayerReachEnd -= OnPlayerReachEnd;
        ThiefControl.OnThiefSteal -= OnThiefSteal;
    }

    void OnLevelStart()
    {
        LevelStats.Reset();
        m_startFrame = Time.Frame;
        m_playing = true;
    }

    void OnThiefSteal(int _) => LevelStats.Steals++;

    void OnPlayerReachEnd()
    {
        if (!m_playing) return;
        m_playing = false;
        var player = PlayerManager.instance!;
        var gm = GameManager.instance;
        int ammo = player.m_playerShootingControl.CurrentAmmo;
        OnReport?.Invoke(Line(gm.CurrentLevelIndex, gm.currentLevel?.Object.Scene?.Name ?? "", player.IsPlayerWin,
            startAmmo: ammo, finalMoney: ammo, ammo: ammo, itemValues: new int[3], Time.Frame - m_startFrame));
    }

    public static string Line(int level, string scene, bool win, int startAmmo, int finalMoney, int ammo, int[] itemValues, int frames)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", "levelEnd");
            w.WriteNumber("level", level);
            w.WriteString("scene", scene);
            w.WriteBoolean("win", win);
            w.WriteNumber("startAmmo", startAmmo);
            w.WriteNumber("finalMoney", finalMoney);
            w.WriteNumber("ammo", ammo);
            w.WriteStartArray("itemValues");
            foreach (var v in itemValues) w.WriteNumberValue(v);
            w.WriteEndArray();
            w.WriteNumber("volleys", LevelStats.Volleys);
            w.WriteNumber("bills", LevelStats.Bills);
            w.WriteNumber("upgrades", LevelStats.Upgrades);
            w.WriteNumber("steals", LevelStats.Steals);
            w.WriteNumber("gates", LevelStats.Gates);
            w.WriteNumber("frames", frames);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
