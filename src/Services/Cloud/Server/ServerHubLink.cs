/*
 * Keeps live document listeners subscribed over one SignalR connection. Subscribe records the
 * listener under a new id and sends "Listen" in the background; snapshots and refusals come back
 * with that id and are routed through the _subscriptions map. The map is the list of what should
 * be live: a lost connection leaves it alone, and ResubscribeAll sends it again. SignalR's own
 * reconnection handles a connection that was once up, while KeepConnecting handles one that never
 * started or has closed.
 */
using System.Collections.Concurrent;
using DinoHatchery.Engine;
using Microsoft.AspNetCore.SignalR.Client;

namespace DinoHatchery.Services;

/// <summary>
/// The client's connection to the server's live hub. Each listener is one subscription; the hub
/// sends its current content first and then every change. When the connection is lost every
/// listener gets an error; once it is back every subscription is made again, so each listener
/// gets the document's current content.
/// </summary>
internal sealed class ServerHubLink : IDisposable
{
    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);

    private readonly HubConnection _connection;
    private readonly Func<string?> _token;
    private readonly ConcurrentDictionary<string, ClientListener> _subscriptions = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim _startGate = new(1, 1);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// 1 while a KeepConnecting loop runs, so that there is at most one.
    /// </summary>
    private int _retrying;
    private long _next;

    private readonly TimeSpan _callLimit;

    public ServerHubLink(Uri server, Func<string?> token, TimeSpan callLimit)
    {
        _token = token;
        _callLimit = callLimit;
        _connection = new HubConnectionBuilder()
            .WithUrl(new Uri(server, CloudWire.HubPath.TrimStart('/')))
            .WithAutomaticReconnect(new KeepTrying())
            .Build();
        // Ten seconds without any message from the server count as a lost connection. The client
        // sends its own ping after three idle seconds.
        _connection.ServerTimeout = TimeSpan.FromSeconds(10);
        _connection.KeepAliveInterval = TimeSpan.FromSeconds(3);
        _connection.On<string, WireDocument>(CloudWire.SnapshotMethod, (sub, doc) =>
        {
            // A snapshot may still arrive after its listener was stopped or removed; it is then
            // ignored.
            if (_subscriptions.TryGetValue(sub, out var l) && !l.Stopped) l.OnStored(doc.ToStored());
        });
        _connection.On<string, WireError>(CloudWire.ListenFailedMethod, (sub, error) =>
        {
            // Removed so that a refused subscription is not sent again on reconnection. SendListen
            // uses the same TryRemove test, so a refusal arriving both ways is reported once.
            if (_subscriptions.TryRemove(sub, out var l)) l.Fail(CloudWire.ToException(error));
        });
        _connection.Reconnecting += _ =>
        {
            foreach (var l in _subscriptions.Values) l.Fail(Lost());
            return Task.CompletedTask;
        };
        _connection.Reconnected += _ => ResubscribeAll();
        _connection.Closed += _ =>
        {
            // Dispose cancels _stop before it closes the connection, so a deliberate close does
            // not start the retry loop.
            if (!_stop.IsCancellationRequested) KeepConnecting();
            return Task.CompletedTask;
        };
    }

    private static CloudException Lost() =>
        new(CloudErrorCode.Unavailable, "The connection to the cloud server was lost; listening again once it is back.");

    /// <summary>Starts listening; the returned handle stops the subscription.</summary>
    public IDisposable Subscribe(ClientListener listener)
    {
        var sub = "s" + Interlocked.Increment(ref _next);
        // Recorded before "Listen" is sent, because the first snapshot can arrive before that call
        // returns and must find its listener.
        _subscriptions[sub] = listener;
        _ = SubscribeAsync(sub, listener);
        return new Subscription(this, sub);
    }

    private async Task SubscribeAsync(string sub, ClientListener listener)
    {
        if (!await EnsureConnected().ConfigureAwait(false))
        {
            // The entry stays in the map after this error, so the retry loop subscribes it once
            // the server can be reached.
            listener.Fail(new CloudException(CloudErrorCode.Unavailable, "The cloud server cannot be reached; listening once it can."));
            KeepConnecting();
            return;
        }
        await SendListen(sub, listener).ConfigureAwait(false);
    }

    private async Task SendListen(string sub, ClientListener listener)
    {
        try
        {
            using var limit = new CancellationTokenSource(_callLimit);
            // The token is read at each sending, so a resubscription uses the sign-in of that
            // moment. A null result means the hub accepted the subscription.
            var error = await _connection.InvokeAsync<WireError?>("Listen", sub, _token(), listener.Collection, listener.Id, limit.Token).ConfigureAwait(false);
            if (error is not null && _subscriptions.TryRemove(sub, out _)) listener.Fail(CloudWire.ToException(error));
        }
        catch (Exception ex) when (ex is not CloudException)
        {
            // The connection went while subscribing: the reconnection subscribes again.
            Log.Debug($"cloud: subscribing to {listener.Path} failed for now: {ex.Message}");
            // While SignalR is reconnecting by itself, the Reconnected handler subscribes again;
            // only a fully closed connection needs the loop.
            if (_connection.State == HubConnectionState.Disconnected) KeepConnecting();
        }
    }

    private async Task<bool> EnsureConnected()
    {
        if (_connection.State == HubConnectionState.Connected) return true;
        // StartAsync may only be called on a disconnected connection, so starts go one at a time
        // and the state is checked again once the gate is held.
        await _startGate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_connection.State == HubConnectionState.Connected) return true;
            if (_connection.State != HubConnectionState.Disconnected) return false; // reconnecting by itself
            // Either disposal or the call limit ends the attempt; both end in false.
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            limit.CancelAfter(_callLimit);
            await _connection.StartAsync(limit.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception ex)
        {
            Log.Debug("cloud: the live hub cannot be reached: " + ex.Message);
            return false;
        }
        finally { _startGate.Release(); }
    }

    /// <summary>Tries to connect again every second until it works, then subscribes everything again.</summary>
    private void KeepConnecting()
    {
        // Later callers can leave at once: the running loop subscribes the whole map, their
        // entries included.
        if (Interlocked.Exchange(ref _retrying, 1) != 0) return;
        _ = Task.Run(async () =>
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    try { await Task.Delay(RetryDelay, _stop.Token).ConfigureAwait(false); }
                    catch (OperationCanceledException) { return; }
                    // With nobody listening the loop ends without connecting; the next Subscribe
                    // connects by itself. The breaks below go on to resubscribe instead.
                    if (_subscriptions.IsEmpty) return;
                    if (_connection.State == HubConnectionState.Connected) break;
                    if (await EnsureConnected().ConfigureAwait(false)) break;
                }
            }
            finally { Volatile.Write(ref _retrying, 0); }
            // Runs after the flag is cleared, so that a connection lost during resubscribing can
            // start a new loop.
            if (!_stop.IsCancellationRequested) await ResubscribeAll().ConfigureAwait(false);
        });
    }

    private async Task ResubscribeAll()
    {
        foreach (var (sub, l) in _subscriptions.ToArray())
            if (!l.Stopped) await SendListen(sub, l).ConfigureAwait(false);
    }

    private void Unsubscribe(string sub)
    {
        // A second Dispose of the handle, or one after a refusal, finds no entry and sends
        // nothing.
        if (!_subscriptions.TryRemove(sub, out _)) return;
        // Without a connection, removing the entry is enough, as it will not be sent again. The
        // continuation reads the exception of a failed send so that it does not surface as
        // unobserved.
        if (_connection.State == HubConnectionState.Connected)
            _ = _connection.SendAsync("Unlisten", sub).ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
    }

    public void Dispose()
    {
        // Cancelled first to stop the retry loop and any start under way; closing then gets at
        // most two seconds.
        _stop.Cancel();
        _subscriptions.Clear();
        try { _connection.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(2)); }
        catch (Exception ex) { Log.Debug("cloud: closing the live hub: " + ex.Message); }
    }

    private sealed class Subscription(ServerHubLink link, string sub) : IDisposable
    {
        public void Dispose() => link.Unsubscribe(sub);
    }

    private sealed class KeepTrying : IRetryPolicy
    {
        /// <summary>
        /// Tries at once, then after 250 ms, then every second. It never returns null, which would
        /// tell SignalR to give up.
        /// </summary>
        public TimeSpan? NextRetryDelay(RetryContext context) =>
            context.PreviousRetryCount switch { 0 => TimeSpan.Zero, 1 => TimeSpan.FromMilliseconds(250), _ => RetryDelay };
    }
}
