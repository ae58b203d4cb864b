namespace Errata.Engine.Input;

/// Where an action is: <see cref="Disabled"/> while its map is off, <see cref="Waiting"/> for
/// input, <see cref="Started"/> or <see cref="Performed"/> while driven. <see cref="Cancelled"/>
/// is only ever the phase of a handler's context: the action is back to waiting (or disabled).
public enum ActionPhase { Disabled, Waiting, Started, Performed, Cancelled }
