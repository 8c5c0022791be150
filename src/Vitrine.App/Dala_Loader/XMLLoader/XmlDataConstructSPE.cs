using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>
/// The home screen builder. For now only its entry point exists, so that the start-up can hand over
/// to it; building the home tiles from "/dataACC.xml" comes with the home screen.
/// </summary>
public sealed class XmlDataConstructSPE : NodeScript
{
    public void StartAPP() { }
}
