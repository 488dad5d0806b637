using System.Runtime.ExceptionServices;

namespace Lanekeep.Desktop;

/// <summary>
/// One thread that runs the engine's frames for the window host, one job at a time, so a frame can be worked
/// out while the window's thread waits for the last one to reach the screen. Always the same thread: whatever
/// the engine keeps per thread stays put. A job's exception comes out of <see cref="Wait"/>.
/// </summary>
internal sealed class EngineThread : IDisposable
{
    private readonly Thread _thread;
    private readonly SemaphoreSlim _start = new(0), _done = new(0);
    private Action? _job;
    private ExceptionDispatchInfo? _failure;
    private volatile bool _stopping;

    private bool Busy { get; set; }

    public EngineThread()
    {
        // As deep as the main thread's stack: scenes are built and copied recursively.
        _thread = new Thread(Loop, 8 * 1024 * 1024) { IsBackground = true, Name = "engine" };
        _thread.Start();
    }

    public void Start(Action job)
    {
        if (Busy) throw new InvalidOperationException("the engine thread is still running a job");
        _job = job;
        Busy = true;
        _start.Release();
    }

    /// <summary>Waits for the running job, if any, and rethrows what it threw.</summary>
    public void Wait()
    {
        if (!Busy) return;
        _done.Wait();
        Busy = false;
        var failure = _failure;
        _failure = null;
        failure?.Throw();
    }

    private void Loop()
    {
        while (true)
        {
            _start.Wait();
            if (_stopping) return;
            try { _job!(); }
            catch (Exception e) { _failure = ExceptionDispatchInfo.Capture(e); }
            _job = null;
            _done.Release();
        }
    }

    public void Dispose()
    {
        try { Wait(); }
        catch (Exception e) { Lanekeep.Engine.Log.Debug($"engine thread: a last frame failed while closing ({e.Message})"); }
        _stopping = true;
        _start.Release();
        _thread.Join(TimeSpan.FromSeconds(5));
        _start.Dispose();
        _done.Dispose();
    }
}
