using Brightmoor.Platform;

/// <summary>
/// Beside the game manager while the editor's TEST plays: the result goes to the editor's status line,
/// and when the level is over either button of the post-game screen goes back to the editor, as it was left.
/// </summary>
public sealed class EditorTestReturn : Component
{
    protected override void OnEnabled()
    {
        GameManager.OnLevelEnd += OnLevelEnd;
        PostGameUIController.OnNextLevel += Return;
        PostGameUIController.OnLevelRestart += Return;
    }

    protected override void OnDisabled()
    {
        GameManager.OnLevelEnd -= OnLevelEnd;
        PostGameUIController.OnNextLevel -= Return;
        PostGameUIController.OnLevelRestart -= Return;
    }

    void OnLevelEnd(bool win)
    {
        if (EditorSession.Of(World) is not { } session) return;
        int money = PlayerManager.instance?.m_playerShootingControl?.CurrentAmmo ?? 0;
        int target = GameManager.instance.currentLevel?.TargetMoney ?? 0;
        session.Status = win ? $"TEST: won, keeping ${money} of the ${target} asked." : $"TEST: lost, with ${money} of the ${target} asked.";
    }

    void Return() => World.Scenes.LoadSingle(EditorScreen.SceneName);
}
