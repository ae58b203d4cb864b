namespace Errata.Engine.Core;

/// Calls to make when something happens (a button is clicked, a text finishes): the calls set in
/// scene data (<see cref="Calls"/>) and the listeners code adds at run time.
/// (Behaviour and content form: to be written.)
public sealed class CallbackList
{
    public List<SceneCall> Calls = [];

    public void AddListener(Action listener) => throw new NotImplementedException();

    public void RemoveListener(Action listener) => throw new NotImplementedException();

    public void Invoke() => throw new NotImplementedException();
}

/// Calls that receive a value (a slider's new value, a toggle's new state).
public sealed class CallbackList<T>
{
    public List<SceneCall> Calls = [];

    public void AddListener(Action<T> listener) => throw new NotImplementedException();

    public void RemoveListener(Action<T> listener) => throw new NotImplementedException();

    public void Invoke(T value) => throw new NotImplementedException();
}

/// One call set in scene data: a method of a component on <see cref="Target"/>, named
/// "ComponentType.Method", with an optional constant argument.
public sealed class SceneCall
{
    public Entity? Target;
    public string Call = "";
    public string Argument = "";
}
