/*
 * Checks the host's shortcut keys as edges between two keyboard polls. Each row lists the keys
 * down in the previous and in the current poll; the test builds a KeyboardState from each and
 * compares the answer of one HostKeys method with the expected flag. A key held through both polls
 * must answer false, or one long press would toggle again at each poll.
 */
using Microsoft.Xna.Framework.Input;

namespace Errata.Desktop.Tests;

public class HostKeysTests
{
    /// <summary>
    /// For Alt+Enter it is Enter that has to go down while an Alt is held: Alt already down and
    /// Enter new gives true, but Enter down first and Alt added later gives false. Either Alt
    /// counts, and Control does not.
    /// </summary>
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

    [Theory]
    [InlineData(new Keys[] { }, new[] { Keys.F3 }, true)]
    [InlineData(new[] { Keys.F3 }, new[] { Keys.F3 }, false)]                           // held, not pressed again
    [InlineData(new[] { Keys.F3 }, new Keys[] { }, false)]                              // released
    [InlineData(new[] { Keys.LeftShift }, new[] { Keys.LeftShift, Keys.F3 }, true)]     // modifiers do not matter
    [InlineData(new Keys[] { }, new[] { Keys.F2, Keys.F4 }, false)]
    public void The_debug_view_toggles_on_F3_going_down(Keys[] previous, Keys[] current, bool toggled)
    {
        Assert.Equal(toggled, HostKeys.DebugViewToggled(new KeyboardState(previous), new KeyboardState(current)));
    }

    [Theory]
    [InlineData(new Keys[] { }, new[] { Keys.F5 }, true)]
    [InlineData(new[] { Keys.F5 }, new[] { Keys.F5 }, false)]                           // held: one reload a press
    [InlineData(new[] { Keys.F5 }, new Keys[] { }, false)]                              // released
    [InlineData(new Keys[] { }, new[] { Keys.F3, Keys.F11 }, false)]
    public void The_level_reloads_on_F5_going_down(Keys[] previous, Keys[] current, bool asked)
    {
        Assert.Equal(asked, HostKeys.LevelReloadAsked(new KeyboardState(previous), new KeyboardState(current)));
    }
}
