/*
 * Lays out an input box's text as one line and queues its pieces: the placeholder, or the
 * selection with the text over it, then the caret. Draw and IndexAt share Layout and the editor's
 * ScrollX, so a pointer position maps to the text as it was drawn. Drawing a focused box moves
 * ScrollX to follow the caret; IndexAt reads what the last draw left, or sets it to 0 when asked
 * for the unfocused view.
 */
using System.Numerics;
using Raylib_cs;
using Vitrine.Desktop.Input;
using Vitrine.Desktop.Text;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// An input box's text on one line in its label's style: password dots, the placeholder while empty, the
/// selection and a blinking caret when focused, shifted sideways so the caret stays in view.
/// </summary>
public sealed class InputPainter(FontLibrary fonts, EditStates editors) : ICaretPlacement
{
    private static readonly TextLabel DefaultStyle = new();

    /// <summary>The label that shows a box's text; the renderer leaves it to this painter.</summary>
    public static TextLabel? LabelOf(InputBox box) => box.Label ?? box.Node.Get<TextLabel>();

    public void Draw(InputBox box, LayoutRect bounds, float alpha, DrawContext context)
    {
        var (style, area, face, shown, line) = Layout(box, bounds);
        var editor = editors.Of(box);
        float top = LabelPainter.BlockTop(style.VerticalAlign, area, face.LineHeight);
        // Scrolled text runs past the area's sides, so it is cut here; the PopClip at the end must
        // match this push on every path.
        context.PushClip(area);
        var list = context.List;
        if (shown.Length == 0) DrawPlaceholder(list, box.Placeholder, style, face, area, top, alpha);
        else
        {
            float left = Left(style, area, line, editor, face, shown, box.Focused);
            // Queued before the text, so the glyphs stay on top of the highlight.
            if (box.Focused && editor.HasSelection) DrawSelection(list, face, shown, editor, left, top, alpha);
            TextDraw.Line(list, face, line, new Vector2(left, top + TextDraw.TopGap(face)), style.Color.ToColor(alpha));
        }
        if (box.Focused && CaretVisible())
        {
            // With no text the caret stands where a line of zero width would start, so in the
            // middle for a centred label.
            float x = shown.Length == 0 ? LabelPainter.LineLeft(style.Align, area, 0) : Left(style, area, line, editor, face, shown, true) + PrefixWidth(face, shown, editor.Caret);
            list.Fill(new LayoutRect(MathF.Round(x), top + 2, 2, face.LineHeight - 4), 0, style.Color.ToColor(alpha));
        }
        context.PopClip();
    }

    /// <summary>
    /// Measures every prefix and returns the caret index whose edge is nearest to x; a tie keeps
    /// the lower index. With the text at 100 and edges at 100, 110 and 118, x = 116 gives 2 and x =
    /// 105 gives 0.
    /// </summary>
    public int IndexAt(InputBox box, float x, bool asFocused)
    {
        var (style, area, face, shown, line) = Layout(box, box.Node.ScreenRect);
        var editor = editors.Of(box);
        if (!asFocused) editor.ScrollX = 0; // drawn from its start, as it is drawn unfocused
        // The same choice as in Left, including its 2 pixels of caret room, but without scrolling
        // to the caret; the two must change together.
        float left = line.Width <= area.Width - 2 ? LabelPainter.LineLeft(style.Align, area, line.Width) : area.X - editor.ScrollX;
        int nearest = 0;
        for (int i = 1; i <= shown.Length; i++)
            if (MathF.Abs(left + PrefixWidth(face, shown, i) - x) < MathF.Abs(left + PrefixWidth(face, shown, nearest) - x)) nearest = i;
        return nearest;
    }

    /// <summary>The style, area, face and text a box is drawn with.</summary>
    private (TextLabel Style, LayoutRect Area, FontFace Face, string Shown, TextLine Line) Layout(InputBox box, LayoutRect bounds)
    {
        var label = LabelOf(box);
        var style = label ?? DefaultStyle;
        // A label on a node of its own brings that node's rectangle; otherwise the box's bounds
        // serve.
        var area = label is null || label.Node == box.Node ? bounds : label.Node.ScreenRect;
        var face = fonts.Get(style.Size, style.Bold);
        // One dot per char of the text, so caret and selection indices hold for the shown string
        // too.
        var shown = box.Password ? new string('•', box.Text.Length) : box.Text;
        return (style, area, face, shown, TextWrap.Lines(shown, face)[0]);
    }

    private static void DrawPlaceholder(DrawList list, string placeholder, TextLabel style, FontFace face, LayoutRect area, float top, float alpha)
    {
        if (placeholder.Length == 0) return;
        var line = TextWrap.Ellipsize(TextWrap.Lines(placeholder, face)[0], face, area.Width);
        var at = new Vector2(LabelPainter.LineLeft(style.Align, area, line.Width), top + TextDraw.TopGap(face));
        TextDraw.Line(list, face, line, at, style.Color.WithAlpha(style.Color.A * 0.45f).ToColor(alpha));
    }

    private static void DrawSelection(DrawList list, FontFace face, string shown, TextEditor editor, float left, float top, float alpha)
    {
        float from = left + PrefixWidth(face, shown, editor.SelectionStart), to = left + PrefixWidth(face, shown, editor.SelectionEnd);
        list.Fill(new LayoutRect(from, top, to - from, face.LineHeight), 0, Palette.Selection.ToColor(alpha));
    }

    /// <summary>Where the text starts: by the label's alignment when it fits, else scrolled to keep the caret in view.</summary>
    private static float Left(TextLabel style, LayoutRect area, TextLine line, TextEditor editor, FontFace face, string shown, bool focused)
    {
        if (line.Width <= area.Width - 2) { editor.ScrollX = 0; return LabelPainter.LineLeft(style.Align, area, line.Width); }
        if (!focused) return area.X;
        // Two pixels are kept for the caret. With room 100, a line of 250 and the caret at 180,
        // ScrollX goes from 0 to 80; moving the caret back to 50 makes it 50. If the line shrinks
        // to 120, the clamp allows at most 20, leaving no gap at the right.
        float caret = PrefixWidth(face, shown, editor.Caret), room = area.Width - 2;
        if (caret - editor.ScrollX > room) editor.ScrollX = caret - room;
        if (caret < editor.ScrollX) editor.ScrollX = caret;
        editor.ScrollX = Math.Clamp(editor.ScrollX, 0, line.Width - room);
        return area.X - editor.ScrollX;
    }

    /// <summary>
    /// A count past the end measures the whole text instead of throwing.
    /// </summary>
    private static float PrefixWidth(FontFace face, string shown, int count) =>
        TextWrap.Width(TextWrap.Codepoints(shown[..Math.Min(count, shown.Length)]), face);

    /// <summary>
    /// Shown for the first 0.6 of each second of raylib's clock, so typing doesn't restart the
    /// blink.
    /// </summary>
    private static bool CaretVisible() => Raylib.GetTime() % 1.0 < 0.6;
}
