using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// Hides an object by story progress, once, on its first frame: the entity is deactivated when the
/// settings store has <see cref="eventKey"/> (normally a story progress marker) and
/// <see cref="hideIfEventHappened"/> is set, or lacks it and <see cref="hideIfEventNotHappened"/>
/// is set. It is not looked at again while the scene stays loaded. A world without a settings
/// store counts as lacking every key, with a warning.
public sealed class HideIfEvent : Component
{
    public string eventKey = "";
    public bool hideIfEventHappened;
    public bool hideIfEventNotHappened;

    protected override void OnFirstFrame()
    {
        var settings = StoryProgress.SettingsOf(World!);
        if (settings is null) Log.Warning(Describe($"no settings store; \"{eventKey}\" counts as not happened"));
        var happened = settings?.HasKey(eventKey) ?? false;
        if ((happened && hideIfEventHappened) || (!happened && hideIfEventNotHappened)) Entity.SetActive(false);
    }
}
