namespace Quillrush.Utilities;

/// <summary>A bundle that is damaged or hostile: truncated, or naming a path or size it may not.</summary>
public sealed class BundleFormatException(string message) : Exception(message);
