namespace Errata.Engine.Tests.Storage;

/// A clock that always answers the same moment.
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
