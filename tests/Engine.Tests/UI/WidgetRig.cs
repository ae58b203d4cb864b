using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Input;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// A world for widget tests: one scene, a text measure of fixed-width characters (half the font
/// size each), and entities with a rectangle placed directly (no canvas, so world units are the
/// screen pixels the pointers use). Pointer events are handed to widgets by calling their handlers.
internal sealed class WidgetRig
{
    public const float FrameSeconds = 1f / 60f;

    public readonly World World = new();
    public readonly Scene Scene;

    public WidgetRig()
    {
        Scene = World.CreateScene("ui");
        World.Facility<UiLayer>().TextMeasure = new FixedWidthMeasure();
    }

    public InputHub Hub => World.Facility<InputHub>();

    public TextEntry Entry => World.Facility<TextEntry>();

    public UiNavigator Navigator => World.Facility<UiNavigator>();

    /// A detached entity with a rectangle of <paramref name="size"/> centred on <paramref name="centre"/>
    /// (relative to its parent), and a <typeparamref name="T"/> the caller may set up before it enters.
    public static T Make<T>(string name, Vector2 centre = default, Vector2? size = null) where T : Component, new()
    {
        var entity = new Entity(name);
        var rectTransform = entity.Add<RectTransform>();
        Place(rectTransform, centre, size ?? new Vector2(100, 40));
        return rectTransform as T ?? entity.Add<T>();
    }

    /// Puts a made entity into the scene, under <paramref name="parent"/> when given.
    public T Enter<T>(T component, Entity? parent = null) where T : Component
    {
        Scene.Add(component.Entity, parent);
        return component;
    }

    /// Lays a rectangle out as a layout pass would, in a parent rectangle of no size at the origin.
    public static void Place(RectTransform rectTransform, Vector2 centre, Vector2 size)
    {
        rectTransform.SizeDelta = size;
        rectTransform.AnchoredPosition = centre;
        rectTransform.Layout(new ScreenRect(0, 0, 0, 0));
    }

    public static PointerEvent Pointer(float x, float y, int id = InputHub.MousePointerId) =>
        new() { PointerId = id, IsMouse = id == InputHub.MousePointerId, Position = new Vector2(x, y), PressPosition = new Vector2(x, y), IsDown = true };

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(FrameSeconds);
    }

    /// Every character is half the font size wide.
    private sealed class FixedWidthMeasure : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize / 2f;
    }
}
