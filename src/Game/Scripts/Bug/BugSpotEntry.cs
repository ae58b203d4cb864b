using Errata.Engine.Content;

namespace Errata.Game;

/// One bug spot of the game as a <see cref="BugTally"/> lists it: the data id its reporter is saved
/// under, the place it is in as texts name it ("草地"), and the story variable, when any, that tells
/// whether it is reported.
public sealed class BugSpotEntry
{
    public string id = "";
    [ShownText]
    public string place = "";
    public string variable = "";
}
