using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;

namespace Errata.Engine.Physics;

/// Level geometry written as rows of characters, one per tile; "." and " " are empty cells.
/// The grid's bottom-left corner is at its entity's position, and row 0 is the top row:
///
///     - name: Level
///       layer: Ground
///       components:
///         - type: TileGrid
///           tileSize: 1
///           kinds:
///             - { symbol: "#", tag: Ground, sprite: { art: tiles/stone }, ground: stone }
///             - { symbol: "w", tag: Ground, sprite: { art: tiles/wood }, ground: wood }
///           rows:                # quote rows that start with '#', which YAML reads as a comment
///             - "#......#"
///             - "##wwww##"
///
/// When created it makes child entities: for each tag of the solid kinds, one "&lt;tag&gt; outline"
/// entity with that tag and the grid's layer, holding one closed <see cref="ColliderChain"/> per
/// merged outline of those cells (see <see cref="TileOutlines"/>); and one "Tile column,row"
/// entity per cell whose kind has a sprite, with that kind's tag and a <see cref="SpriteRenderer"/>
/// on the grid's <see cref="DrawLayer"/> at its <see cref="Order"/> (a backdrop grid of tiles that
/// are not solid goes behind the level: DrawLayer: Background, Order: -10).
/// Rows of another width than row 0 are padded with empty cells or cut, and characters that are
/// no kind are left empty, each reported with its line. The grid does not change after creation.
public sealed class TileGrid : Component, ICheckedContent
{
    [Serialized] private float tileSize = 1f;
    [Serialized] private List<TileKind> kinds = [];
    [Serialized] private List<string> rows = [];

    /// The draw layer of the grid's tiles, by name.
    public string DrawLayer = DrawLayerOrder.DefaultName;

    /// The drawing order of the grid's tiles within their draw layer.
    public int Order;
    private bool repaired;
    private TileKind?[] cells = [];
    private int width, height;

    /// Width and height of one tile in world units.
    public float TileSize => tileSize;

    public IReadOnlyList<TileKind> Kinds => kinds;

    public IReadOnlyList<string> Rows => rows;

    /// Columns and rows, once created.
    public int Width => width;

    public int Height => height;

    /// The kind at a cell (row 0 at the top), or null for an empty cell or one outside the grid.
    public TileKind? KindAt(int column, int row) =>
        column >= 0 && column < width && row >= 0 && row < height ? cells[row * width + column] : null;

    /// The kind of the cell that holds a world point, or null.
    public TileKind? KindAt(Vector2 worldPoint)
    {
        var (column, row) = CellAt(worldPoint);
        return KindAt(column, row);
    }

    /// The footstep ground type under a world point: that of the solid tile holding the point, else
    /// of the solid tile right below its cell (a point on top of the ground); null over no ground.
    public string? GroundTypeAt(Vector2 worldPoint)
    {
        var (column, row) = CellAt(worldPoint);
        if (KindAt(column, row) is { solid: true } here) return here.ground;
        return KindAt(column, row + 1) is { solid: true } below ? below.ground : null;
    }

    protected override void OnCreated()
    {
        RepairOnce((_, _, message) => Log.Warning(Describe(message)));
        foreach (var child in Entity.Children.ToArray())
            if (child.Get<TileGridPart>() is not null) World!.DestroyNow(child);
        ReadCells();
        MakeOutlines();
        MakeTiles();
    }

    void ICheckedContent.CheckContent(IContentCheck check)
    {
        RepairOnce((field, index, message) => check.ProblemAt($"{nameof(TileGrid)}: {message}", field, index));
        if (!check.Sets(nameof(DrawLayer))) return;
        var order = new DrawLayerOrder(RenderingSettings.ReadFrom(check.Library).DrawLayers);
        if (order.PositionOf(DrawLayer) < 0)
            check.Problem($"{nameof(TileGrid)}: unknown draw layer '{DrawLayer}' (layers in assets/{RenderingSettings.ContentPath}.yaml: {order.Description})", nameof(DrawLayer));
    }

