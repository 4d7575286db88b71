namespace Rickshaw.Platform;

/// <summary>
/// An answer of an outside service that arrives later. The services complete their tasks from the engine's
/// frame (after scheduled calls and routines), so continuations run on the main thread; a routine can also
/// wait for <see cref="IsCompleted"/>.
/// </summary>
public class ServiceTask
{
    private List<Action<ServiceTask>>? _continuations;

    public bool IsCompleted { get; private set; }
    public bool IsFaulted => Exception is not null;
    public Exception? Exception { get; private set; }

    /// <summary>Runs <paramref name="continuation"/> when the task completes (at once if it already has).</summary>
    public void ContinueWith(Action<ServiceTask> continuation)
    {
        if (IsCompleted) { Run(continuation); return; }
        (_continuations ??= new()).Add(continuation);
    }

    internal void Complete(Exception? error = null)
    {
        if (IsCompleted) return;
        Exception = error;
        IsCompleted = true;
        var list = _continuations;
        _continuations = null;
        if (list is null) return;
        foreach (var c in list) Run(c);
    }

    private void Run(Action<ServiceTask> c)
    {
        try { c(this); }
        catch (Exception e) { Engine.Current?.ReportServiceException(e, "service continuation"); }
    }

    /// <summary>An already completed task.</summary>
    public static ServiceTask Done()
    {
        var t = new ServiceTask();
        t.Complete();
        return t;
    }
}

/// <summary>A later answer with a result.</summary>
public class ServiceTask<T> : ServiceTask
{
    public T Result { get; private set; } = default!;

    internal void Complete(T result)
    {
        Result = result;
        Complete();
    }
}
