using Brightmoor.Platform;

namespace Brightmoor.Game.Progress;

/// <summary>
/// Keeps each won level of the campaign in the player's progress: the level and its target as they were
/// when it started, the money held when it finishes, the stars that margin earns. A defeat, a level left
/// before it finished, or a level outside the campaign keeps nothing. <see cref="OnLevelRecorded"/> tells the screens what was kept.
/// </summary>
public sealed class ProgressRecorder : Component
{
    public static event Action<LevelResult>? OnLevelRecorded;

    int _level = -1;
    int _target;

    /// <summary>The last win kept in this run, for the screens that come after it.</summary>
    public LevelResult? LastResult { get; private set; }

    protected override void OnEnabled()
    {
        GameManager.OnLevelStart += OnLevelStart;
        PlayerManager.OnLevelFinish += OnLevelFinish;
        GameManager.OnLevelLoad += OnLevelLoad;
    }

    protected override void OnDisabled()
    {
        GameManager.OnLevelStart -= OnLevelStart;
        PlayerManager.OnLevelFinish -= OnLevelFinish;
        GameManager.OnLevelLoad -= OnLevelLoad;
    }

    void OnLevelLoad()
    {
        _level = -1;
        LastResult = null;
    }

    void OnLevelStart()
    {
        var gm = GameManager.instance;
        // Only the campaign keeps progress: the player's own levels and an endless run leave it as it was.
        _level = gm.m_keepsProgress ? gm.CurrentLevelIndex : -1;
        _target = gm.currentLevel?.TargetMoney ?? 0;
        Brightmoor.Platform.Logging.Log.Debug($"level {_level} started, target {_target}");
    }

    void OnLevelFinish(bool isWin)
    {
        int level = _level;
        _level = -1;
        if (!isWin || level < 0) return;
        var player = PlayerManager.instance;
        int money = player.Exists() ? player!.m_playerShootingControl?.CurrentAmmo ?? 0 : 0;
        var settings = GameManager.instance.gameSettings?.progressSettings ?? new ProgressSettings();
        var result = PlayerProgress.Of(World).RecordWin(level, money, _target, settings.StarsFor(money, _target));
        LastResult = result;
        OnLevelRecorded?.Invoke(result);
    }
}
