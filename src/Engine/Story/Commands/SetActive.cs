using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Story.Commands;

/// Activates or deactivates an entity (found by name, inactive ones too, or held by a variable)
/// and goes on at once. An entity that cannot be found is logged.
public sealed class SetActive : Command
{
    public StoryValue<Entity> Target = new();
    public StoryValue<bool> Active = new(true);

    public override string Category => "Scene";

    public override string HelpText => "Shows or hides an entity: sets its active flag.";

    public override string Summary() => $"{Target.Description} {(Active.IsVariable ? Active.Description : Active.Value ? "on" : "off")}";

    protected override void OnEnter()
    {
        if (Target.Value.IsAlive()) Target.Value.SetActive(Active.Value);
        else Log.Warning($"{Where}: no entity '{Target.Description}' to set active");
        Continue();
    }
}
