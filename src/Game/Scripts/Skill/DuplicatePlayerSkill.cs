using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;
using Errata.Engine.Tweening;

namespace Errata.Game;

/// Copies of the hero. Sits on the hero and on the copy template, so every copy can be copied too.
/// On a duplication request a component that has not made its copy yet (see <see cref="isDone"/>)
/// copies <see cref="tempTemplate"/> under the entity named "Characters" at its own entity's world
/// position, with its own body's gravity scale, and slides the copy one unit to the right over a
/// second; control is taken for the slide and given back on arrival. The arrived copy joins
/// <see cref="targetGroup"/>; once the group holds more than <see cref="maxCount"/> targets, the
/// removal channel is raised (every copy leaves the group and is destroyed, the hero is re-armed)
/// and, unless the persistent flowchart runs a block, it is sent the message "TooManyPlayers".
/// A scene load request re-arms every component. Channels are subscribed while enabled; a destroyed
/// component takes its entity out of the group.
public sealed class DuplicatePlayer : Component
{
    public const string TOO_MANY_PLAYERS_MESSAGE = "TooManyPlayers";
    public const string CHARACTERS_NAME = "Characters";

    public SceneLoadEvent_SO? SceneLoadEvent_SO;
    public VoidEvent_SO? DuplicatePlayerEvent_SO;
    public VoidEvent_SO? OverrideControlEvent_SO;
    public VoidEvent_SO? RegainControlEvent_SO;
    public VoidEvent_SO? DestroyTempEvent_SO;
    public EntityTemplate? tempTemplate;
    public TargetGroup? targetGroup;
    public int maxCount = 4;
    public float radius = 5f;
    public float weight = 1f;

    /// Set once this component has made its copy; cleared by a scene load request and, on the hero,
    /// by a removal request.
    public bool isDone;

    protected override void OnEnabled()
    {
        ListenWhileEnabled(DuplicatePlayerEvent_SO, Duplicate);
        ListenWhileEnabled(SceneLoadEvent_SO, OnLoad);
        ListenWhileEnabled(DestroyTempEvent_SO, DestroyTemp);
    }

    protected override void OnDestroyed() => targetGroup?.Remove(Transform);

    /// Makes this component's one copy and slides it out; nothing once it has made one.
    public void Duplicate()
    {
        if (isDone) return;
        isDone = true;
        if (tempTemplate is null)
        {
            Log.Warning(Describe("tempTemplate is empty; no copy is made"));
            return;
        }
        if (World!.FindEntity(CHARACTERS_NAME) is not { } characters)
        {
            Log.Warning(Describe($"no entity named '{CHARACTERS_NAME}' to hold the copy; no copy is made"));
            return;
        }

        var copy = EntityCopier.Copy(tempTemplate.Root);
        copy.Transform.LocalPosition = characters.Transform.InverseTransformPoint(Transform.Position);
        if (copy.Get<PhysicsBody>() is { } copyBody && Entity.Get<PhysicsBody>() is { } body)
            copyBody.GravityScale = body.GravityScale;
        if (copy.Get<DuplicatePlayer>() is { } copyDuplicator)
        {
            copyDuplicator.targetGroup = targetGroup;
            copyDuplicator.tempTemplate ??= tempTemplate;
        }
        characters.Scene!.Add(copy, characters);

        var copyTransform = copy.Transform;
        World.Facility<Tweens>()
            .Move(copy, copyTransform.Position + Vector3.UnitX, 1f)
            .WhenStarted(() => OverrideControlEvent_SO?.RaiseEvent())
            .WhenCompleted(() => Arrived(copyTransform));
    }

    /// On a copy: leaves the group and destroys its entity. On the hero: re-arms it.
    public void DestroyTemp()
    {
        if (Entity.Name != PlayerController.HERO_NAME)
        {
            targetGroup?.Remove(Transform);
            World!.Destroy(Entity);
        }
        else isDone = false;
    }

    /// Re-arms this component on every scene load request; the arguments are ignored.
    public void OnLoad(GameScene_SO gameScene, Vector3 pos, bool fadeScene) => isDone = false;

    private void Arrived(Transform copy)
    {
        RegainControlEvent_SO?.RaiseEvent();
        if (targetGroup is null) return;
        targetGroup.Add(copy, weight, radius);
        if (targetGroup.Count <= maxCount) return;
        DestroyTempEvent_SO?.RaiseEvent();
        if (PersistentFlowchart.Flowchart is { } flowchart && flowchart.IsAlive() && !flowchart.HasExecutingBlocks())
            flowchart.SendMessage(TOO_MANY_PLAYERS_MESSAGE);
    }
}
