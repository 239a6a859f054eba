using System.Collections;
using System.Numerics;
using Brightmoor.Platform;
using Brightmoor.Platform.Timeline;

/// <summary>
/// Runs the level's end scene: when the car reaches the road's end it announces the begin and plays
/// the end-scene timeline, freezes it for the car parking and the stacking of the stack maker on the
/// same object, resumes it with the player's animation, picks the victory or the defeat sequence on
/// the landing, keeps it looping, and announces the moment for the post-game screen. The timeline
/// calls the operations of this component through its signals. Its position marks the road's end.
/// </summary>
public sealed class EndSceneDirector : Component
{
    /// <summary>The stream name under which a timeline lists its camera track.</summary>
    public const string CameraStreamName = CameraShotTrack.DefaultStream;

    /// <summary>Raised when the end scene starts, before its timeline plays.</summary>
    public static event Action? OnEndSceneBegin;
    /// <summary>Raised at the end scene's show-post-game-screen moment.</summary>
    public static event Action? OnEndSceneFinish;

    public TimelinePlayer m_director = null!;
    /// <summary>Timeline time where the player's animation after the stacking begins.</summary>
    public float m_playerAnimStartTime;
    public float m_victoryStartTime;
    /// <summary>Timeline time to which the victory loop jumps back.</summary>
    public float m_victoryLoopTime;
    public float m_defeatStartTime;
    /// <summary>Timeline time to which the defeat loop jumps back.</summary>
    public float m_defeatLoopTime;
    /// <summary>Seconds the tower camera stays on the tower after its last object has landed.</summary>
    public float m_towerHoldTime = 0.8f;
    EndSceneStackMaker? m_stackMaker;

    /// <summary>The number of money makers that registered with the end scene during the level.</summary>
    public int upgradeCount => m_stackMaker != null ? m_stackMaker.totalStackCount : 0;

    /// <summary>The number of entries in the end scene's stack lists (the same as <see cref="upgradeCount"/>).</summary>
    public int StackEntryCount => upgradeCount;

    protected override void OnCreate()
    {
        m_stackMaker = GetComponent<EndSceneStackMaker>();
        m_holdBody = HoldOnTower();
    }

    protected override void OnEnabled()
    {
        PlayerManager.OnPlayerReachEnd += StartEndScene;
        EndSceneStackMaker.OnCarParkEnd += OnCarParkEnd;
        EndSceneStackMaker.OnEndSceneStackFinish += OnStackFinish;
    }

    protected override void OnDisabled()
    {
        PlayerManager.OnPlayerReachEnd -= StartEndScene;
        EndSceneStackMaker.OnCarParkEnd -= OnCarParkEnd;
        EndSceneStackMaker.OnEndSceneStackFinish -= OnStackFinish;
    }

    // The camera track of every level's timeline drives the game's one virtual-camera controller.
    protected override void OnFirstFrame()
    {
        if (m_director == null) return;
        var brain = World.Find<CameraManager>()?.virtualCameraController;
        var outputs = m_director.Outputs;
        for (int i = 0; i < outputs.Count; i++)
            if (outputs[i].StreamName == CameraStreamName) m_director.SetBinding(outputs[i].Track, brain);
    }

    public void StartEndScene()
    {
        OnEndSceneBegin?.Invoke();
        if (m_director == null) return;
        m_director.Time = 0f;
        m_director.Play();
    }

    void OnCarParkEnd(Vector3 _) => m_stackMaker!.StartRoutine(m_stackMaker.Stacking());

    // The timeline stays frozen on the tower shot until the last object has landed, and a moment more.
    void OnStackFinish()
    {
        if (m_stackMaker == null || m_stackMaker.totalStackCount == 0 || m_stackMaker.LastLandingTime <= Time.Now)
        {
            StartPlayerAnimation();
            return;
        }
        m_holdUntil = Brightmoor.Platform.Timing.GameTime.Add(m_stackMaker.LastLandingTime, m_towerHoldTime);
        StartRoutine(m_holdBody ?? HoldOnTower());
        m_holdBody = null;
    }

    // The hold runs once a level: its body is made with the level (an iterator runs nothing until
    // it is first stepped), so that the end scene makes none in play.
    IEnumerator? m_holdBody;
    double m_holdUntil;

    IEnumerator HoldOnTower()
    {
        while (Time.Now < m_holdUntil) yield return null;
        StartPlayerAnimation();
    }

    public void StartPlayerAnimation()
    {
        m_director.SetRootSpeed(1f);
        m_director.Time = m_playerAnimStartTime;
        m_director.Play();
    }

    // ---- timeline signals ------------------------------------------------------------------------

    /// <summary>Freezes the timeline on its frame and starts the car parking.</summary>
    public void OnStackMakerBegin()
    {
        m_director.SetRootSpeed(0f);
        m_stackMaker!.StartRoutine(m_stackMaker.CarParking());
    }

    /// <summary>Goes on to the victory or the defeat sequence, by the money the player holds now.</summary>
    public void OnPlayerLand()
    {
        m_director.Pause();
        bool win = PlayerManager.instance != null && PlayerManager.instance.IsPlayerWin;
        m_director.Time = win ? m_victoryStartTime : m_defeatStartTime;
        m_director.Play();
    }

    public void OnVictoryLoopEnd() => m_director.Time = m_victoryLoopTime;

    public void VictoryLoopEnd() => OnVictoryLoopEnd();

    public void OnDefeatLoopEnd() => m_director.Time = m_defeatLoopTime;

    public void OnShowPostGameUITrigger() => OnEndSceneFinish?.Invoke();
}
