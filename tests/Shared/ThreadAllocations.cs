namespace Errata.Testing;

/// The bytes the current thread allocates while some code runs, for tests that assert a steady
/// state allocates nothing: zero exactly when the code allocates nothing, more than zero whenever
/// it allocates anything.
///
/// Why not simply read <see cref="GC.GetAllocatedBytesForCurrentThread"/> before and after: the
/// runtime hands each thread a chunk of heap at a time (about 8 KB) and counts the whole chunk,
/// less the part still unused. When a background collection ends its mark phase, it takes the
/// unused part away from every thread without taking it off that count, so a thread that
/// allocated nothing in between reads up to a chunk more. Any thread's allocations can start such
/// a collection (tests run beside each other), so a bare before-and-after fails at random. A
/// collection of the youngest generation first settles every thread's count and leaves this
/// thread holding no chunk; from then on it holds one only once the measured code allocates.
/// The collection runs none of the measured code, so it warms nothing up.
internal static class ThreadAllocations
{
    public static long During(Action work)
    {
        GC.Collect(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
