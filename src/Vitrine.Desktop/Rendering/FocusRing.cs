using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// The ring around the control that has the keyboard focus, just outside its shape: a white band, then the
/// accent colour, so that it reads on the blue bars, on white cards and around an accent-coloured button alike.
/// </summary>
public static class FocusRing
{
    public const float Band = 2, Width = 2.5f;

    public static void Draw(DrawList list, UiNode node, LayoutRect rect, float alpha)
    {
        float radius = node.Get<Panel>()?.Radius ?? 0;
        list.Outline(rect.Inset(-Band), radius + Band, Band, Palette.White.ToColor(alpha));
        list.Outline(rect.Inset(-(Band + Width)), radius + Band + Width, Width, Palette.Accent.ToColor(alpha));
    }
}
