/*
 * Checks the order in which a DrawList returns its sprites once SortSprites has run. NewWorld
 * gives the list four layers, Add puts one named renderer into the scene, and Drawn sorts and then
 * joins the entity names, so an expected "c b a" reads from back to front. Tests change layers,
 * orders or settings between calls of Drawn and compare the strings. The last test checks
 * DrawLayerOrder, which turns layer names into positions, by itself.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;

namespace Errata.Engine.Tests.Rendering;

/// Sprites draw by draw layer (back to front as the settings list them), then by order within the
/// layer, then in the order they joined the draw list.
public class DrawOrderTests
{
    private static readonly Sprite Dot = new(1, 1, [0xFFFFFFFF]);

    /// <summary>
    /// The layers are in use before a sprite joins, and Default is second, so a test can put
    /// sprites behind it as well as in front.
    /// </summary>
    private static (World World, Scene Scene, DrawList List) NewWorld()
    {
        var world = new World();
        var list = world.Facility<DrawList>();
        list.Use(new RenderingSettings { DrawLayers = ["Background", "Default", "Characters", "Foreground"] });
        return (world, world.CreateScene("Test"), list);
    }

    /// <summary>
    /// Layer and order are set before scene.Add, so the renderer joins with its final values. The
    /// sequence of Add calls is the joining order that settles ties.
    /// </summary>
    private static SpriteRenderer Add(Scene scene, string name, string layer, int order)
    {
        var entity = new Entity(name);
        var renderer = entity.Add<SpriteRenderer>();
        renderer.Sprite = Dot;
        renderer.DrawLayer = layer;
        renderer.Order = order;
        scene.Add(entity);
        return renderer;
    }

    private static string Drawn(DrawList list)
    {
        list.SortSprites();
        return string.Join(" ", list.Sprites.Select(s => s.Entity.Name));
    }

    // sprites joining in this order as "name layer order", separated by ';' -> names in drawing order
    [Theory]
    [InlineData("a Foreground -5; b Default 10; c Background 100", "c b a")]             // layers beat orders
    [InlineData("a Default 1; b Default 0; c Default 1", "b a c")]                        // then orders, then joining order
    [InlineData("a Characters 0; b Characters -1; c Foreground -10; d Background 10", "d b a c")]
    [InlineData("a Nowhere 0; b Background 0; c Default -1", "b c a")]                    // an unknown layer draws on Default
    [InlineData("a Default 0", "a")]
    public void Sprites_draw_by_layer_then_order_then_joining(string sprites, string expected)
    {
        var (_, scene, list) = NewWorld();
        using var log = Log.Capture();
        // TrimEntries removes the space after each ';', so the split on ' ' gives three parts: "b
        // Default 10" becomes b, Default and 10.
        foreach (var sprite in sprites.Split(';', StringSplitOptions.TrimEntries))
        {
            var parts = sprite.Split(' ');
            Add(scene, parts[0], parts[1], int.Parse(parts[2]));
        }

        Assert.Equal(expected, Drawn(list));
    }

    [Fact]
    public void Equal_sprites_go_back_to_joining_order_when_an_order_changes_and_changes_back()
    {
        var (_, scene, list) = NewWorld();
        var a = Add(scene, "a", "Default", 0);
        Add(scene, "b", "Default", 0);

        // Order 5 moves a in front of b. Back at 0 the two are equal again and a must return to
        // first place because it joined first; a sort that only kept the last sequence for ties
        // would leave "b a".
        a.Order = 5;
        Assert.Equal("b a", Drawn(list));
        a.Order = 0;
        Assert.Equal("a b", Drawn(list));
    }

    [Fact]
    public void A_layer_changed_at_run_time_moves_the_sprite_and_an_unknown_one_warns_once()
    {
        var (_, scene, list) = NewWorld();
        var a = Add(scene, "a", "Foreground", 0);
        Add(scene, "b", "Characters", 0);
        Assert.Equal("b a", Drawn(list));
        using var log = Log.Capture();

        a.DrawLayer = "Background";
        Assert.Equal("a b", Drawn(list));
        a.DrawLayer = "Sky";
        Drawn(list);
        Assert.Equal("a b", Drawn(list));                 // on Default, behind Characters
        // The new string has equal characters but is a separate object, so a check by reference
        // would take it for a new name and log a second warning.
        a.DrawLayer = new string("Sky".AsSpan());         // the same name again, another string
        Drawn(list);

        Assert.Equal(["[Warning] SpriteRenderer on 'a': unknown draw layer 'Sky' (layers: Background, Default, Characters, Foreground); drawing on Default"], log.Lines);
    }

    [Fact]
    public void New_settings_sort_by_their_layers()
    {
        var (_, scene, list) = NewWorld();
        Add(scene, "a", "Foreground", 0);
        Add(scene, "b", "Background", 0);
        Assert.Equal("b a", Drawn(list));

        // Neither sprite is touched here: the new layers alone must swap them. Default is missing
        // from the list given and is expected at the back, before Foreground.
        list.Use(new RenderingSettings { DrawLayers = ["Foreground", "Background"] });

        Assert.Equal(["Default", "Foreground", "Background"], list.LayerOrder.Names);
        Assert.Equal("a b", Drawn(list));
    }

    [Fact]
    public void Layer_order_skips_blank_and_repeated_names_and_always_has_a_default()
    {
        var order = new DrawLayerOrder(["Back", "", "Front", "Back", " "]);

        // Default is put in at position 0 because the input lacks it, which makes Front position
        // 2. Lookup is case-sensitive, and an unknown name or null gives -1.
        Assert.Equal(["Default", "Back", "Front"], order.Names);
        Assert.Equal((0, 2, -1, -1), (order.DefaultPosition, order.PositionOf("Front"), order.PositionOf("front"), order.PositionOf(null)));
    }
}
