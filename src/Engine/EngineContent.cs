using Errata.Engine.Audio;
using Errata.Engine.Content;
using Errata.Engine.Language;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;
using Errata.Engine.Scenes;
using Errata.Engine.Story;

namespace Errata.Engine;

/// The engine's facilities put together for content. The content layer knows none of them: each
/// facility adds the readers of its own values and files to a registry, and this is the one place,
/// above all facilities, that asks each of them by name. Make every registry here.
public static class EngineContent
{
    /// A registry that reads every value and reference of the engine's facilities (art, sounds and
    /// mixer groups, scenes, flowcharts and story values, layer names from the library's physics
    /// settings, the translation tables) and knows story commands as a kind, with no types registered yet: register the
    /// component, data-asset and command types on it.
    public static ComponentRegistry Registry()
    {
        var registry = new ComponentRegistry();
        PhysicsContent.Register(registry);
        ArtContent.Register(registry);
        AudioContent.Register(registry);
        SceneContent.Register(registry);
        StoryContent.Register(registry);
        LanguageContent.Register(registry);
        return registry;
    }
}
