namespace Quillrush.Services;

public enum DependencyStatus
{
    Available,
    UnavailableMissing,
    UnavailableOther,
}

/// <summary>
/// Readiness of the remote-service layer (sign-in, database, storage). Our client needs nothing
/// installed, so it is ready at once unless a check says otherwise.
/// </summary>
public static class RemoteServices
{
    public static Func<DependencyStatus> CheckDependencies { get; set; } = () => DependencyStatus.Available;

    public static Func<Task<DependencyStatus>> FixDependenciesAsync { get; set; } =
        () => Task.FromResult(DependencyStatus.Available);
}
