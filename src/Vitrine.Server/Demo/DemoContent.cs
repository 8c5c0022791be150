using Vitrine.Server.Content;

namespace Vitrine.Server.Demo;

/// <summary>
/// Writes the demo content (what init-demo does): Thermévia's catalogue, home, users and personal
/// catalogues, with generated PDFs and pictures and the clip kept in the server assembly.
/// </summary>
public static class DemoContent
{
    /// <summary>The application version that the demo's ver.xml expects (its second value).</summary>
    public const string AppVersion = "1.0";

    /// <summary>The demo organisation's address, which its shares' mails come from.</summary>
    public const string MailFrom = "Thermévia <contact@thermevia.example>";

    /// <summary>
    /// Writes the content into <paramref name="dir"/>, replacing the demo's own files there. ver.xml is
    /// written last, so its presence tells that an earlier write went to the end.
    /// </summary>
    public static void Write(string dir, bool openMode)
    {
        var files = Path.Combine(dir, "files");
        Directory.CreateDirectory(files);
        Directory.CreateDirectory(Path.Combine(dir, "perso"));
        var branches = DemoCatalogue.Create();
        DemoFiles.Write(files, branches, DemoPeople.HomeTiles);
        WriteDocuments(dir, branches);
        // Last, since the data version is computed from everything else.
        var version = DataVersion.Compute(new ContentFolder(dir));
        DemoDocuments.Save(DemoDocuments.Version(version, AppVersion, openMode ? "1" : "2"), Path.Combine(dir, "ver.xml"));
    }

    private static void WriteDocuments(string dir, IReadOnlyList<DemoBranch> branches)
    {
        DemoDocuments.Save(DemoDocuments.Catalogue(branches), Path.Combine(dir, "data.xml"));
        DemoDocuments.Save(DemoDocuments.Home(DemoPeople.HomeTiles), Path.Combine(dir, "dataACC.xml"));
        DemoDocuments.Save(DemoDocuments.Users(DemoPeople.Users), Path.Combine(dir, "dataUSR.xml"));
        var items = branches.SelectMany(branch => branch.Category.AllItems).ToDictionary(item => item.Title);
        foreach (var user in DemoPeople.Users)
        {
            var chosen = user.PersonalItemTitles.Select(title => items[title]);
            DemoDocuments.Save(DemoDocuments.PersonalCatalogue(user, chosen), Path.Combine(dir, "perso", user.Id + ".xml"));
        }
    }
}
