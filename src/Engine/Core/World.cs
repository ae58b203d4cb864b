using Errata.Engine.Diagnostics;

namespace Errata.Engine.Core;

/// The loaded scenes and the loop that runs them. One <see cref="Step"/> is one frame:
///   1. <see cref="FrameStart"/>: devices are read, input actions fire
///   2. pending first-frame hooks
///   3. zero or more fixed physics steps: EveryPhysicsStep hooks, <see cref="PhysicsStep"/> (the
///      physics world steps and delivers its notifications), then routines waiting for a step
///   4. pending first-frame hooks again (components made during the steps)
///   5. EveryFrame hooks
///   6. routine pass: timed routines, delayed calls, async continuations, then
///      <see cref="RoutinePass"/> (scene loads completing)
///   7. <see cref="TweenPass"/>: tweens advance
///   8. AfterEveryFrame hooks
///   9. the host draws
///  10. deferred destroys
/// Engine facilities attach to the stages through these events when they are first used.
/// <see cref="RunFrame"/> runs steps 1 to 8 and <see cref="FinishFrame"/> step 10, so a host draws
/// in between; <see cref="Step"/> does both. Nothing reads the wall clock: the caller gives each
/// frame's length.
/// A world owns all its run-time state: scenes, facilities and its per-world values
/// (<see cref="PerWorld{T}"/>). <see cref="Dispose"/> ends it: afterwards nothing of it is alive or
/// reachable through a static, and another world of the same process never saw any of it.
public sealed class World : IDisposable
{
    private static readonly AsyncLocal<World?> current = new();

    private readonly List<Scene> scenes = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<(SceneObject Target, double Due)> timedDestroys = [];
    private readonly MainThreadContext mainThread = new();
    private readonly Dictionary<Type, object> facilities = [];
    private readonly List<object> facilitiesInOrder = [];
    private readonly Dictionary<object, object> localValues = [];
    private Scene? keptAcrossScenes;

    /// Makes an empty world, current on this flow of execution from now on.
    public World()
    {
        Routines = new RoutineScheduler(Clock);
        DelayedCalls = new DelayedCalls(Clock);
        Lifecycle = new Lifecycle(this, mainThread);
        MakeCurrent();
    }

    /// The world whose code runs on this flow of execution (a thread, or an async flow such as a
    /// test's): the one that last ran a frame or a component's hook on it, or was made on it. Code
    /// that reaches per-world state through a static reaches this world's. None once it has ended.
    public static World? Current => current.Value is { IsEnded: false } world ? world : null;

    /// True once <see cref="Dispose"/> has ended the world.
    public bool IsEnded { get; private set; }

    /// Name of the holder scene for entities kept across scene changes.
    public const string KeptAcrossScenesName = "KeptAcrossScenes";

    public FrameClock Clock { get; } = new();

    public RoutineScheduler Routines { get; }

    public DelayedCalls DelayedCalls { get; }

    internal Lifecycle Lifecycle { get; }

    /// Whether a live component has not yet had its first frame: it was made during the frame just
    /// run (a scene loaded, an entity spawned) and starts at the beginning of the next one, so a
    /// picture of this frame shows it as made, not yet as it will be.
    public bool AwaitsFirstFrames => Lifecycle.AwaitsFirstFrame();

    /// Where awaits in game code continue; see <see cref="MainThreadContext"/>.
    internal MainThreadContext MainThread => mainThread;

    /// Loaded scenes in load order (the holder for kept entities, once used, among them).
    public IReadOnlyList<Scene> Scenes => scenes;

    /// Called once per frame at step 6, after routines; scene loading reports completion here.
    public event Action? RoutinePass;

    /// Step 1 of each frame: device input.
    public event Action? FrameStart;

    /// Inside each physics step, after the EveryPhysicsStep hooks: the physics world's step.
    public event Action? PhysicsStep;

    /// Step 7 of each frame, after the routine pass: tweens.
    public event Action? TweenPass;

    /// This world's instance of an engine facility, made on first use.
    public T Facility<T>() where T : class, IWorldFacility<T>
    {
        if (!facilities.TryGetValue(typeof(T), out var facility))
        {
            facilities[typeof(T)] = facility = T.Create(this);
            facilitiesInOrder.Add(facility);
        }
        return (T)facility;
    }

