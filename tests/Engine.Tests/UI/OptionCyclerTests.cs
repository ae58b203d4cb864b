/*
 * Exercises a choice of three values through each way of changing it: submit, clicks, direct sets
 * and navigation. MakeChoice builds the widget with its label and a list that collects the
 * notices, and each test then checks the index against that list.
 */
using System.Numerics;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// A choice of named values: stepped by navigation, submit and clicks (its left quarter steps
/// back), wrapping round; clamped, notified only on a change, shown in its label; inert while it
/// does not accept input.
public class OptionCyclerTests
{
    private readonly WidgetRig rig = new();

    /// Three values, a widget 200 wide centred on (100, 50): its left quarter ends at x 50.
    private (OptionCycler Choice, List<int> Notices) MakeChoice(int start)
    {
        // Centred on 100 and 200 wide, it spans x 0 to 200, so a click at 40 falls in the left
        // quarter and one at 60 outside it.
        var choice = WidgetRig.Make<OptionCycler>("Choice", new Vector2(100, 50), new Vector2(200, 40));
        choice.Options = ["慢", "普通", "快"];
        choice.ValueLabel = WidgetRig.Make<TextLabel>("Value");
        rig.Enter(choice.ValueLabel);
        rig.Enter(choice);
        choice.SetIndexWithoutNotify(start);
        var notices = new List<int>();
        // Added after the starting index is set, so the list holds only what the test itself
        // causes.
        choice.OnValueChanged.AddListener(notices.Add);
        return (choice, notices);
    }

    /// <summary>
    /// Steps wrap while sets clamp: submitting at 2 goes to 0 and a left click at 0 goes to 2, but
    /// setting 7 stops at 2 and -3 at 0.
    /// </summary>
    public static TheoryData<int, Action<OptionCycler>, int> Steps => new()
    {
        { 1, choice => choice.Submit(), 2 },
        { 2, choice => choice.Submit(), 0 },
        { 0, choice => choice.PointerClick(WidgetRig.Pointer(60, 50)), 1 },
        { 0, choice => choice.PointerClick(WidgetRig.Pointer(40, 50)), 2 },
        { 1, choice => choice.Index = 7, 2 },
        { 1, choice => choice.Index = -3, 0 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_step_or_a_set_moves_the_choice_wraps_round_and_is_shown_and_told(int start, Action<OptionCycler> step, int index)
    {
        var (choice, notices) = MakeChoice(start);

        step(choice);

        Assert.Equal(index, choice.Index);
        Assert.Equal(choice.Options[index], choice.ValueLabel!.Text);
        // Exactly one notice, carrying the new index.
        Assert.Equal([index], notices);
    }

    [Theory]
    [InlineData(NavigationDirection.Right, 2)]
    [InlineData(NavigationDirection.Left, 0)]
    public void Navigation_left_and_right_step_the_selected_choice_instead_of_moving_away(NavigationDirection direction, int index)
    {
        var (choice, _) = MakeChoice(1);
        // Gives a move to the right somewhere to go, so keeping the selection there is a real
        // decision.
        rig.Enter(WidgetRig.Make<Toggle>("Beside", new Vector2(400, 50)));
        rig.Navigator.Selected = choice;

        Assert.True(rig.Navigator.Move(direction));

        Assert.Same(choice, rig.Navigator.Selected);
        Assert.Equal(index, choice.Index);
    }

    [Fact]
    public void While_not_interactable_nothing_steps_it_and_setting_its_value_tells_nobody()
    {
        var (choice, notices) = MakeChoice(1);
        choice.Interactable = false;

        choice.Submit();
        choice.PointerClick(WidgetRig.Pointer(40, 50));
        choice.Index = 1;

        // A submit and a left click would cancel out, 1 to 2 and back to 1, so the index alone
        // cannot show that they were refused. The empty list of notices does.
        Assert.Equal(1, choice.Index);
        Assert.Empty(notices);
    }
}
