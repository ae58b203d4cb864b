using Errata.Engine.Core;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;
using Errata.Engine.UI;

namespace Errata.Game;

/// Shows the action button's interact picture (<see cref="ButtonSpriteList"/>[0]) whenever the hero
/// has an interactable in reach that can be used now (<see cref="IInteractable.CanInteract"/>; a bug
/// spot already reported cannot) or floats without gravity, and its jump picture ([1]) otherwise, as
/// the hero's own jump and interact rules decide. It finds the hero "MainPlayer" on its first frame and again
/// whenever the body it holds is gone (a scene change replaced the hero); while there is no hero the
/// picture stays as it is. A missing picture leaves the image unchanged.
public sealed class InteractButton : Component
{
    public const int INTERACT_PICTURE = 0;
    public const int JUMP_PICTURE = 1;

    public List<Sprite?> ButtonSpriteList = [];

    /// The hero's body, found at run time.
    public PhysicsBody? rb;

    internal InteractTrigger? interactTrigger;
    internal Image? buttonImage;

    protected override void OnFirstFrame()
    {
        FindHero();
        buttonImage = Entity.Get<Image>();
    }

    protected override void EveryFrame()
    {
        if (!rb.IsAlive()) FindHero();
        if (!rb.IsAlive()) return;
        SetButtonSprite(rb.GravityScale != 0f ? JUMP_PICTURE : INTERACT_PICTURE);
        if (interactTrigger.IsAlive() && interactTrigger.GetInteractable() is { } held && held.CanInteract()) SetButtonSprite(INTERACT_PICTURE);
    }

    /// Shows picture <paramref name="index"/>; an index outside the list changes nothing.
    public void SetButtonSprite(int index)
    {
        if (!buttonImage.IsAlive() || ButtonSpriteList is null || index < 0 || index >= ButtonSpriteList.Count) return;
        buttonImage.Sprite = ButtonSpriteList[index];
    }

    public void Button_Jump() => SetButtonSprite(JUMP_PICTURE);

    public void Button_Interact() => SetButtonSprite(INTERACT_PICTURE);

    private void FindHero()
    {
        var hero = World!.FindEntity(PlayerController.HERO_NAME);
        rb = hero?.Get<PhysicsBody>();
        interactTrigger = hero?.FindInChildren<InteractTrigger>();
    }
}
