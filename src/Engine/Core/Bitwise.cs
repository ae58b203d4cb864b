using System.Runtime.InteropServices;

namespace Errata.Engine.Core;

/// Compares values made of plain numbers bit for bit: 0 and -0 differ and a NaN equals itself, so
/// "the same" means a calculation fed either gives the very same result. For structs of 4-byte
/// numbers only (no padding between fields).
internal static class Bitwise
{
    public static bool Same<T>(in T a, in T b) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));
}
