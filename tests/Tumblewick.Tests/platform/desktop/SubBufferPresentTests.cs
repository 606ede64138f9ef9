using Tumblewick.Platform.Desktop;

namespace Tumblewick.Tests;

/// <summary>Showing frames in parts is only ever taken up where a window's software GL offers it; everywhere else the window swaps.</summary>
public sealed class SubBufferPresentTests
{
    [Fact]
    public void WithoutAWindowsGlContextTheWindowSwapsAndSaysWhy()
    {
        // the test process has no window and no GL context current, whatever libraries it finds
        var copy = SubBufferPresent.TryOpen(out var why);
        Assert.Null(copy);
        Assert.False(string.IsNullOrWhiteSpace(why));
    }
}
