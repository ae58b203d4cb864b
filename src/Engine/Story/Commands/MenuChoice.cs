using Errata.Engine.Content;

namespace Errata.Engine.Story.Commands;

/// One choice of a menu: the text the player picks, and the block it leads to (empty: the menu's
/// own block goes on).
public sealed class MenuChoice
{
    [ShownText]
    public string Text = "";
    public string Block = "";
}
