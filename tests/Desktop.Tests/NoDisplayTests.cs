namespace Errata.Desktop.Tests;

/// The window needs an X or Wayland display unless a video driver is chosen explicitly.
public sealed class NoDisplayTests
{
    [Theory]
    [InlineData(null, null, null, true)]
    [InlineData("", "", "", true)]
    [InlineData(":0", null, null, false)]
    [InlineData(null, "wayland-0", null, false)]
    [InlineData(null, null, "offscreen", false)]
    public void A_window_is_refused_only_without_any_display(string? display, string? wayland, string? driver, bool refused)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        Assert.Equal(refused, Program.NoDisplay(name => environment.GetValueOrDefault(name)));
    }
}
