/// <summary>
/// The names of the game's own scenes, in one place: the boot, the game, the interface and the start
/// scene. A level's scene takes its name from its file, so a level may not use one of these.
/// </summary>
public static class SceneNames
{
    public const string Boot = "Game_Loader";
    public const string Game = "Game_Scene";
    public const string Ui = "UI_Scene";
    public const string Start = "Start_Scene";

    /// <summary>Whether a level's name would collide with one of the game's own scenes.</summary>
    public static bool IsReserved(string name) => name is Boot or Game or Ui or Start or EditorScreen.SceneName;
}
