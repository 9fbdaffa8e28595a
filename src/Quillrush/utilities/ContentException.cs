namespace Quillrush.Utilities;

/// <summary>A content file that is missing or wrong; the message names the file and every bad field.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);
