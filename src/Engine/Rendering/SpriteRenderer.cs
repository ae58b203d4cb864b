using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Rendering;

/// Draws a <see cref="Rendering.Sprite"/> at its entity's world position, scale and z-rotation,
/// with the sprite's pivot on the position and its pixels-per-unit giving its size, optionally
/// mirrored about the pivot (<see cref="FlipX"/>, <see cref="FlipY"/>). Listed in the world's
/// <see cref="DrawList"/> while live.
///
/// Drawing order: by <see cref="DrawLayer"/> (the layers of <see cref="RenderingSettings"/>, back
/// to front), then by <see cref="Order"/> within the layer. A layer name that is not in the
/// settings is a content problem where content writes it; at run time it logs one warning and the
/// sprite draws on the default layer.
public sealed class SpriteRenderer : Component, ICheckedContent
{
    /// The picture; nothing is drawn while it is null.
    public Sprite? Sprite;

    /// Multiplies every pixel; alpha fades the sprite.
    public Color Color = Color.White;

    /// Mirrors the picture left to right about its pivot.
    public bool FlipX;

    /// Mirrors the picture top to bottom about its pivot.
    public bool FlipY;

    /// The draw layer, by name.
    public string DrawLayer = DrawLayerOrder.DefaultName;

    /// Drawing order within the draw layer: higher orders draw on top.
    public int Order;

    private string? resolvedLayerName;
    private DrawLayerOrder? resolvedWith;

    /// Position of <see cref="DrawLayer"/> in the order last resolved against.
    internal int LayerPosition { get; private set; }

    /// When this renderer joined the draw list; breaks ties between equal layers and orders.
    internal long JoinNumber { get; set; }

    /// Brings <see cref="LayerPosition"/> up to date; looks the name up only when it or the order changed.
    internal void ResolveLayer(DrawLayerOrder order)
    {
        if (ReferenceEquals(resolvedWith, order) && string.Equals(resolvedLayerName, DrawLayer, StringComparison.Ordinal)) return;
        resolvedWith = order;
        resolvedLayerName = DrawLayer;
        var position = order.PositionOf(DrawLayer);
        if (position < 0)
        {
            Log.Warning(Describe($"unknown draw layer '{DrawLayer}' (layers: {order.Description}); drawing on {DrawLayerOrder.DefaultName}"));
            position = order.DefaultPosition;
        }
        LayerPosition = position;
    }

    void ICheckedContent.CheckContent(IContentCheck check)
    {
        if (!check.Sets(nameof(DrawLayer))) return;
        var order = new DrawLayerOrder(RenderingSettings.ReadFrom(check.Library).DrawLayers);
        if (order.PositionOf(DrawLayer) >= 0) return;
        check.Problem($"unknown draw layer '{DrawLayer}' (layers in assets/{RenderingSettings.ContentPath}.yaml: {order.Description})", nameof(DrawLayer));
        DrawLayer = DrawLayerOrder.DefaultName;
    }

    protected override void OnEnabled() => World!.Facility<DrawList>().Join(this);

    protected override void OnDisabled() => World!.Facility<DrawList>().Leave(this);
}
