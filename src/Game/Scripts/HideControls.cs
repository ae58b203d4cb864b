using Errata.Engine.Core;
using Errata.Engine.Story;

namespace Errata.Game;

/// Sits on the on-screen controls and hides them, and takes control from the hero, while story
/// blocks run. When created it subscribes to the story signals (removed again when destroyed):
///   a menu opens   hasMenu = true, then Hide()
///   a menu closes  hasMenu = false (the controls stay hidden)
///   a block starts Hide()
///   a block ends   Show(), unless a menu is open
/// Hide() and Show() each yield once to the main loop and then, on a later frame, deactivate this
/// entity and raise the take-control channel, or activate it and raise the give-back channel.
/// Calls made in one frame complete in the order they were made; an error inside one ends it and
/// is logged as an error. The handlers work while the entity is inactive: the subscriptions belong
/// to the component, not to its active state.
public sealed class HideControls : Component
{
    public VoidEvent_SO? OverrideControlEvent_SO;
    public VoidEvent_SO? RegainControlEvent_SO;
    public bool hasMenu;

    private StorySignals? signals;

    protected override void OnCreated()
    {
        signals = World!.Facility<StorySignals>();
        signals.BlockStarted += OnBlockStart;
        signals.BlockEnded += OnBlockEnd;
        signals.MenuStarted += OnMenuStart;
        signals.MenuEnded += OnMenuEnd;
    }

    protected override void OnDestroyed()
    {
        if (signals is null) return;
        signals.BlockStarted -= OnBlockStart;
        signals.BlockEnded -= OnBlockEnd;
        signals.MenuStarted -= OnMenuStart;
        signals.MenuEnded -= OnMenuEnd;
    }

    public void OnBlockStart(Block block) => Hide();

    public void OnBlockEnd(Block block)
    {
        if (!hasMenu) Show();
    }

    public void OnMenuStart(Block block)
    {
        hasMenu = true;
        Hide();
    }

    public void OnMenuEnd(Block block) => hasMenu = false;

    public void Hide() => RunAsync(async () =>
    {
        await Task.Yield();
        if (!this.IsAlive()) return;
        Entity.SetActive(false);
        OverrideControlEvent_SO?.RaiseEvent();
    });

    public void Show() => RunAsync(async () =>
    {
        await Task.Yield();
        if (!this.IsAlive()) return;
        Entity.SetActive(true);
        RegainControlEvent_SO?.RaiseEvent();
    });
}
