namespace Errata.Engine.Input;

/// The value of a touch's "phase" control: what the finger did in the current frame.
public enum TouchPhase { None, Began, Moved, Ended, Canceled, Stationary }
