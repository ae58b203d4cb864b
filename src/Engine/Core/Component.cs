using System.Reflection;
using Errata.Engine.Assets;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Core;

/// A piece of behaviour attached to one entity. It is "live" while it is enabled and its
/// entity is active in the hierarchy; hooks other than OnCreated/OnDestroyed run only then.
///
/// Hooks, in the order the world calls them:
///   OnCreated        once, when the entity is first active in the world; every field is already set
///   OnEnabled        each time the component becomes live (right after OnCreated the first time)
///   OnFirstFrame     once, before its first EveryPhysicsStep or EveryFrame
///   EveryPhysicsStep each fixed physics step, before the physics world steps
///   EveryFrame       each frame, after the physics steps
///   AfterEveryFrame  each frame, after routines, delayed calls and tweens
///   OnDisabled       each time it stops being live after OnEnabled (also before OnDestroyed); a
///                    component that never got OnEnabled (say, disabled in OnCreated) gets no OnDisabled
///   OnDestroyed      once, when destroyed, if OnCreated ran
/// Components of the same hook run by <see cref="ExecutionOrderAttribute"/>, then by the order in which
/// they became live. An exception thrown by a hook is logged with the component and entity name;
/// the frame goes on, and so do the component's later hooks.
public abstract class Component : SceneObject
{
    // Only these flags, the entity and the bookkeeping live in the component itself (the rest is in
    // ComponentBookkeeping): the per-frame hook passes read every live component each frame, and a
    // small component takes fewer cache lines.
    private bool enabled = true;
    internal bool Created;
    /// OnEnabled has run and OnDisabled has not run since; OnDisabled is called only then.
    internal bool EnabledHookRan;
    internal bool FirstFrameDone;
    internal bool FirstFramePending;
    /// Runs in the hook lists of its per-frame hooks.
    internal bool InLoop;
    internal Entity? owner;
    internal readonly ComponentBookkeeping Bookkeeping;

    /// The entity this component is attached to.
    public Entity Entity => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an entity");

    /// The entity's transform, kept at first use so a drawer reading many components' transforms
    /// does not go through each entity.
    public Transform Transform => transform ??= Entity.Transform;

    private Transform? transform;

    /// The world the entity is in, or null while it is not in one.
    public World? World => owner?.World;

