using Brightmoor.Platform.Scenes;

namespace Brightmoor.Game.Content;

/// <summary>"UI_Scene": the screens over the level.</summary>
public static class UiScene
{
    public const string Name = "UI_Scene";

    public static void Build(Scene scene)
    {
        InGameScreen.Build(scene);
    }
}
