using Quillrush.Engine.Core;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Referee;

namespace Quillrush.Services.Online;

/// <summary>
/// The online battle's spells as the match server reports them. Each state's active spells are compared with the
/// last state's: a spell that appears starts and one that is gone ends, announced on the channel the story
/// battle's powerup service uses, so the same card slots, displays and banner react. The powerup is the
/// caster's card at their hero level, with the server's duration, cool-down and time elapsed.
/// </summary>
public sealed class OnlineSpells(GameInfo gameInfo, PowerupActivatedEvent channel, Func<string, int> heroLevelOf)
{
    private readonly Dictionary<string, Running> _active = [];

    /// <summary>Starts and ends spells to match the server's list (caster's server user id → spell), as of <paramref name="now"/> seconds.</summary>
    public void Follow(IReadOnlyDictionary<string, Spell> activated, float now)
    {
        foreach (var (userId, running) in _active.ToList())
        {
            if (!activated.TryGetValue(userId, out var spell) || spell.Id != running.Powerup.id)
            {
                _active.Remove(userId);
                channel.Raise(running.Powerup, running.Caster, false);
            }
        }

        foreach (var (userId, spell) in activated)
        {
            if (_active.TryGetValue(userId, out var running))
            {
                _active[userId] = running with { ElapsedAtReceipt = spell.Elapsed, ReceivedAt = now };
                continue;
            }

            if (CasterOf(userId) is not { } caster)
            {
                Logger.Warning($"Spell {spell.Id} of an unknown caster {userId}");
                continue;
            }

            var powerup = PowerupOf(spell, heroLevelOf(userId));
            _active[userId] = new Running(powerup, caster, spell.Elapsed, now);
            channel.Raise(powerup, caster, true);
        }
    }

    /// <summary>Moves each active spell's elapsed time on between states, for the displays' bars.</summary>
    public void Tick(float now)
    {
        foreach (var running in _active.Values)
        {
            running.Powerup.elapsed = Math.Min(running.Powerup.duration, running.ElapsedAtReceipt + (now - running.ReceivedAt));
        }
    }

    /// <summary>The card's powerup at the caster's level (its value, look and sound), timed as the server says.</summary>
    public static Powerup PowerupOf(Spell spell, int heroLevel)
    {
        var definition = PowerupLookup.Items?.GetCardItem(spell.Id)?.powerup.powerup;
        var powerup = definition == null ? new Powerup { id = spell.Id, name = spell.Name }
            : PowerupLookup.CardCurves is { } curves ? definition.GetPowerupForLevel(heroLevel, curves) : definition.Clone();
        powerup.duration = spell.Duration;
        powerup.cooldown = spell.CoolDown;
        powerup.elapsed = spell.Elapsed;
        return powerup;
    }

    private User? CasterOf(string userId) =>
        userId == gameInfo.User.UserId ? gameInfo.User : userId == gameInfo.Opponent.UserId ? gameInfo.Opponent : null;

    private sealed record Running(Powerup Powerup, User Caster, float ElapsedAtReceipt, float ReceivedAt);
}
