namespace Quillrush.Services;

/// <summary>
/// The platform game-services sign-in, switched off in this game: nothing is available and every
/// sign-in fails at once, so players are known only by their anonymous account.
/// </summary>
public static class GooglePlayServicesSignIn
{
    public static void InitializeGooglePlayGames()
    {
    }

    public static bool GooglePlayServicesEnabled() => false;

    public static bool CanAutoSignIn() => false;

    public static Task<string> SignIn() => FailTask();

    public static Task<string> LinkAccount() => FailTask();

    public static void SignOut()
    {
    }

    public static Task<string> FailTask() =>
        Task.FromException<string>(new AggregateException(new ApplicationException("Platform sign-in is not available in this game.")));
}
