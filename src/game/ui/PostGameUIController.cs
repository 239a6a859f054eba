/// <summary>The post-game screen's controller: next level or restart.</summary>
public sealed class PostGameUIController
{
    public static event Action? OnNextLevel;
    public static event Action? OnLevelRestart;

    internal static void RaiseNextLevel() => OnNextLevel?.Invoke();
    internal static void RaiseLevelRestart() => OnLevelRestart?.Invoke();
}
