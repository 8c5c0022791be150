using System.Text;

namespace Vitrine.App;

/// <summary>
/// Letters as a search compares them: without their accents (é, è, ê, ë = e; à = a; ç = c) and with the
/// ligatures spelled out (œ = oe, æ = ae). Applied to the names and to the query alike; a pattern's syntax
/// is ASCII, so folding a regular expression leaves it the same expression.
/// </summary>
public static class SearchFolding
{
    private const char First = '\u00C0', Last = '\u024F';
    /// <summary>What each letter of Latin-1 and the Latin Extended blocks folds to.</summary>
    private static readonly string[] Folded = [.. Enumerable.Range(First, Last - First + 1).Select(c => FoldOne((char)c))];

    public static string Fold(string text)
    {
        int i = 0;
        while (i < text.Length && text[i] < First) i++;
        if (i == text.Length) return text;
        return Append(new StringBuilder(text.Length + 4).Append(text, 0, i), text.AsSpan(i)).ToString();
    }

    /// <summary>Appends <paramref name="text"/> folded.</summary>
    public static StringBuilder Append(StringBuilder folded, ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (c is >= First and <= Last) folded.Append(Folded[c - First]);
            else folded.Append(c);
        }
        return folded;
    }

    private static string FoldOne(char letter) => letter switch
    {
        'œ' => "oe",
        'Œ' => "OE",
        'æ' => "ae",
        'Æ' => "AE",
        _ => new string([.. letter.ToString().Normalize(NormalizationForm.FormD).Where(c => c < 0x300 || c > 0x36F)]),
    };
}
