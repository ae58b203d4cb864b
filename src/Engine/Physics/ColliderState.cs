using System.Numerics;
using Errata.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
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
    /// made on first use (see <see cref="ShapeOverlap"/>).
    private readonly List<DistanceProxy[]?> proxies = [];

    /// The component body the fixtures are on; null while they are on <see cref="Anchor"/>.
    public PhysicsBody? Body;

    /// The collider's own static body, when no component body carries it.
    public Body? Anchor;

    /// The physics body the fixtures are on (the component body's or the anchor); null before the first build.
    public Body? Host;

    /// Counts the times the fixtures were built or taken out: a touch found with other fixtures is
    /// not carried on (see <see cref="TriggerOverlaps"/>).
    public int Build;

    public Matrix3x2 BuiltFrame;
    public int BuiltVersion = -1;
    public int BuiltLayer = -1;
    public int BuiltMatrixVersion = -1;

    /// Whether the shapes were built as a trigger.
    public bool Trigger;

    /// The entity's world pose the anchor was last placed at.
    public Vector2 AnchorPosition;
    public float AnchorDegrees;

    private readonly List<Component> listeners = [];
    private int listenersSeenCount = -1;
    private Component? listenersSeenLast;
    private long listensStep = -1;
    private bool listens;

    /// The components of the collider's entity that implement a listener interface, live or not.
    /// Looked up again only when the entity's component list changed: components are only ever
    /// appended, so a list with the same count and the same last component holds the same ones.
    public List<Component> Listeners()
    {
        var components = Owner.Entity.Components;
        var last = components.Count > 0 ? components[^1] : null;
        if (listenersSeenCount == components.Count && listenersSeenLast == last) return listeners;
        listenersSeenCount = components.Count;
        listenersSeenLast = last;
        listeners.Clear();
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ITriggerListener or IContactListener) listeners.Add(components[i]);
        return listeners;
    }

    /// Whether the collider's entity has a listener, looked at once per physics step.
    public bool Listens(long step)
    {
        if (listensStep != step)
        {
            listensStep = step;
            listens = Listeners().Count > 0;
        }
        return listens;
    }

    /// The distance proxies of the pieces of <paramref name="fixture"/>, one of <see cref="Fixtures"/>.
    public DistanceProxy[] ProxiesOf(Fixture fixture)
    {
        var index = Fixtures.IndexOf(fixture);
        while (proxies.Count < Fixtures.Count) proxies.Add(null);
        return proxies[index] ??= ShapeOverlap.Proxies(fixture.Shape);
    }

    /// Forgets the fixtures, which have left the physics world, and their proxies.
    public void ClearFixtures()
    {
        Fixtures.Clear();
        proxies.Clear();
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
