using Errata.Engine.Assets;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Engine.Story;

/// Someone who speaks in the story: the name the speech panel shows, its colour and the portrait
/// beside the text. A data asset, so every flowchart names the same character
/// ({ asset: characters/Villager }).
public sealed class StoryCharacter : DataAsset
{
    [ShownText]
    public string DisplayName = "";

    public Color NameColor = Color.White;

    public Sprite? Portrait;
}
