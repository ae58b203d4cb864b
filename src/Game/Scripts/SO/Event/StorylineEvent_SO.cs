namespace Errata.Game;

/// An event channel announcing that the storyline has been switched.
public class StorylineEvent_SO : Event_SO<Storyline>;
