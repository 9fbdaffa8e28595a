namespace Quillrush.Server.Persistence;

/// <summary>The shared database could not be reached or refused the server; the message never carries its password.</summary>
public sealed class StoreUnreachableException(string message, Exception? inner = null) : Exception(message, inner);
