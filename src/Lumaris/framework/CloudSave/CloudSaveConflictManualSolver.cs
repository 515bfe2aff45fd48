namespace Lumaris.Framework;

/// <summary>
/// Lets the player choose between the local and the remote save: a request raises the two events for a view to
/// show the saves' information and its popup, and settles when the view calls one of the three choices. At most
/// one request is pending; a new one rejects the previous.
/// </summary>
public class CloudSaveConflictManualSolver
{
    public const string PREVIOUS_REJECTED = "Requested another solution. Previous promise is being rejected.";
    public const string NOT_REQUESTED = "Promise was not set. Call the 'RequestSolution' method before any action.";
    public const string ANSWERED_TWICE = "Cannot resolve the conflict twice.";

    private TaskCompletionSource<CloudSaveConflictResult> pending;

    /// <summary>The local header, then the remote one.</summary>
    public event Action<ISaveFileHeader, ISaveFileHeader> ShowSaveInformationRequested;

    public event Action ShowPopupRequested;

    /// <summary>True while a request waits for the player.</summary>
    public bool IsWaiting => pending != null && !pending.Task.IsCompleted;

    public Task<CloudSaveConflictResult> RequestSolution(ISaveFileHeader local, ISaveFileHeader remote)
    {
        this.Log("Requesting Solution");
        if (IsWaiting)
        {
            pending.Reject(PREVIOUS_REJECTED);
        }

        // Continuations run off this call, so a view answering at once does not run the caller's code inside it.
        pending = new TaskCompletionSource<CloudSaveConflictResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        Task<CloudSaveConflictResult> promise = pending.Task;
        ShowSaveInformationRequested?.Invoke(local, remote);
        ShowPopupRequested?.Invoke();
        return promise;
    }

    public void SelectLocal() => Resolve(CloudSaveConflictSolution.Local);

    public void SelectRemote() => Resolve(CloudSaveConflictSolution.Remote);

    public void Cancel() => Resolve(CloudSaveConflictSolution.Cancel);

    private void Resolve(CloudSaveConflictSolution solution)
    {
        if (pending == null)
        {
            this.LogError(NOT_REQUESTED);
            return;
        }

        if (!pending.TrySetResult(new CloudSaveConflictResult(solution, true)))
        {
            this.LogError(ANSWERED_TWICE);
        }
    }
}
