using System.Text;

namespace Vitrine.App;

/// <summary>
/// The index's names, folded (<see cref="SearchFolding"/>), end to end in one string: a query's scan reads
/// them in order through memory whatever objects they came from (names scattered among a document's nodes
/// cost a cache miss each: at 100,000 names, three times the matching), with no object header a name.
/// </summary>
internal sealed class FoldedNames
{
    private readonly string text;
    /// <summary>Where each name ends in <see cref="text"/>; the next one starts there.</summary>
    private readonly int[] ends;

    public FoldedNames(IReadOnlyCollection<string> names)
    {
        var folded = new StringBuilder();
        ends = new int[names.Count];
        int i = 0;
        foreach (var name in names) ends[i++] = SearchFolding.Append(folded, name).Length;
        text = folded.ToString();
    }

    public int Count => ends.Length;

    public ReadOnlySpan<char> this[int index]
    {
        get
        {
            int start = index == 0 ? 0 : ends[index - 1];
            return text.AsSpan(start, ends[index] - start);
        }
    }
}
