using Quillrush.Engine.Hosting;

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
    private static readonly HostSlot<Func<DependencyStatus>> CheckDependenciesSlot = new(() => () => DependencyStatus.Available);

    public static Func<DependencyStatus> CheckDependencies
    {
        get => CheckDependenciesSlot.Value;
        set => CheckDependenciesSlot.Value = value;
    }

    private static readonly HostSlot<Func<Task<DependencyStatus>>> FixDependenciesAsyncSlot = new(() => () => Task.FromResult(DependencyStatus.Available));

    public static Func<Task<DependencyStatus>> FixDependenciesAsync
    {
        get => FixDependenciesAsyncSlot.Value;
        set => FixDependenciesAsyncSlot.Value = value;
    }
}
