namespace Quillrush.Services.Firebase;

/// <summary>The service could not be reached (no network, refused, timed out, or a gateway error).</summary>
public sealed class FirebaseUnreachableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The service answered and refused the request; retrying the same request will not help.</summary>
public sealed class FirebaseRequestException(int statusCode, string message) : Exception(message)
{
    public int StatusCode { get; } = statusCode;
}
