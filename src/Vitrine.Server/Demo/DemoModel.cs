namespace Vitrine.Server.Demo;

/// <summary>What the pictures of a branch of the catalogue show.</summary>
internal enum Motif { Boiler, HeatPump, Radiator, Service, Regulation }

/// <summary>One catalogue item: the file it opens and its thumbnail, both directly under files/.</summary>
internal sealed record DemoItem(string Id, string Type, string Date, string Title, string File, string Thumbnail);

internal sealed record DemoCategory(
    string Name, string Summary, IReadOnlyList<DemoItem> Items, IReadOnlyList<DemoCategory> Subcategories)
{
    public IEnumerable<DemoItem> AllItems => Items.Concat(Subcategories.SelectMany(sub => sub.AllItems));
}

/// <summary>A top-level category: its branch, the groups allowed to see it and the look of its pictures.</summary>
internal sealed record DemoBranch(DemoCategory Category, string Auth, Motif Motif);

/// <summary>A home tile and its entries (picture entries, list lines and shortcuts).</summary>
internal sealed record DemoHomeTile(
    string Name, string Subtitle, string Text, string Picture, string DetailPicture, IReadOnlyList<DemoHomeEntry> Entries);

/// <summary>A home entry: <see cref="Type"/> "1" picture, "2" list line, "3" shortcut to the category <see cref="Target"/>.</summary>
internal sealed record DemoHomeEntry(string Type, string Name, string Subtitle = "", string Body = "", string Picture = "", string Target = "");

internal sealed record DemoUser(
    string Mail, string Password, string Id, string Name, string FirstName, string Job, string Tel, string Auth,
    IReadOnlyList<string> PersonalItemTitles);
