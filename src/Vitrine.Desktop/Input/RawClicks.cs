namespace Vitrine.Desktop.Input;

/// <summary>
/// The left button's transitions as the X server reports them for every window, kept to the ones this window
/// should see: a press while the pointer is over the window, and the release of a press it saw (wherever the
/// pointer then is), even when the two come in different reads.
/// </summary>
public sealed class RawClicks
{
    private bool down;

    public List<PointerAction> Take(IEnumerable<PointerAction> server, bool pointerOverWindow)
    {
        var actions = new List<PointerAction>();
        foreach (var action in server)
        {
            if (action == PointerAction.Press && !down && pointerOverWindow) down = true;
            else if (action == PointerAction.Release && down) down = false;
            else continue;
            actions.Add(action);
        }
        return actions;
    }
}
