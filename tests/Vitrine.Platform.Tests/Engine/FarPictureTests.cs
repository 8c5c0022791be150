/*
 * Checks how an image view gives up its picture when far off screen and gets it back through its
 * Reload delegate. The reload is a task the test completes by hand, which fixes the order of
 * events.
 */
using Vitrine.Platform.Parts;
using Vitrine.Platform.Pictures;

namespace Vitrine.Platform.Tests.Engine;

public sealed class FarPictureTests
{
    /// <summary>
    /// Four bytes per pixel: a 4 by 3 picture needs 48.
    /// </summary>
    private static Picture Sized(int width, int height) => new(width, height, new byte[width * height * 4]);

    [Fact]
    public void A_far_view_lets_its_picture_go_keeps_its_size_and_the_newest_picture_wins_over_a_late_reload()
    {
        using var t = new TestStage();
        var view = t.Add("Vignette").Add(new ImageView());
        var reload = new TaskCompletionSource<Picture?>();
        view.Reload = () => reload.Task;
        view.Picture = Sized(4, 3);

        view.SetFar(true);
        Assert.Null(view.Picture);
        Assert.Equal("image 4x3", view.Describe());

        view.SetFar(false);
        var newer = Sized(8, 6);
        view.Picture = newer;
        // The reload asked for on coming near ends only now, after a newer picture was set, and
        // its result must be dropped.
        reload.SetResult(Sized(4, 3));
        t.Settle();
        Assert.Same(newer, view.Picture);

        // Set while far: counted, not held.
        view.SetFar(true);
        view.Picture = Sized(2, 2);
        Assert.Null(view.Picture);
        Assert.Equal("image 2x2", view.Describe());
    }

    /// <summary>
    /// With no Reload set, letting the picture go would lose it, so the view keeps it and does not
    /// count as released.
    /// </summary>
    [Fact]
    public void A_picture_that_cannot_be_had_again_is_kept_far_off_screen()
    {
        using var t = new TestStage();
        var view = t.Add("Vignette").Add(new ImageView());
        var picture = Sized(4, 3);
        view.Picture = picture;

        view.SetFar(true);

        Assert.Same(picture, view.Picture);
        Assert.False(view.IsReleased);
    }
}
