using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Story.Commands;

/// Calls a public method of a component on an entity (found by name, inactive ones too, or held by
/// a variable) the way a callback list in a scene calls one, and goes on at once. <see cref="Method"/>
/// names it "ComponentType.Method"; <see cref="Argument"/>, when given, is a constant it takes (an
/// enum member's name, a bool, a whole number, a number or text), else the method takes nothing.
/// An entity that cannot be found is logged; a target without the component, or without a method
/// that takes the argument, logs the call's warning and the call is skipped. The content check
/// reports an unknown component or a method that cannot take the argument.
public sealed class InvokeMethod : Command
{
    public StoryValue<Entity> Target = new();
    public string Method = "";
    public string Argument = "";

    private readonly SceneCall call = new();

    public override string Category => "Scene";

    public override string HelpText => "Calls a public method of a component on an entity (ComponentType.Method), with an optional constant argument.";

    public override string Summary() => Argument.Length > 0 ? $"{Target.Description} {Method}({Argument})" : $"{Target.Description} {Method}()";

    protected override void OnEnter()
    {
        if (!Target.Value.IsAlive()) Log.Warning($"{Where}: no entity '{Target.Description}' to call {Method} on");
        else
        {
            call.Target = Target.Value;
            call.Call = Method;
            call.Argument = Argument;
            call.Invoke();
        }
        Continue();
    }

    public override void Check(ICommandCheck check)
    {
        if (!SceneCallBinder.TrySplit(Method, out var typeName, out var method))
        {
            check.Problem($"'{Method}': {SceneCallBinder.NameProblem}", nameof(Method));
            return;
        }
        if (check.ComponentType(typeName) is not { } type)
        {
            check.Problem($"unknown component '{typeName}'", nameof(Method));
            return;
        }
        if (SceneCallBinder.Bind(type, method, Argument, null).Problem is { } problem)
            check.Problem(problem, Argument.Length > 0 ? nameof(Argument) : nameof(Method));
    }
}
