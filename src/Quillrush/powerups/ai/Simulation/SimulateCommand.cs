namespace Quillrush.AI.Simulation;

/// <summary>What the balancing simulator was asked to run, and whether to print one JSON object instead of a table.</summary>
public sealed record SimulateCommand(SimulationRequest Request, bool Json);

/// <summary>What the campaign simulator was asked to run, and whether to print one JSON object instead of a table.</summary>
public sealed record CampaignCommand(CampaignRequest Request, bool Json);
