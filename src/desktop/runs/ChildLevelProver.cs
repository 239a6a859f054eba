using System.Globalization;
using Brightmoor.Game;
using Brightmoor.Game.Content;
using Brightmoor.Game.Proving;
using Brightmoor.Platform.Storage;

namespace Brightmoor.Desktop;

/// <summary>
/// Proves a level in a child process of this same program, as a balance run plays its jobs: the world,
/// its channels and the score counter are the process's, so a trial beside a game being played must not
/// share them. The level goes to the child as a player's level in a data folder of its own, made for the
/// trial and removed after it; the child plays it headless (<c>--balance SEEDS --level user:NAME</c>).
/// </summary>
public sealed class ChildLevelProver : ILevelProver
{
    const string LevelName = "trial";

    public Task<ProofResult> ProveAsync(PlayedLevel level, AutoplayMode skill, int firstSeed, int seeds, CancellationToken cancel = default) =>
        Task.Run(() => Prove(level, skill, firstSeed, seeds, cancel), cancel);

    static ProofResult Prove(PlayedLevel level, AutoplayMode skill, int firstSeed, int seeds, CancellationToken cancel)
    {
        var dir = Directory.CreateTempSubdirectory("brightmoor-trial-");
        try
        {
            var folder = new PlayerLevels(Path.Combine(dir.FullName, PlayerLevels.FolderName));
            Directory.CreateDirectory(folder.Folder);
            AtomicFile.WriteAllText(folder.PathOf(LevelName), LevelFileWriter.Write(level.Level));
            var line = BalanceRunner.RunSelf(["--balance", seeds.ToString(CultureInfo.InvariantCulture), "--level", PlayerLevels.Prefix + LevelName,
                "--autoplay", skill.ToString(), "--seed", firstSeed.ToString(CultureInfo.InvariantCulture), "--mute",
                "--data-dir", dir.FullName, "--config-dir", Path.Combine(dir.FullName, "config"), "--state-dir", Path.Combine(dir.FullName, "state")],
                out var error, cancel);
            if (line == null) throw new GameDataException($"the bot could not try the level ({error})");
            var r = BalanceRunner.Result.FromJson(line);
            return new ProofResult(skill, r.Seeds, r.WinRate, r.MedianMargin, r.FinalMoney);
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
