/*
 * Compares ListedFile.ReadAll with a path selection over a parsed XmlTree, which serves as the
 * reference, so no expected entries are written by hand. Texts that must be refused are checked
 * separately, by a null result.
 */
using Vitrine.Platform.Xml;

namespace Vitrine.App.Tests.Sync;

/// <summary>The file list read without a document finds what "/xml/data/fichier" selects in it, with the same texts.</summary>
public sealed class ListedFileTests
{
    [Theory]
    [InlineData("<xml><data><fichier size=\"2\" sha256=\"ab\">a.pdf</fichier><fichier>b &amp; c.pdf</fichier><fichier/></data></xml>")]
    [InlineData("<xml><data><fichier>x<![CDATA[<y>]]>z</fichier>\n  <fichier>  espaces  </fichier></data></xml>")]
    [InlineData("<xml><data><autre><fichier>profond.pdf</fichier></autre><fichier>ok.pdf</fichier></data><fichier>hors.pdf</fichier></xml>")]
    [InlineData("<xml><data><p:fichier xmlns:p=\"urn:p\">préfixé.pdf</p:fichier><fichier xmlns=\"urn:q\">espace.pdf</fichier><fichier>ok.pdf</fichier></data></xml>")]
    [InlineData("<racine><data><fichier>ailleurs.pdf</fichier></data></racine>")]
    [InlineData("<xml><data/><data><fichier><b>gras</b> et maigre</fichier></data></xml>")]
    public void The_entries_are_those_the_path_selects(string list)
    {
        var selected = XmlTree.Parse(list).SelectAll("/xml/data/fichier")
            .Select(e => (e.InnerText, e.Attr("size"), e.Attr("sha256")));

        // Compared in order, so a missing, extra or swapped entry fails. The list under "racine"
        // selects nothing and must give an empty result, not null.
        Assert.Equal(selected, ListedFile.ReadAll(list)!.Select(f => (f.Name, f.Size, f.Sha256)));
    }

    /// <summary>
    /// Null keeps an unreadable text distinct from a list without entries. The last text is refused
    /// for its DOCTYPE, although its entity is declared.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<xml><data><fichier>a</data></xml>")]
    [InlineData("<!DOCTYPE xml [<!ENTITY e \"x\">]><xml><data><fichier>&e;</fichier></data></xml>")]
    public void A_text_that_is_not_one_well_formed_document_is_no_list(string text) => Assert.Null(ListedFile.ReadAll(text));
}
