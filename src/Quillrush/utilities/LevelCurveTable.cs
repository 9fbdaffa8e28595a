using Quillrush.Protocol;

namespace Quillrush.Utilities;

/// <summary>One named list of numbers; entry 0 belongs to level 1.</summary>
public sealed class LevelCurve
{
    public string name = string.Empty;
    public List<float> values = [];
}

/// <summary>
/// Named per-level curves: the value of a curve at level L is its L-th entry, a level past the end reads
/// the last entry, and a name that no curve has reads -1.
/// </summary>
public sealed class LevelCurveTable
{
    public const float UnknownCurve = HeroProgression.UnknownCurve;

    public List<LevelCurve> curves = [];

    public float GetValue(string curveName, int level)
    {
        var curve = curves.FirstOrDefault(c => c.name == curveName);
        return curve == null ? UnknownCurve : HeroProgression.ValueAt(curve.values, level);
    }

    /// <summary>Loads a table and checks that every required curve is there, non-empty and within its range.</summary>
    public static LevelCurveTable Load(string path, IReadOnlyDictionary<string, (float Min, float Max)> requiredCurves)
    {
        var table = ContentFile.Read<LevelCurveTable>(path);
        var checks = new ContentChecks(path);
        table.curves ??= [];
        for (var i = 0; i < table.curves.Count; i++)
        {
            var curve = table.curves[i];
            checks.RequireText(curve?.name, $"curves[{i}].name");
            checks.Require(curve?.values is { Count: > 0 }, $"curves[{i}].values", "must hold at least one number");
        }

        foreach (var (name, (min, max)) in requiredCurves)
        {
            var curve = table.curves.FirstOrDefault(c => c?.name == name);
            if (curve?.values == null)
            {
                checks.Fail($"curves[\"{name}\"]", "is missing");
                continue;
            }

            for (var i = 0; i < curve.values.Count; i++)
            {
                checks.RequireRange(curve.values[i], min, max, $"curves[\"{name}\"].values[{i}]");
            }
        }

        checks.ThrowIfAny();
        return table;
    }
}
