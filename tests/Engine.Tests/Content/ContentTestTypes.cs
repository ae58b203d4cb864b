using System.Numerics;
using Errata.Engine.Assets;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Rendering;
using Errata.Engine.Scenes;

namespace Errata.Engine.Tests.Content;

public enum Mood { Calm, Angry }

public sealed class Settings
{
    public float height;
    public List<string> tags = [];
    public Settings? inner;
}

public class Channel : DataAsset
{
    public string label = "";
    public Channel? next;
    public Sprite? icon;
}

public sealed class OtherChannel : DataAsset;

/// A channel kind whose assets fill the fields content leaves out by name.
[FilledByName("channels")]
public class Signal : DataAsset;

public sealed class LoudSignal : Signal;

/// Signal fields in the naming styles the fallback reads.
public sealed class Listener : Component
{
    public Signal? TurnLeverEvent_SO;
    public Signal? sceneLoadEvent;
    [Serialized] private Signal? _overrideControlEvent = null;
    public Signal? storylineEventSo;
    public LoudSignal? goTOBeforeBossEvent_SO;
    public Signal? quietEvent;
    public Signal? echoEvent;
    public Signal? missingEvent;
    public Signal? OverrideControl => _overrideControlEvent;
}

/// Needs a key, as a saved state's id does; a template may leave it to its copies.
public sealed class Keyed : Component, ICheckedContent
{
    public string key = "";

    void ICheckedContent.CheckContent(IContentCheck check)
    {
        if (check.InTemplate || key.Length > 0) return;
        check.Problem("Keyed needs a key");
    }
}

/// Records, in the order it happens, what the components of one test see.
public sealed class Journal : DataAsset
{
    public List<string> lines = [];
}

public abstract class MoverBase : Component
{
    public float baseSpeed;
    [Serialized] private int hiddenCount = 0;
    public int HiddenCount => hiddenCount;
}

public sealed class Mover : MoverBase
{
    public bool flag;
    public int count = 7;
    public long big;
    public float speed = 1f;
    public double ratio;
    public string? label = "default";
    [EarlierName("temper")]
    public Mood mood;
    public Vector2 direction;
    public Vector3 offset;
    public Color tint = Color.White;
    public List<string> names = [];
    public float[] weights = [];
    public Settings? settings;
    public Entity? target;
    public Mover? partner;
    public Transform? anchor;
    public List<Entity> group = [];
    public Channel? channel;
    public DataAsset? anyAsset;
    public Sprite? picture;
    public EntityTemplate? spawn;
    public SceneAsset? next;
    [Serialized] private string secret = "";
    private int notContent = 3;
    public string Secret => secret;
    public int NotContent => notContent;
}

public sealed class Marker : Component
{
    public string note = "";
}

/// On creation writes down what it can see: its own field, a referenced sibling's field, and
/// whether an entity of a later root is already in the world.
public sealed class Probe : Component
{
    public Journal? journal;
    public float speed;
    public Mover? sibling;
    public string lookFor = "";

    protected override void OnCreated() =>
        journal?.lines.Add($"Probe created: speed {speed}, sibling speed {sibling?.speed}, {lookFor} found {World?.FindEntity(lookFor) is not null}");
}

[ExecutionOrder(-100)]
public sealed class EarlyProbe : Component
{
    public Journal? journal;

    protected override void OnCreated() => journal?.lines.Add($"EarlyProbe created on {Entity.Name}");
}

/// Asks for a scene load when created (what a boot step does).
public sealed class LoadOnCreate : Component
{
    public SceneAsset? scene;
    public SceneLoadMode mode = SceneLoadMode.Single;
    public SceneOperation? Operation;

    protected override void OnCreated() => Operation = World!.Facility<SceneDirector>().LoadAsync(scene, mode);
}

/// Asks for a scene load on its first frame, inside a running frame.
public sealed class LoadOnFirstFrame : Component
{
    public SceneAsset? scene;
    public SceneOperation? Operation;

    protected override void OnFirstFrame() => Operation = World!.Facility<SceneDirector>().LoadAsync(scene, SceneLoadMode.Additive);
}

/// Keeps its entity across scene changes.
public sealed class KeepAcross : Component
{
    protected override void OnCreated() => World!.KeepAcrossScenes(Entity);
}

/// Writes its hooks into the journal, to show when a scene's entities come and go.
public sealed class HookRecorder : Component
{
    public Journal? journal;

    protected override void OnCreated() => journal?.lines.Add($"{Entity.Name} created");
    protected override void OnDestroyed() => journal?.lines.Add($"{Entity.Name} destroyed");
}
