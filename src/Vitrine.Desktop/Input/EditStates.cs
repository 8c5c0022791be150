using System.Runtime.CompilerServices;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Input;

/// <summary>The editor of each input box, kept beside the box for as long as the box lives.</summary>
public sealed class EditStates
{
    private readonly ConditionalWeakTable<InputBox, TextEditor> editors = new();

    public TextEditor Of(InputBox box)
    {
        var editor = editors.GetOrCreateValue(box);
        editor.Clamp(box.Text);
        return editor;
    }
}
