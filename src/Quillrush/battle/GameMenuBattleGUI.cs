using Quillrush.Battle;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Events;
using Quillrush.Model;

namespace Quillrush.UI.Menus;

/// <summary>
/// The story battle: words become damage against the other side's health, shown on the health
/// sliders; a side at 0 health loses; heals raise the healer's health.
/// </summary>
public sealed class GameMenuBattleGUI : Game
{
    public HealthPointsChangedEvent healthChannel = BattleEvents.HealthPointsChanged;

    public static int GetDamageForScore(int score, User attacker, User defender) => BattleRules.GetDamageForScore(score, attacker, defender);

    public override bool IsPvpGame() => false;

    public override void Init(GameInfo gameInfo)
    {
        base.Init(gameInfo);
        Listen(healthChannel, change => HealthPointsChanged(change.UserId, change.Delta, change.IsAttack));
        ShowBattleEffects(gameInfo);
        PlayerHealthSlider?.Init((int)MathF.Floor(gameInfo.User.Health));
        OpponentHealthSlider?.Init((int)MathF.Floor(gameInfo.Opponent.Health));
    }

    /// <summary>Shows the damage the word would do, not its raw score.</summary>
    public override void UpdateScoreLabel(string text, int score, string playerId)
    {
        _highlightedScore = BattleRules.DamageBy(_gameInfo, playerId, score);
        HighlightextValueScore?.Value = string.Format("{0}", _highlightedScore);
        HighlightedTextValue?.Value = text;
    }

    public void HealthPointsChanged(string playerId, float delta, bool isAttack)
    {
        var target = BattleRules.ApplyHealthChange(_gameInfo, _gameState.GameSateRx.Value, playerId, delta, isAttack);
        if (target == null)
        {
            return;
        }

        var isLocal = target == _gameInfo.User;
        (isLocal ? PlayerHealthSlider : OpponentHealthSlider)?.TakeDamage((int)MathF.Floor(delta));
        if (delta < 0)
        {
            (isLocal ? PlayerAvatarParentTransform : OpponentAvatarParentTransform)?.Shake(0.3f, 6f);
        }
    }

    protected override HealthPointsChangedEvent? HealChannel => healthChannel;

    /// <summary>A word strikes the other side's figure (which shakes as it is hit), leaving its name readable.</summary>
    protected override SceneObject? FlightTarget(bool isLocal) => isLocal ? OpponentAvatarParentTransform : PlayerAvatarParentTransform;

    protected override void WordLanded(string word, int score, string playerId, bool isLocal)
    {
        var (attacker, defender) = BattleRules.Sides(_gameInfo, playerId);
        var damage = GetDamageForScore(score, attacker, defender);
        CountBattleWord(word, score, damage, isLocal);
        healthChannel.Raise(playerId, -damage, true);
    }

    /// <summary>The current story level's effect behind the battle, unless the player asked for less motion.</summary>
    private void ShowBattleEffects(GameInfo gameInfo)
    {
        var key = CommonData.storyLevels?.GetLevelConfigurationForLevelId(gameInfo.LevelId).battleEffectsTemplate;
        if (string.IsNullOrEmpty(key) || BattleFxContainer == null || Choices?.ReducedMotion == true
            || CommonData.templates?.menuLookup.TryGetValue(key, out var template) != true)
        {
            return;
        }

        BattleFx = template!(BattleFxContainer);
    }
}
