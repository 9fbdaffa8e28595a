/*
 * Turns a JSON element into a Curve and rejects malformed input before the Curve is built. Read
 * walks the object's fields in whatever order they come and hands the key list to ReadKeys, then
 * checks the keys as a whole. The caller's error function makes the exceptions for these checks,
 * so the caller decides their type and can add context.
 */
using System.Text.Json;

namespace Quillrush.AI;

/// <summary>Reads a curve written as {"interpolation": "linear" | "smooth", "keys": [[time, value], ...]}.</summary>
internal static class CurveReader
{
    public static Curve Read(JsonElement element, Func<string, Exception> error)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw error("a curve must be an object with \"keys\" and \"interpolation\"");
        }

        // Linear holds when the field is left out.
        var interpolation = CurveInterpolation.Linear;
        var keys = new List<CurveKey>();
        foreach (var property in element.EnumerateObject())
        {
            switch (property.Name)
            {
                case "interpolation":
                    interpolation = property.Value.GetString() switch
                    {
                        "linear" => CurveInterpolation.Linear,
                        "smooth" => CurveInterpolation.Smooth,
                        _ => throw error("\"interpolation\" must be \"linear\" or \"smooth\""),
                    };
                    break;
                case "keys":
                    keys = ReadKeys(property.Value, error);
                    break;
                default:
                    throw error($"unknown curve field \"{property.Name}\"");
            }
        }

        // Catches both an empty list and a missing "keys" field, since the list starts empty.
        if (keys.Count == 0)
        {
            throw error("a curve needs at least one key");
        }

        for (var i = 1; i < keys.Count; i++)
        {
            // Equal times fail too: with times 0, 0.5, 0.5 the check stops at key 2.
            if (!(keys[i].Time > keys[i - 1].Time))
            {
                throw error($"key times must rise: key {i} at {keys[i].Time} follows {keys[i - 1].Time}");
            }
        }

        return new Curve(keys, interpolation);
    }

    private static List<CurveKey> ReadKeys(JsonElement element, Func<string, Exception> error)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw error("\"keys\" must be a list of [time, value] pairs");
        }

        var keys = new List<CurveKey>();
        foreach (var pair in element.EnumerateArray())
        {
            // The kind is tested first because GetArrayLength throws on anything but an array.
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                || pair[0].ValueKind != JsonValueKind.Number || pair[1].ValueKind != JsonValueKind.Number)
            {
                // Each good pair has added one key, so the count is the zero-based index of the
                // bad pair.
                throw error($"key {keys.Count} must be a [time, value] pair of numbers");
            }

            keys.Add(new CurveKey(pair[0].GetSingle(), pair[1].GetSingle()));
        }

        return keys;
    }
}
