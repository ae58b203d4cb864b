using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;
using World = Errata.Engine.Core.World;

namespace Errata.Engine.Physics;

/// The world's 2D physics (on Aether.Physics2D), reached with <c>world.Facility&lt;PhysicsSpace&gt;()</c>.
/// Bodies and colliders join it while they are live. Inside each physics step of the frame, after
/// the every-physics-step hooks, it:
///   1. carries entity moves to the bodies (and wakes them), and rebuilds the physics shapes of
///      colliders that changed, were re-parented or re-scaled (a collider's shapes are first built
///      when it joins); a collider that only moved under its body has its shapes moved instead.
///      All of this is looked at only when something changed on the entity side since the last
///      write-back: a transform set, a component, parent, layer or shape value changed, a body or
///      collider came or went;
///   2. pushes every awake dynamic body by <see cref="Gravity"/> × its gravity scale × its mass,
///      and finds the overlaps of triggers with dynamic bodies' colliders (see <see cref="TriggerOverlaps"/>);
///   3. steps the simulation by the clock's physics step length, fast bodies kept from passing
///      through or sinking into ground (see <see cref="ContinuousCollision"/>);
///   4. writes the bodies' positions and rotations back to their entities;
///   5. delivers trigger and contact notifications (see <see cref="TouchNotifier"/>).
/// Nothing of the game runs while the simulation steps, so listeners may change anything.
/// Layers collide as the layer matrix says (all pairs at first; <see cref="PhysicsSettings"/>
/// sets it from the project), and have the names of the settings applied to this world (only
/// "Default" at first). The same inputs give the same positions and notification order.
/// Worlds may step on several threads at once (tests side by side): the library keeps scratch
/// shapes and time-of-impact state in statics shared by all its worlds, so the part of a step that
/// runs inside the library (steps 1 to 4 and the finding of touches) holds one lock for the whole
/// process; notifications are delivered outside it. The lock spins (yielding, then sleeping) rather
/// than blocking: a thread's first blocking wait allocates, and a steady step allocates nothing.
public sealed class PhysicsSpace : IWorldFacility<PhysicsSpace>
{
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);

    /// 1 while a world's simulation works (see the summary), else 0.
    private static int libraryBusy;

    private readonly World world;
    private readonly AetherWorld simulation = new(AetherVector2.Zero);
    private readonly List<PhysicsBody> bodies = [];
    // The bodies' states in the same order: the step's passes read them, each made next to its
    // physics body, without going through the components.
    private readonly List<BodyState> bodyStates = [];
    private readonly List<Collider> colliders = [];
    private readonly LayerMatrix layers = new();
    private readonly ShapeBuilder shapes = new();
    private readonly TouchNotifier notifier = new();
    private readonly KinematicOverlaps overlaps = new();
    private readonly TriggerOverlaps triggers = new();
    private readonly ContinuousCollision continuous = new();
    private PhysicsSettings layerNames = new();
    private int nextSerial;

    /// Counts the bodies' and colliders' comings and goings and rebuilds. With
    /// <see cref="Entity.StructureVersion"/> it tells when the body carrying each collider, and the
    /// set of solid colliders that listen, may have changed since they were last found.
    private int membershipVersion;
    private (int Structure, int Membership) carriersFoundAt = (-1, -1);
    private (int Structure, int Membership) listeningFoundAt = (-1, -1);
    private readonly List<ColliderState> listeningSolids = [];

    /// What the entity side read after the last step's write-back. While it reads the same, nothing
    /// moved, changed shape, layer or carrier but through the write-back itself, so the bodies and
    /// colliders are in step with their entities, unless a body's entity lies under another body's
    /// entity (its world pose then changed with the write-back of the outer one).
    private (int Transforms, int Structure, int Shapes, int Membership, int Matrix) writtenBack = (-1, -1, -1, -1, -1);
    private bool bodiesNested;

    /// Whether solid pieces were built or moved under their body since the last step: the library
    /// pairs them with what is near only when the step starts.
    private bool solidsPlaced;

    private PhysicsSpace(World world)
    {
        this.world = world;
        world.PhysicsStep += Step;
        // Triggers get no contacts from the library: their overlaps are found by TriggerOverlaps.
        simulation.ContactManager.ContactFilter = (a, b) => !a.IsSensor && !b.IsSensor;
        world.Facility<DebugView>().Gathering += view => PhysicsOverlay.Gather(view, colliders, bodies);
    }

    public static PhysicsSpace Create(World world) => new(world);

    /// World units per second squared; every body's gravity scale multiplies it.
    public Vector2 Gravity { get; set; } = DefaultGravity;

    public bool LayersCollide(int a, int b) => layers.Collide(a, b);

    /// The number of this world's layer named <paramref name="name"/> ("Default" is always
    /// <see cref="Layers.Default"/>), or -1 when the world has no such layer.
    public int LayerNumber(string name) => layerNames.LayerNumber(name);

    /// Gives the world the layer names of <paramref name="settings"/>.
    internal void NameLayers(PhysicsSettings settings) => layerNames = settings;

    /// Lets colliders on layers <paramref name="a"/> and <paramref name="b"/> (0 to 31) touch, or not.
    public void SetLayersCollide(int a, int b, bool collide) => layers.Set(a, b, collide);

    /// Every layer collides with every layer again.
    public void CollideAllLayers() => layers.CollideAll();

    /// The live bodies, in the order they joined.
    public IReadOnlyList<PhysicsBody> Bodies => bodies;

    /// The live colliders, in the order they joined.
    public IReadOnlyList<Collider> Colliders => colliders;

    internal void Add(PhysicsBody owner)
    {
        if (owner.State is not null) return;
        var (position, degrees) = PoseOf(owner.Entity.Transform);
        var velocity = owner.Velocity;
        var body = simulation.CreateBody(position.ToAether(), degrees * AetherMath.DegreesToRadians, PhysicsBody.TypeOf(owner.Kind));
        body.FixedRotation = owner.FreezeRotation;
        body.LinearDamping = owner.LinearDamping;
        var state = new BodyState(this, owner, body);
        owner.State = state;
        body.LinearVelocity = velocity.ToAether();
        Remember(state, position, degrees);
        bodies.Add(owner);
        bodyStates.Add(state);
        membershipVersion++;
    }

    internal void Remove(PhysicsBody owner)
    {
        if (owner.State is not { } state) return;
        owner.KeepVelocity(state.Body.LinearVelocity.ToEngine());
        // Its colliders move to another body or their own anchor at the next step.
        foreach (var collider in colliders)
            if (collider.State is { } carried && carried.Body == owner) Forget(carried);
        simulation.Remove(state.Body);
        owner.State = null;
        bodies.Remove(owner);
        bodyStates.Remove(state);
        membershipVersion++;
    }

    /// The collider's shapes enter the physics world at once, so they are there for the next step.
    internal void Add(Collider collider)
    {
        if (collider.State is not null) return;
        collider.State = new ColliderState(collider, nextSerial++);
        colliders.Add(collider);
        membershipVersion++;
        Sync(collider, carriersKnown: false);
    }

    internal void Remove(Collider collider)
    {
        if (collider.State is not { } state) return;
        Detach(state);
        colliders.Remove(collider);
        collider.State = null;
        membershipVersion++;
    }

    /// A body's kind changed: which bodies are static is looked at again at the next step.
    internal void KindChanged() => membershipVersion++;

    /// Moves the body to its entity's pose now.
    internal void SyncFromEntity(BodyState state, bool wake)
    {
        var (position, degrees) = PoseOf(state.Transform);
        state.Body.SetTransform(position.ToAether(), degrees * AetherMath.DegreesToRadians);
        if (wake) state.Body.Awake = true;
        Remember(state, position, degrees);
    }

    private void Step()
    {
        var spin = new SpinWait();
        while (Interlocked.CompareExchange(ref libraryBusy, 1, 0) != 0) spin.SpinOnce();
        try
        {
            var entitySideChanged = EntitySide() != writtenBack || bodiesNested;
            if (entitySideChanged)
            {
                SyncBodies();
                SyncColliders();
            }
            ApplyGravity();
            triggers.Collect(simulation, bodyStates, colliders, entitySideChanged);
            // A setting of the library's, shared by all its worlds: set for this step under the
            // lock, and given back its default (on) after it for any other use of the library.
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous.Needed(simulation, bodyStates, Gravity, world.Clock.PhysicsStepLength, solidsPlaced);
            solidsPlaced = false;
            try
            {
                simulation.Step(world.Clock.PhysicsStepLength);
            }
            finally
            {
                nkast.Aether.Physics2D.Settings.ContinuousPhysics = true;
            }
            continuous.Settle();
            WriteBack();
            writtenBack = EntitySide();
            var touches = notifier.BeginStep();
            CollectContacts(touches);
            triggers.Report(touches, world.Clock.PhysicsStepCount);
            overlaps.Collect(simulation, bodyStates, touches, world.Clock.PhysicsStepCount);
        }
        finally
        {
            Volatile.Write(ref libraryBusy, 0);
        }
        notifier.Deliver(world.Clock.PhysicsStepCount);
    }

    private (int, int, int, int, int) EntitySide() =>
        (Transform.ChangeCount, Entity.StructureVersion, Collider.ShapeChanges, membershipVersion, layers.Version);

    private void SyncBodies()
    {
        foreach (var state in bodyStates)
        {
            var (position, degrees) = PoseOf(state.Transform);
            if (position != state.EntityPosition || degrees != state.EntityDegrees) SyncFromEntity(state, wake: true);
        }
    }

    private void SyncColliders()
    {
        var now = (Entity.StructureVersion, membershipVersion);
        var carriersKnown = carriersFoundAt == now;
        foreach (var collider in colliders) Sync(collider, carriersKnown);
        if (!carriersKnown) bodiesNested = bodies.Exists(owner => owner.Entity.Parent is { } parent && BodyAbove(parent) is not null);
        carriersFoundAt = now;
        foreach (var state in bodyStates)
        {
            if (!state.MassStale) continue;
            state.MassStale = false;
            if (state.Owner.OwnMass > 0) state.Body.Mass = state.Owner.OwnMass;
            else state.Body.ResetMassData();
        }
    }

    /// Builds the collider's shapes where they are missing or out of date, moves its anchor with
    /// its entity, and refreshes its layer filter. While <paramref name="carriersKnown"/> (no
    /// component, parent, body or collider came or went since the last sync), a built collider is
    /// still carried by the body it was built on.
    private void Sync(Collider collider, bool carriersKnown)
    {
        var state = collider.State!;
        var body = carriersKnown && state.Host is not null ? state.Body : BodyFor(collider);
        var frame = FrameOf(collider, body);
        if (state.Host is null || state.Body != body || state.BuiltVersion != collider.ShapeVersion)
            Rebuild(collider, state, body, frame);
        else if (!SameFrame(state.BuiltFrame, frame))
        {
            if (body?.State is { } carrier && state.TryShift(state.BuiltFrame, frame, simulation.ContactManager.BroadPhase))
            {
                state.BuiltFrame = frame;
                carrier.MassStale = true;
                solidsPlaced |= !state.Trigger;
            }
            else Rebuild(collider, state, body, frame);
        }
        else if (state.Anchor is { } anchor) FollowEntity(collider, state, anchor);
        if (state.BuiltLayer != collider.Entity.Layer || state.BuiltMatrixVersion != layers.Version) Filter(collider, state);
    }

    /// Frames that differ by rounding only (a sensor placed at the same spot every step through a
    /// world-to-local round trip) count as the same, so its shapes are not rebuilt every step.
    private static bool SameFrame(Matrix3x2 a, Matrix3x2 b)
    {
        const float tolerance = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) <= tolerance && MathF.Abs(a.M12 - b.M12) <= tolerance
            && MathF.Abs(a.M21 - b.M21) <= tolerance && MathF.Abs(a.M22 - b.M22) <= tolerance
            && MathF.Abs(a.M31 - b.M31) <= tolerance && MathF.Abs(a.M32 - b.M32) <= tolerance;
    }

    private void ApplyGravity()
    {
        foreach (var state in bodyStates)
        {
            var body = state.Body;
            if (body.BodyType != BodyType.Dynamic || !body.Awake) continue;
            var scale = state.Owner.GravityScale;
            if (scale == 0) continue;
            var force = (Gravity * scale * body.Mass).ToAether();
            body.ApplyForce(ref force);
        }
    }

    private void WriteBack()
    {
        foreach (var state in bodyStates)
        {
            var body = state.Body;
            var position = body.Position.ToEngine();
            var radians = body.Rotation;
            if (position == state.BodyPosition && radians == state.BodyRadians) continue;
            var transform = state.Transform;
            var entity = transform.Entity;
            var degrees = state.EntityDegrees;
            if (radians != state.BodyRadians)
            {
                var angles = transform.EulerAngles;
                degrees = radians * AetherMath.RadiansToDegrees;
                transform.EulerAngles = new Vector3(angles.X, angles.Y, degrees);
            }
            transform.Position = new Vector3(position, transform.Position.Z);
            // A root entity reads back exactly what was written; under a parent it may round.
            if (entity.Parent is null) state.EntityPosition = position;
            else (state.EntityPosition, degrees) = PoseOf(transform);
            state.EntityDegrees = degrees;
            state.BodyPosition = position;
            state.BodyRadians = radians;
        }
    }

    /// The touching contacts of the solid colliders that listen, from each one's body (a contact
    /// of two listening colliders is handed in twice). Triggers have no contacts in the library.
    private void CollectContacts(TouchList touches)
    {
        var step = world.Clock.PhysicsStepCount;
        foreach (var state in ListeningSolids())
        {
            if (state.Host is not { } host || !state.Listens(step)) continue;
            for (var edge = host.ContactList; edge is not null; edge = edge.Next)
            {
                var contact = edge.Contact;
                if (!contact.IsTouching) continue;
                if (contact.FixtureA.Tag is ColliderState a && contact.FixtureB.Tag is ColliderState b && (a == state || b == state))
                    touches.Add(new Touch(a, b));
            }
        }
    }

    /// The solid colliders whose entities have a listener, found again only after components,
    /// parents, bodies or colliders came or went, or shapes were rebuilt.
    private List<ColliderState> ListeningSolids()
    {
        var now = (Entity.StructureVersion, membershipVersion);
        if (listeningFoundAt == now) return listeningSolids;
        listeningFoundAt = now;
        listeningSolids.Clear();
        foreach (var collider in colliders)
            if (collider.State is { Trigger: false } state && state.Listeners().Length > 0) listeningSolids.Add(state);
        return listeningSolids;
    }

    private void Rebuild(Collider collider, ColliderState state, PhysicsBody? body, Matrix3x2 frame)
    {
        Detach(state);
        collider.RepairForBuild();
        shapes.Begin(Matrix3x2.CreateTranslation(collider.Offset) * frame, collider.Density);
        try
        {
            collider.BuildShapes(shapes);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            shapes.Shapes.Clear();
            shapes.Problems.Add($"the physics library refused the shape ({e.Message}); it is left out");
        }
        collider.ReportBuildProblems(shapes.Problems);

        Body host;
        if (body?.State is { } carrier)
        {
            host = carrier.Body;
            carrier.MassStale = true;
        }
        else
        {
            var (position, degrees) = PoseOf(collider.Entity.Transform);
            host = simulation.CreateBody(position.ToAether(), degrees * AetherMath.DegreesToRadians, BodyType.Static);
            state.Anchor = host;
            state.AnchorPosition = position;
            state.AnchorDegrees = degrees;
        }
        foreach (var shape in shapes.Shapes)
        {
            var fixture = host.CreateFixture(shape);
            fixture.Tag = state;
            fixture.IsSensor = collider.Trigger;
            fixture.Friction = collider.Friction;
            fixture.Restitution = collider.Bounciness;
            state.Fixtures.Add(fixture);
        }
        // The pieces trigger overlaps are tested on: triggers', and those of bodies that move.
        if (collider.Trigger || body is not null) state.MakeProxies();
        solidsPlaced |= !collider.Trigger && state.Fixtures.Count > 0;
        // Awake, so the new fixtures' contacts are found and updated in this very step.
        if (host.BodyType != BodyType.Static) host.Awake = true;
        state.Host = host;
        if (state.Trigger != collider.Trigger) membershipVersion++;
        state.Trigger = collider.Trigger;
        state.Body = body;
        state.BuiltFrame = frame;
        state.BuiltVersion = collider.ShapeVersion;
        state.BuiltLayer = -1;
    }

    private void Filter(Collider collider, ColliderState state)
    {
        var layer = collider.Entity.Layer;
        if (layer is < 0 or > 31)
        {
            Log.Warning(collider.Describe($"layer {layer} is not a layer (0 to 31); it collides as layer {Layers.Default}"));
            layer = Layers.Default;
        }
        var category = (Category)(1 << layer);
        var collidesWith = (Category)(int)layers.MaskOf(layer);
        var refiltered = false;
        foreach (var fixture in state.Fixtures)
        {
            refiltered |= fixture.CollisionCategories != category || fixture.CollidesWith != collidesWith;
            fixture.CollisionCategories = category;
            fixture.CollidesWith = collidesWith;
        }
        // New fixtures get their pairs found at the start of the step anyway. For existing ones
        // the library finds pairs that may now collide only after the next step; placing the body
        // where it is finds them now, so an overlap that the change allows starts in this step.
        if (refiltered && state.BuiltLayer >= 0 && state.Host is { } host) host.SetTransform(host.Position, host.Rotation);
        state.BuiltLayer = collider.Entity.Layer;
        state.BuiltMatrixVersion = layers.Version;
    }

    private static void FollowEntity(Collider collider, ColliderState state, Body anchor)
    {
        var (position, degrees) = PoseOf(collider.Entity.Transform);
        if (position == state.AnchorPosition && degrees == state.AnchorDegrees) return;
        anchor.SetTransform(position.ToAether(), degrees * AetherMath.DegreesToRadians);
        state.AnchorPosition = position;
        state.AnchorDegrees = degrees;
    }

    /// Takes the collider's fixtures out of the physics world.
    private void Detach(ColliderState state)
    {
        if (state.Anchor is { } anchor) simulation.Remove(anchor);
        else if (state.Host is { } host)
        {
            foreach (var fixture in state.Fixtures) host.Remove(fixture);
            if (state.Body?.State is { } carrier) carrier.MassStale = true;
        }
        Forget(state);
    }

    /// Marks the collider as not built (its fixtures are already gone with their body, or just removed).
    private static void Forget(ColliderState state)
    {
        state.ClearFixtures();
        state.Build++;
        state.Anchor = null;
        state.Host = null;
        state.Body = null;
        state.BuiltVersion = -1;
    }

    private static void Remember(BodyState state, Vector2 position, float degrees)
    {
        state.EntityPosition = position;
        state.EntityDegrees = degrees;
        state.BodyPosition = state.Body.Position.ToEngine();
        state.BodyRadians = state.Body.Rotation;
    }

    /// The nearest live body on the collider's entity or above it.
    private static PhysicsBody? BodyFor(Collider collider) => BodyAbove(collider.Entity);

    /// The live body on <paramref name="start"/> or its nearest ancestor that has one.
    private static PhysicsBody? BodyAbove(Entity start)
    {
        for (var entity = start; entity is not null; entity = entity.Parent)
        {
            var components = entity.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is PhysicsBody { State: not null } body) return body;
        }
        return null;
    }

    /// Maps the collider entity's local points into the frame of the physics body that carries it:
    /// through the local transforms of the entities between them, then the carrier's own scale
    /// (the physics body has its position and rotation). Computed from local values only, so it
    /// stays exactly the same while nothing changes under the body.
    private static Matrix3x2 FrameOf(Collider collider, PhysicsBody? body)
    {
        var entity = collider.Entity;
        if (body is null || body.Entity == entity) return ScaleOf(entity);
        var frame = Matrix3x2.Identity;
        for (var e = entity; e != body.Entity && e is not null; e = e.Parent)
        {
            var local = e.Transform;
            frame *= Matrix3x2.CreateScale(local.LocalScale.X, local.LocalScale.Y)
                * Matrix3x2.CreateRotation(local.LocalEulerAngles.Z * AetherMath.DegreesToRadians)
                * Matrix3x2.CreateTranslation(local.LocalPosition.X, local.LocalPosition.Y);
        }
        return frame * ScaleOf(body.Entity);
    }

    private static Matrix3x2 ScaleOf(Entity entity)
    {
        var scale = entity.Transform.LossyScale;
        return Matrix3x2.CreateScale(scale.X, scale.Y);
    }

    private static (Vector2 Position, float Degrees) PoseOf(Transform transform)
    {
        var position = transform.Position;
        return (new Vector2(position.X, position.Y), transform.EulerAngles.Z);
    }
}
