namespace Quillrush.AI.Simulation.Chart;

/// <summary>One story game's win rate for one player skill.</summary>
public readonly record struct WinRateCell(int Level, int Game, float Skill, double WinRate);

/// <summary>Where a campaign stood at the end of one story level: the hero's average level and the hours waited for lives so far.</summary>
public readonly record struct LevelEnd(int Level, float Skill, double HeroLevel, double WaitingHours);

/// <summary>What the balance chart draws: win rates by level, game and skill, and (for a campaign) each level's end.</summary>
public sealed record BalanceTable(string Title, IReadOnlyList<float> Skills, IReadOnlyList<WinRateCell> Cells, IReadOnlyList<LevelEnd> LevelEnds)
{
    public int Levels => Cells.Count == 0 ? 0 : Cells.Max(c => c.Level);

    public int Games => Cells.Count == 0 ? 0 : Cells.Max(c => c.Game);

    public double? WinRate(int level, int game, float skill) =>
        Cells.Where(c => c.Level == level && c.Game == game && c.Skill == skill).Select(c => (double?)c.WinRate).FirstOrDefault();

    /// <summary>The chart of whole stories played at several skills.</summary>
    public static BalanceTable Of(string title, IReadOnlyList<CampaignResult> campaigns) => new(
        title,
        [.. campaigns.Select(c => c.Request.PlayerSkill)],
        [.. campaigns.SelectMany(c => c.Games.Select(g => new WinRateCell(g.Level, g.Game, c.Request.PlayerSkill, g.WinRate)))],
        [.. campaigns.SelectMany(c => c.LevelEndHeroLevels.Select((hero, i) => new LevelEnd(i + 1, c.Request.PlayerSkill, hero, c.LevelEndWaitingHours[i])))]);

    /// <summary>The chart of a sweep of single games: no campaign, so no level ends.</summary>
    public static BalanceTable Of(string title, IReadOnlyList<SimulationResult> sweep) => new(
        title,
        [.. sweep.Select(r => r.Request.PlayerSkill).Distinct()],
        [.. sweep.Select(r => new WinRateCell(r.Request.Level, r.Request.Game, r.Request.PlayerSkill, r.PlayerWinRate))],
        []);
}
