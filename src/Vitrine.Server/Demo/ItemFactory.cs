using System.Globalization;
using System.Text;

namespace Vitrine.Server.Demo;

/// <summary>Makes items with consecutive ids and file names derived from their titles.</summary>
internal sealed class ItemFactory
{
    public const string VideoFile = "presentation-orvanne.mp4";

    /// <summary>The clips kept in the server assembly, one per branch (made by Demo/Assets/make-clips.sh).</summary>
    public static readonly IReadOnlyList<string> Clips =
    [
        VideoFile, "presentation-solvea.mp4", "presentation-ambreo.mp4", "presentation-services.mp4",
        "presentation-reglementation.mp4",
    ];

    private int nextId = 101;

    public DemoItem Pdf(string title, string date) => Make("pdf", title, date, Slug(title) + ".pdf");

    /// <summary>A video item playing one of <see cref="Clips"/>.</summary>
    public DemoItem Video(string title, string date, string clip) => Make("video", title, date, clip);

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
