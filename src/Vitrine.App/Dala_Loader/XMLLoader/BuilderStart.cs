namespace Vitrine.App;

/// <summary>
/// The builders' start, in the one order every path keeps: the home screen, the catalogue, then the personal
/// catalogue when someone is signed in (open mode has no personal catalogue).
/// </summary>
public static class BuilderStart
{
    public static void Run(XmlDataConstructSPE home, XmlDataConstructMono catalogue, XmlDataConstructMonoUser? personal)
    {
        home.StartAPP();
        catalogue.StartAPP();
        personal?.XMLMenuOffline();
    }
}
