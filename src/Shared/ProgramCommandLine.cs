using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Globalization;
using System.Reflection;

namespace Vitrine;

/// <summary>
/// What both programs' command lines share: help and version in French on standard output (exit 0),
/// settings passed as --Section:Key=Value, and the one wording of the version line. This file is compiled
/// into the program and into the server.
/// </summary>
internal static class ProgramCommandLine
{
    /// <summary>No response files: an argument starting with "@" is a value like any other.</summary>
    public static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    /// <summary>A root command whose unknown arguments are left for <see cref="SettingArgs"/>, and whose help is French.</summary>
    public static RootCommand Root(string description)
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("fr-FR");
        var root = new RootCommand(description) { TreatUnmatchedTokensAsErrors = false };
        var version = root.Options.OfType<VersionOption>().Single();
        version.Description = "affiche la version";
        version.Action = new PrintVersion();
        var help = root.Options.OfType<HelpOption>().Single();
        help.Description = "affiche cette aide";
        help.Action = new PrintHelp();
        return root;
    }

    /// <summary>Answers --help and --version (printed, exit 0); null when the run is a real one.</summary>
    public static int? Answered(ParseResult parsed) =>
        parsed.Action is PrintHelp or PrintVersion ? parsed.Invoke() : null;

    /// <summary>The first parse error, if any (a value missing after an option, an unknown subcommand's argument).</summary>
    public static string? Error(ParseResult parsed) => parsed.Errors.Count > 0 ? parsed.Errors[0].Message : null;

    /// <summary>Every argument the command does not know: each must read --Section:Key=Value.</summary>
    public static IReadOnlyList<string> SettingArgs(ParseResult parsed)
    {
        foreach (var arg in parsed.UnmatchedTokens)
            if (!arg.StartsWith("--", StringComparison.Ordinal) || !arg.Contains('='))
                throw new ArgumentException($"argument inconnu « {arg} » (un réglage s'écrit --Section:Clé=Valeur ; --help pour l'aide)");
        return parsed.UnmatchedTokens;
    }

    /// <summary>"Vitrine.Desktop, version 1.0.0": the assembly's name and its version, the build's commit left out.</summary>
    public static string VersionLine()
    {
        var assembly = Assembly.GetEntryAssembly()!;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0];
        return $"{assembly.GetName().Name}, version {version}";
    }

    /// <summary>The usage of the command asked about: its description, its subcommands, then its options.</summary>
    private sealed class PrintHelp : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            var command = parseResult.CommandResult.Command;
            var path = command.Parents.OfType<Command>().Select(parent => parent.Name).Reverse().Append(command.Name);
            var arguments = string.Concat(command.Arguments.Select(argument => $" <{argument.HelpName ?? argument.Name}>"));
            var output = parseResult.InvocationConfiguration.Output;
            output.WriteLine($"Utilisation : {string.Join(' ', path)}{arguments} [options]{(command is RootCommand ? " [--Section:Clé=Valeur ...]" : "")}");
            output.WriteLine();
            output.WriteLine(command.Description);
            Section(output, "Commandes :", command.Subcommands.Select(sub =>
                (sub.Name + string.Concat(sub.Arguments.Select(argument => $" <{argument.HelpName ?? argument.Name}>")), sub.Description)));
            Section(output, "Options :", command.Options.Where(option => !option.Hidden).Select(option =>
                (string.Join(", ", option.Aliases.Where(alias => alias.StartsWith('-')).Prepend(option.Name)) + (option.HelpName is { } value ? $" <{value}>" : ""), option.Description)));
            return 0;
        }

        private static void Section(TextWriter output, string title, IEnumerable<(string Name, string? Description)> rows)
        {
            var list = rows.ToList();
            if (list.Count == 0) return;
            output.WriteLine();
            output.WriteLine(title);
            var width = list.Max(row => row.Name.Length) + 2;
            foreach (var (name, description) in list) output.WriteLine($"  {name.PadRight(width)}{description}");
        }
    }

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(VersionLine());
            return 0;
        }
    }
}
