/*
 * Unpacks the Debian package into temporary folders, checks the files and dependencies it carries,
 * and runs the installed program headless from there. Unpack and Installed give the program's
 * path, Script writes a scenario, and Run starts any command, the packaging tools included, with
 * the user data folders redirected to the test's own. PackageFact skips the tests when there is no
 * package file to try.
 */
using System.Diagnostics;
using System.Reflection.PortableExecutable;

namespace Vitrine.Desktop.Tests.Packaging;

/// <summary>
/// The Debian package that packaging/deb/build.sh made (its path in VITRINE_TEST_DEB, as .ci/run sets it),
/// unpacked into a throwaway root as dpkg would install it, and the installed program run on the demo.
/// </summary>
public sealed class DebianPackageTests : IDisposable
{
    /// <summary>
    /// Null when the variable is not set. PackageFact skips the tests in that case, which is why
    /// they use Package! without a check.
    /// </summary>
    private static readonly string? Package = Environment.GetEnvironmentVariable("VITRINE_TEST_DEB");
    private readonly string folder = Directory.CreateTempSubdirectory("vitrine-deb-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [PackageFact]
    public void The_package_holds_the_precompiled_program_its_entry_its_icon_and_its_licences()
    {
        var root = Unpack("root");
        var program = Path.Combine(root, "opt", "vitrine");

        // The link is absolute and would lead to the machine's own /opt, not into the unpacked
        // root, so its target is read as text and not followed.
        Assert.Equal("/opt/vitrine/Vitrine.Desktop", new FileInfo(Path.Combine(root, "usr", "bin", "vitrine")).LinkTarget);
        Assert.Contains("Exec=vitrine", File.ReadAllText(Path.Combine(root, "usr", "share", "applications", "vitrine.desktop")));
        Assert.True(File.Exists(Path.Combine(root, "usr", "share", "icons", "hicolor", "scalable", "apps", "vitrine.svg")));
        Assert.Contains("License: MIT", File.ReadAllText(Path.Combine(root, "usr", "share", "doc", "vitrine", "copyright")));
        Assert.True(File.Exists(Path.Combine(program, "THIRD-PARTY-NOTICES.md")));
        Assert.Empty(Directory.GetFiles(program, "*.pdb", SearchOption.AllDirectories));
        // The runtime travels inside, and every assembly of ours carries native code, the entry one too.
        Assert.True(File.Exists(Path.Combine(program, "libcoreclr.so")));
        foreach (var name in new[] { "Vitrine.Desktop", "Vitrine.App", "Vitrine.Platform", "Vitrine.Server" })
        {
            // PEReader takes over the stream and closes it when disposed.
            using var image = new PEReader(File.OpenRead(Path.Combine(program, $"{name}.dll")));
            // This directory of the CLR header points to the precompiled code; an assembly holding
            // only IL has it empty, with size 0.
            Assert.True(image.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{name}.dll n'est pas précompilé");
        }
        // With a field name, dpkg-deb -f prints that control field alone, read from the package
        // file and not from an installed copy.
        var depends = Run("dpkg-deb", "-f", Package!, "Depends").Output;
        foreach (var library in new[] { "libvlc5", "vlc-plugin-base", "libicu72", "libssl3", "libx11-6", "libglx0" })
            Assert.Contains(library, depends);
    }

    [PackageFact]
    public void The_installed_program_runs_the_demo_headless_and_a_new_install_keeps_the_data_and_the_sign_in()
    {
        // No scene or data directory is passed, so the program uses its own scene and the user
        // folders that Run redirects.
        var signIn = Script("signin.txt", "wait\ntype LoginMail demo@vitrine.local\ntype LoginPassword demo\nclick Connexion\nwait\nexpect-shown Orvanne\n");
        var first = Run(Installed(Unpack("v1")), "--headless", "--script", signIn);
        Assert.True(first.Code == 0, first.Errors);

        // Another unpacking stands for an upgrade: the data is in the user's folders, not the program's.
        var again = Run(Installed(Unpack("v2")), "--headless", "--script", Script("again.txt", "wait\nexpect-hidden LoginPanel\nexpect-shown Orvanne\n"));
        Assert.True(again.Code == 0, again.Errors);
        Assert.True(File.Exists(Path.Combine(folder, "home", "vitrine", "dataUserSet.xml")));

        // Uses the copy unpacked just above, without extracting it again.
        var version = Run(Installed(Path.Combine(folder, "v2")), "--version");
        Assert.Equal((0, "Vitrine.Desktop, version 1.0.0\n"), (version.Code, version.Output));
    }

    private string Unpack(string name)
    {
        var root = Path.Combine(folder, name);
        // dpkg -x only extracts the files: it registers nothing, runs no maintainer scripts and
        // can target a folder of the test's own.
        var unpacked = Run("dpkg", "-x", Package!, root);
        Assert.True(unpacked.Code == 0, unpacked.Errors);
        return root;
    }

    private static string Installed(string root) => Path.Combine(root, "opt", "vitrine", "Vitrine.Desktop");

    private string Script(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private (int Code, string Output, string Errors) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // Both folders lead to one place under the test's folder, so runs within a test see each
        // other's data while the real user's stays out of it.
        start.Environment["XDG_DATA_HOME"] = start.Environment["XDG_CACHE_HOME"] = Path.Combine(folder, "home");
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs; otherwise a full one would block it and
        // WaitForExit would not return.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }
}

/// <summary>A test of the built package; skipped, saying why, when no package was named.</summary>
public sealed class PackageFactAttribute : FactAttribute
{
    public PackageFactAttribute()
    {
        // File.Exists is false for null as well as for a path with no file, so an unset variable
        // and a wrong one both lead to a skip. Leaving Skip null lets the test run.
        if (!File.Exists(Environment.GetEnvironmentVariable("VITRINE_TEST_DEB")))
            Skip = "pas de paquet à essayer (VITRINE_TEST_DEB : .ci/run le construit avec packaging/deb/build.sh)";
    }
}
