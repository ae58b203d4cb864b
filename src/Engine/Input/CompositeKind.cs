namespace Errata.Engine.Input;

/// A binding that builds one 2D vector from up, down, left and right parts; "Dpad" and
/// "2DVector" in the asset. Each part reads the most actuated of its controls (several bindings
/// may be the same part: W and the up arrow); the vector is (right - left, up - down), shortened
/// to length 1 when longer, so two opposite parts cancel out and a diagonal reads (0.7071, 0.7071).
public enum CompositeKind { Dpad, TwoDVector }

/// The part a binding plays in its composite.
public enum CompositePart { None, Up, Down, Left, Right }
