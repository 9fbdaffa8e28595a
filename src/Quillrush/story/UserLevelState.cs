using Quillrush.Engine.Core;

namespace Quillrush.Model;

/// <summary>The player's story progress: earlier stays (at most one per level) and the current one.</summary>
public sealed class UserLevelState
{
    public List<UserLevelStory> levelsPlayed = [];
    public UserLevelStory currentLevelPlaying = new();

    public bool HasCurrentLevel => currentLevelPlaying?.HasLevel == true;

    /// <summary>Starts a new stay on a level, carrying over the games of an earlier stay there. Saves nothing.</summary>
    public UserLevelStory StartLevel(Level level)
    {
        levelsPlayed ??= [];
        if (HasCurrentLevel)
        {
            Logger.Warning("Player is already in the middle of a level! " + currentLevelPlaying.levelId);
            levelsPlayed.RemoveAll(s => s.levelId == currentLevelPlaying.levelId);
            levelsPlayed.Add(currentLevelPlaying);
        }

        var stay = new UserLevelStory { levelId = level.levelId, userLevelStoryId = Guid.NewGuid().ToString() };
        foreach (var earlier in levelsPlayed.Where(s => s.levelId == level.levelId && s.storyGamesPlayed.Count > 0))
        {
            stay.storyGamesPlayed.AddRange(earlier.storyGamesPlayed);
        }

        currentLevelPlaying = stay;
        return stay;
    }
}
