/*
 * Checks how the navigator chooses the next selectable for a move, what the selection does to a
 * widget's look, and how submit reaches the selected widget. The constructor lays six buttons out
 * under two sibling parents, and the tests find them by name. The move table alters one button or
 * the scope, sets the starting selection, makes one move, and compares both the new selection and
 * the returned flag. xUnit creates the class anew for each case, so such changes do not carry
 * over.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// Navigation between selectables: which one a move picks, the scope, the selected look, and submit.
public class UiNavigatorTests
{
    private readonly WidgetRig rig = new();
    private readonly Dictionary<string, Selectable> byName = [];
    private readonly Entity top, bottom;

    ///   A (0, 0)     B (200, 0)    C (400, 0)         under "Top"
    ///   D (0, -100)  E (210, -100)                     under "Bottom", with F
    ///             F (150, -300)
    public UiNavigatorTests()
    {
        // Top is added before Bottom under one panel, and the buttons in letter order, so
        // hierarchy order is A to F. The Next and Previous cases rely on this: Next goes from C
        // across to D and wraps from F to A.
        var panel = rig.Scene.Add(new Entity("Panel"));
        top = rig.Scene.Add(new Entity("Top"), panel);
        bottom = rig.Scene.Add(new Entity("Bottom"), panel);
        foreach (var (name, x, y, parent) in new[] { ("A", 0f, 0f, top), ("B", 200f, 0f, top), ("C", 400f, 0f, top), ("D", 0f, -100f, bottom), ("E", 210f, -100f, bottom), ("F", 150f, -300f, bottom) })
            byName[name] = rig.Enter(WidgetRig.Make<Button>(name, new Vector2(x, y)), parent);
    }

    private string? NameOf(Selectable? selectable) => selectable?.Entity.Name;

    /// <summary>
    /// Directional moves weigh distance as well as direction: with B off, Right from A picks E,
    /// about 233 away and off to one side, over C, 400 away and straight ahead. With nothing ahead
    /// the selection stays. With no selection, or a destroyed one, the move starts at the first
    /// button, or at the last for Previous. A selection outside the scope starts at the scope's
    /// first, so A moving Right under Bottom gives D, which is not to its right at all.
    /// </summary>
    [Theory]
    [InlineData("", "A", NavigationDirection.Right, "B")]
    [InlineData("", "B", NavigationDirection.Right, "C")]
    [InlineData("", "C", NavigationDirection.Right, "C")]
    [InlineData("", "A", NavigationDirection.Left, "A")]
    [InlineData("", "A", NavigationDirection.Up, "A")]
    [InlineData("", "A", NavigationDirection.Down, "D")]
    [InlineData("", "F", NavigationDirection.Left, "D")]
    [InlineData("", "D", NavigationDirection.Down, "F")]
    [InlineData("", "B", NavigationDirection.Down, "E")]
    [InlineData("", "E", NavigationDirection.Up, "B")]
    [InlineData("", "D", NavigationDirection.Right, "E")]
    [InlineData("", "E", NavigationDirection.Left, "D")]
    [InlineData("", "C", NavigationDirection.Down, "E")]
    [InlineData("", "C", NavigationDirection.Left, "B")]
    [InlineData("", "F", NavigationDirection.Up, "E")]
    [InlineData("", "C", NavigationDirection.Next, "D")]
    [InlineData("", "F", NavigationDirection.Next, "A")]
    [InlineData("", "A", NavigationDirection.Previous, "F")]
    [InlineData("", "", NavigationDirection.Down, "A")]
    [InlineData("", "", NavigationDirection.Next, "A")]
    [InlineData("", "", NavigationDirection.Previous, "F")]
    [InlineData("B off", "A", NavigationDirection.Right, "E")]
    [InlineData("B off", "A", NavigationDirection.Next, "C")]
    [InlineData("E inactive", "B", NavigationDirection.Down, "F")]
    [InlineData("E locked", "D", NavigationDirection.Right, "B")]
    [InlineData("E destroyed", "E", NavigationDirection.Next, "A")]
    [InlineData("scope Bottom", "A", NavigationDirection.Right, "D")]
    [InlineData("scope Bottom", "D", NavigationDirection.Up, "D")]
    [InlineData("scope Bottom", "F", NavigationDirection.Next, "D")]
    [InlineData("scope Top", "C", NavigationDirection.Down, "C")]
    public void A_move_picks_the_closest_candidate_ahead_or_the_next_in_hierarchy_order(string setup, string from, NavigationDirection direction, string expected)
    {
        // An empty setup splits into one empty word, matches no two-word pattern and leaves the
        // scene as built.
        switch (setup.Split(' '))
        {
            case [var name, "off"]: byName[name].Interactable = false; break;
            case [var name, "inactive"]: byName[name].Entity.SetActive(false); break;
            // The lock comes from a canvas group on the button's own entity, so the button's own
            // Interactable flag stays untouched.
            case [var name, "locked"]: byName[name].Entity.Add(new CanvasGroup { Interactable = false }); break;
            // Destroyed at once, so the button is already gone when it is set as the selection
            // below.
            case [var name, "destroyed"]: rig.World.DestroyNow(byName[name].Entity); break;
            case ["scope", "Bottom"]: rig.Navigator.Scope = bottom; break;
            case ["scope", "Top"]: rig.Navigator.Scope = top; break;
        }
        if (from.Length > 0) rig.Navigator.Selected = byName[from];

        var moved = rig.Navigator.Move(direction);

        Assert.Equal(expected, NameOf(rig.Navigator.Selected));
        // The flag tells whether the selection changed: Right from C stays on C and must return
        // false.
        Assert.Equal(expected != from, moved);
    }

    [Fact]
    public void The_selected_one_shows_its_highlight_and_loses_it_when_the_selection_moves()
    {
        rig.Navigator.Selected = byName["A"];
        // Captured before the move, because the same properties read differently afterwards.
        var first = (byName["A"].State, byName["A"].IsSelected);

        rig.Navigator.Move(NavigationDirection.Right);

        Assert.Equal((SelectableState.Highlighted, true), first);
        Assert.Equal((SelectableState.Normal, false), (byName["A"].State, byName["A"].IsSelected));
        Assert.Equal(SelectableState.Highlighted, byName["B"].State);
    }

    [Fact]
    public void Submit_works_the_selected_widget_and_an_edited_field_keeps_the_keyboard()
    {
        // The dictionary holds plain selectables; the cast is needed to reach OnClick.
        var button = (Button)byName["A"];
        var toggle = rig.Enter(WidgetRig.Make<Toggle>("Toggle", new Vector2(0, 100)), top);
        var field = rig.Enter(WidgetRig.Make<InputField>("Field", new Vector2(0, 200)), top);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Runs with nothing selected, so it must return false and leave the click count at zero.
        var nothingSelected = rig.Navigator.Submit();

        rig.Navigator.Selected = button;
        rig.Navigator.Submit();
        rig.Navigator.Selected = toggle;
        rig.Navigator.Submit();
        rig.Navigator.Selected = field;
        // Submitting a field starts editing it, and the two calls that follow depend on that
        // state.
        rig.Navigator.Submit();
        // The toggle lies straight below the field, so there is somewhere to go; the move is
        // refused because of the editing.
        var movedWhileEditing = rig.Navigator.Move(NavigationDirection.Down);
        var submittedWhileEditing = rig.Navigator.Submit();

        Assert.False(nothingSelected);
        // One click after all the submits: only the one made while the button was selected reached
        // it.
        Assert.Equal((1, true, true), (clicks, toggle.IsOn, field.IsEditing));
        Assert.Equal((false, false), (movedWhileEditing, submittedWhileEditing));
        Assert.Same(field, rig.Navigator.Selected);
    }
}
