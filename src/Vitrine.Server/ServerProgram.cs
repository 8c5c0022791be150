/*
 * Turns the command line into one run and its exit code. RunAsync parses the arguments, then
 * either writes the demo folder or serves until a stop signal, and maps the failures it recognises
 * to a message on standard error and a code: 2 for bad arguments or settings, 3 for an unavailable
 * store, 4 for a listening address in use. Other exceptions pass through to the caller.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Connections;
using Vitrine.Server.Demo;
using Vitrine.Server.Storage;

namespace Vitrine.Server;

/// <summary>The command line: run the server, or write the demo content with init-demo.</summary>
internal static class ServerProgram
{
    public static async Task<int> RunAsync(string[] args)
    {
        var parsed = ServerCommandLine.Parse(args);
        if (ProgramCommandLine.Answered(parsed) is { } answered) return answered;
        try
        {
            // Demo gives null unless init-demo was typed; the positional pattern does not match
            // null, so control falls to serving.
            return ServerCommandLine.Demo(parsed) is var (folder, openMode) ? InitDemo(folder, openMode) : await ServeAsync(parsed);
        }
        catch (Exception error) when (error is ArgumentException or FormatException or DirectoryNotFoundException)
        {
            Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine("--help pour l'aide.");
            return 2;
        }
        catch (StoreUnavailableException error)
        {
            Console.Error.WriteLine(error.Message);
            return 3;
        }
        catch (IOException error) when (error.InnerException is AddressInUseException)
        {
            Console.Error.WriteLine("Adresse d'écoute déjà utilisée par un autre programme : choisissez-en une autre avec --urls.");
            return 4;
        }
    }

    private static int InitDemo(string folder, bool openMode)
    {
        DemoContent.Write(folder, openMode);
        Console.WriteLine($"Contenu de démonstration écrit dans {Path.GetFullPath(folder)}");
        return 0;
    }

    private static async Task<int> ServeAsync(ParseResult parsed)
    {
        var settings = ServerSettings.Load(parsed);
        // Settings are read and checked before this line, so a missing one ends the run before
        // anything listens. Leaving the method disposes the server before the 0 is returned.
        await using var server = await CatalogueServer.StartAsync(ServerSettings.ToOptions(settings), settings, CancellationToken.None);
        await StopSignal();
        return 0;
    }

    /// <summary>Completes on Ctrl+C or SIGTERM, so that the server stops cleanly and closes its database.</summary>
    private static Task StopSignal()
    {
        var stopped = new TaskCompletionSource();
        void Stop(PosixSignalContext context)
        {
            // Cancels the signal's default action, which would end the process before the server
            // is disposed.
            context.Cancel = true;
            stopped.TrySetResult();
        }
        // ToList runs the lazy Select now; without it no handler would be registered.
        var registrations = new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM }
            .Select(signal => PosixSignalRegistration.Create(signal, Stop)).ToList();
        return stopped.Task.ContinueWith(_ => registrations.ForEach(registration => registration.Dispose()));
    }
}
