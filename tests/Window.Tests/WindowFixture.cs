/*
 * Runs test code on the one thread that creates, uses and disposes the window. The constructor
 * blocks until the window has opened or failed; Run then queues a job and blocks until it has
 * finished. Dispose closes the queue, which ends the thread's loop.
 */
using System;
using System.Collections.Concurrent;
using System.Threading;
using System.Threading.Tasks;
using Engine.Raylib;
using Xunit;

namespace Window.Tests;

/// <summary>
/// One window for the in-process tests, owned by a dedicated thread: the GL context and every
/// world live there, so tests hand it work and wait for the result.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread? thread;
    private WindowHost? host;
    private Exception? openError;

    public WindowFixture()
    {
        // Leaves host and thread null; tests marked WindowFact are skipped in this case.
        if (!DisplayProbe.Available(out _)) return;
        using var opened = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            try { host = new WindowHost(new WindowOptions { Audio = true }); }
            catch (Exception e) { openError = e; }
            // Set after a failure too, or the constructor would wait forever.
            opened.Set();
            if (host is null) return;
            foreach (var job in work.GetConsumingEnumerable()) job();
            host.Dispose();
        })
        { IsBackground = true, Name = "Window tests" };
        thread.Start();
        opened.Wait();
    }

    /// <summary>
    /// Must not be called from inside a job: the window's thread would wait for work only it can
    /// do.
    /// </summary>
    public T Run<T>(Func<WindowHost, T> job)
    {
        if (host is null) throw new InvalidOperationException($"The test window did not open: {openError?.Message}");
        var done = new TaskCompletionSource<T>();
        work.Add(() =>
        {
            try { done.SetResult(job(host)); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // Jobs already queued still run before the loop ends and the host is disposed.
        work.CompleteAdding();
        thread?.Join(TimeSpan.FromSeconds(20));
    }
}

/// <summary>
/// xUnit shares one fixture among the classes of this collection and does not run them in parallel.
/// </summary>
[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;
