using Vitrine.Desktop.Input;

namespace Vitrine.Desktop.Tests.Input;

/// <summary>A clipboard of the test's own, instead of the window's.</summary>
public sealed class FakeClipboard : IClipboard
{
    public string Text { get; set; } = "";
}
