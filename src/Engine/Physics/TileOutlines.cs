using System.Numerics;

namespace Errata.Engine.Physics;

/// The outlines of the solid cells of a grid, merged into closed loops: one loop around each
/// connected area and one around each hole in it, instead of a shape per cell.
///
/// Grid cells are [row, column] with row 0 at the top. Loop points are in tile units with x to the
/// right and y up, (0, 0) being the bottom-left corner of the grid. An outer loop runs
/// counter-clockwise and a hole clockwise (the solid side is always on the left); only corners are
/// kept (no point in the middle of a straight side), and each loop starts at its lowest, then
/// leftmost point. Loops are ordered by that first point the same way. Two cells that touch only
/// at a corner belong to separate loops, which share that corner point.
internal static class TileOutlines
{
    public static List<List<Vector2>> Trace(bool[,] solid)
    {
        var height = solid.GetLength(0);
        var width = solid.GetLength(1);
        bool Solid(int column, int yUp) =>
            column >= 0 && column < width && yUp >= 0 && yUp < height && solid[height - 1 - yUp, column];

        // Every side of a solid cell that faces a non-solid cell, directed with the solid on its left.
        var edges = new List<(int FromX, int FromY, int ToX, int ToY)>();
        var leaving = new Dictionary<(int, int), List<int>>();
        void AddEdge(int fromX, int fromY, int toX, int toY)
        {
            if (!leaving.TryGetValue((fromX, fromY), out var list)) leaving[(fromX, fromY)] = list = [];
            list.Add(edges.Count);
            edges.Add((fromX, fromY, toX, toY));
        }
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                if (!Solid(x, y)) continue;
                if (!Solid(x, y - 1)) AddEdge(x, y, x + 1, y);
                if (!Solid(x + 1, y)) AddEdge(x + 1, y, x + 1, y + 1);
                if (!Solid(x, y + 1)) AddEdge(x + 1, y + 1, x, y + 1);
                if (!Solid(x - 1, y)) AddEdge(x, y + 1, x, y);
            }

        var used = new bool[edges.Count];
        var loops = new List<List<Vector2>>();
        for (var start = 0; start < edges.Count; start++)
        {
            if (used[start]) continue;
            var corners = new List<(int X, int Y)>();
            var current = start;
            while (!used[current])
            {
                used[current] = true;
                var (fromX, fromY, toX, toY) = edges[current];
                corners.Add((fromX, fromY));
                current = Next(edges, leaving[(toX, toY)], toX - fromX, toY - fromY);
            }
            loops.Add(Simplify(corners));
        }
        loops.Sort((a, b) => a[0].Y != b[0].Y ? a[0].Y.CompareTo(b[0].Y) : a[0].X.CompareTo(b[0].X));
        return loops;
    }

    /// Where a loop goes on from a corner: the only way out, or where two areas touch at a corner,
    /// the left turn, which keeps following the same cell.
    private static int Next(List<(int FromX, int FromY, int ToX, int ToY)> edges, List<int> choices, int dx, int dy)
    {
        if (choices.Count == 1) return choices[0];
        foreach (var choice in choices)
        {
            var (fromX, fromY, toX, toY) = edges[choice];
            if (toX - fromX == -dy && toY - fromY == dx) return choice;
        }
        return choices[0];
    }

    /// Drops the points in the middle of straight sides and starts at the lowest, then leftmost corner.
    private static List<Vector2> Simplify(List<(int X, int Y)> points)
    {
        var corners = new List<(int X, int Y)>();
        for (var i = 0; i < points.Count; i++)
        {
            var before = points[(i + points.Count - 1) % points.Count];
            var here = points[i];
            var after = points[(i + 1) % points.Count];
            var cross = (here.X - before.X) * (after.Y - here.Y) - (here.Y - before.Y) * (after.X - here.X);
            if (cross != 0) corners.Add(here);
        }
        var first = 0;
        for (var i = 1; i < corners.Count; i++)
            if (corners[i].Y < corners[first].Y || (corners[i].Y == corners[first].Y && corners[i].X < corners[first].X)) first = i;
        var loop = new List<Vector2>(corners.Count);
        for (var i = 0; i < corners.Count; i++)
        {
            var (x, y) = corners[(first + i) % corners.Count];
            loop.Add(new Vector2(x, y));
        }
        return loop;
    }
}
