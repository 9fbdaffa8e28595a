using Quillrush.Server.GameServer.Matches;

namespace Quillrush.Server.GameServer.Battle;

/// <summary>Ratings the server keeps; never taken from a client.</summary>
public interface IRatingBook
{
    double Rating(string userId);

    /// <summary>Records a finished battle; returns each side's rating change in whole points.</summary>
    (int First, int Second) Record(string firstUserId, string secondUserId, double firstScore);
}

/// <summary>What a battle needs from the rest of the server.</summary>
public sealed record BattleServices(IHeroRecords Heroes, IWordDictionary Dictionary, Func<LetterBoard> DealBoard, IRatingBook Ratings,
    Random Random, ILogger Logger, SpellBook Spells)
{
    /// <summary>Where faults met while handling players' messages go; the server shares one among all its battles.</summary>
    public FaultLog Faults { get; init; } = new(Logger, TimeProvider.System);

    /// <summary>Where the players' emotes go; none drops them.</summary>
    public IMatchEmotes? Emotes { get; init; }

    /// <summary>Where a battle's end is applied (ratings, results): by default at once; the server does it off the match's tick.</summary>
    public IMatchOutcomes Outcomes { get; init; } = MatchOutcomes.Inline;

    public RefereeServices ForReferee() => new(Heroes, Dictionary, DealBoard, Random, Spells, new RefereeLog(Logger, Faults));

    private sealed class RefereeLog(ILogger logger, FaultLog faults) : IRefereeLog
    {
        public void Note(string text) => logger.LogInformation("{Note}", text);

        public void Warn(string text) => logger.LogWarning("{Note}", text);

        public void Fault(Exception fault, string context) => faults.Report(fault, context);
    }
}
