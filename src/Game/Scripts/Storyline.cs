namespace Errata.Game;

/// The two states the whole world can be switched between by the story.
public enum Storyline
{
    Story1 = 0,
    Story2 = 1,
}
