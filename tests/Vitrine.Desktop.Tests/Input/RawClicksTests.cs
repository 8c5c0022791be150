/*
 * Feeds one RawClicks successive batches of button actions; the calls share its memory of a held
 * button, so their order matters.
 */
using Vitrine.Desktop.Input;
using static Vitrine.Desktop.Input.PointerAction;

namespace Vitrine.Desktop.Tests.Input;

public class RawClicksTests
{
    [Fact]
    public void A_click_split_across_reads_arrives_whole_and_only_clicks_begun_over_the_window_count()
    {
        var clicks = new RawClicks();
        Assert.Equal(new[] { Press }, clicks.Take(new[] { Press }, pointerOverWindow: true));
        Assert.Equal(new[] { Release }, clicks.Take(new[] { Release }, pointerOverWindow: false));

        Assert.Empty(clicks.Take(new[] { Press, Release }, pointerOverWindow: false));
        Assert.Empty(clicks.Take(new[] { Release }, pointerOverWindow: true));
        // The second Press arrives while the button is held and is dropped; the final Press stays
        // held, so one Release passes below.
        Assert.Equal(new[] { Press, Release, Press }, clicks.Take(new[] { Press, Press, Release, Press }, pointerOverWindow: true));
        Assert.Equal(new[] { Release }, clicks.Take(new[] { Release, Release }, pointerOverWindow: true));
    }
}
