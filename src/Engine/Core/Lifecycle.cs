using Errata.Engine.Diagnostics;

namespace Errata.Engine.Core;

/// Calls the lifecycle hooks of a world's components in the documented order and keeps the
/// per-frame hook lists and the pending first-frame hooks up to date.
/// Every hook it calls runs with the world's main-thread context installed, inside a frame or not
/// (a scene loading, a test adding entities), so an await in any hook continues inside a later frame,
/// and with the world current (<see cref="World.Current"/>), so what the hook reaches through statics
/// is its own world's.
internal sealed class Lifecycle(World world, MainThreadContext mainThread)
{
    private readonly HookList physicsSteps = new(Hook.EveryPhysicsStep);
    private readonly HookList frames = new(Hook.EveryFrame);
    private readonly HookList afterFrames = new(Hook.AfterEveryFrame);
    private readonly List<Component> removedFromLoop = [];
    private readonly ListPool<Component> componentLists = new();
    private Component[] sortItems = new Component[16];
    private long[] sortKeys = new long[16];
    private List<Component> firstFramePending = [];
    private List<Component> firstFrameRunning = [];

    /// Lists for collecting the entities whose activity flips in one change; see <see cref="ActivityChanged"/>.
    public ListPool<Entity> EntityLists { get; } = new();

    /// A detached tree became part of the world.
    public void TreeEntered(Entity root) => TreesEntered([root]);

    /// Several detached trees became part of the world together (a scene load): their components
    /// are brought to life as one set, so execution order holds across all of them.
    public void TreesEntered(IReadOnlyList<Entity> roots)
    {
        var components = new List<Component>();
        foreach (var root in roots)
        {
            root.SyncActivity();
            foreach (var entity in root.SelfAndDescendants(includeInactive: false))
                components.AddRange(entity.Components);
        }
        BringToLife(components);
    }

    public void ComponentAdded(Component component)
    {
        if (component.Entity.ActiveInHierarchy) BringToLife([component]);
    }

    /// The entities whose active-in-hierarchy flag flipped, in hierarchy order. Those now inactive
    /// stop their components' routines and get OnDisabled in that order (parents first); then those
    /// now active are brought to life by execution order, then hierarchy order.
    public void ActivityChanged(List<Entity> changed)
    {
        foreach (var entity in changed)
        {
            if (entity.ActiveInHierarchy) continue;
            // A copy: the hooks may add or remove components of the entity.
            var stopping = componentLists.Rent();
            stopping.AddRange(entity.Components);
            foreach (var component in stopping)
            {
                component.StopAllRoutines();
                Disable(component);
            }
            componentLists.Return(stopping);
        }
        var activated = componentLists.Rent();
        foreach (var entity in changed)
            if (entity.ActiveInHierarchy) activated.AddRange(entity.Components);
        BringToLife(activated);
        componentLists.Return(activated);
    }

    public void EnabledChanged(Component component)
    {
        if (!component.Enabled) Disable(component);
        else if (component.Created && component.IsLive) Enable(component);
    }

    /// Calls OnDisabled on a component that got OnEnabled and is about to stop being live; nothing otherwise.
    public void Disable(Component component)
    {
        if (!component.EnabledHookRan) return;
        component.EnabledHookRan = false;
        StopLooping(component);
        Call(component, Hook.OnDisabled);
        component.StopListening(destroyed: false);
    }

    public void Destroyed(Component component)
    {
        StopLooping(component);
        if (component.Created) Call(component, Hook.OnDestroyed);
        component.StopListening(destroyed: true);
    }

    /// Whether a live component still waits for its first-frame hook (one made during this frame).
    public bool AwaitsFirstFrame()
    {
        foreach (var component in firstFramePending)
            if (component.IsLive && !component.FirstFrameDone) return true;
        return false;
    }

