using Brightmoor.Platform;
using Brightmoor.Platform.Scenes;
using Brightmoor.Platform.Splines;

namespace Brightmoor.Game.Content;

/// <summary>Places a level's items and its player; the models come from the target, money and player builders.</summary>
public static class LevelContent
{
    public static void AddItems(SceneObject root, Spline road, LevelFile level, LevelManager manager)
    {
    }

    public static void AddPlayer(Scene scene, SceneObject player, Spline road, GameSettings settings)
    {
    }
}
