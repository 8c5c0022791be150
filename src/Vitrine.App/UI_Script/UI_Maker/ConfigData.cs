using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>An item tile's parts, its item key and the main screen node.</summary>
public sealed class ConfigData : NodeScript
{
    /// <summary>Positions in <see cref="likeBT"/>.</summary>
    public const int AddFavourite = 0, IsFavourite = 1, AddToBasket = 2, InBasket = 3;
    /// <summary>Positions in <see cref="ParOBJ"/>; a home entry shows its subtitle where an item shows its type.</summary>
    public const int TitleText = 0, TypeText = 1, SubtitleText = 1, DateText = 2, SourceText = 3;

    /// <summary>Text parts: [0] title, [1] type, [2] date, [3] source.</summary>
    public UiNode[] ParOBJ = [];
    public UiNode? MainUI;
    public string id = "";
    /// <summary>[0] add to favourites, [1] is a favourite, [2] add to basket, [3] is in the basket.</summary>
    public UiNode[] likeBT = [];
    /// <summary>The mark of a file new or changed since it was last opened.</summary>
    public UiNode? Nouveau;
    /// <summary>In a tile of a document found by its text: the page and the excerpt (hidden elsewhere).</summary>
    public UiNode? Extrait;

    protected override void OnStart() => MainUI = FindWithTag(Tags.MainUI);
}
