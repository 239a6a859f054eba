using Brightmoor.Platform;

/// <summary>
/// Writes one JSON line for every finished level (for scripts and the level bot): the level, the
/// outcome, the money and the counts of what happened in it. The line comes when the level finishes,
/// after the end scene (or after the defeat of a theft that emptied the money). The counts come from
/// the channels of the components that make those moments, so nothing writes into the report.
/// </summary>
public sealed class LevelReport : Component
{
    /// <summary>Every report line, as it is made.</summary>
    public static event Action<string>? OnReport;

    /// <summary>Counts of what happened in the level being played.</summary>
    public readonly record struct Counts(int Volleys, int Bills, int Upgrades, int Steals, int Gates);

    int _startFrame;
    bool _playing;
    bool _reachedEnd;
    int _volleys, _bills, _upgrades, _steals, _gates;

    /// <summary>The counts of the level being played (or of the last one, once it has finished).</summary>
    public Counts Current => new(_volleys, _bills, _upgrades, _steals, _gates);

    protected override void OnEnabled()
    {
        GameManager.OnLevelStart += OnLevelStart;
        PlayerManager.OnPlayerReachEnd += OnPlayerReachEnd;
        PlayerManager.OnLevelFinish += OnLevelFinish;
        PlayerShootingControl.OnVolleyFired += OnVolleyFired;
        Upgradeable.OnUpgrade += OnUpgrade;
        PlayerManager.OnGateApplied += OnGateApplied;
        ThiefControl.OnThiefSteal += OnThiefSteal;
    }

    protected override void OnDisabled()
    {
        GameManager.OnLevelStart -= OnLevelStart;
        PlayerManager.OnPlayerReachEnd -= OnPlayerReachEnd;
        PlayerManager.OnLevelFinish -= OnLevelFinish;
        PlayerShootingControl.OnVolleyFired -= OnVolleyFired;
        Upgradeable.OnUpgrade -= OnUpgrade;
        PlayerManager.OnGateApplied -= OnGateApplied;
        ThiefControl.OnThiefSteal -= OnThiefSteal;
    }

    void OnLevelStart()
    {
        _volleys = _bills = _upgrades = _steals = _gates = 0;
        _startFrame = Time.Frame;
        _playing = true;
        _reachedEnd = false;
    }

    void OnVolleyFired(int bills) { _volleys++; _bills += bills; }
    void OnUpgrade(Upgradeable.UpgradeableType _) => _upgrades++;
    void OnGateApplied(Gate.PlayerModifier _, int __) => _gates++;
    void OnThiefSteal(int _) => _steals++;

    void OnPlayerReachEnd() => _reachedEnd = true;

    void OnLevelFinish(bool isWin)
    {
        if (!_playing) return;
        _playing = false;
        var gm = GameManager.instance;
        int ammo = PlayerManager.instance?.m_playerShootingControl?.CurrentAmmo ?? 0;
        // The score counter holds this level's money only when its end scene ran; a theft's defeat has none.
        var score = EndSceneStackMaker.ScoreCounterInstance;
        bool scored = _reachedEnd && score != null;
        var itemValues = score != null ? (int[])score.ItemValues.Clone() : new int[3];
        OnReport?.Invoke(Line(gm.CurrentLevelIndex, gm.currentLevel?.Object.Scene?.Name ?? "", isWin,
            startAmmo: scored ? score!.StartAmmo : ammo, finalMoney: scored ? score!.FinalMoney : ammo, ammo: ammo,
            itemValues: itemValues, Current, Time.Frame - _startFrame));
    }

    public static string Line(int level, string scene, bool win, int startAmmo, int finalMoney, int ammo, int[] itemValues, Counts counts, int frames)
    {
        return JsonLine.Of("levelEnd", w =>
        {
            w.WriteNumber("level", level);
            w.WriteString("scene", scene);
            w.WriteBoolean("win", win);
            w.WriteNumber("startAmmo", startAmmo);
            w.WriteNumber("finalMoney", finalMoney);
            w.WriteNumber("ammo", ammo);
            w.WriteStartArray("itemValues");
            foreach (var v in itemValues) w.WriteNumberValue(v);
            w.WriteEndArray();
            w.WriteNumber("volleys", counts.Volleys);
            w.WriteNumber("bills", counts.Bills);
            w.WriteNumber("upgrades", counts.Upgrades);
            w.WriteNumber("steals", counts.Steals);
            w.WriteNumber("gates", counts.Gates);
            w.WriteNumber("frames", frames);
        });
    }
}
