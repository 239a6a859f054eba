using Brightmoor.Platform;

// slot only; the stack maker itself comes with the end scene
/// <summary>The end scene's stacking; for now it holds the run's score counter slot.</summary>
public sealed class EndSceneStackMaker : Component
{
    /// <summary>The one score counter of the run, made by the first stack maker; it survives level changes.</summary>
    public static ScoreCounter? ScoreCounterInstance;
}
