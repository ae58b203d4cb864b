namespace Errata.Engine.Physics;

/// Receives one problem found in a component's or asset's values: the field it concerns, the
/// index of the list item (-1 for the field as a whole) and the message. The content check places
/// it at the field's line; at run time it becomes a warning naming the component.
internal delegate void ProblemReport(string field, int index, string message);
