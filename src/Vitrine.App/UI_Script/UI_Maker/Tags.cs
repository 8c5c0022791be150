namespace Vitrine.App;

/// <summary>The fixed tags and node names by which scripts find each other.</summary>
public static class Tags
{
    public const string MainUI = "main_UI";
    public const string MenuColumn = "leftUI";
    public const string ItemList = "Data_ctn";
    public const string Trail = "nav_info";
    public const string TrailNode = "Nav_info_menu";
    public const string CategoryNode = "BT_Menu";
    /// <summary>The bar's controls that switch to a panel of their own (home, favourites, search, form, calculator).</summary>
    public const string PanelControl = "BT_Panel";
    public const string ItemTile = "Item_DATA";
}
