namespace Errata.Engine.Core;

/// Something that lives in the world and can be destroyed: an entity or a component.
/// A destroyed object stays reachable through old references; ask <see cref="SceneObjects.IsAlive"/>
/// before using one, never compare with null alone.
public abstract class SceneObject
{
    /// True once the object has been destroyed (at the end of the frame it was marked in, or at once).
    public bool IsDestroyed { get; internal set; }

    /// Set when destruction begins, so a hook that destroys the same object again is ignored.
    internal bool DestroyStarted;
}

public static class SceneObjects
{
    /// False for null and for anything already destroyed.
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this SceneObject? value) =>
        value is not null && !value.IsDestroyed;
}
