/*
 * Passes only when the DISPLAY environment variable is set and non-empty.
 */
namespace Ambulans.Window.Tests;

public class WindowSmoke
{
    [Fact]
    public void Display_is_available_under_xvfb() => Assert.False(string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")));
}
