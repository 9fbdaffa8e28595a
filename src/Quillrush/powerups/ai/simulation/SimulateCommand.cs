namespace Quillrush.AI.Simulation;

/// <summary>
/// What the balancing simulator was asked to run, and whether to print one JSON object instead of a table;
/// with a chart file, every game of the story at each chart skill, drawn to that file.
/// </summary>
public sealed record SimulateCommand(SimulationRequest Request, bool Json, string? ChartFile = null);

/// <summary>
/// What the campaign simulator was asked to run, and whether to print one JSON object instead of a table;
/// with a chart file, the story at each chart skill, drawn to that file.
/// </summary>
public sealed record CampaignCommand(CampaignRequest Request, bool Json, string? ChartFile = null);
