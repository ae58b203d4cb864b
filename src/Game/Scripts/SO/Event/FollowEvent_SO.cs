namespace Errata.Game;

/// An event channel through which a follower asks to start following; its log line is the
/// follower's text form, or "(none)" for a missing follower.
public class FollowEvent_SO : Event_SO<FollowController>;
