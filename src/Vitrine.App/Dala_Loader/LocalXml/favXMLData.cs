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
/// A change that cannot be written is undone and said on screen: the list and its count stay what the file holds.
/// An item is the same whichever tile held it (a category's rebuilt element, the catalogue's own in the search,
/// the stored one): the same <c>id</c> and <c>url</c>. It shows as liked under either form and is liked once.
/// </summary>
public sealed class favXMLData : NodeScript
{
    public const string FileName = "/fav.xml";
    /// <summary>Where a favourites file that cannot be read is kept aside, so that the next like does not overwrite it.</summary>
    public const string UnreadableName = "/fav.xml.illisible";
    public const string NotSavedText = "Favori non enregistré : le fichier des favoris ne peut pas être écrit. La liste reste comme avant.";

    /// <summary>The favourites count.</summary>
    public TextLabel? info_loc;
    /// <summary>Says that a change could not be saved.</summary>
    public Notice? notice;
    public List<string> fav = new();
    /// <summary>The identities of the items in <see cref="fav"/>: a like asks whether its item is there without reading the list.</summary>
    private readonly HashSet<(string Id, string Url)> liked = new();
    /// <summary>Read keys; concurrent, as the predicate <see cref="Likes"/> gives may be asked from an index's worker.</summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Id, string Url)> identities = new(StringComparer.Ordinal);
    public XmlTree favShema = Documents.Empty();

    protected override void OnStart()
    {
        if (ReadFile(Stage.Data, out var fault) is { } stored)
        {
            favShema = stored;
            foreach (var entry in favShema.SelectAll("/xml/data").Cast<XmlElement>())
            {
                var key = entry.OuterMarkup;
                Keep(key, identities.GetOrAdd(key, IdentityOf(entry)));
            }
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

    /// <summary>
    /// Appends a key and rewrites the document, unless the item is already liked (under either form): then
    /// nothing is written. False, and nothing changed, when it cannot be written.
    /// </summary>
    public bool AddsavFav(string id)
    {
        var item = Identity(id);
        if (liked.Contains(item)) return true;
        Keep(id, item);
        return Saved(undo: () =>
        {
            fav.RemoveAt(fav.Count - 1);
            liked.Remove(item);
        });
    }

    /// <summary>Removes every entry of the key's item, under either form; when there was none, nothing is written. False when it cannot be written.</summary>
    public bool RemovesavFav(string id)
    {
        var item = Identity(id);
        if (!liked.Remove(item)) return true;
        var before = fav.ToList();
        fav.RemoveAll(entry => Identity(entry) == item);
        return Saved(undo: () =>
        {
            fav.Clear();
            fav.AddRange(before);
            liked.Add(item);
        });
    }

    /// <summary>Whether a key's item is liked, as the list stands now (tiles built later ask with what they captured).</summary>
    public Func<string, bool> Likes()
    {
        var now = liked.ToHashSet();
        return key => now.Contains(Identity(key));
    }

    private void Keep(string key, (string Id, string Url) item)
    {
        fav.Add(key);
        liked.Add(item);
    }

    /// <summary>
    /// What makes an item the same whichever form its key has: its id and url; a key that does not read stands
    /// for itself. Each key is read once: a removal asks it of every favourite, and a tile of its own key each time
    /// it is built.
    /// </summary>
    private (string Id, string Url) Identity(string key) => identities.GetOrAdd(key, static key =>
        XmlTree.TryParse(key)?.SelectOne("/data") is XmlElement data ? IdentityOf(data) : (key, ""));

    private static (string Id, string Url) IdentityOf(XmlElement data) => (data.GetAttribute("id"), data.GetAttribute("url"));

    /// <summary>Shows the count and writes the text as the favourites document; false when the file cannot be written.</summary>
    public bool WriteXMLFAV(string dataSTR) => Write(dataSTR, "\n");

    /// <summary>
    /// Writes the list as the favourites document, its keys one after the other: never joined into one text,
    /// which at 5,000 favourites would be a megabyte copied at every like.
    /// </summary>
    private bool WriteList() => Write(Documents.KeyListPieces(fav, "\n"));

    private bool Write(params ReadOnlySpan<string> texts)
    {
        ShowCount();
        try
        {
            Stage.Data.WriteAllText(FileName, texts);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog($"Favoris non enregistrés : {e.Message}");
            notice?.Say(NotSavedText, NoticeTone.Failure);
            return false;
        }
    }

    /// <summary>Writes the changed list; a change that cannot be written is undone.</summary>
    private bool Saved(Action undo)
    {
        if (WriteList()) return true;
        undo();
        ShowCount();
        return false;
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
