namespace Errata.Engine.Physics;

/// Which of the 32 layers collide with which: a symmetric matrix, every pair colliding at first.
/// <see cref="Version"/> changes with every edit so colliders know to refresh their filters.
internal sealed class LayerMatrix
{
    private readonly uint[] masks = new uint[32];

    public LayerMatrix() => CollideAll();

    public int Version { get; private set; }

    public void CollideAll()
    {
        Array.Fill(masks, uint.MaxValue);
        Version++;
    }

    public void Set(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        if (collide)
        {
            masks[a] |= 1u << b;
            masks[b] |= 1u << a;
        }
        else
        {
            masks[a] &= ~(1u << b);
            masks[b] &= ~(1u << a);
        }
        Version++;
    }

    public bool Collide(int a, int b)
    {
        Check(a);
        Check(b);
        return (masks[a] & (1u << b)) != 0;
    }

    /// The layers that <paramref name="layer"/> collides with, one bit each.
    public uint MaskOf(int layer) => masks[layer];

    private static void Check(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are numbered 0 to 31");
    }
}
