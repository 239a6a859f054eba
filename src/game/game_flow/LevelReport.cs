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
/// outcome, the money and the counts of what happened in it. The line comes when the level finishes,
/// after the end scene (or after the defeat of a theft that emptied the money).
/// </summary>
public sealed class LevelReport : Component
{
    /// <summary>Every report line, as it is made.</summary>
    public static event Action<string>? OnReport;

    int m_startFrame;
    bool m_playing;
    bool m_reachedEnd;

    protected override void OnEnabled()
    {
        GameManager.OnLevelStart += OnLevelStart;
        PlayerManager.OnPlayerReachEnd += OnPlayerReachEnd;
        PlayerManager.OnLevelFinish += OnLevelFinish;
        ThiefControl.OnThiefSteal += OnThiefSteal;
    }

    protected override void OnDisabled()
    {
        GameManager.OnLevelStart -= OnLevelStart;
        PlayerManager.OnPlayerReachEnd -= OnPlayerReachEnd;
        PlayerManager.OnLevelFinish -= OnLevelFinish;
        ThiefControl.OnThiefSteal -= OnThiefSteal;
    }

    void OnLevelStart()
    {
        LevelStats.Reset();
        m_startFrame = Time.Frame;
        m_playing = true;
        m_reachedEnd = false;
    }

    void OnThiefSteal(int _) => LevelStats.Steals++;

    void OnPlayerReachEnd() => m_reachedEnd = true;

    void OnLevelFinish(bool p_isWin)
    {
        if (!m_playing) return;
        m_playing = false;
        var gm = GameManager.instance;
        int ammo = PlayerManager.instance?.m_playerShootingControl?.CurrentAmmo ?? 0;
        // The score counter holds this level's money only when its end scene ran; a theft's defeat has none.
        var score = EndSceneStackMaker.ScoreCounterInstance;
        bool scored = m_reachedEnd && score != null;
        var itemValues = score != null ? (int[])score.ItemValues.Clone() : new int[3];
        OnReport?.Invoke(Line(gm.CurrentLevelIndex, gm.currentLevel?.Object.Scene?.Name ?? "", p_isWin,
            startAmmo: scored ? score!.StartAmmo : ammo, finalMoney: scored ? score!.FinalMoney : ammo, ammo: ammo,
            itemValues: itemValues, Time.Frame - m_startFrame));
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
