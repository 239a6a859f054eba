using Brightmoor.Game.Content;
using Brightmoor.Platform;
using Brightmoor.Platform.Scenes;

namespace Brightmoor.Game.Tests;

/// <summary>What a test of a level's scene stands on: a world of its own, the shipped levels and settings, the log kept off the console.</summary>
public abstract class LevelSceneTest : IDisposable
{
    protected readonly World World = new();
    readonly LogTap _log = new();
    protected static readonly string Levels = LevelFiles.Folder(GameContent.DefaultContentDir);
    protected static readonly GameSettings Settings = SettingsFile.Load(SettingsFile.DefaultPath(GameContent.DefaultContentDir));

    public void Dispose()
    {
        World.Quit();
        World.Dispose();
        _log.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary><paramref name="level"/>'s scene, built and loaded as the game does, without playing it.</summary>
    protected Scene Load(LevelFile level)
    {
        World.Scenes.Define(level.Name, s => LevelScenes.Build(s, level, Settings));
        return World.Scenes.LoadNow(level.Name);
    }
}
