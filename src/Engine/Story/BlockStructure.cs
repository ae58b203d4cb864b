using Errata.Engine.Story.Commands;

namespace Errata.Engine.Story;

/// Matches the if, else-if, else and end commands of a block, so each branch knows where the next
/// branch and the end of its group are. Problems are reported with the command's index: an else
/// or end without an if, an else-if after an else, an if without an end (its group then ends with
/// the block). Nested groups are matched innermost first.
internal static class BlockStructure
{
    public static void Link(IReadOnlyList<Command> commands, Action<int, string> problem)
    {
        var open = new Stack<List<int>>();
        for (var i = 0; i < commands.Count; i++)
        {
            switch (commands[i])
            {
                case If:
                    open.Push([i]);
                    break;
                case ElseIf or Else when open.Count == 0:
                    problem(i, $"{commands[i].GetType().Name} without an If before it");
                    break;
                case ElseIf when commands[open.Peek()[^1]] is Else:
                    problem(i, "ElseIf after the Else of its If");
                    break;
                case ElseIf or Else:
                    open.Peek().Add(i);
                    break;
                case End when open.Count == 0:
                    problem(i, "End without an If before it");
                    break;
                case End:
                    Close(commands, open.Pop(), i);
                    break;
            }
        }
        while (open.Count > 0)
        {
            var group = open.Pop();
            problem(group[0], "If without an End; its branches end with the block");
            Close(commands, group, commands.Count);
        }
    }

    private static void Close(IReadOnlyList<Command> commands, List<int> branches, int end)
    {
        for (var b = 0; b < branches.Count; b++)
        {
            var next = b + 1 < branches.Count ? branches[b + 1] : end;
            switch (commands[branches[b]])
            {
                case Conditional conditional:
                    conditional.NextBranch = next;
                    conditional.GroupEnd = end;
                    break;
                case Else otherwise:
                    otherwise.GroupEnd = end;
                    break;
            }
        }
    }
}
