namespace Errata.Engine.Input;

/// How an action turns its controls into phases:
///   Value        the most actuated bound control drives it: Started and Performed when one
///                leaves rest, Performed on every change of value, Cancelled when all are at rest
///   Button       Started when a control leaves rest, Performed once it is pressed (at
///                <see cref="DeviceControl.PressPoint"/>), Cancelled when released (below
///                <see cref="DeviceControl.ReleasePoint"/> after a press, at rest before one)
///   PassThrough  Performed on every change of any bound control, with that control's value
public enum ActionKind { Value, Button, PassThrough }
