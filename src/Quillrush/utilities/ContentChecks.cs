using System.Globalization;

namespace Quillrush.Utilities;

/// <summary>
/// Collects every problem of one content file, each with the path of its field, so one load reports
/// all that is wrong at once instead of the first crash somewhere later.
/// </summary>
public sealed class ContentChecks(string file)
{
    private readonly List<string> _problems = [];

    public string File { get; } = file;

    public IReadOnlyList<string> Problems => _problems;

    public void Fail(string field, string problem) => _problems.Add($"{field}: {problem}");

    public void Require(bool condition, string field, string problem)
    {
        if (!condition)
        {
            Fail(field, problem);
        }
    }

    public void RequireText(string? value, string field) =>
        Require(!string.IsNullOrWhiteSpace(value), field, "is missing or empty");

    public void RequireRange(double value, double min, double max, string field) =>
        Require(value >= min && value <= max, field, string.Create(CultureInfo.InvariantCulture, $"is {value}, must be within {min}..{max}"));

    public void RequireColour(string? value, string field) =>
        Require(Colour.TryParse(value, out _), field, $"is \"{value}\", must be a colour like \"#RRGGBB\" or \"#RRGGBBAA\"");

    /// <summary>Raises one error listing every problem, when there is any.</summary>
    public void ThrowIfAny()
    {
        if (_problems.Count > 0)
        {
            throw new ContentException($"content file '{File}' is invalid:{Environment.NewLine}  " + string.Join(Environment.NewLine + "  ", _problems));
        }
    }
}
