/*
 * Dispatches the command line on its first argument: init-demo writes the demo content and
 * returns, anything else starts the server. RunAsync turns expected failures into exit codes: 2
 * for bad arguments or settings, with the usage text, 3 for an unreachable store, 4 for an address
 * in use. Other exceptions propagate. ServeAsync holds the server open until StopSignal completes,
 * then disposes it before returning 0.
 */
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Connections;
using Vitrine.Server.Storage;

namespace Vitrine.Server;

/// <summary>The command line: run the server, or write the demo content with init-demo.</summary>
internal static class ServerProgram
{
    private const string Usage = """
        Utilisation :
          Vitrine.Server --content DOSSIER (--db FICHIER | --postgres CHAÎNE) [--urls http://127.0.0.1:PORT] [--auto-version]
                         [--Admin:Token=JETON]
          Vitrine.Server init-demo DOSSIER [--open-mode]
        """;

    public static async Task<int> RunAsync(string[] args)
    {
        try
        {
            // With no arguments FirstOrDefault gives null, so the server starts; its settings may
            // still come from files or the environment.
            return args.FirstOrDefault() == "init-demo" ? InitDemo(args[1..]) : await ServeAsync(args);
        }
        catch (Exception error) when (error is ArgumentException or FormatException or DirectoryNotFoundException)
        {
            Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine(Usage);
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

    private static int InitDemo(string[] args)
    {
        var folders = args.Where(arg => !arg.StartsWith("--")).ToList();
        // Options may stand before or after the folder. Two folders, none, or an unknown option
        // throw, which RunAsync turns into exit code 2.
        if (folders.Count != 1 || args.Any(arg => arg.StartsWith("--") && arg != "--open-mode"))
            throw new ArgumentException("init-demo attend un dossier et, au plus, l'option --open-mode.");
        DemoContent.Write(folders[0], openMode: args.Contains("--open-mode"));
        Console.WriteLine($"Contenu de démonstration écrit dans {Path.GetFullPath(folders[0])}");
        return 0;
    }

    private static async Task<int> ServeAsync(string[] args)
    {
        var settings = ServerSettings.Load(args);
        await using var server = await CatalogueServer.StartAsync(ServerSettings.ToOptions(settings), settings, CancellationToken.None);
        Console.WriteLine($"Serveur de catalogue à l'écoute sur {server.BaseAddress}");
        await StopSignal();
        return 0;
    }

    /// <summary>Completes on Ctrl+C or SIGTERM, so that the server stops cleanly and closes its database.</summary>
    private static Task StopSignal()
    {
        var stopped = new TaskCompletionSource();
        void Stop(PosixSignalContext context)
        {
            // Cancelling the default handling keeps the process alive long enough for ServeAsync
            // to dispose the server. TrySetResult makes a repeated signal harmless.
            context.Cancel = true;
            stopped.TrySetResult();
        }
        // ToList creates the registrations now; a lazy Select would register nothing until
        // enumerated. The continuation keeps them referenced until the stop, then disposes them.
        var registrations = new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM }
            .Select(signal => PosixSignalRegistration.Create(signal, Stop)).ToList();
        return stopped.Task.ContinueWith(_ => registrations.ForEach(registration => registration.Dispose()));
    }
}
