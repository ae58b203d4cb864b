using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Story;

/// Between the say and menu commands and the panels that show them. A speech panel and a choice
/// panel attach themselves (the one attached last is used). Contract:
/// - <see cref="Say"/> queues a line: the first waiting line is shown, the others wait their turn.
///   When the player has read the shown line (<see cref="LineRead"/>) the next waiting line is
///   shown and the read line's command is told. If no line follows, the read line stays on screen
///   while a menu is open and is hidden otherwise.
/// - <see cref="Offer"/> queues a menu the same way. Showing it raises
///   <see cref="StorySignals.MenuStarted"/>; the player's choice (<see cref="Choose"/>) hides it,
///   raises <see cref="StorySignals.MenuEnded"/> and then tells the menu's command.
/// - <see cref="Withdraw"/> takes back what a command waits for (its block was stopped), hiding it
///   when shown (a shown menu raises MenuEnded).
/// - A panel that detaches while it shows something lets that count as read (a line) or as no
///   choice (a menu: its command is told -1), so no block waits for a panel that is gone.
/// Without a panel of the kind asked for, <see cref="Say"/> and <see cref="Offer"/> return false.
public sealed class StoryDialogue : IWorldFacility<StoryDialogue>
{
    private readonly record struct LineRequest(Command Owner, SpeechLine Line, Action WhenRead);
    private readonly record struct MenuRequest(Command Owner, IReadOnlyList<string> Choices, Action<int> WhenChosen);

    private readonly World world;
    private readonly List<LineRequest> lines = [];
    private readonly List<MenuRequest> menus = [];
    private ISpeechView? speech;
    private IChoiceView? choices;
    private bool menuShown;

    private StoryDialogue(World world) => this.world = world;

    public static StoryDialogue Create(World world) => new(world);

    public ISpeechView? SpeechView => speech;

    public IChoiceView? ChoiceView => choices;

    /// The command whose line is shown, or null.
    public Command? Speaking => lines.Count > 0 ? lines[0].Owner : null;

    /// The command whose menu is shown, or null.
    public Command? Choosing => menuShown ? menus[0].Owner : null;

    public void Attach(ISpeechView view)
    {
        if (ReferenceEquals(speech, view)) return;
        speech?.HideLine();
        speech = view;
        if (lines.Count > 0) view.ShowLine(lines[0].Line);
    }

    public void Detach(ISpeechView view)
    {
        if (!ReferenceEquals(speech, view)) return;
        speech = null;
        if (lines.Count == 0) return;
        Log.Warning("the speech panel went away while a line was shown; the waiting lines count as read");
        while (lines.Count > 0) LineRead();
    }

    public void Attach(IChoiceView view)
    {
        if (ReferenceEquals(choices, view)) return;
        choices?.HideChoices();
        choices = view;
        if (menuShown) view.ShowChoices(menus[0].Choices);
    }

    public void Detach(IChoiceView view)
    {
        if (!ReferenceEquals(choices, view)) return;
        choices = null;
        if (menus.Count == 0) return;
        Log.Warning("the choice panel went away while a menu was open; the waiting menus end without a choice");
        var waiting = menus.ToArray();
        menus.Clear();
        if (menuShown)
        {
            menuShown = false;
            if (lines.Count == 0) speech?.HideLine();
            if (waiting[0].Owner.ParentBlock is { } block) world.Facility<StorySignals>().RaiseMenuEnded(block);
        }
        foreach (var menu in waiting) menu.WhenChosen(-1);
    }

    /// Queues a line of <paramref name="owner"/>; <paramref name="whenRead"/> runs once it is read.
    public bool Say(Command owner, in SpeechLine line, Action whenRead)
    {
        if (speech is null) return false;
        lines.Add(new LineRequest(owner, line, whenRead));
        if (lines.Count == 1) speech.ShowLine(line);
        return true;
    }

    /// The speech panel: the player has read the shown line.
    public void LineRead()
    {
        if (lines.Count == 0) return;
        var read = lines[0];
        lines.RemoveAt(0);
        if (lines.Count > 0) speech?.ShowLine(lines[0].Line);
        read.WhenRead();
        if (lines.Count > 0) return;
        if (menus.Count > 0) speech?.HoldLine();
        else speech?.HideLine();
    }

    /// Queues a menu of <paramref name="owner"/>; <paramref name="whenChosen"/> gets the index taken.
    public bool Offer(Command owner, IReadOnlyList<string> offered, Action<int> whenChosen)
    {
        if (choices is null) return false;
        menus.Add(new MenuRequest(owner, offered, whenChosen));
        if (!menuShown) ShowMenu();
        return true;
    }

    /// The choice panel: the player took choice <paramref name="index"/> of the shown menu.
    public void Choose(int index)
    {
        if (!menuShown || index < 0 || index >= menus[0].Choices.Count) return;
        Close(index);
    }

    /// Takes back the line and the menu <paramref name="owner"/> waits for.
    public void Withdraw(Command owner)
    {
        for (var i = lines.Count - 1; i >= 1; i--)
            if (lines[i].Owner == owner) lines.RemoveAt(i);
        if (lines.Count > 0 && lines[0].Owner == owner)
        {
            lines.RemoveAt(0);
            if (lines.Count > 0) speech?.ShowLine(lines[0].Line);
            else speech?.HideLine();
        }
        for (var i = menus.Count - 1; i >= 1; i--)
            if (menus[i].Owner == owner) menus.RemoveAt(i);
        if (menus.Count > 0 && menus[0].Owner == owner && menuShown)
        {
            var closed = menus[0];
            menus.RemoveAt(0);
            EndMenu(closed);
            if (menus.Count > 0) ShowMenu();
        }
    }

    private void ShowMenu()
    {
        if (menus.Count == 0 || choices is null) return;
        menuShown = true;
        choices.ShowChoices(menus[0].Choices);
        if (menus[0].Owner.ParentBlock is { } block) world.Facility<StorySignals>().RaiseMenuStarted(block);
    }

    private void Close(int index)
    {
        var closed = menus[0];
        menus.RemoveAt(0);
        EndMenu(closed);
        closed.WhenChosen(index);
        if (!menuShown && menus.Count > 0) ShowMenu();
    }

    private void EndMenu(MenuRequest closed)
    {
        menuShown = false;
        choices?.HideChoices();
        if (lines.Count == 0) speech?.HideLine();
        if (closed.Owner.ParentBlock is { } block) world.Facility<StorySignals>().RaiseMenuEnded(block);
    }
}
