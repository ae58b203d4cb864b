using Errata.Engine.Core;
using Errata.Engine.Storage;

namespace Errata.Game.Tests.Prop;

/// A level scene with a game manager on fresh lever and storyline channels, the world's storage
/// in a temporary folder, and builders for props. Frames last 1/60 s.
internal sealed class PropRig : IDisposable
{
    public readonly World World = new();
    public readonly Scene Scene;
    public readonly BoolEvent_SO LeverChannel = new();
    public readonly StorylineEvent_SO StorylineChannel = new();
    public readonly GameManager Manager;
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "errata-props-" + Guid.NewGuid().ToString("N"));

    public PropRig(bool leverIsOn = false, Storyline storyline = Storyline.Story1)
    {
        World.Facility<Storage>().Use(new StoragePaths(Folder, Folder));
        Scene = World.CreateScene("Workshop");
        var entity = new Entity("Managers");
        Manager = entity.Add<GameManager>();
        Manager.TurnLeverEvent_SO = LeverChannel;
        Manager.storylineEventSo = StorylineChannel;
        Manager.leverIsOn = leverIsOn;
        Manager.storyline = storyline;
        Scene.Add(entity);
    }

    public SettingsStore Settings => World.Facility<Storage>().Settings;

    /// A detached entity carrying a <typeparamref name="T"/>, set up by <paramref name="setUp"/>
    /// and then added to the scene.
    public T Add<T>(string name, Action<T>? setUp = null) where T : Component, new()
    {
        var component = new Entity(name).Add<T>();
        setUp?.Invoke(component);
        Scene.Add(component.Entity);
        return component;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(1 / 60f);
    }

    public void Dispose()
    {
        World.Dispose();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