    private (int Column, int Row) CellAt(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, 0)) / tileSize;
        return ((int)MathF.Floor(local.X), height - 1 - (int)MathF.Floor(local.Y));
    }

    private void ReadCells()
    {
        height = rows.Count;
        width = height > 0 ? rows[0].Length : 0;
        cells = new TileKind?[width * height];
        for (var row = 0; row < height; row++)
            for (var column = 0; column < width; column++)
                cells[row * width + column] = FindKind(rows[row][column]);
    }

    private void MakeOutlines()
    {
        foreach (var tag in kinds.Where(kind => kind.solid).Select(kind => kind.tag).Distinct())
        {
            var solid = new bool[height, width];
            for (var row = 0; row < height; row++)
                for (var column = 0; column < width; column++)
                    solid[row, column] = KindAt(column, row) is { solid: true } kind && kind.tag == tag;
            var loops = TileOutlines.Trace(solid);
            if (loops.Count == 0) continue;
            var outline = Part($"{tag} outline", tag);
            foreach (var loop in loops)
            {
                var chain = outline.Add<ColliderChain>();
                chain.Loop = true;
                chain.Points = loop.Select(point => point * tileSize).ToList();
            }
            outline.SetParent(Entity, keepWorldPosition: false);
        }
    }

    private void MakeTiles()
    {
        for (var row = 0; row < height; row++)
            for (var column = 0; column < width; column++)
            {
                if (KindAt(column, row) is not { sprite: { } sprite } kind) continue;
                var tile = Part($"Tile {column},{row}", kind.tag);
                tile.Transform.LocalPosition = new Vector3((column + 0.5f) * tileSize, (height - row - 0.5f) * tileSize, 0);
                var renderer = tile.Add<SpriteRenderer>();
                (renderer.Sprite, renderer.DrawLayer, renderer.Order) = (sprite, DrawLayer, Order);
                tile.SetParent(Entity, keepWorldPosition: false);
            }
    }

    private Entity Part(string name, string tag)
    {
        var part = new Entity(name) { Tag = tag, Layer = Entity.Layer };
        part.Add<TileGridPart>();
        return part;
    }

    private TileKind? FindKind(char symbol)
    {
        if (symbol is '.' or ' ') return null;
        foreach (var kind in kinds)
            if (kind.symbol[0] == symbol) return kind;
        return null;
    }

    /// Puts the values in a state the grid can be built from, reporting everything it changes.
    private void RepairOnce(ProblemReport report)
    {
        if (repaired) return;
        repaired = true;
        if (tileSize <= 0)
        {
            report("tileSize", -1, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"tileSize {tileSize} is not above 0; 1 is used"));
            tileSize = 1;
        }

        var goodKinds = new List<TileKind>();
        for (var i = 0; i < kinds.Count; i++)
        {
            var kind = kinds[i];
            if (kind is null) continue;
            kind.tag ??= Tags.Untagged;
            kind.ground ??= "";
            if (kind.symbol is not { Length: 1 } symbol)
                report("kinds", i, $"kind {i} has symbol '{kind.symbol}'; a symbol is one character, so the kind is left out");
            else if (symbol is "." or " ")
                report("kinds", i, $"kind {i} has symbol '{symbol}', which marks an empty cell; the kind is left out");
            else if (goodKinds.Any(other => other.symbol == symbol))
                report("kinds", i, $"kind {i} repeats symbol '{symbol}'; the kind is left out");
            else goodKinds.Add(kind);
        }
        kinds = goodKinds;

        var symbols = string.Join(", ", kinds.Select(kind => kind.symbol));
        var expected = rows.Count > 0 ? (rows[0] ?? "").Length : 0;
        for (var row = 0; row < rows.Count; row++)
        {
            var text = rows[row] ?? "";
            if (text.Length != expected)
            {
                report("rows", row, $"row {row} is {text.Length} tiles wide and row 0 is {expected}; it is {(text.Length < expected ? "padded with empty cells" : "cut")}");
                text = text.Length < expected ? text.PadRight(expected, '.') : text[..expected];
            }
            var cleaned = text.ToCharArray();
            for (var column = 0; column < cleaned.Length; column++)
            {
                var symbol = cleaned[column];
                if (symbol is '.' or ' ' || kinds.Any(kind => kind.symbol[0] == symbol)) continue;
                if (text.IndexOf(symbol) == column)
                    report("rows", row, $"row {row}, column {column}: '{symbol}' is not a tile kind (kinds: {(symbols.Length > 0 ? symbols : "none")}; '.' and ' ' are empty); such cells are left empty");
                cleaned[column] = '.';
            }
            rows[row] = new string(cleaned);
        }
    }
}
