using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using MimeKit;
using SmtpServer;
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

    private TestSmtp(int port)
    {
        Port = port;
        var options = new SmtpServerOptionsBuilder().ServerName("localhost")
            .Endpoint(endpoint => endpoint.Endpoint(new IPEndPoint(IPAddress.Loopback, port)))
            .Build();
        var services = new SmtpServer.ComponentModel.ServiceProvider();
        services.Add(new Store(this));
        running = new SmtpServer.SmtpServer(options, services).StartAsync(stop.Token);
    }

    public int Port { get; }

    /// <summary>How the n-th mail offered is answered: null accepts it.</summary>
    public Func<int, Task<SmtpResponse?>> Reply { get; set; } = _ => Task.FromResult<SmtpResponse?>(null);

    public IReadOnlyList<MimeMessage> Accepted => [.. accepted];

    /// <summary>Mails offered so far, accepted or not.</summary>
    public int Offered => Volatile.Read(ref offered);

    /// <summary>Starts on a free port (or that one) and returns once it takes connections.</summary>
    public static async Task<TestSmtp> StartAsync(int? port = null)
    {
        var smtp = new TestSmtp(port ?? FreePort());
        for (var deadline = DateTime.UtcNow.AddSeconds(10); ; await Task.Delay(10))
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, smtp.Port);
                return smtp;
            }
            catch (SocketException) when (DateTime.UtcNow < deadline)
            {
            }
        }
    }

    /// <summary>Waits until at least <paramref name="count"/> mails were accepted, and returns them.</summary>
    public async Task<IReadOnlyList<MimeMessage>> WaitForAsync(int count, double seconds = 30)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        while (accepted.Count < count) await arrived.WaitAsync(timeout.Token);
        return Accepted;
    }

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
