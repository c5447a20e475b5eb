using System.Collections.Concurrent;
using Raylib_cs;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.RaylibWindow;

/// <summary>
/// Reads pictures from their files into memory, sized as they will be kept (see
/// <see cref="PictureScale"/>), on a few worker threads that start as soon as the game asks for
/// a sprite: a scene's pictures decode while the scene builds, and the window's thread only
/// turns them into textures. The window's thread helps with what is still waiting when it
/// needs a picture, so nothing waits on an idle queue.
/// </summary>
internal sealed unsafe class PictureDecoder : IDisposable
{
    /// <summary>A picture in memory, 8-bit RGBA, with the texels kept per pixel of its file and whether it is opaque throughout.</summary>
    public readonly record struct Decoded(Raylib_cs.Image Image, float ScaleX, float ScaleY, bool Opaque);

    private sealed class Job(string path, float pixelsPerUnit)
    {
        public readonly string Path = path;
        public readonly float PixelsPerUnit = pixelsPerUnit;
        public readonly TaskCompletionSource<Decoded?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _claimed;
        public bool Claim() => Interlocked.Exchange(ref _claimed, 1) == 0;
    }

    private float _largestViewHeight;
    /// <summary>Set once the screen's size is known: the workers read nothing before it.</summary>
    private readonly ManualResetEventSlim _sized = new(false);
    private readonly ConcurrentDictionary<string, Job> _jobs = new(StringComparer.Ordinal);
    private readonly BlockingCollection<Job> _queue = new(new ConcurrentQueue<Job>());
    private readonly Thread[] _workers;
    /// <summary>The jobs finished, in the order they finished (those still held by <see cref="_jobs"/> are not taken yet).</summary>
    private readonly ConcurrentQueue<Job> _read = new();
    /// <summary>Released once for each picture read by a worker (the window's thread may wait on it).</summary>
    private readonly SemaphoreSlim _readByWorker = new(0);
    /// <summary>
    /// Bytes of pictures read ahead and not yet taken. The workers pause above a budget, so a
    /// scene with many pictures does not hold them all in memory twice (read and as textures).
    /// </summary>
    private long _waitingBytes;
    private readonly long _budgetBytes;
    private readonly object _budgetGate = new();
    private volatile bool _closed;

