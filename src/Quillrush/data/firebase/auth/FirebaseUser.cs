namespace Quillrush.Services.Firebase;

/// <summary>The signed-in (anonymous) user.</summary>
public sealed record FirebaseUser(string UserId);
