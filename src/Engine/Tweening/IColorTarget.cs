namespace Errata.Engine.Tweening;

/// Something whose colour a tween can blend: a sprite renderer (<see cref="SpriteColor"/>), and any
/// component that shows a colour (a UI image) by implementing this.
public interface IColorTarget
{
    Core.Color Color { get; set; }

    /// False once the thing is destroyed; its colour tweens then end without a word.
    bool IsAlive { get; }
}
