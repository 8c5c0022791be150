using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>
/// The start-up's cover over the empty main screen, from the first frame until there is something to
/// see. The synchroniser hides it with its own screen (its HideAtEnd); this hides it once the loader has
/// gone into open mode (whose builders need no synchronisation screen), or, whatever happened, once the
/// stage has nothing left to do.
/// </summary>
public sealed class StartCover : NodeScript
{
    public XmlDataLoader_VER Loader = null!;

    protected override void OnFrame()
    {
        if (Loader.validate || Stage.IsIdle) Node.Hide();
    }
}
