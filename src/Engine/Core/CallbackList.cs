using Errata.Engine.Diagnostics;

namespace Errata.Engine.Core;

/// Calls to make when something happens (a button is clicked, a text finishes): the calls set in
/// scene data (<see cref="Calls"/>) and the listeners code adds at run time.
///
/// <see cref="Invoke"/> runs every scene call in list order, then every code listener in the order
/// it was added. Listeners run as the list stood when Invoke began: one added during an Invoke
/// runs from the next Invoke on, and one removed during an Invoke still runs in that Invoke if it
/// had not run yet. An exception thrown by one call or listener is logged as an error naming it,
/// and the others still run. A scene call whose target, component or method does not exist logs
/// one warning naming it (see <see cref="SceneCall"/>) and is skipped. Invoking allocates nothing
/// and uses no reflection: a scene call is bound to its method the first time it runs.
///
/// In content a callback list is a list of calls:
/// <c>OnClick: [ { Target: { entity: quit }, Call: QuitGame.Quit } ]</c>, each with an optional
/// <c>Argument</c>. A copy made by <see cref="EntityCopier"/> gets the scene calls, re-pointed into
/// the copy, and the code listeners as they are.
public sealed class CallbackList
{
    public List<SceneCall> Calls = [];

    private Action[] listeners = [];

    /// Code listeners added and not removed (scene calls not counted).
    public int ListenerCount => listeners.Length;

    /// Adds a listener; adding the same one twice makes it run twice.
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// Removes the latest added occurrence of <paramref name="listener"/>; nothing when absent.
    public void RemoveListener(Action listener) => listeners = Listeners.Without(listeners, listener);

    /// Removes every code listener; the scene calls stay.
    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var current = listeners;
        for (var i = 0; i < Calls.Count; i++) Calls[i].Invoke();
        foreach (var listener in current)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Listeners.Report(listener, e);
            }
        }
    }
}

/// Calls that receive a value (a slider's new value, a toggle's new state). The same rules as
/// <see cref="CallbackList"/>; a scene call without an <see cref="SceneCall.Argument"/> whose
/// method takes one <typeparamref name="T"/> receives the invoked value.
public sealed class CallbackList<T>
{
    public List<SceneCall> Calls = [];

    private Action<T>[] listeners = [];

    /// Code listeners added and not removed (scene calls not counted).
    public int ListenerCount => listeners.Length;

    /// Adds a listener; adding the same one twice makes it run twice.
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// Removes the latest added occurrence of <paramref name="listener"/>; nothing when absent.
    public void RemoveListener(Action<T> listener) => listeners = Listeners.Without(listeners, listener);

    /// Removes every code listener; the scene calls stay.
    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        var current = listeners;
        for (var i = 0; i < Calls.Count; i++) Calls[i].Invoke(value);
        foreach (var listener in current)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Listeners.Report(listener, e);
            }
        }
    }
}

/// One call set in scene data: a method of a component on <see cref="Target"/>, named
/// "ComponentType.Method" (the component's class name), with an optional constant argument.
///
/// With an <see cref="Argument"/> the method takes one parameter it converts to: an enum (by member
/// name), bool, int, float or string, tried in that order among the method's overloads. Without
/// one the method takes no parameter, or, in a <see cref="CallbackList{T}"/>, one parameter that
/// accepts the invoked value (preferred). Methods may return a value; it is ignored.
///
/// The call is bound on its first run: the first component of that class on the target, and a
/// compiled call of the method. It binds again only when <see cref="Target"/>, <see cref="Call"/>
/// or <see cref="Argument"/> change or the bound component is destroyed. A call that cannot be
/// bound logs one warning and is skipped until it binds again:
///   call 'QuitGame.Quit' skipped: no target entity
///   call 'Quit' on 'quit' skipped: a call names ComponentType.Method
///   call 'QuitGame.Quit' on 'quit' skipped: 'quit' has no QuitGame
///   call 'QuitGame.Quit' on 'quit' skipped: QuitGame has no public method Quit that takes no value
/// An exception thrown by the method is logged as "call 'QuitGame.Quit' on 'quit' threw ...".
public sealed class SceneCall
{
    public Entity? Target;
    public string Call = "";
    public string Argument = "";

    // The binding as of the last run, and what it was made for.
    private bool bound;
    private Entity? boundTarget;
    private string? boundCall, boundArgument;
    private Type? boundValueType;
    private Component? component;
    private Delegate? invoker;

    internal void Invoke()
    {
        if (Prepare(null) is not Action<Component> call) return;
        try
        {
            call(component!);
        }
        catch (Exception e)
        {
            Log.Error($"call '{Call}' on '{boundTarget!.Name}' threw {e}");
        }
    }

    internal void Invoke<T>(T value)
    {
        if (Prepare(typeof(T)) is not Action<Component, T> call) return;
        try
        {
            call(component!, value);
        }
        catch (Exception e)
        {
            Log.Error($"call '{Call}' on '{boundTarget!.Name}' threw {e}");
        }
    }

    /// The compiled call for the current fields, binding first when they changed; null to skip.
    private Delegate? Prepare(Type? valueType)
    {
        var current = bound && boundTarget == Target && ReferenceEquals(boundCall, Call) && ReferenceEquals(boundArgument, Argument)
                      && boundValueType == valueType && (invoker is null || component.IsAlive());
        if (!current) Bind(valueType);
        return invoker;
    }

    private void Bind(Type? valueType)
    {
        (bound, boundTarget, boundCall, boundArgument, boundValueType) = (true, Target, Call, Argument, valueType);
        (component, invoker) = (null, null);
        if (!Target.IsAlive())
        {
            Log.Warning($"call '{Call}' skipped: no target entity");
            return;
        }
        var skipped = $"call '{Call}' on '{Target.Name}' skipped";
        if (!SceneCallBinder.TrySplit(Call, out var typeName, out var method))
        {
            Log.Warning($"{skipped}: {SceneCallBinder.NameProblem}");
            return;
        }
        foreach (var each in Target.Components)
            if (!each.IsDestroyed && each.GetType().Name == typeName)
            {
                component = each;
                break;
            }
        if (component is null)
        {
            Log.Warning($"{skipped}: '{Target.Name}' has no {typeName}");
            return;
        }
        var binding = SceneCallBinder.Bind(component.GetType(), method, Argument, valueType);
        if (binding.Problem is { } problem)
        {
            component = null;
            Log.Warning($"{skipped}: {problem}");
            return;
        }
        invoker = binding.Invoker;
    }
}

/// The copy-on-write listener arrays behind both callback lists.
internal static class Listeners
{
    public static TDelegate[] Without<TDelegate>(TDelegate[] listeners, TDelegate listener) where TDelegate : Delegate
    {
        var index = Array.LastIndexOf(listeners, listener);
        if (index < 0) return listeners;
        var kept = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, kept, index);
        Array.Copy(listeners, index + 1, kept, index, kept.Length - index);
        return kept;
    }

    public static void Report(Delegate listener, Exception e) =>
        Log.Error($"listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} threw {e}");
}
