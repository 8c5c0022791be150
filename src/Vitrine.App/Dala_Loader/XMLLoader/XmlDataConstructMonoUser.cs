using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>
/// The personal catalogue builder. For now only its entry points exist, so that the user check can hand
/// over to it; building the personal tree comes with the personal catalogue.
/// </summary>
public sealed class XmlDataConstructMonoUser : NodeScript
{
    public void StartAPP() => XMLMenuOffline();

    public void XMLMenuOffline() { }
}
