using System.Numerics;
using Raylib_cs;
using Vitrine.Desktop.Text;

namespace Vitrine.Desktop.Rendering;

/// <summary>Draws measured lines at whole screen pixels, so the atlas made for that size stays sharp.</summary>
public static class TextDraw
{
    public static void Line(DrawList list, FontFace face, TextLine line, Vector2 at, Color color) => list.Text(face, line, face.Snap(at), color);

    /// <summary>A one-off text (the window's own controls), centred on a point.</summary>
    public static void Centered(DrawList list, FontFace face, string text, Vector2 center, Color color)
    {
        var line = TextWrap.Lines(text, face)[0];
        Line(list, face, line, new Vector2(center.X - line.Width / 2, center.Y - face.LineHeight / 2 + TopGap(face)), color);
    }

    /// <summary>Space above the glyphs inside a line, so text sits in the middle of its line.</summary>
    public static float TopGap(FontFace face) => (face.LineHeight - face.PixelSize) / 2;
}
