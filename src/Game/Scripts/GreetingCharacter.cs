using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// A character that can be talked to: each interaction logs its <see cref="greeting"/> as an
/// information line. Stands in for story characters in draft scenes.
public class GreetingCharacter : Component, IInteractable
{
    public string greeting = "";

    public void Interact() => Log.Info(greeting);
}
