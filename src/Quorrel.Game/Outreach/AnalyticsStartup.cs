using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Outreach;

/// <summary>
/// Makes sure the analytics client can run and starts it. The check completes on a worker thread of the task
/// system, where it touches only the analytics client and the log, never the scene; the frame goes on meanwhile.
/// </summary>
public sealed class AnalyticsStartup : Component
{
    /// <summary>The completion step of the check, once started (tests wait on it).</summary>
    public Task? completion { get; private set; }

    protected override void Start()
    {
        var client = Services.Analytics(scene);
        Task<DependencyStatus> check;
        try
        {
            check = client.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            check = Task.FromException<DependencyStatus>(e);
        }
        // Never inline: even a check that is already done completes on a worker, as a real one would.
        completion = check.ContinueWith(t => Complete(client, t), CancellationToken.None,
            TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
    }

    private static void Complete(IAnalytics client, Task<DependencyStatus> check)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status == DependencyStatus.Available) client.Initialize();
        else Log.Error($"Could not resolve all analytics dependencies: {status}");
    }
}
