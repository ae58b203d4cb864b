/*
 * Turns the physics world's current state into debug lines and labels, reading it without changing
 * it. PhysicsSpace calls Gather from the debug view's Gathering event with its own lists of live
 * colliders and bodies. Each fixture's shape is cut into straight segments in its host body's
 * local space, and Line places them in the world.
 */
using Errata.Engine.Core;
using Errata.Engine.Rendering;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Errata.Engine.Physics;

/// What the physics world adds to the debug overlay: the outline of every live collider's shapes
/// as the physics world has them (solids and triggers in their own colours) and each body's
/// entity name at the body.
internal static class PhysicsOverlay
{
    public static readonly Color SolidColor = new(0.35f, 0.95f, 0.45f);
    public static readonly Color TriggerColor = new(1f, 0.7f, 0.15f);
    public static readonly Color NameColor = Color.White;

    private const int CircleSegments = 16;

    public static void Gather(DebugView view, List<Collider> colliders, List<PhysicsBody> bodies)
    {
        foreach (var collider in colliders)
        {
            // A collider whose body was just removed has no host until the next physics step
            // rebuilds it, so it is skipped until then.
            if (collider.State is not { Host: { } host } state) continue;
            var color = collider.Trigger ? TriggerColor : SolidColor;
            foreach (var fixture in state.Fixtures) Outline(view, host, fixture.Shape, color);
        }
        foreach (var body in bodies)
            if (body.State is { } state) view.AddLabel(state.Body.Position.ToEngine(), body.Entity.Name, NameColor);
    }

    private static void Outline(DebugView view, Body host, Shape shape, Color color)
    {
        switch (shape)
        {
            case PolygonShape polygon:
                var corners = polygon.Vertices;
                // The remainder closes the outline: with 4 corners, i = 3 joins corner 3 to corner
                // 0.
                for (var i = 0; i < corners.Count; i++) Line(view, host, corners[i], corners[(i + 1) % corners.Count], color);
                break;
            case ChainShape chain:
                // A chain stays open, so n vertices give n - 1 lines.
                for (var i = 0; i + 1 < chain.Vertices.Count; i++) Line(view, host, chain.Vertices[i], chain.Vertices[i + 1], color);
                break;
            case EdgeShape edge:
                Line(view, host, edge.Vertex1, edge.Vertex2, color);
                break;
            case CircleShape circle:
                for (var i = 0; i < CircleSegments; i++)
                {
                    var from = circle.Position + circle.Radius * Direction(i);
                    var to = circle.Position + circle.Radius * Direction(i + 1);
                    Line(view, host, from, to, color);
                }
                break;
        }
    }

    private static AetherVector2 Direction(int segment)
    {
        // The product is a float before the division, so no fraction is lost: segment 4 of 16
        // gives a quarter turn, direction (0, 1).
        var angle = segment * MathF.Tau / CircleSegments;
        return new AetherVector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>
    /// The host adds only rotation and position; entity scale is already in the frame the shapes
    /// were built with.
    /// </summary>
    private static void Line(DebugView view, Body host, AetherVector2 from, AetherVector2 to, Color color) =>
        view.AddLine(host.GetWorldPoint(from).ToEngine(), host.GetWorldPoint(to).ToEngine(), color);
}