    /// Whether the component wants to run; it runs only while its entity is active in the hierarchy too.
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.ShapeChanged();
            World?.Lifecycle.EnabledChanged(this);
        }
    }

    /// Enabled, attached to an entity that is active in the hierarchy of a world, and not destroyed.
    public bool IsLive => enabled && !IsDestroyed && owner is { World: not null, ActiveInHierarchy: true };

    internal ComponentTypeInfo TypeInfo => Bookkeeping.TypeInfo;

    protected Component() => Bookkeeping = new ComponentBookkeeping(ComponentTypeInfo.Of(GetType()));

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void EveryPhysicsStep() { }
    protected virtual void EveryFrame() { }
    protected virtual void AfterEveryFrame() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    /// How the world calls a hook: the hooks stay protected so only the world calls them.
    internal void Run(Hook hook)
    {
        switch (hook)
        {
            case Hook.OnCreated: OnCreated(); break;
            case Hook.OnEnabled: OnEnabled(); break;
            case Hook.OnFirstFrame: OnFirstFrame(); break;
            case Hook.EveryPhysicsStep: EveryPhysicsStep(); break;
            case Hook.EveryFrame: EveryFrame(); break;
            case Hook.AfterEveryFrame: AfterEveryFrame(); break;
            case Hook.OnDisabled: OnDisabled(); break;
            default: OnDestroyed(); break;
        }
    }

    /// Starts a timed routine owned by this component. Its first step runs now, inside this call.
    /// It ends when it finishes, when stopped, or when this component is destroyed or its entity
    /// deactivated (not when only the component is disabled). While the entity is inactive, or once
    /// the component is being destroyed, it is refused with a warning and the handle is already done.
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => RequireWorld().Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines()
    {
        if (Bookkeeping.Routines is not { } routines) return;
        foreach (var handle in routines.ToArray()) handle.Stop();
    }

    /// Listens to <paramref name="channel"/> from now until this component is next disabled: called
    /// from OnEnabled, it listens once each time the component is live. No channel, nothing happens.
    protected void ListenWhileEnabled<TListener>(IChannel<TListener>? channel, TListener listener) where TListener : Delegate =>
        Listen(channel, listener, untilDestroyed: false);

    /// Listens to <paramref name="channel"/> from now until this component is destroyed, enabled or
    /// not. No channel, nothing happens.
    protected void ListenUntilDestroyed<TListener>(IChannel<TListener>? channel, TListener listener) where TListener : Delegate =>
        Listen(channel, listener, untilDestroyed: true);

    private void Listen(IChannel? channel, Delegate listener, bool untilDestroyed)
    {
        if (channel is null) return;
        var listening = new ChannelListening(channel, listener, RequireWorld(), untilDestroyed);
        channel.AddListener(listening.World, listener);
        (Bookkeeping.Listenings ??= []).Add(listening);
    }

    /// Leaves the channels joined while enabled (<paramref name="destroyed"/>: every channel), the
    /// latest first.
    internal void StopListening(bool destroyed)
    {
        if (Bookkeeping.Listenings is not { } listenings) return;
        for (var i = listenings.Count - 1; i >= 0; i--)
        {
            if (!destroyed && listenings[i].UntilDestroyed) continue;
            var ended = listenings[i];
            listenings.RemoveAt(i);
            ended.End();
        }
    }

    /// Calls this component's public parameterless method <paramref name="methodName"/> after
    /// <paramref name="delaySeconds"/> of game time. Never runs inside this call, not even with delay 0.
    public void CallLater(string methodName, float delaySeconds) => RequireWorld().DelayedCalls.Schedule(this, methodName, delaySeconds);

    public bool IsCallPending(string methodName) => World?.DelayedCalls.IsPending(this, methodName) ?? false;

    public void CancelCall(string methodName) => World?.DelayedCalls.Cancel(this, methodName);

    /// Runs async work whose exceptions are logged against this component instead of lost. Its
    /// awaits continue on the main thread inside a later frame, even when started outside a frame.
    public void RunAsync(Func<Task> work)
    {
        var outer = SynchronizationContext.Current;
        if (World is { } world) SynchronizationContext.SetSynchronizationContext(world.MainThread);
        try
        {
            RunLogged(work);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    private async void RunLogged(Func<Task> work)
    {
        try
        {
            await work();
        }
        catch (Exception e)
        {
            Log.Error(Describe($"async work failed: {e}"));
        }
    }

    /// "Type on 'entity name': what", the form every log line about a component uses.
    public string Describe(string what) => $"{GetType().Name} on '{owner?.Name ?? "(detached)"}': {what}";

    /// The log line for <paramref name="fault"/>, thrown by <paramref name="what"/>. A null
    /// reference while fields of this component that content fills with an asset, an entity or a
    /// component name nothing is most likely one of those: the line names them instead of giving
    /// the stack.
    internal string DescribeFault(string what, Exception fault)
    {
        if (fault is NullReferenceException)
        {
            var missing = TypeInfo.ReferenceFields.Where(field => field.GetValue(this) is null).Select(field => field.Name).ToList();
            if (missing.Count > 0)
                return Describe($"{what} failed: {string.Join(", ", missing)} {(missing.Count == 1 ? "names" : "name")} nothing (missing or unreadable in the content)");
        }
        return Describe($"{what} threw {fault}");
    }

    private World RequireWorld() =>
        World ?? throw new InvalidOperationException(Describe("needs to be in a world"));
}

/// What the world needs to know about a component type, found once by reflection.
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> cache = [];

    public readonly int ExecutionOrder;
    public readonly bool HasEveryFrame, HasAfterEveryFrame, HasEveryPhysicsStep;

    /// The fields content fills (public or marked <see cref="SerializedAttribute"/>) with a data
    /// asset, an entity or a component.
    public readonly FieldInfo[] ReferenceFields;

    private ComponentTypeInfo(Type type)
    {
        ExecutionOrder = type.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;
        HasEveryFrame = Overrides(type, nameof(Hook.EveryFrame));
        HasAfterEveryFrame = Overrides(type, nameof(Hook.AfterEveryFrame));
        HasEveryPhysicsStep = Overrides(type, nameof(Hook.EveryPhysicsStep));
        ReferenceFields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(field => field.IsPublic || field.IsDefined(typeof(SerializedAttribute)))
            .Where(field => typeof(DataAsset).IsAssignableFrom(field.FieldType) || typeof(Component).IsAssignableFrom(field.FieldType) || field.FieldType == typeof(Entity))
            .ToArray();
    }

    public bool HasLoopHooks => HasEveryFrame || HasAfterEveryFrame || HasEveryPhysicsStep;

    public static ComponentTypeInfo Of(Type type)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(type, out var info)) cache[type] = info = new ComponentTypeInfo(type);
            return info;
        }
    }

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!
            .DeclaringType != typeof(Component);
}
