using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Physics;

/// A shape on an entity that collides as a solid or, with <see cref="Trigger"/>, only reports
/// overlaps (a trigger region). It moves with the nearest live <see cref="PhysicsBody"/> on its
/// entity or above it; with none, it stands on a static body of its own that follows its entity.
/// Its layer is its entity's layer (filtered by the project's layer collision matrix) and its tag
/// is its entity's tag. The outline is read in the entity's local space (so the entity's scale
/// applies), moved by <see cref="Offset"/>. A collider takes part while it is live: disabling it,
/// deactivating its entity or destroying it removes it at once, and its overlaps end (exited) after
/// the next physics step. Shape values are rebuilt into the physics world at the next step after
/// they change; bad values are reported once and the bad part is left out.
public abstract class Collider : Component, ICheckedContent
{
    [Serialized] private bool trigger;
    [Serialized] private Vector2 offset;
    [Serialized] private float friction = 0.2f;
    [Serialized] private float bounciness;
    [Serialized] private float density = 1f;
    private int shapeVersion;
    private int checkedVersion = -1;
    private int reportedVersion = -1;

    /// This collider's side of the physics world while it takes part; see <see cref="State"/>.
    private ColliderState? state;

    /// True: reports overlaps and lets everything pass. False: a solid that other solids touch.
    public bool Trigger
    {
        get => trigger;
        set => Change(ref trigger, value);
    }

    /// Where the outline sits relative to the entity's position, in the entity's local units.
    public Vector2 Offset
    {
        get => offset;
        set => Change(ref offset, value);
    }

    /// Sliding resistance against other solids, 0 for ice.
    public float Friction
    {
        get => friction;
        set => Change(ref friction, value);
    }

    /// 0 for no bounce, 1 for a perfect bounce.
    public float Bounciness
    {
        get => bounciness;
        set => Change(ref bounciness, value);
    }

    /// Mass per unit of area; the body's mass is the sum over its colliders unless it sets its own.
    public float Density
    {
        get => density;
        set => Change(ref density, value);
    }

    /// The body this collider moves with after the last physics step; null for one that stands on
    /// its own static body (or does not take part yet).
    public PhysicsBody? Body => State?.Body;

    /// The world-space box around this collider's shapes as the physics world has them; false while
    /// the collider has no shape in it (not yet stepped, not live, or no valid outline).
    public bool TryGetBounds(out Vector2 min, out Vector2 max)
    {
        min = max = default;
        return State is { } taking && taking.TryGetBounds(out min, out max);
    }

    /// A point of this collider's outline (entity-local, before the offset) in world space.
    public Vector2 ToWorld(Vector2 outlinePoint)
    {
        var world = Transform.TransformPoint(new Vector3(offset + outlinePoint, 0));
        return new Vector2(world.X, world.Y);
    }

    /// Changes with every change of a value the physics shapes are built from.
    internal int ShapeVersion => shapeVersion;

    /// The runtime state, only if it is this collider's own (a copy of a live collider shares the
    /// original's reference until it takes part itself).
    internal ColliderState? State
    {
        get => state?.Owner == this ? state : null;
        set => state = value;
    }

    /// Adds this collider's shapes; points are entity-local, relative to <see cref="Offset"/>.
    internal abstract void BuildShapes(ShapeBuilder builder);

    /// Checks the shape values as a whole; reports each problem and puts a neutral value in its place.
    internal abstract void Repair(ProblemReport report);

    /// Repairs once per change of the shape values, logging what it finds.
    internal void RepairForBuild()
    {
        if (checkedVersion == shapeVersion) return;
        checkedVersion = shapeVersion;
        Repair((_, _, message) => Log.Warning(Describe(message)));
    }

    /// Logs what the physics library could not take of the shapes, once per change of the values.
    internal void ReportBuildProblems(List<string> problems)
    {
        if (reportedVersion == shapeVersion) return;
        reportedVersion = shapeVersion;
        foreach (var problem in problems) Log.Warning(Describe(problem));
    }

    void ICheckedContent.CheckContent(IContentCheck check)
    {
        checkedVersion = shapeVersion;
        Repair((field, index, message) => check.ProblemAt($"{GetType().Name}: {message}", field, index));
    }

    /// For subclasses' shape properties: stores the value and has the shape rebuilt.
    protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkShapeChanged();
    }

    /// Has the shape rebuilt (and re-checked) at the next physics step.
    protected void MarkShapeChanged()
    {
        shapeVersion++;
        Interlocked.Increment(ref shapeChanges);
    }

    /// Changes whenever any collider's shape values change.
    internal static int ShapeChanges => Volatile.Read(ref shapeChanges);

    private static int shapeChanges;

    protected sealed override void OnEnabled() => World!.Facility<PhysicsSpace>().Add(this);

    protected sealed override void OnDisabled() => World!.Facility<PhysicsSpace>().Remove(this);
}
