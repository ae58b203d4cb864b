/*
 * Queues key events on an InputHub and steps a World to deliver them, then checks the actions
 * PanelKeys.Build makes from named lists of control paths. Build returns the actions, which
 * respond once enabled, or null together with a logged warning.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;
using Errata.Engine.Story;

namespace Errata.Engine.Tests.Story;

/// A dialogue panel's keys: a button action per entry bound to the paths content gives, or, when
/// a path is not a control path, no keys and one warning naming the panel.
public class PanelKeysTests
{
    [Fact]
    public void Each_entry_becomes_a_button_action_bound_to_its_paths_and_a_key_held_at_the_start_waits_for_a_new_press()
    {
        var world = new World();
        var hub = world.Facility<InputHub>();
        var keyboard = hub.Connect(DeviceKind.Keyboard);
        // Enter goes down before the keys exist and stays down while they are enabled, so it must
        // not count as a press of Continue.
        hub.Queue(keyboard, "enter", 1f);
        world.Step(0.02f);
        var keys = PanelKeys.Build(hub, "SpeechPanel on 'Speech'",
            ("Continue", ["<Keyboard>/space", "<Keyboard>/enter"]), ("Skip", ["<Keyboard>/escape"]))!;
        var performed = new List<string>();
        foreach (var action in keys) action.Performed += context => performed.Add(context.Action.Name);

        keys.Enable();
        world.Step(0.02f);
        hub.Queue(keyboard, "escape", 1f);
        world.Step(0.02f);
        // The release and the new press arrive within one step, and that is enough for Continue to
        // fire.
        hub.Queue(keyboard, "enter", 0f);
        hub.Queue(keyboard, "enter", 1f);
        world.Step(0.02f);

        Assert.Equal(["Continue Button", "Skip Button"], keys.Select(action => $"{action.Name} {action.Kind}"));
        Assert.Equal(["Continue <Keyboard>/space", "Continue <Keyboard>/enter", "Skip <Keyboard>/escape"], keys.Bindings.Select(b => $"{b.ActionName} {b.Path}"));
        // Skip comes first because the held Enter was passed over; otherwise Continue would lead
        // the list.
        Assert.Equal(["Skip", "Continue"], performed);
    }

    /// <summary>
    /// One path lacks the device, the other lacks the control.
    /// </summary>
    [Theory]
    [InlineData("space", "path 'space'")]
    [InlineData("<Keyboard>", "path '<Keyboard>'")]
    public void A_path_that_is_not_a_control_path_leaves_the_panel_without_keys_and_says_so(string path, string named)
    {
        var hub = new World().Facility<InputHub>();
        using var log = Log.Capture();

        // One bad path costs the panel its other keys too. The message numbers bindings from 0
        // across both entries, so upArrow is 0, enter is 1 and the bad path is 2.
        var keys = PanelKeys.Build(hub, "ChoicePanel on 'Menu'", ("Up", ["<Keyboard>/upArrow"]), ("Choose", ["<Keyboard>/enter", path]));

        Assert.Null(keys);
        Assert.Equal(
            [$"[Warning] ChoicePanel on 'Menu': its keys cannot be bound (action asset 'ChoicePanel on 'Menu'': map 'Panel': binding 2: {named} is not a control path such as \"<Keyboard>/space\"); only the pointer works it"],
            log.Lines);
    }
}
