using Vitrine.Platform.Nodes;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>Fills the basket view with one line per basket entry (title, type, date, thumbnail), or says that the basket is empty.</summary>
public sealed class autoRemoveAtStart : NodeScript
{
    /// <summary>The list area of the basket view.</summary>
    public UiNode? container;
    /// <summary>One basket line: a <see cref="ConfigData"/> with three labels and a <see cref="B64ImgSV"/>.</summary>
    public UiTemplate? instance;
    public PHPShare? dataShare;
    /// <summary>Shown while the basket holds nothing.</summary>
    public UiNode? Empty;

    public void AutoCreate()
    {
        container!.DestroyChildrenFrom(0);
        var basket = XmlTree.Parse(dataShare!.dataSTR);
        int n = basket.Count("/xml/data");
        for (int i = 1; i <= n; i++) AddLine(basket.SelectOne("/xml/data[" + i + "]")!);
        Empty?.SetActive(n == 0);
    }

    private void AddLine(System.Xml.XmlNode item)
    {
        var line = container!.Clone(instance!);
        var data = line.Get<ConfigData>()!;
        data.ParOBJ[ConfigData.TitleText].SetText(item.InnerText);
        data.ParOBJ[ConfigData.TypeText].SetText(item.Attr("type"));
        data.ParOBJ[ConfigData.DateText].SetText(item.Attr("date"));
        data.id = item.OuterMarkup;
        line.Get<B64ImgSV>()!.loadImage(item.Attr("stb"));
    }
}
