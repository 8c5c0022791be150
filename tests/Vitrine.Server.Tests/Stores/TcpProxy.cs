/*
 * Relays bytes between clients on one loopback port and a target port on the same machine. Restore
 * starts a background accept loop, and each accepted client gets a relay task with its own
 * connection to the target. Cut cancels the token those tasks share, stops the listener and
 * disposes the sockets recorded in the list. Call Restore again only after Cut, because it
 * replaces the listener and token source without stopping the old ones.
 */
using System.Net;
using System.Net.Sockets;

namespace Vitrine.Server.Tests;

/// <summary>
/// A loopback TCP relay to a real server that a test can cut and restore, so that the database "goes
/// away" and "comes back" while the catalogue server runs. Cutting closes every relayed connection.
/// </summary>
internal sealed class TcpProxy : IAsyncDisposable
{
    private readonly IPEndPoint target;
    private readonly List<TcpClient> open = [];
    private TcpListener? listener;
    private CancellationTokenSource running = new();

    public TcpProxy(int targetPort)
    {
        target = new IPEndPoint(IPAddress.Loopback, targetPort);
        // Binding to port 0 makes the system choose a free port. The probe stops at once so that
        // Restore can bind that number, which clients keep using across cuts.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Restore();
    }

    public int Port { get; }

    public void Restore()
    {
        // A cancelled source cannot be reset by Cut's caller, so each restore needs a new one.
        running = new CancellationTokenSource();
        listener = new TcpListener(IPAddress.Loopback, Port);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        _ = AcceptAsync(listener, running.Token);
    }

    public void Cut()
    {
        running.Cancel();
        listener?.Stop();
        // Relay tasks add to this list concurrently, hence the lock.
        lock (open)
        {
            foreach (var client in open) client.Dispose();
            open.Clear();
        }
    }

    public ValueTask DisposeAsync()
    {
        Cut();
        return ValueTask.CompletedTask;
    }

    private async Task AcceptAsync(TcpListener server, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient incoming;
            try
            {
                incoming = await server.AcceptTcpClientAsync(stop);
            }
            catch (Exception error) when (error is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = RelayAsync(incoming, stop);
        }
    }

    private async Task RelayAsync(TcpClient incoming, CancellationToken stop)
    {
        var outgoing = new TcpClient();
        lock (open)
        {
            open.Add(incoming);
            open.Add(outgoing);
        }
        try
        {
            await outgoing.ConnectAsync(target, stop);
            using var both = CancellationTokenSource.CreateLinkedTokenSource(stop);
            // One direction ending is enough: if the server closes, the second copy completes and
            // the finally block disposes both sockets, which ends the first.
            await Task.WhenAny(
                incoming.GetStream().CopyToAsync(outgoing.GetStream(), both.Token),
                outgoing.GetStream().CopyToAsync(incoming.GetStream(), both.Token));
        }
        catch (Exception error) when (error is OperationCanceledException or SocketException or IOException or ObjectDisposedException)
        {
        }
        finally
        {
            incoming.Dispose();
            outgoing.Dispose();
        }
    }
}
