using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Parts;

/// <summary>The stage's keyboard focus seen from the input boxes: the one that gets the typed characters.</summary>
public static class InputFocus
{
    extension(Stage stage)
    {
        /// <summary>The focused input box, which gets the typed characters.</summary>
        public InputBox? FocusedInput => stage.Keyboard.Node?.Get<InputBox>();

        public void Focus(InputBox? box) => stage.Keyboard.Set(box?.Node);
    }
}