    public Scene CreateScene(string name)
    {
        ThrowIfEnded();
        var scene = new Scene(this, name);
        scenes.Add(scene);
        return scene;
    }

    /// Destroys every entity of the scene now and removes it from the loaded scenes.
    public void UnloadScene(Scene scene)
    {
        if (!scene.IsLoaded) return;
        foreach (var root in scene.Roots.ToArray()) DestroyNow(root);
        scene.IsLoaded = false;
        scenes.Remove(scene);
        if (scene == keptAcrossScenes) keptAcrossScenes = null;
    }

    /// Moves a root entity (and its subtree) to the holder scene that scene unloads never touch.
    public void KeepAcrossScenes(Entity entity)
    {
        if (!entity.IsAlive() || entity.World != this) return;
        if (entity.Parent is not null)
        {
            Log.Warning($"'{entity.Name}' is kept across scenes only as a root entity; it is moved to the root");
            entity.SetParent(null);
        }
        keptAcrossScenes ??= CreateScene(KeptAcrossScenesName);
        if (entity.Scene == keptAcrossScenes) return;
        entity.Scene!.RemoveRoot(entity);
        entity.MoveToScene(keptAcrossScenes);
        keptAcrossScenes.AddRoot(entity);
    }

    /// The first entity with this name, across the loaded scenes in load order, then hierarchy order.
    public Entity? FindEntity(string name, bool includeInactive = false)
    {
        foreach (var scene in scenes)
            foreach (var entity in scene.AllEntities(includeInactive))
                if (entity.Name == name) return entity;
        return null;
    }

