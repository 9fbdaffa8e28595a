namespace Quillrush.Model;

/// <summary>What the story needs to hear about a finished game; the results record provides it.</summary>
public interface IFinishedStoryGame
{
    GameInfo GameInfo { get; }

    bool IsLocalUserWinner { get; }

    LevelGame? LevelGame { get; }

    /// <summary>The level's dialogue to show after this win, or none.</summary>
    CutSceneObject? CutScene { get; }
}

/// <summary>
/// Which game was just played and which one the map moves to (-1: the level is finished), and whether the
/// win's dialogue was asked for.
/// </summary>
public readonly record struct GamePlayed(int PlayedIndex, int NextIndex, bool DialogueShown = false);
