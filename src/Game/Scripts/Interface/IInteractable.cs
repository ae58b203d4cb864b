namespace Errata.Game;

/// Something the hero can use when it holds it in its interaction sensor. <see cref="CanInteract"/>
/// tells whether it may be used now; an interactable that does not say otherwise always may.
public interface IInteractable
{
    void Interact();

    bool CanInteract() => true;
}
