using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;

namespace Errata.Game;

/// A plate in the floor that is down while a body of the hero's kind stands on it: the hero or one
/// of its copies (with <see cref="heroOnly"/>, the hero alone; followers never). A body stands on it
/// while its feet (its entity's position) are within <see cref="halfWidth"/> of the plate's centre
/// sideways and from just below the plate's top (its entity's position) to <see cref="reach"/>
/// above it. Each body has one pair of feet, so it holds down one plate at most, however big it is,
/// as long as plates lie more than twice <see cref="halfWidth"/> apart.
///
/// The bodies are those whose colliders are inside the plate's trigger collider (entered until
/// exited); the feet are tested every frame. Going down shows <see cref="downSprite"/> and plays
/// <see cref="audioSource"/>; coming up shows <see cref="upSprite"/>.
public sealed class PressurePlate : Component, ITriggerListener
{
    /// How far below the top feet may be and still stand on it (a body settling on the floor).
    private const float SINK = 0.05f;

    public float halfWidth = 0.35f;
    public float reach = 0.3f;
    public bool heroOnly;
    public SpriteRenderer? plateImage;
    public Sprite? upSprite;
    public Sprite? downSprite;
    public SoundSource? audioSource;

    private readonly List<PlayerController> bodies = [];

    /// Whether a body stands on the plate, as of this frame.
    public bool IsDown { get; private set; }

    protected override void OnFirstFrame() => ShowState();

    public void OnTriggerEntered(Collider other)
    {
        if (other.IsAlive() && other.Entity.Get<PlayerController>() is { } body && Counts(body) && !bodies.Contains(body)) bodies.Add(body);
    }

    public void OnTriggerExited(Collider other)
    {
        if (other.IsAlive() && other.Entity.Get<PlayerController>() is { } body) bodies.Remove(body);
    }

    protected override void EveryFrame()
    {
        var down = false;
        for (var i = bodies.Count - 1; i >= 0; i--)
        {
            if (!bodies[i].IsAlive()) bodies.RemoveAt(i);
            else if (Stands(bodies[i])) down = true;
        }
        if (down == IsDown) return;
        IsDown = down;
        ShowState();
        if (down && audioSource.IsAlive()) audioSource.Play();
    }

    private bool Counts(PlayerController body) => !heroOnly || body.Entity.Name == PlayerController.HERO_NAME;

    private bool Stands(PlayerController body)
    {
        var feet = body.Transform.Position;
        var top = Transform.Position;
        return MathF.Abs(feet.X - top.X) <= halfWidth && feet.Y >= top.Y - SINK && feet.Y <= top.Y + reach;
    }

    private void ShowState()
    {
        if (plateImage.IsAlive()) plateImage.Sprite = IsDown ? downSprite : upSprite;
    }
}
