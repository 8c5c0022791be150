using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Input;

/// <summary>Where a point falls in an input box's text, as it is drawn: the program's fonts know it.</summary>
public interface ICaretPlacement
{
    /// <summary>The text index nearest to <paramref name="x"/>; <paramref name="asFocused"/>: the box was drawn focused (scrolled to its caret).</summary>
    int IndexAt(InputBox box, float x, bool asFocused);
}
