using Brightmoor.Platform;

/// <summary>The level's player: reaching the road's end, the win test and the end of the level.</summary>
public sealed class PlayerManager : Component
{
    public static PlayerManager? instance { get; private set; }
    public static event Action? OnPlayerReachEnd;
    public static event Action<bool>? OnLevelFinish;

    protected override void OnCreate()
    {
        if (instance.Exists() && instance != this)
        {
            World.DestroyNow(Object);
            return;
        }
        instance = this;
    }

    protected override void OnApplicationQuit() => instance = null;

    /// <summary>Announces that the level is over, won or lost.</summary>
    internal static void RaiseLevelFinish(bool isWin) => OnLevelFinish?.Invoke(isWin);
    internal static void RaisePlayerReachEnd() => OnPlayerReachEnd?.Invoke();
}