    /// Runs pending first-frame hooks, including those of components brought to life meanwhile.
    public void FlushFirstFrames()
    {
        while (firstFramePending.Count > 0)
        {
            (firstFrameRunning, firstFramePending) = (firstFramePending, firstFrameRunning);
            SortByExecutionOrder(firstFrameRunning);
            foreach (var component in firstFrameRunning)
            {
                component.FirstFramePending = false;
                if (!component.IsLive || component.FirstFrameDone) continue;
                component.FirstFrameDone = true;
                Call(component, Hook.OnFirstFrame);
                if (component.IsLive) StartLooping(component);
            }
            firstFrameRunning.Clear();
        }
    }

    public void RunPhysicsStepHooks() => physicsSteps.Run();

    public void RunFrameHooks() => frames.Run();

    public void RunAfterFrameHooks() => afterFrames.Run();

    public void CompactLoops()
    {
        physicsSteps.Compact(removedFromLoop);
        frames.Compact(removedFromLoop);
        afterFrames.Compact(removedFromLoop);
        foreach (var component in removedFromLoop) component.Bookkeeping.LoopListed = false;
        removedFromLoop.Clear();
    }

    /// For each component in turn, by execution order then the given order: OnCreated (the first
    /// time), then OnEnabled if it is live, before the next component's hooks.
    private void BringToLife(List<Component> components)
    {
        SortByExecutionOrder(components);
        foreach (var component in components)
        {
            if (component.IsDestroyed || !component.Entity.ActiveInHierarchy) continue;
            if (!component.Created)
            {
                component.Created = true;
                Call(component, Hook.OnCreated);
            }
            if (component.IsLive) Enable(component);
        }
    }

    /// OnEnabled, once per time the component becomes live (a hook that re-enables it meanwhile already did).
    private void Enable(Component component)
    {
        if (component.EnabledHookRan) return;
        component.EnabledHookRan = true;
        Call(component, Hook.OnEnabled);
        if (component.IsLive) BecameLive(component);
    }

    private void BecameLive(Component component)
    {
        if (component.FirstFrameDone) StartLooping(component);
        else if (!component.FirstFramePending)
        {
            component.FirstFramePending = true;
            firstFramePending.Add(component);
        }
    }

    private void StartLooping(Component component)
    {
        var info = component.TypeInfo;
        if (!info.HasLoopHooks || component.InLoop) return;
        component.InLoop = true;
        if (component.Bookkeeping.LoopListed) return;
        component.Bookkeeping.LoopListed = true;
        if (info.HasEveryPhysicsStep) physicsSteps.Join(component);
        if (info.HasEveryFrame) frames.Join(component);
        if (info.HasAfterEveryFrame) afterFrames.Join(component);
    }

    private void StopLooping(Component component)
    {
        if (!component.InLoop) return;
        component.InLoop = false;
        physicsSteps.MarkLeaver();
        frames.MarkLeaver();
        afterFrames.MarkLeaver();
    }

    /// Sorts by execution order and keeps the given order within one execution order. Each key is
    /// the order above the position, so no two keys are equal and the sort needs no stability of
    /// its own; the buffers are kept between sorts (no hook runs while one is in use).
    private void SortByExecutionOrder(List<Component> components)
    {
        if (IsSortedByExecutionOrder(components)) return;
        var count = components.Count;
        if (sortItems.Length < count)
        {
            sortItems = new Component[count];
            sortKeys = new long[count];
        }
        for (var i = 0; i < count; i++)
        {
            sortItems[i] = components[i];
            sortKeys[i] = ((long)components[i].TypeInfo.ExecutionOrder << 32) | (uint)i;
        }
        Array.Sort(sortKeys, sortItems, 0, count);
        for (var i = 0; i < count; i++) components[i] = sortItems[i];
        Array.Clear(sortItems, 0, count);
    }

    private static bool IsSortedByExecutionOrder(List<Component> components)
    {
        for (var i = 1; i < components.Count; i++)
            if (components[i - 1].TypeInfo.ExecutionOrder > components[i].TypeInfo.ExecutionOrder) return false;
        return true;
    }

    private void Call(Component component, Hook hook)
    {
        world.MakeCurrent();
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(mainThread);
        try
        {
            component.Run(hook);
        }
        catch (Exception e)
        {
            Log.Error(component.DescribeFault(hook.ToString(), e));
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }
}
