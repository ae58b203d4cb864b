using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Scenes;

/// A scene load or unload asked of the <see cref="SceneDirector"/>. It is carried out, and reported
/// done, in the routine pass of a later frame on the main thread, never inside the call that asked
/// for it. A timed routine can wait for it with <c>Wait.For(operation)</c>.
public sealed class SceneOperation : IPendingOperation
{
    private Action<SceneOperation>? completed;

    internal SceneOperation(SceneAsset? asset, Scene? scene, SceneLoadMode mode, bool isUnload, long askedInFrame)
    {
        Asset = asset;
        Scene = scene;
        Mode = mode;
        IsUnload = isUnload;
        AskedInFrame = askedInFrame;
    }

    /// The scene asset asked for (null for an unload of a given loaded scene).
    public SceneAsset? Asset { get; }

    public SceneLoadMode Mode { get; }

    public bool IsUnload { get; }

    public bool IsDone { get; private set; }

    /// For a load: the loaded scene once done, null when it could not be loaded. For an unload:
    /// the scene unloaded (null when there was none).
    public Scene? Scene { get; private set; }

    internal long AskedInFrame { get; }

    /// Called once, when the operation is done, whatever its outcome. A handler added after that
    /// is called at once. A handler that throws is logged; the others still run.
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone) Notify(value);
            else completed += value;
        }
        remove => completed -= value;
    }

    internal void Finish(Scene? scene)
    {
        Scene = scene;
        IsDone = true;
        var handlers = completed;
        completed = null;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList()) Notify((Action<SceneOperation>)handler);
    }

    private void Notify(Action<SceneOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Log.Error($"scene {(IsUnload ? "unload" : "load")} completion handler threw {e}");
        }
    }
}
