namespace Errata.Engine.UI;

/// One laid-out line, in pixels from the rectangle's top-left corner (y down): where it starts
/// (<see cref="X"/>, after alignment), its top, its width without trailing spaces, its height (the
/// largest size on it), and its pieces (<see cref="PieceCount"/> from <see cref="FirstPiece"/>).
public readonly record struct TextLine(float X, float Top, float Width, float Height, int FirstPiece, int PieceCount);
