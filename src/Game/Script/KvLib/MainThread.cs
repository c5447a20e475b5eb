using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The main-thread job queue: worker threads hand finished work to the game loop here.
/// Every queued job runs once, in the order its append took the lock; jobs queued while the
/// queue drains run in the same frame. The boot makes one for the whole process.
/// </summary>
public sealed class MainThread : Behaviour
{
    private static volatile MainThread? _wkr;
    private readonly Queue<Action> jobs = new();
    private readonly object _gate = new();

    /// <summary>The live job-queue component (the most recently created one).</summary>
    public static MainThread? wkr => _wkr != null ? _wkr : null;

    protected override void Awake() => _wkr = this;

    /// <summary>Appends a job; callable from any thread. Dropped (with a log line) when no queue is alive.</summary>
    public static void AddJob(Action? newJob)
    {
        if (newJob is null) return;
        var w = _wkr;
        if (w is null || !w.IsAlive)
        {
            Log.Warning("MainThread: no job queue is alive; job dropped");
            return;
        }
        w.Enqueue(newJob);
    }

    public void Enqueue(Action job)
    {
        lock (_gate) jobs.Enqueue(job);
    }

    public int PendingJobs { get { lock (_gate) return jobs.Count; } }

    protected override void Update() => Drain();

    /// <summary>Runs queued jobs until the queue is empty; a throwing job ends this frame's drain.</summary>
    public void Drain()
    {
        while (true)
        {
            Action job;
            lock (_gate)
            {
                if (jobs.Count == 0) return;
                job = jobs.Dequeue();
            }
            try { job(); }
            catch (Exception ex)
            {
                Log.Exception(ex, "MainThread job");
                return;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_wkr, this)) _wkr = null;
    }
}
