using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Game;

/// A mirror's reflection of the hero. Every physics step it notes the hero's picture (the
/// <see cref="figure"/>: the sprite renderer of "MainPlayer"'s child "Visual", found on the first
/// frame when not set): its sprite, facing, place and scale. Its <see cref="image"/> (a sprite
/// renderer meant to draw between the mirror's glass and its frame) then shows the picture noted
/// <see cref="lateSteps"/> steps before (0: the one just noted), tinted by <see cref="tint"/>, at
/// the place it had moved by <see cref="offset"/> and at <see cref="scale"/> times its size: a glass
/// on the back wall shows whoever stands before it a little further off, so a little smaller and
/// higher, facing the same way (the hero in front would hide a reflection of its own size and place).
/// The image shows in full while that picture lies inside the glass (<see cref="glassSize"/>, centred
/// <see cref="glassCentre"/> from the mirror's place; whatever hangs below the glass is the frame's
/// foot to hide), fades as it reaches out past a side or the top by up to <see cref="fadeDistance"/>
/// (the frame's width, which covers it) and is hidden beyond, before the figure is found and until
/// as many steps as it is late have been noted. Steady steps allocate nothing.
public sealed class MirrorReflection : Component
{
    private const string HeroVisualName = "Visual";

    public SpriteRenderer? figure;
    public SpriteRenderer? image;
    public Vector2 offset;
    public float scale = 1f;
    public Vector2 glassCentre;
    public Vector2 glassSize = Vector2.One;
    public float fadeDistance = 0.2f;
    public int lateSteps;
    public Color tint = new(0.85f, 0.95f, 1f, 0.8f);

    private Noted[] history = [];
    private int noted;

    private readonly record struct Noted(Sprite? Sprite, bool FlipX, Vector3 Position, Vector3 Scale);

    protected override void OnCreated()
    {
        history = new Noted[Math.Max(0, lateSteps) + 1];
        Show(null);
    }

    protected override void OnFirstFrame() =>
        figure ??= World!.FindEntity(PlayerController.HERO_NAME)?.FindChild(HeroVisualName)?.Get<SpriteRenderer>();

    protected override void EveryPhysicsStep()
    {
        if (!figure.IsAlive() || !image.IsAlive()) return;
        var at = figure.Transform.Position + new Vector3(offset, 0);
        history[noted % history.Length] = new Noted(figure.Sprite, figure.FlipX, at, figure.Transform.LossyScale * scale);
        noted++;
        Show(noted >= history.Length ? history[(noted - history.Length) % history.Length] : null);
    }

    /// How far, in world units, the picture <paramref name="picture"/> reaches past the glass's sides
    /// or top; 0 when it lies inside.
    private float Overhang(in Noted picture, Sprite sprite)
    {
        var size = sprite.Size * new Vector2(MathF.Abs(picture.Scale.X), MathF.Abs(picture.Scale.Y));
        var pivotFromLeft = picture.FlipX ? 1 - sprite.Pivot.X : sprite.Pivot.X;
        var left = picture.Position.X - size.X * pivotFromLeft;
        var top = picture.Position.Y + size.Y * (1 - sprite.Pivot.Y);
        var centre = new Vector2(Transform.Position.X, Transform.Position.Y) + glassCentre;
        var (low, high) = (centre - glassSize / 2, centre + glassSize / 2);
        return MathF.Max(0, MathF.Max(MathF.Max(low.X - left, left + size.X - high.X), top - high.Y));
    }

    private void Show(Noted? seen)
    {
        if (!image.IsAlive()) return;
        if (seen is not { Sprite: { } sprite } picture)
        {
            image.Enabled = false;
            return;
        }
        var shown = 1 - Overhang(picture, sprite) / MathF.Max(fadeDistance, 0.001f);
        image.Enabled = shown > 0;
        if (shown <= 0) return;
        image.Sprite = sprite;
        image.FlipX = picture.FlipX;
        image.Color = tint with { A = tint.A * Math.Clamp(shown, 0, 1) };
        image.Transform.Position = picture.Position with { Z = image.Transform.Position.Z };
        image.Transform.LocalScale = picture.Scale;
    }
}
