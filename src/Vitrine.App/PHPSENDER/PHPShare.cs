using System.Globalization;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>The share basket: item keys in the order they were added (duplicates allowed) and its document.</summary>
public sealed class PHPShare : NodeScript
{
    public List<string> share = new();
    /// <summary>The basket count.</summary>
    public TextLabel? info;
    public string dataSTR = "<xml></xml>";

    public void AddShare(string id)
    {
        share.Add(id);
        dataSTR = Documents.KeyList(share);
        ShowCount();
    }

    /// <summary>Removes every entry equal to the key; the count is shown again either way.</summary>
    public void RemoveShare(string id)
    {
        if (share.RemoveAll(entry => entry == id) > 0) dataSTR = Documents.KeyList(share);
        ShowCount();
    }

    private void ShowCount()
    {
        if (info is not null) info.Text = share.Count.ToString(CultureInfo.InvariantCulture);
    }
}
