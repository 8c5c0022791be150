using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Pictures;

namespace Vitrine.App;

/// <summary>Shows a picture authored as Base64 text, at least 400 pixels wide.</summary>
public sealed class B64Img : NodeScript
{
    private const int MinimumWidth = 400;
    /// <summary>Position in <see cref="ErrorImage"/>.</summary>
    private const int NoPicture = 0;

    public UiNode? Target;
    /// <summary>[0] is shown when there is no picture.</summary>
    public List<UiNode> ErrorImage = new();
    public string STB = "";

    protected override void OnStart()
    {
        if (STB.Length == 0 || Decode() is not { } picture)
        {
            ErrorImage[NoPicture].Show();
            return;
        }
        var target = Target!;
        target.Get<ImageView>()!.Picture = picture;
        target.Width = picture.Width;
        target.Height = picture.Height;
        if (target.Width < MinimumWidth)
        {
            target.Height += MinimumWidth - target.Width;
            target.Width = MinimumWidth;
        }
    }

    // Text that is no Base64, or bytes that are no picture, count as no picture.
    private Picture? Decode()
    {
        var bytes = new byte[STB.Length];
        return Convert.TryFromBase64String(STB, bytes, out int length) ? Picture.Decode(bytes[..length]) : null;
    }
}
