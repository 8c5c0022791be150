using System.Globalization;
using System.Xml;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Storage;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// The favourites: the item keys of the liked items, oldest first, kept in "/fav.xml" as "&lt;xml&gt;" +
/// the keys + "&lt;/xml&gt;", rewritten whole after every change. A key may be there more than once.
/// </summary>
public sealed class favXMLData : NodeScript
{
    public const string FileName = "/fav.xml";
    /// <summary>Where a favourites file that cannot be read is kept aside, so that the next like does not overwrite it.</summary>
    public const string UnreadableName = "/fav.xml.illisible";

    /// <summary>The favourites count.</summary>
    public TextLabel? info_loc;
    public List<string> fav = new();
    private string dataSTR = "";
    public XmlTree favShema = Documents.Empty();

    protected override void OnStart()
    {
        if (ReadFile(Stage.Data, out var fault) is { } stored)
        {
            favShema = stored;
            foreach (var entry in favShema.SelectAll("/xml/data")) fav.Add(entry.OuterMarkup);
            dataSTR = favShema.Markup;
        }
        else if (fault is not null) SetAside(fault);
        ShowCount();
    }

    /// <summary>The stored favourites document; null when there is none or, with <paramref name="fault"/> saying why, when it does not parse.</summary>
    public static XmlTree? ReadFile(DataDir data, out string? fault)
    {
        fault = null;
        return data.Exists(FileName) ? XmlTree.TryLoad(data.PathOf(FileName), out fault) : null;
    }

    public void AddsavFav(string id)
    {
        fav.Add(id);
        dataSTR = Documents.KeyList(fav);
        WriteXMLFAV(dataSTR);
    }

    /// <summary>Removes every entry equal to the key; when there was none, nothing is written.</summary>
    public void RemovesavFav(string id)
    {
        if (fav.RemoveAll(entry => entry == id) == 0) return;
        dataSTR = Documents.KeyList(fav);
        WriteXMLFAV(dataSTR);
    }

    public void WriteXMLFAV(string text)
    {
        ShowCount();
        Stage.Data.WriteAllText(FileName, text + "\n");
    }

    private void ShowCount()
    {
        if (info_loc is not null) info_loc.Text = fav.Count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Keeps an unreadable file under another name, so that the next like does not overwrite the user's list.</summary>
    private void SetAside(string fault)
    {
        var aside = FreeNameFor(UnreadableName);
        Stage.Data.MoveIntoPlace(Stage.Data.PathOf(FileName), aside);
        DebugLog($"Favoris illisibles ({fault}) : fichier mis de côté sous « {aside.TrimStart('/')} », liste vide");
    }

    /// <summary>The name, or the name followed by ".2", ".3", ... when an older copy already holds it.</summary>
    private string FreeNameFor(string name)
    {
        var candidate = name;
        for (int i = 2; Stage.Data.Exists(candidate); i++) candidate = name + "." + i;
        return candidate;
    }
}
