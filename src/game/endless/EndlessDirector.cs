using Brightmoor.Platform;
using Brightmoor.Platform.Logging;

namespace Brightmoor.Game.Endless;

/// <summary>
/// Runs an endless game beside the game manager: when the car reaches a level's end the next level is
/// made in the background (drawn and proved while the end scene runs) and joins the manager's list, so
/// that the next-level button goes on to it; every level won adds to the run's score, kept when it beats
/// the best; a lost level ends the run, and a restart then begins the run again from its first level.
/// </summary>
public sealed class EndlessDirector : Component
{
    public EndlessRun Run = null!;
    public GameSettings Settings = null!;

    /// <summary>The run being played: the levels cleared so far and their money.</summary>
    public EndlessScore Score { get; private set; }
    /// <summary>Raised when a level is won, with the run's score and whether it is a new best.</summary>
    public static event Action<EndlessScore, bool>? OnScore;

    bool _runOver;

    protected override void OnEnabled()
    {
        PlayerManager.OnPlayerReachEnd += OnPlayerReachEnd;
        GameManager.OnLevelEnd += OnLevelEnd;
        PostGameUIController.OnLevelRestart += OnLevelRestart;
    }

    protected override void OnDisabled()
    {
        PlayerManager.OnPlayerReachEnd -= OnPlayerReachEnd;
        GameManager.OnLevelEnd -= OnLevelEnd;
        PostGameUIController.OnLevelRestart -= OnLevelRestart;
    }

    static GameManager Manager => GameManager.instance;

    void OnPlayerReachEnd()
    {
        var gm = Manager;
        int next = gm.CurrentLevelIndex + 1;
        Run.Prepare(next);
        var name = EndlessRun.SceneNameOf(next);
        if (gm.m_levelNames.Count <= next)
        {
            Content.PlayList.DefineEndlessStep(World, Run, next, Settings);
            gm.m_levelNames.Add(name);
        }
    }

    void OnLevelEnd(bool win)
    {
        if (!win)
        {
            _runOver = true;
            Log.Info($"The endless run is over: {Score.Levels} levels cleared, ${Score.Money} kept.");
            return;
        }
        int money = PlayerManager.instance?.m_playerShootingControl?.CurrentAmmo ?? 0;
        Score = new EndlessScore(Score.Levels + 1, Score.Money + money);
        bool best = new EndlessBest(World.Store).Offer(Score);
        OnScore?.Invoke(Score, best);
    }

    /// <summary>After the game manager has begun its fade: a run that is over starts again at its first level, the lost level's scene let go.</summary>
    void OnLevelRestart()
    {
        if (!_runOver) return;
        _runOver = false;
        Score = default;
        var gm = Manager;
        var lost = gm.m_levelNames[gm.m_currentLevelIndex];
        if (gm.m_currentLevelIndex != 0 && World.Scenes.IsLoaded(lost)) World.Scenes.Unload(lost);
        gm.m_currentLevelIndex = 0;
    }
}
