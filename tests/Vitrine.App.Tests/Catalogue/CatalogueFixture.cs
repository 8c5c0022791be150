using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Nodes;
using Vitrine.Server.Options;

namespace Vitrine.App.Tests.Catalogue;

/// <summary>A small three-level catalogue and the launches the catalogue tests need.</summary>
public static class CatalogueFixture
{
    /// <summary>Top-level groups: "1,3", "2", "" (everyone); the video's title holds an ampersand.</summary>
    public const string Document =
        "<xml><meta>" +
        "<cat name=\"Chaudières\" auth=\"1,3\">" +
        "<data type=\"pdf\" date=\"2024\" url=\"c.pdf\" stb=\"c.png\" id=\"11\" name=\"fiche c\">Fiche C</data>" +
        "<cat_sub name=\"Murales\">" +
        "<cat_sub name=\"Condensation\">" +
        "<data name=\"demo\" type=\"video\" date=\"2023\" url=\"v.mp4\" stb=\"v.png\" id=\"12\">Vidéo &amp; démo</data>" +
        "</cat_sub>" +
        "<cat_sub name=\"Basse température\"></cat_sub>" +
        "</cat_sub>" +
        "<cat_sub name=\"Au sol\">" +
        "<data type=\"image\" date=\"2022\" url=\"s.png\" stb=\"s.png\" id=\"13\" name=\"sol\">Schéma sol</data>" +
        "<data type=\"pdf\" date=\"2021\" url=\"t.pdf\" stb=\"t.png\" id=\"14\" name=\"tarif\">Tarifs</data>" +
        "</cat_sub>" +
        "</cat>" +
        "<cat name=\"Pompes\" auth=\"2\">" +
        "<data type=\"image\" date=\"2020\" url=\"p.png\" stb=\"p.png\" id=\"21\" name=\"p\">Schéma pompe</data>" +
        "</cat>" +
        "<cat name=\"Public\" auth=\"\"></cat>" +
        "</meta></xml>";

    public static readonly string[] WholeTree =
        ["MenuHeader", "Chaudières", "Murales", "Condensation", "Basse température", "Au sol", "Pompes", "Public"];

    public static ServerContent Content(string catalogue = Document, string startMode = "1") => new ServerContent()
        .Document("ver.xml", Docs.Version("v1", startMode: startMode))
        .Document("data.xml", catalogue)
        .Document("dataACC.xml", Docs.Home)
        .Document("dataUSR.xml", Docs.Users);

    /// <summary>Open mode: the catalogue appears without sign-in.</summary>
    public static AppRun OpenMode(ServerContent content, LaunchOptions? options = null)
    {
        var run = AppRun.Launch(content, options);
        run.Settle();
        return run;
    }

    /// <summary>
    /// Signed-in mode (start mode "2") with a user record whose groups are <paramref name="auth"/>. The
    /// documents are stored beforehand with the server's version, so the start goes straight to the user
    /// check instead of racing the first downloads.
    /// </summary>
    public static AppRun SignedIn(ServerContent content, string auth, string mail = "lea.martin@exemple.fr",
        Dictionary<string, string>? settings = null, MailOptions? serverMail = null)
    {
        var run = AppRun.Launch(content, new LaunchOptions
        {
            Settings = settings ?? new(),
            Mail = serverMail,
            DataFiles =
            {
                ["/dataUserSet.xml"] = UserRecord(auth, mail),
                ["/ver.xml"] = ServedText(content, "ver.xml"),
                ["/data.xml"] = ServedText(content, "data.xml"),
                ["/dataACC.xml"] = ServedText(content, "dataACC.xml"),
                ["/dataUSR.xml"] = ServedText(content, "dataUSR.xml"),
            },
        });
        run.Settle();
        return run;
    }

    private static string ServedText(ServerContent content, string name) =>
        System.IO.File.ReadAllText(Path.Combine(content.Dir, name)) + "\n";

    public static string UserRecord(string auth, string mail = "lea.martin@exemple.fr") =>
        $"<xml><meta><usr mail=\"{mail}\" pass=\"x\" id=\"7\" name=\"Martin\" prenom=\"Léa\" " +
        $"fonction=\"Technicienne\" tel=\"0102030405\" auth=\"{auth}\"></usr></meta></xml>\n";

    /// <summary>The menu column's children by name, in order.</summary>
    public static string[] MenuNames(AppRun run) => [.. run.Node("MenuColumn").Children.Select(c => c.Name)];

    public static UiNode Category(AppRun run, string name) =>
        run.Node("MenuColumn").Children.Single(c => c.Name == name);

    /// <summary>A steel-blue PNG of the given size (the encoder comes with the server).</summary>
    public static byte[] Png(int width, int height)
    {
        var pixels = new byte[width * height * 3];
        for (var at = 0; at < pixels.Length; at += 3) (pixels[at], pixels[at + 1], pixels[at + 2]) = ((byte)0x46, (byte)0x82, (byte)0xb4);
        using var data = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, data);
        return data.ToArray();
    }

    /// <summary>
    /// A valid greyscale PNG of any size, every pixel black, made without holding its pixels: its rows of
    /// zeros compress to almost nothing, so a small file can claim a huge picture.
    /// </summary>
    public static byte[] BlankPng(int width, int height)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per sample; colour type 0, greyscale
        PngChunk(png, "IHDR", header);
        using var rows = new MemoryStream();
        using (var zlib = new ZLibStream(rows, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[width + 1]; // filter byte, then the samples
            for (int y = 0; y < height; y++) zlib.Write(row);
        }
        PngChunk(png, "IDAT", rows.ToArray());
        PngChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void PngChunk(Stream png, string type, byte[] data)
    {
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        var number = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        png.Write(number);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint crc = ~0u;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int bit = 0; bit < 8; bit++) crc = (crc >> 1) ^ (0xEDB88320u & (0u - (crc & 1)));
        }
        return ~crc;
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
