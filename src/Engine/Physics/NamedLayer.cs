namespace Errata.Engine.Physics;

/// One layer of the project: its name as content writes it and its number (0 to 31).
public sealed class NamedLayer
{
    public string name = "";
    public int number;
}
