using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using Vitrine.Server.Options;

namespace Vitrine.Server.Sharing;

/// <summary>Where mails go: one connection a batch, each mail sent on it in turn.</summary>
internal interface IMailDelivery
{
    Task<IMailConnection> ConnectAsync(CancellationToken ct);
}

internal interface IMailConnection : IAsyncDisposable
{
    /// <summary>Completes once the mail is accepted; a refusal or a broken connection throws.</summary>
    Task SendAsync(MimeMessage message, CancellationToken ct);
}

/// <summary>Mails handed to an SMTP server (MailKit), authenticated when a user is set.</summary>
internal sealed class SmtpDelivery(MailOptions options) : IMailDelivery
{
    public async Task<IMailConnection> ConnectAsync(CancellationToken ct)
    {
        var client = new SmtpClient();
        try
        {
            var (socket, port) = options.Security switch
            {
                SmtpSecurity.Tls => (SecureSocketOptions.SslOnConnect, 465),
                SmtpSecurity.StartTls => (SecureSocketOptions.StartTls, 587),
                _ => (SecureSocketOptions.None, 25),
            };
            await client.ConnectAsync(options.SmtpHost!, options.SmtpPort > 0 ? options.SmtpPort : port, socket, ct);
            if (options.User is { Length: > 0 } user) await client.AuthenticateAsync(user, options.Password ?? "", ct);
            return new Connection(client);
        }
        catch
        {
            client.Dispose();
            throw;
        }
    }

    private sealed class Connection(SmtpClient client) : IMailConnection
    {
        public Task SendAsync(MimeMessage message, CancellationToken ct) => client.SendAsync(message, ct);

        public async ValueTask DisposeAsync()
        {
            try
            {
                if (client.IsConnected) await client.DisconnectAsync(quit: true);
            }
            catch (Exception error) when (error is IOException or MailKit.ProtocolException)
            {
                // the mails are sent; a goodbye that fails changes nothing
            }
            client.Dispose();
        }
    }
}

/// <summary>
/// Mails written as .eml files into a folder, for a server without SMTP (the embedded demo): a file
/// appears whole, written beside and renamed into place.
/// </summary>
internal sealed class PickupDelivery(string folder) : IMailDelivery, IMailConnection
{
    public Task<IMailConnection> ConnectAsync(CancellationToken ct)
    {
        Directory.CreateDirectory(folder);
        return Task.FromResult<IMailConnection>(this);
    }

    public async Task SendAsync(MimeMessage message, CancellationToken ct)
    {
        var name = $"{message.Date.UtcDateTime:yyyyMMdd-HHmmss}-{Guid.NewGuid():N}.eml";
        var partial = Path.Combine(folder, "." + name + ".tmp");
        await message.WriteToAsync(partial, ct);
        File.Move(partial, Path.Combine(folder, name));
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

/// <summary>What a failed delivery means: a permanent 5xx refusal, or something worth trying again.</summary>
internal static class MailFailures
{
    public static bool IsPermanent(Exception error) => error is SmtpCommandException { StatusCode: var code } && (int)code >= 500;

    /// <summary>The reason kept with the mail: the server's reply with its code, else the error's message.</summary>
    public static string Reason(Exception error) => error switch
    {
        SmtpCommandException refused => $"{(int)refused.StatusCode} {refused.Message}",
        _ => error.Message,
    };
}
