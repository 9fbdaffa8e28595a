/*
 * Takes the default JSON contract of a type and strips the members not backed by a field, which
 * affects reading as well as writing.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Quillrush.Engine.Core;

/// <summary>Keeps public fields and drops properties, so records save exactly their fields.</summary>
internal sealed class FieldsOnlyResolver : DefaultJsonTypeInfoResolver
{
    public override JsonTypeInfo GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        var info = base.GetTypeInfo(type, options);
        // Lists and plain values are not of the Object kind, and System types keep their
        // properties.
        if (info.Kind != JsonTypeInfoKind.Object || IsFrameworkType(type))
        {
            return info;
        }

        // Going backwards keeps the indexes still to be visited valid after a removal.
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not FieldInfo)
            {
                info.Properties.RemoveAt(i);
            }
        }

        return info;
    }

    private static bool IsFrameworkType(Type type) =>
        type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true;
}
