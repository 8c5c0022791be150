using System.Globalization;
using System.Text;

namespace Vitrine.Server.Demo;

/// <summary>Makes items with consecutive ids and file names derived from their titles.</summary>
internal sealed class ItemFactory
{
    public const string VideoFile = "presentation-orvanne.mp4";

    private int nextId = 101;

    public DemoItem Pdf(string title, string date) => Make("pdf", title, date, Slug(title) + ".pdf");

    // The demo ships one clip: every video item plays it.
    public DemoItem Video(string title, string date) => Make("video", title, date, VideoFile);

    public DemoItem Image(string title, string date) => Make("image", title, date, "photo-" + Slug(title) + ".jpg");

    private DemoItem Make(string type, string title, string date, string file) =>
        new((nextId++).ToString(CultureInfo.InvariantCulture), type, date, title, file, "vignette-" + Slug(title) + ".jpg");

    /// <summary>"Notice d'installation 25 kW" gives "notice-d-installation-25-kw".</summary>
    public static string Slug(string text)
    {
        var plain = new StringBuilder();
        foreach (var c in text.Normalize(NormalizationForm.FormD))
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark) continue;
            plain.Append(char.IsAsciiLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-');
        }
        return string.Join('-', plain.ToString().Split('-', StringSplitOptions.RemoveEmptyEntries));
    }
}
