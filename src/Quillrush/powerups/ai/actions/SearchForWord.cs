namespace Quillrush.AI.Actions;

/// <summary>
/// The computer's word attempts during its turns. Each new attempt is either real or a staged miss,
/// decided by <see cref="WordSearchPacing"/>; a real one that finds nothing keeps searching on the
/// following ticks (from new anchors, always real) until it finds a word. After a word, the
/// cooldown variable is set so the tree waits before the next attempt.
/// </summary>
public sealed class SearchForWord(TreeContext context, IOpponentPlayer opponentAi, SharedVariable<float> wordSearchCooldown, float difficulty) : TreeNode
{
    private readonly WordSearchPacing _pacing = new(difficulty);
    private bool _isSearchingForWord;
    private float _lastWordSearchTime;

    /// <summary>Ticks the current search has gone without a word.</summary>
    public int SearchTries { get; private set; }

    protected internal override void OnAwake() => wordSearchCooldown.Value = _pacing.MaxWordSearchCooldown / 2f;

    protected override NodeStatus OnUpdate()
    {
        if (!opponentAi.HoldsTurn)
        {
            return NodeStatus.Failure;
        }

        var now = context.Now;
        if (!_isSearchingForWord)
        {
            var game = opponentAi.GameInfo;
            var isCorrect = _pacing.IsCorrect(_pacing.Roll(context.Random), now - _lastWordSearchTime, game.OpponentScore, game.UserScore);
            _isSearchingForWord = !opponentAi.SearchForWord(isCorrect, anchorRetried: false);
        }
        else if (opponentAi.SearchForWord(isCorrect: true, anchorRetried: false))
        {
            _isSearchingForWord = false;
        }

        if (_isSearchingForWord)
        {
            SearchTries++;
            return NodeStatus.Running;
        }

        SearchTries = 0;
        wordSearchCooldown.Value = _pacing.MaxWordSearchCooldown;
        _lastWordSearchTime = now;
        return NodeStatus.Success;
    }
}