    /// <summary>Starts the workers; they read once <see cref="SizeFor"/> has given the screen's size.</summary>
    public PictureDecoder(int workers, long budgetBytes)
    {
        _budgetBytes = budgetBytes;
        _workers = new Thread[Math.Max(0, workers)];
        for (int i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = "picture decoder " + (i + 1) };
            _workers[i].Start();
        }
    }

    /// <summary>Starts the workers for a screen whose size is known.</summary>
    public PictureDecoder(float largestViewHeight, int workers, long budgetBytes) : this(workers, budgetBytes) => SizeFor(largestViewHeight);

    /// <summary>The tallest view the screens allow: pictures are read no finer than it shows. Once, before the first <see cref="Take"/>.</summary>
    public void SizeFor(float largestViewHeight)
    {
        _largestViewHeight = largestViewHeight;
        _sized.Set();
    }

    /// <summary>Starts reading a picture in the background (once per file). Any thread.</summary>
    public void Request(string path, float pixelsPerUnit)
    {
        if (_closed) return;
        var job = new Job(path, pixelsPerUnit);
        if (!_jobs.TryAdd(path, job)) return;
        NativeHeap.BeginLoading();
        try { _queue.Add(job); }
        catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException) { } // closing: the window's thread reads it itself if it still asks
    }

    /// <summary>
    /// The picture, read by a worker or now; null when the file is not a picture. The caller owns
    /// the image (unload it). The window's thread only.
    /// </summary>
    public Decoded? Take(string path, float pixelsPerUnit)
    {
        if (!_jobs.TryRemove(path, out var job)) return Decode(path, pixelsPerUnit);
        // Help with the queue while the worker that holds this picture finishes it.
        while (!job.Done.Task.IsCompleted)
        {
            if (job.Claim()) { Run(job, byWorker: false); break; }
            if (_queue.TryTake(out var other)) { if (other.Claim()) Run(other, byWorker: false); }
            else { job.Done.Task.Wait(); break; }
        }
        var result = job.Done.Task.Result;
        if (result is { } taken) Release(taken);
        return result;
    }

    /// <summary>
    /// A picture a worker has read and nobody has taken, with its path; null when there is none.
    /// The caller owns the image. The window's thread only.
    /// </summary>
    public (string Path, Decoded Picture)? TakeAnyRead()
    {
        while (_read.TryDequeue(out var job))
        {
            // Gone already when a Take had it first.
            if (!_jobs.TryRemove(new KeyValuePair<string, Job>(job.Path, job))) continue;
            if (job.Done.Task.Result is not { } taken) continue; // not a picture: the frame that needs it says so
            Release(taken);
            return (job.Path, taken);
        }
        return null;
    }

    /// <summary>Reads one picture still waiting for a worker, on the calling thread; false when none waits.</summary>
    public bool ReadOneWaiting()
    {
        if (!_sized.IsSet) return false;
        while (_queue.TryTake(out var job))
        {
            if (!job.Claim()) continue;
            Run(job, byWorker: false);
            return true;
        }
        return false;
    }

    /// <summary>Waits until a worker has read a picture, <paramref name="until"/> ends, or the time is up.</summary>
    public void WaitForRead(Task until, int milliseconds)
    {
        if (_readByWorker.Wait(0)) return;
        Task.WaitAny([until, _readByWorker.WaitAsync(milliseconds)]);
    }

    private static long BytesOf(in Decoded d) => (long)d.Image.Width * d.Image.Height * 4;

    private void Release(in Decoded taken)
    {
        lock (_budgetGate)
        {
            _waitingBytes -= BytesOf(taken);
            Monitor.PulseAll(_budgetGate);
        }
    }

    /// <summary>Waits while the pictures read ahead are over the budget; false when closing.</summary>
    private bool WaitForRoom()
    {
        lock (_budgetGate)
        {
            while (_waitingBytes >= _budgetBytes && !_closed) Monitor.Wait(_budgetGate);
            return !_closed;
        }
    }

    private void Work()
    {
        try
        {
            _sized.Wait();
            foreach (var job in _queue.GetConsumingEnumerable())
            {
                if (!WaitForRoom()) break;
                if (job.Claim()) Run(job, byWorker: true);
            }
        }
        catch (ObjectDisposedException) { }
    }

    private void Run(Job job, bool byWorker)
    {
        try
        {
            var decoded = Decode(job.Path, job.PixelsPerUnit);
            if (decoded is { } d) lock (_budgetGate) _waitingBytes += BytesOf(d);
            job.Done.TrySetResult(decoded);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "reading the picture " + job.Path);
            job.Done.TrySetResult(null);
        }
        _read.Enqueue(job);
        if (byWorker) _readByWorker.Release();
    }

    private Decoded? Decode(string path, float pixelsPerUnit)
    {
        if (!_sized.IsSet) throw new InvalidOperationException("pictures are read once the screen's size is known");
        var image = Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0 || image.Data == null)
        {
            Raylib.UnloadImage(image);
            return null;
        }
        int fileW = image.Width, fileH = image.Height;
        var (w, h) = PictureScale.Size(fileW, fileH, PictureScale.For(pixelsPerUnit, _largestViewHeight));
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        if (w != fileW || h != fileH) Raylib.ImageResize(ref image, w, h);
        // Only large pictures are worth looking through: they are the ones that cover much of the view.
        bool opaque = w * h >= 256 * 256 && PictureScale.IsOpaque(new ReadOnlySpan<byte>(image.Data, w * h * 4));
        return new Decoded(image, w / (float)fileW, h / (float)fileH, opaque);
    }

    /// <summary>Stops the workers and frees every picture read and not taken.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _sized.Set();
        _queue.CompleteAdding();
        lock (_budgetGate) Monitor.PulseAll(_budgetGate);
        foreach (var t in _workers) t.Join();
        foreach (var job in _jobs.Values)
        {
            job.Claim();
            if (job.Done.Task.IsCompletedSuccessfully && job.Done.Task.Result is { } left) Raylib.UnloadImage(left.Image);
        }
        _jobs.Clear();
    }
}
