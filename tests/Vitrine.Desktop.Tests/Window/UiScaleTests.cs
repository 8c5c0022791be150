using Vitrine.Desktop.Window;

namespace Vitrine.Desktop.Tests.Window;

public class UiScaleTests
{
    [Theory]
    [InlineData("2", 1f, 2560, 1600, 2f)]
    [InlineData(null, 1.5f, 2560, 1600, 1.5f)] // the system's density when nothing is set
    [InlineData(null, 0f, 2560, 1600, 1f)] // a system that says nothing
    [InlineData("deux", 2f, 2560, 1600, 2f)] // a setting that does not read leaves it to the system
    [InlineData("9", 1f, 2560, 1600, 1f)]
    [InlineData("0.75", 1f, 1280, 800, 0.75f)]
    [InlineData("2", 1f, 1920, 1080, 1.6875f)] // lowered until 1024x640 fits: 1080 / 640
    [InlineData("2", 1f, 800, 600, 1f)] // never below 1 for that
    [InlineData("2", 1f, 0, 0, 2f)] // no monitor size known
    public void The_scale_is_the_setting_else_the_systems_and_the_smallest_layout_fits_the_monitor(string? setting, float system, int width, int height, float expected)
    {
        Assert.Equal(expected, UiScale.Choose(setting, system, width, height), 4);
    }
}
