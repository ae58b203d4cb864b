using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;
using Errata.Engine.UI;

namespace Errata.Game;

/// The hero's hearts as the story keeps them, on the entity of the flowchart that tells of them
/// (the persistent one), reachable through <see cref="Instance"/>. The hearts are the images named
/// in <see cref="heartNames"/> on the in-game panel "UI_InGame"; each one's <see cref="ShownMemory"/>
/// saves whether it is shown, and the count the story sees is always the number shown, so it stays
/// right across a save and a continue.
///
/// <see cref="Hurt"/> (a hazard's call) is taken unless a hurt is being handled or the scene loader
/// is moving the hero: the number of shown hearts goes into the flowchart's whole-number variable
/// <see cref="HEARTS_VARIABLE"/> and the flowchart is sent <see cref="HURT_MESSAGE"/> (its block
/// hides the last shown heart with HurtPlayer). Once no block of that message runs, the hero is put
/// at the hazard's return point with a fade, or, with no heart shown, the hearts run out: all of them
/// are shown again, the flowchart is sent <see cref="HEARTS_OUT_MESSAGE"/>, and the hero goes back,
/// in the before-boss scene to the point before the boss (<see cref="goTOBeforeBossEvent_SO"/>),
/// elsewhere to the level's last save stone or arrival point (<see cref="SceneLoader.RespawnPosition"/>).
/// Nothing else is lost. A hero that a scene change or a teleport has taken elsewhere meanwhile is
/// not moved again (hearts that ran out are still refilled). The next hurt is taken once the hero
/// stands at its new place.
public sealed class HeartsStory : Component
{
    public const string HURT_MESSAGE = "Hurt";
    public const string HEARTS_OUT_MESSAGE = "HeartsOut";
    public const string HEARTS_VARIABLE = "hearts";
    private const string PANEL_NAME = "UI_InGame";

    private static readonly PerWorld<HeartsStory> current = new();

    /// The hearts in use, in the current world (<see cref="World.Current"/>).
    public static HeartsStory? Instance
    {
        get => current.Value;
        set => current.Value = value;
    }

    public List<string> heartNames = ["Heart_1", "Heart_2", "Heart_3"];
    public VoidEvent_SO? goTOBeforeBossEvent_SO;

    private Flowchart? flowchart;

    /// Whether a hurt is being handled, from its taking until the hero stands at its new place.
    public bool IsHandlingHurt { get; private set; }

    protected override void OnCreated()
    {
        Instance = this;
        flowchart = Entity.Get<Flowchart>();
        if (flowchart is null) Log.Warning(Describe("the entity has no flowchart; a hurt reaches no story"));
        else if (flowchart.FindVariable<int>(HEARTS_VARIABLE) is null) Log.Warning(Describe($"the flowchart has no whole-number variable '{HEARTS_VARIABLE}'; the story does not see the hearts"));
        if (goTOBeforeBossEvent_SO is null) Log.Warning(Describe("no goTOBeforeBossEvent_SO channel; running out before the boss goes back to the respawn position"));
    }

    /// The number of hearts shown now.
    public int ShownHearts
    {
        get
        {
            var shown = 0;
            foreach (var heart in Hearts()) if (heart.Enabled) shown++;
            return shown;
        }
    }

    /// Hurts the hero once, to be put back at <paramref name="returnTo"/>; false when not taken.
    public bool Hurt(Vector3 returnTo)
    {
        if (IsHandlingHurt || flowchart is null || SceneLoader.instance is not { } loader || loader.IsLoading) return false;
        IsHandlingHurt = true;
        flowchart.FindVariable<int>(HEARTS_VARIABLE)?.Value = ShownHearts;
        flowchart.SendMessage(HURT_MESSAGE);
        StartRoutine(AfterHurt(loader, returnTo));
        return true;
    }

    private IEnumerator<Wait> AfterHurt(SceneLoader loader, Vector3 returnTo)
    {
        var level = loader.currentScene;
        while (HurtTold()) yield return Wait.Frame;
        // Meanwhile a door or a skill may have taken the hero elsewhere: it is not moved again.
        var movedAway = loader.IsLoading || loader.currentScene != level;
        if (ShownHearts == 0) RunOut(loader, bringBack: !movedAway);
        else if (!movedAway) loader.TeleportTo(returnTo, true);
        yield return Wait.Seconds(loader.fadeDuration);
        while (loader.IsLoading) yield return Wait.Frame;
        IsHandlingHurt = false;
    }

    private void RunOut(SceneLoader loader, bool bringBack)
    {
        foreach (var heart in Hearts()) heart.Enabled = true;
        Log.Info("hearts ran out: the hero goes back with every heart");
        flowchart?.SendMessage(HEARTS_OUT_MESSAGE);
        if (!bringBack) return;
        if (loader.InBeforeBossScene && goTOBeforeBossEvent_SO is { } beforeBoss) beforeBoss.RaiseEvent();
        else loader.TeleportTo(loader.RespawnPosition, true);
    }

    private bool HurtTold()
    {
        foreach (var block in flowchart!.Blocks)
            if (block.IsExecuting && block.Message == HURT_MESSAGE) return true;
        return false;
    }

    private IEnumerable<Image> Hearts()
    {
        if (UIManager.Instance?.GetPanel(PANEL_NAME) is not { } panel || !panel.IsAlive()) yield break;
        foreach (var name in heartNames)
            if (panel.images.TryGetValue(name, out var image) && image.IsAlive()) yield return image;
    }
}
