using System.Numerics;
using Errata.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Errata.Engine.Physics;

/// A live collider's side of the physics world: the fixtures it has there, the body they are on,
/// and what they were built from, so the space rebuilds them only when something changed.
/// No parameterless constructor, so copying a live collider shares this object instead of
/// copying the physics world; <see cref="Collider.State"/> ignores a state that is not its own.
internal sealed class ColliderState(Collider owner, int serial)
{
    public readonly Collider Owner = owner;

    /// Taken from a counter when the collider starts taking part: the order of its notifications.
    public readonly int Serial = serial;

    public readonly List<Fixture> Fixtures = [];

    /// Per fixture, in the order of <see cref="Fixtures"/>: the distance proxies of its pieces,
    /// made on first use (see <see cref="ShapeOverlap"/>), and how far the shape has been shifted
    /// since (see <see cref="TryShift"/>).
    private readonly List<DistanceProxy[]?> proxies = [];
    private readonly List<AetherVector2> proxyShifts = [];

    /// The component body the fixtures are on; null while they are on <see cref="Anchor"/>.
    public PhysicsBody? Body;

    /// The collider's own static body, when no component body carries it.
    public Body? Anchor;

    /// The physics body the fixtures are on (the component body's or the anchor); null before the first build.
    public Body? Host;

    /// Counts the times the fixtures were built or taken out: a touch found with other fixtures is
    /// not carried on (see <see cref="TriggerOverlaps"/>).
    public int Build;

    /// The build and the pose of a static host the trigger overlap search last indexed the
    /// fixtures at (see <see cref="TriggerOverlaps"/>).
    public int IndexedBuild = -1;
    public AetherVector2 IndexedPosition;
    public float IndexedRotation;
    public (int Layer, int MatrixVersion) IndexedFilter;

    public Matrix3x2 BuiltFrame;
    public int BuiltVersion = -1;
    public int BuiltLayer = -1;
    public int BuiltMatrixVersion = -1;

    /// Whether the shapes were built as a trigger.
    public bool Trigger;

    /// The entity's world pose the anchor was last placed at.
    public Vector2 AnchorPosition;
    public float AnchorDegrees;

    // Room for the usual few listeners from the start, so a first touch mid-play allocates nothing;
    // kept in the state itself, so a notification reaches them in as few steps as it can.
    private Listener[] listeners = new Listener[4];
    private int listenerCount;
    private int listenersSeenVersion;
    private bool listenersSeen;
    private long listensStep = -1;

    /// The components of the collider's entity that implement a listener interface, live or not,
    /// in component order. Looked up again only after some entity's components changed (see
    /// <see cref="Entity.StructureVersion"/>).
    public ReadOnlySpan<Listener> Listeners()
    {
        var version = Entity.StructureVersion;
        if (!listenersSeen || listenersSeenVersion != version)
        {
            (listenersSeen, listenersSeenVersion) = (true, version);
            listenerCount = Listener.FindAll(Owner.Entity.Components, ref listeners);
        }
        return listeners.AsSpan(0, listenerCount);
    }

    /// The listeners as <see cref="Listens"/> found them in step <paramref name="step"/>, without
    /// looking at the entity again; looked up now if it has not been asked in that step.
    public ReadOnlySpan<Listener> ListenersOf(long step) => listensStep == step ? listeners.AsSpan(0, listenerCount) : Listeners();

    /// Whether the collider's entity has a listener, looked at once per physics step.
    public bool Listens(long step)
    {
        if (listensStep != step)
        {
            listensStep = step;
            Listeners();
        }
        return listenerCount > 0;
    }

    /// The distance proxies of the pieces of <paramref name="fixture"/>, one of <see cref="Fixtures"/>,
    /// and <paramref name="at"/>, the pose of its body, turned into the pose they stand at.
    public DistanceProxy[] ProxiesOf(Fixture fixture, ref AetherTransform at)
    {
        var index = Fixtures.Count > 0 && Fixtures[0] == fixture ? 0 : Fixtures.IndexOf(fixture);
        while (proxies.Count < Fixtures.Count)
        {
            proxies.Add(null);
            proxyShifts.Add(AetherVector2.Zero);
        }
        if (proxies[index] is not { } made)
        {
            proxies[index] = made = ShapeOverlap.Proxies(fixture.Shape);
            proxyShifts[index] = AetherVector2.Zero;
        }
        var shift = proxyShifts[index];
        if (shift != AetherVector2.Zero) at.p = AetherTransform.Multiply(ref shift, ref at);
        return made;
    }

    /// Makes the distance proxies of every fixture now, as the shapes are built, so the first
    /// overlap test with them (a trigger first reached mid-play) allocates nothing.
    public void MakeProxies()
    {
        var at = AetherTransform.Identity;
        foreach (var fixture in Fixtures) ProxiesOf(fixture, ref at);
    }

    /// Moves the built shapes from <paramref name="built"/> to <paramref name="frame"/> in place when
    /// the two frames differ by a shift only (a sensor that moves to the hero's other side), with
    /// their boxes in the broad phase (their distance proxies stay and are placed by the shift, see
    /// <see cref="ProxiesOf"/>), so nothing is rebuilt and nothing
    /// allocated. False, with nothing changed, when the frames differ otherwise or a shape is a
    /// chain; the caller then rebuilds. The shapes' mass data follows; the body's is the caller's.
    public bool TryShift(Matrix3x2 built, Matrix3x2 frame, IBroadPhase broadPhase)
    {
        const float tolerance = 1e-5f;
        if (MathF.Abs(built.M11 - frame.M11) > tolerance || MathF.Abs(built.M12 - frame.M12) > tolerance
            || MathF.Abs(built.M21 - frame.M21) > tolerance || MathF.Abs(built.M22 - frame.M22) > tolerance) return false;
        foreach (var fixture in Fixtures)
            if (fixture.Shape is not (PolygonShape or CircleShape)) return false;
        var by = new AetherVector2(frame.M31 - built.M31, frame.M32 - built.M32);
        Host!.GetTransform(out var at);
        for (var f = 0; f < Fixtures.Count; f++)
        {
            var fixture = Fixtures[f];
            if (fixture.Shape is PolygonShape polygon)
            {
                var vertices = polygon.Vertices;
                for (var i = 0; i < vertices.Count; i++) vertices[i] += by;
                // Setting the density works out the shape's mass data again, from the moved corners.
                polygon.Density = polygon.Density;
            }
            else if (fixture.Shape is CircleShape circle) circle.Position += by;
            if (f < proxies.Count) proxyShifts[f] += by;
            for (var child = 0; child < fixture.ProxyCount; child++)
            {
                ref var entry = ref fixture.Proxies[child];
                fixture.Shape.ComputeAABB(out entry.AABB, ref at, entry.ChildIndex);
                broadPhase.MoveProxy(entry.ProxyId, ref entry.AABB, by);
            }
        }
        return true;
    }

    /// Forgets the fixtures, which have left the physics world, and their proxies.
    public void ClearFixtures()
    {
        Fixtures.Clear();
        proxies.Clear();
        proxyShifts.Clear();
    }

    public bool TryGetBounds(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (Host is null) return false;
        Host.GetTransform(out var at);
        foreach (var fixture in Fixtures)
            for (var child = 0; child < fixture.Shape.ChildCount; child++)
            {
                fixture.Shape.ComputeAABB(out var box, ref at, child);
                min = Vector2.Min(min, box.LowerBound.ToEngine());
                max = Vector2.Max(max, box.UpperBound.ToEngine());
            }
        return min.X <= max.X;
    }
}
