using Quillrush.Model;

namespace Quillrush.State;

public sealed partial class GameResults
{
    /// <summary>What a finished game earned, handed to the main menu when the results close.</summary>
    public sealed class Results : IFinishedStoryGame
    {
        public int GoldReward { get; init; }

        public int GemReward { get; init; }

        public int XpReward { get; init; }

        public required User Winner { get; init; }

        public required GameInfo GameInfo { get; init; }

        public bool IsLocalUserWinner { get; init; }

        /// <summary>None for a game outside the story (an online game).</summary>
        public LevelGame? LevelGame { get; init; }

        public CutSceneObject? CutScene { get; init; }

        public Card? CardUnlocked { get; init; }

        public required IReadOnlyList<WordStat> WordStats { get; init; }
    }
}