    /// The first component of type <typeparamref name="T"/> in the loaded scenes.
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in scenes)
            foreach (var entity in scene.AllEntities(includeInactive))
                if (entity.Get<T>() is { } match) return match;
        return null;
    }

    /// Every component of type <typeparamref name="T"/> in the loaded scenes, in load and hierarchy order.
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var scene in scenes)
            foreach (var entity in scene.AllEntities(includeInactive))
                found.AddRange(entity.GetAll<T>());
        return found;
    }

    /// Copies a template (or any entity tree) into <paramref name="scene"/>; see <see cref="EntityCopier"/>.
    public Entity Spawn(Entity original, Scene scene, Entity? parent = null)
    {
        var copy = EntityCopier.Copy(original);
        return scene.Add(copy, parent);
    }

    /// Destroys an entity (with its subtree) or a component at the end of this frame, or after
    /// <paramref name="delaySeconds"/> of game time (at the end of the first frame whose game time
    /// reaches it). Until then it is alive and all its hooks run as usual.
    public void Destroy(SceneObject? target, float delaySeconds = 0)
    {
        if (!target.IsAlive()) return;
        if (delaySeconds > 0) timedDestroys.Add((target, Clock.PreciseTime + delaySeconds));
        else destroyQueue.Add(target);
    }

    /// Destroys now. For an entity: OnDisabled on every live component of the subtree, then
    /// OnDestroyed on every created one, children before parents in both passes (an entity after
    /// all of its descendants; the components of one entity in the order they were added).
    /// The whole subtree counts as being destroyed before the first hook runs: destroying a part
    /// of it again is ignored and its components can start no routine.
    public void DestroyNow(SceneObject? target)
    {
        if (!target.IsAlive() || target.DestroyStarted) return;
        target.DestroyStarted = true;
        if (target is Component component)
        {
            DestroyComponent(component);
            return;
        }
        var root = (Entity)target;
        var subtree = root.SelfAndDescendants().Reverse().ToList();
        foreach (var entity in subtree)
        {
            entity.DestroyStarted = true;
            foreach (var each in entity.Components) each.DestroyStarted = true;
        }
        foreach (var entity in subtree)
            foreach (var each in entity.Components.ToArray())
            {
                each.StopAllRoutines();
                Lifecycle.Disable(each);
            }
        root.DetachFromParent();
        foreach (var entity in subtree) entity.IsDestroyed = true;
        foreach (var entity in subtree)
            foreach (var each in entity.Components.ToArray())
            {
                Lifecycle.Destroyed(each);
                each.IsDestroyed = true;
            }
    }

    private void DestroyComponent(Component component)
    {
        component.StopAllRoutines();
        Lifecycle.Disable(component);
        Lifecycle.Destroyed(component);
        component.IsDestroyed = true;
        component.Entity.RemoveComponent(component);
    }

    /// Ends the world: unloads every scene, the last loaded first, so every destroy hook runs (with
    /// the world current); drops what was still to come (deferred destroys, delayed calls, awaits);
    /// disposes the facilities that hold outside resources (<see cref="IDisposable"/> ones, the last
    /// made first) and forgets its per-world values. Afterwards every entity and component of it
    /// answers not alive, it is current nowhere, and making a scene or running a frame in it throws.
    /// Ending it again does nothing.
    public void Dispose()
    {
        if (IsEnded) return;
        MakeCurrent();
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(mainThread);
        try
        {
            while (scenes.Count > 0) UnloadScene(scenes[^1]);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
        IsEnded = true;
        destroyQueue.Clear();
        timedDestroys.Clear();
        DelayedCalls.Clear();
        mainThread.Clear();
        for (var i = facilitiesInOrder.Count - 1; i >= 0; i--)
            if (facilitiesInOrder[i] is IDisposable disposable) disposable.Dispose();
        localValues.Clear();
        if (current.Value == this) current.Value = null;
    }

    /// Makes this world the current one of this flow of execution (see <see cref="Current"/>).
    internal void MakeCurrent()
    {
        if (current.Value != this) current.Value = this;
    }

    internal object? LocalValue(object key) => localValues.GetValueOrDefault(key);

    internal void SetLocalValue(object key, object? value)
    {
        if (value is null) localValues.Remove(key);
        else
        {
            ThrowIfEnded();
            localValues[key] = value;
        }
    }

    private void ThrowIfEnded() => ObjectDisposedException.ThrowIf(IsEnded, this);

    /// Runs one whole frame of <paramref name="deltaSeconds"/> (before time scaling).
    public void Step(float deltaSeconds)
    {
        RunFrame(deltaSeconds);
        FinishFrame();
    }

    /// Steps 1 to 8 of a frame: everything but drawing and the deferred destroys.
    public void RunFrame(float deltaSeconds)
    {
        ThrowIfEnded();
        MakeCurrent();
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(mainThread);
        try
        {
            var steps = Clock.BeginFrame(deltaSeconds);
            RunStage(FrameStart, nameof(FrameStart));
            mainThread.BeginFrame();
            Lifecycle.FlushFirstFrames();
            for (var i = 0; i < steps; i++)
            {
                Clock.BeginPhysicsStep();
                Lifecycle.RunPhysicsStepHooks();
                RunStage(PhysicsStep, nameof(PhysicsStep));
                Routines.ResumePhysicsWaiters();
                Clock.InPhysicsStep = false;
            }
            Lifecycle.FlushFirstFrames();
            Lifecycle.RunFrameHooks();
            Routines.ResumeFrameWaiters();
            DelayedCalls.RunDue();
            mainThread.RunDue();
            RunStage(RoutinePass, nameof(RoutinePass));
            RunStage(TweenPass, nameof(TweenPass));
            Lifecycle.RunAfterFrameHooks();
        }
        finally
        {
            Clock.InPhysicsStep = false;
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    /// Step 10, after the host has drawn: deferred and due timed destroys.
    public void FinishFrame()
    {
        ThrowIfEnded();
        MakeCurrent();
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(mainThread);
        try
        {
            EndFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    /// A facility's stage handler that throws is logged; the frame goes on.
    private static void RunStage(Action? stage, string name)
    {
        if (stage is null) return;
        try
        {
            stage();
        }
        catch (Exception e)
        {
            Log.Error($"{name} threw {e}");
        }
    }

    private void EndFrame()
    {
        // Compacted in place: pending timed destroys cost no garbage per frame.
        var now = Clock.PreciseTime;
        var kept = 0;
        for (var i = 0; i < timedDestroys.Count; i++)
        {
            var timed = timedDestroys[i];
            if (timed.Due <= now + 1e-6) destroyQueue.Add(timed.Target);
            else timedDestroys[kept++] = timed;
        }
        timedDestroys.RemoveRange(kept, timedDestroys.Count - kept);
        // Destroying can queue more destroys (OnDestroyed hooks); keep going until none is left.
        for (var i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        Lifecycle.CompactLoops();
    }
}
