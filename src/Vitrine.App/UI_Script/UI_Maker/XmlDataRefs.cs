using Vitrine.Platform.Nodes;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>Holds a document on a node; nothing reads it, it is there for inspection.</summary>
public sealed class XmlDataRefs : NodeScript
{
    public XmlTree XmlNds = Documents.Empty();

    public void debugX() { }
}
