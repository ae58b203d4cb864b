using Errata.Engine.Assets;

namespace Errata.Game;

/// A list of key texts kept as content; the game neither reads nor writes it.
public class KeyList_SO : DataAsset
{
    public List<string> keys = [];
}
