/*
 * Drives a toggle through a short script of sets, clicks, submits and silent sets, then checks its
 * final state, its checkmark and the exact list of change notices. The start value is set silently
 * before the widgets enter the rig, and listening begins only after that, so the list holds just
 * what the steps caused.
 */
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// A toggle's state: notified only on a change, silent when asked, flipped by click and submit,
/// and its checkmark enabled exactly while on.
public class ToggleTests
{
    private readonly WidgetRig rig = new();

    /// <summary>
    /// Notices are joined by spaces. From true, "silent-off click" turns off unheard, then the
    /// click turns on and is heard, giving one "True"; "on on off off" from false gives two
    /// notices, as each repeat changes nothing.
    /// </summary>
    [Theory]
    [InlineData(false, "on", true, "True")]
    [InlineData(false, "off", false, "")]
    [InlineData(true, "on", true, "")]
    [InlineData(true, "off", false, "False")]
    [InlineData(false, "click", true, "True")]
    [InlineData(false, "click click", false, "True False")]
    [InlineData(true, "submit", false, "False")]
    [InlineData(false, "silent-on", true, "")]
    [InlineData(true, "silent-off click", true, "True")]
    [InlineData(false, "on on off off", false, "True False")]
    public void The_state_changes_and_notifies_only_when_it_changes(bool start, string steps, bool expectedOn, string expectedNotices)
    {
        var toggle = WidgetRig.Make<Toggle>("Toggle");
        var checkmark = WidgetRig.Make<Image>("Checkmark");
        toggle.Checkmark = checkmark;
        toggle.SetIsOnWithoutNotify(start);
        rig.Enter(toggle);
        rig.Enter(checkmark, toggle.Entity);
        var notices = new List<string>();
        toggle.OnValueChanged.AddListener(on => notices.Add(on.ToString()));
        // Read before the steps run, to show that entering the scene alone brings the checkmark in
        // line with the start value.
        var startedWithCheckmark = checkmark.Enabled;

        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "on": toggle.IsOn = true; break;
                case "off": toggle.IsOn = false; break;
                case "click": toggle.PointerClick(WidgetRig.Pointer(0, 0)); break;
                case "submit": toggle.Submit(); break;
                case "silent-on": toggle.SetIsOnWithoutNotify(true); break;
                case "silent-off": toggle.SetIsOnWithoutNotify(false); break;
            }
        }

        Assert.Equal(start, startedWithCheckmark);
        Assert.Equal(expectedOn, toggle.IsOn);
        Assert.Equal(expectedOn, checkmark.Enabled);
        Assert.Equal(expectedNotices, string.Join(" ", notices));
    }
}
