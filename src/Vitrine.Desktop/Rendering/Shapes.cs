/*
 * Copies a layout rectangle into Raylib's type unchanged, neither scaled nor rounded.
 */
using Raylib_cs;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Rendering;

public static class Shapes
{
    public static Rectangle ToRectangle(this LayoutRect r) => new(r.X, r.Y, r.Width, r.Height);
}
