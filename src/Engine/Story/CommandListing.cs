namespace Errata.Engine.Story;

/// What the list of story commands shows of one command type: the name flowchart files use, the
/// name it is listed under, its category and its help text (read from a fresh instance).
public sealed record CommandListing(string Name, string ListedName, string Category, string HelpText)
{
    public static CommandListing Of(Type commandType)
    {
        var command = (Command)Activator.CreateInstance(commandType)!;
        return new CommandListing(commandType.Name, command.ListedName, command.Category, command.HelpText);
    }

    /// The listings of <paramref name="commandTypes"/>, by category, then by listed name.
    public static List<CommandListing> Of(IEnumerable<Type> commandTypes) =>
        commandTypes.Select(Of)
            .OrderBy(l => l.Category, StringComparer.Ordinal)
            .ThenBy(l => l.ListedName, StringComparer.Ordinal)
            .ToList();

    public override string ToString() => ListedName == Name ? $"{Name}: {HelpText}" : $"{ListedName} ({Name}): {HelpText}";
}
