using Microsoft.Xna.Framework.Input;

namespace Errata.Desktop.Tests;

public class HostKeysTests
{
    [Theory]
    [InlineData(new Keys[] { }, new[] { Keys.F11 }, true)]
    [InlineData(new[] { Keys.F11 }, new[] { Keys.F11 }, false)]                         // held, not pressed again
    [InlineData(new[] { Keys.LeftAlt }, new[] { Keys.LeftAlt, Keys.Enter }, true)]
    [InlineData(new Keys[] { }, new[] { Keys.RightAlt, Keys.Enter }, true)]             // both in the same poll
    [InlineData(new[] { Keys.Enter }, new[] { Keys.LeftAlt, Keys.Enter }, false)]       // Enter was already down
    [InlineData(new Keys[] { }, new[] { Keys.Enter }, false)]
    [InlineData(new Keys[] { }, new[] { Keys.LeftControl, Keys.Enter }, false)]
    [InlineData(new Keys[] { }, new[] { Keys.F10 }, false)]
    public void Fullscreen_toggles_on_F11_or_Alt_Enter_going_down(Keys[] previous, Keys[] current, bool toggled)
    {
        Assert.Equal(toggled, HostKeys.FullscreenToggled(new KeyboardState(previous), new KeyboardState(current)));
    }
}
