using System.Net;
using Microsoft.Extensions.Hosting.Systemd;
using Microsoft.Extensions.Logging.Console;
using Vitrine.Server.Admin;
using Vitrine.Server.Content;
using Vitrine.Server.Endpoints;
using Vitrine.Server.Options;
using Vitrine.Server.Sharing;
using Vitrine.Server.Storage;

namespace Vitrine.Server.Hosting;

/// <summary>Builds the web application: services, logging, listening address, pipeline and paths.</summary>
internal static class ServerApp
{
    public static async Task<WebApplication> BuildAsync(ServerOptions options, IConfiguration? settings)
    {
        var forwarding = KnownProxies.Parse(options.KnownProxies);
        var content = new ContentFolder(options.ContentDir);
        var store = await RecordStores.OpenAsync(options);

        // The empty builder reads no file and no variable: an embedding program's own settings stay its own,
        // and only what the caller passes is read.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            EnvironmentName = Environments.Production,
            ContentRootPath = content.Root,
        });
        if (settings is not null) builder.Configuration.AddConfiguration(settings);
        builder.Services.AddRouting();
        ConfigureLogging(builder.Logging, options, settings);
        if (options.ExtraLogger is { } extra) builder.Logging.AddProvider(extra);
        ConfigureListening(builder.WebHost, options, settings);
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        // The program (an embedding one passes no settings): under systemd, it tells systemd once it listens.
        if (settings is not null) builder.Services.AddSystemd();
        builder.Services.AddReadiness();
        builder.Services.AddSingleton(content);
        // Made by a factory so that the container disposes it when the server stops.
        builder.Services.AddSingleton<IRecordStore>(_ => store);
        builder.Services.AddSingleton(options.Clock);
        builder.Services.AddSingleton<StoreOutageLog>();
        builder.Services.AddSignInLimit();
        var storedHashes = await store.FileHashesAsync();
        builder.Services.AddSingleton(services =>
            FileHashes.Start(content, store, storedHashes, options, services.GetRequiredService<ILogger<FileHashes>>()));
        AddSharing(builder.Services, content, options.Mail);

        var app = builder.Build();
        app.Services.GetRequiredService<IRecordStore>();
        // Made after the store, so disposed before it: it writes to the store until it stops.
        var hashes = app.Services.GetRequiredService<FileHashes>();
        // First, so that everything after sees the client behind the proxy: the limits, the cookie's Secure flag.
        if (forwarding is not null) app.UseForwardedHeaders(forwarding);
        if (options.LogRequests) app.UseMiddleware<RequestLogging>();
        app.UseMiddleware<StoreUnavailableAnswer>();
        if (options.BeforeResponse is { } hook) app.Use(async (context, next) => { await hook(context); await next(context); });
        app.UseRateLimiter();
        var versions = new DocumentVersions();
        app.MapDocuments(content, versions, options.AutoVersion);
        app.MapFiles(content, hashes, versions);
        app.MapRecords();
        app.MapShares();
        app.MapAdmin(options.AdminToken);
        app.MapReadiness();
        return app;
    }

    // The share pages always; the mail sender when there is somewhere to send, SMTP before a pickup folder.
    private static void AddSharing(IServiceCollection services, ContentFolder content, MailOptions mail)
    {
        services.AddSingleton(mail);
        services.AddSingleton(new CatalogueDocuments(content));
        services.AddSingleton<ShareLinks>();
        services.AddSingleton<OutboxSignal>();
        services.AddSingleton<ShareEndpoints.ShareContext>();
        if (!mail.Sends) return;
        services.AddSingleton<IMailDelivery>(mail.SmtpHost is { Length: > 0 }
            ? new SmtpDelivery(mail)
            : new PickupDelivery(Path.GetFullPath(mail.PickupDirectory!)));
        services.AddHostedService<ShareMailSender>();
    }

    private static void ConfigureLogging(ILoggingBuilder logging, ServerOptions options, IConfiguration? settings)
    {
        var minimum = options.MinimumLogLevel;
        logging.ClearProviders();
        logging.SetMinimumLevel(minimum);
        // The framework's own lines (start-up, hosting) are noise next to the request line.
        logging.AddFilter("Microsoft", minimum > LogLevel.Warning ? minimum : LogLevel.Warning);
        // A start that fails (an address in use) is reported by the program in one line, not as a logged stack trace.
        logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        if (settings is not null) logging.AddConfiguration(settings.GetSection("Logging"));
        AddConsole(logging, options.LogFormat ?? (SystemdHelpers.IsSystemdService() ? "systemd" : "simple"));
        // The console is written by the logger's own thread; a request never waits for it, even when the
        // console is slower than the requests come (lines are then dropped, and the count of dropped lines written).
        logging.Services.Configure<ConsoleLoggerOptions>(console => console.QueueFullMode = ConsoleLoggerQueueFullMode.DropWrite);
    }

    private static void AddConsole(ILoggingBuilder logging, string format)
    {
        switch (format)
        {
            case "json":
                // One object a line, UTC times: for a log collector that parses lines.
                logging.AddJsonConsole(console =>
                {
                    console.UseUtcTimestamp = true;
                    console.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
                    console.JsonWriterOptions = new System.Text.Json.JsonWriterOptions { Indented = false };
                });
                break;
            case "systemd":
                // The journal adds its own time; the <N> prefix gives it each line's level.
                logging.AddSystemdConsole();
                break;
            default:
                logging.AddSimpleConsole(console =>
                {
                    console.SingleLine = true;
                    console.TimestampFormat = "yyyy-MM-dd HH:mm:ss ";
                });
                break;
        }
    }

    private static void ConfigureListening(IWebHostBuilder webHost, ServerOptions options, IConfiguration? settings)
    {
        webHost.UseKestrelCore().UseKestrelHttpsConfiguration();
        // The standard Kestrel section (endpoints, certificates) lets an organisation serve HTTPS itself.
        if (settings is not null) webHost.ConfigureKestrel(kestrel => kestrel.Configure(settings.GetSection("Kestrel")));
        if (options.Urls is { } urls) webHost.UseUrls(urls);
        else webHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));
        webHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
    }
}
