namespace Vitrine.Platform.Nodes;

/// <summary>
/// A part that takes typed text (an input box): the keyboard focus enters it by a click, as the pointer does,
/// and tells it whether it holds the focus.
/// </summary>
internal interface ITextEntry
{
    bool Focused { set; }
}
