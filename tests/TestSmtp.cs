using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using MimeKit;
using System.IO.Pipelines;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using SmtpServer;
using SmtpServer.IO;
using SmtpServer.Net;
using SmtpServer.Protocol;
using SmtpServer.Storage;

namespace Vitrine.Tests;

/// <summary>
/// A real SMTP server on 127.0.0.1 in the test process. Every mail handed to it is asked of
/// <see cref="Reply"/> (by its number, from 1), which accepts it (null) or refuses it with a reply; the
/// accepted ones are kept, in order of arrival.
/// </summary>
internal sealed class TestSmtp : IAsyncDisposable
{
    private readonly CancellationTokenSource stop = new();
    private readonly Task running;
    private readonly ConcurrentQueue<MimeMessage> accepted = new();
    private readonly SemaphoreSlim arrived = new(0);
    private int offered;

    // Listening from the start on a port of its own: a port merely found free could be taken meanwhile by
    // another test's server, which would then receive this one's mails.
    private TestSmtp()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var options = new SmtpServerOptionsBuilder().ServerName("localhost")
            .Endpoint(endpoint => endpoint.Endpoint(new IPEndPoint(IPAddress.Loopback, Port)))
            .Build();
        var services = new SmtpServer.ComponentModel.ServiceProvider();
        services.Add(new Store(this));
        services.Add(new Listeners(listener));
        running = new SmtpServer.SmtpServer(options, services).StartAsync(stop.Token);
    }

    public int Port { get; }

    /// <summary>How the n-th mail offered is answered: null accepts it.</summary>
    public Func<int, Task<SmtpResponse?>> Reply { get; set; } = _ => Task.FromResult<SmtpResponse?>(null);

    public IReadOnlyList<MimeMessage> Accepted => [.. accepted];

    /// <summary>Mails offered so far, accepted or not.</summary>
    public int Offered => Volatile.Read(ref offered);

    /// <summary>Starts on a port of its own; connections are taken from the moment it returns.</summary>
    public static TestSmtp Start() => new();

    /// <summary>Waits until at least <paramref name="count"/> mails were accepted, and returns them.</summary>
    public async Task<IReadOnlyList<MimeMessage>> WaitForAsync(int count, double seconds = 30)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        while (accepted.Count < count) await arrived.WaitAsync(timeout.Token);
        return Accepted;
    }

    /// <summary>A loopback port found free, for a program that binds it itself.</summary>
    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        try
        {
            await running;
        }
        catch (OperationCanceledException)
        {
        }
    }

    // Replies go out without Nagle's delay, as a mail server's do: they are small writes in a row, and each
    // would otherwise wait for the acknowledgement of the one before.
    private sealed class Listeners(TcpListener listener) : IEndpointListenerFactory
    {
        public IEndpointListener CreateListener(IEndpointDefinition definition) => new Listener(listener);
    }

    private sealed class Listener(TcpListener listener) : IEndpointListener
    {
        public async Task<ISecurableDuplexPipe> GetPipeAsync(ISessionContext context, CancellationToken cancellationToken)
        {
            var client = await listener.AcceptTcpClientAsync(cancellationToken);
            client.NoDelay = true;
            context.Properties[EndpointListener.RemoteEndPointKey] = client.Client.RemoteEndPoint;
            return new PlainPipe(client);
        }

        public void Dispose() => listener.Stop();
    }

    /// <summary>A connection without TLS, which is all the tests use.</summary>
    private sealed class PlainPipe(TcpClient client) : ISecurableDuplexPipe
    {
        public PipeReader Input { get; } = PipeReader.Create(client.GetStream());

        public PipeWriter Output { get; } = PipeWriter.Create(client.GetStream());

        public bool IsSecure => false;

        public SslProtocols SslProtocol => SslProtocols.None;

        public Task UpgradeAsync(X509Certificate certificate, SslProtocols protocols, CancellationToken cancellationToken = default) =>
            throw new NotSupportedException();

        public void Dispose() => client.Dispose();
    }

    private sealed class Store(TestSmtp smtp) : IMessageStore
    {
        public async Task<SmtpResponse> SaveAsync(
            ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            var refusal = await smtp.Reply(Interlocked.Increment(ref smtp.offered));
            if (refusal is not null) return refusal;
            smtp.accepted.Enqueue(await MimeMessage.LoadAsync(new MemoryStream(buffer.ToArray()), cancellationToken));
            smtp.arrived.Release();
            return SmtpResponse.Ok;
        }
    }
}
