/*
 * Tests how GameManager follows its lever channel and announces storylines on the other.
 * CreateManager builds a manager with both channels, lets the test change it and only then adds it
 * to the scene, which is when OnCreated runs. The tests then raise the lever or switch the
 * storyline and look at the manager, the payloads heard and the log. GameManager.instance is
 * static and can outlive a test, so a test reads it only after creating its own manager.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Game;

namespace Errata.Game.Tests;

public sealed class GameManagerTests : IDisposable
{
    private readonly World world = new();
    private readonly Scene scene;
    private readonly BoolEvent_SO lever = new();
    private readonly StorylineEvent_SO storylineChannel = new();

    public GameManagerTests() => scene = world.CreateScene("Persistent");

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The content callback runs before scene.Add so that OnCreated sees its values; a channel set
    /// to null after the return would come too late for the check of missing channels.
    /// </summary>
    private GameManager CreateManager(Action<GameManager>? content = null)
    {
        var entity = new Entity("GameManager");
        var manager = entity.Add<GameManager>();
        manager.TurnLeverEvent_SO = lever;
        manager.storylineEventSo = storylineChannel;
        content?.Invoke(manager);
        scene.Add(entity);
        return manager;
    }

    [Theory]
    [InlineData(false, true, "TurnLeverEvent_SO names")]
    [InlineData(false, false, "TurnLeverEvent_SO, storylineEventSo name")]
    public void Without_its_lever_channel_the_manager_names_what_is_missing_in_one_line(bool withLever, bool withStoryline, string missing)
    {
        using var log = Log.Capture();

        CreateManager(manager =>
        {
            if (!withLever) manager.TurnLeverEvent_SO = null!;
            if (!withStoryline) manager.storylineEventSo = null!;
        });

        Assert.Equal([$"[Error] GameManager on 'GameManager': OnCreated failed: {missing} nothing (missing or unreadable in the content)"], log.Lines);
    }

    [Theory]
    [InlineData(Storyline.Story1, Storyline.Story1)]
    [InlineData(Storyline.Story1, Storyline.Story2)]
    [InlineData(Storyline.Story2, Storyline.Story1)]
    [InlineData(Storyline.Story2, Storyline.Story2)]
    public void Switch_storyline_sets_the_value_then_announces_it_even_when_unchanged(Storyline from, Storyline to)
    {
        var manager = CreateManager(m => m.storyline = from);
        var heard = new List<(Storyline Payload, Storyline Current)>();
        // Reads the manager's value inside the handler to prove the order: going from Story1 to
        // Story2, an announcement before the assignment would record (Story2, Story1).
        storylineChannel.OnEventRaised += value => heard.Add((value, GameManager.instance!.storyline));
        using var log = Log.Capture();

        manager.SwitchStoryline(to);

        Assert.Equal(to, manager.storyline);
        Assert.Equal([(to, to)], heard);
        Assert.Equal([$"[Info] {to}"], log.Lines);
    }

    [Fact]
    public void Switch_in_inspector_announces_the_current_storyline_again()
    {
        var manager = CreateManager(m => m.storyline = Storyline.Story2);
        var heard = new List<Storyline>();
        storylineChannel.OnEventRaised += heard.Add;
        using var log = Log.Capture();

        manager.SwitchInInspector();

        Assert.Equal([Storyline.Story2], heard);
        Assert.Equal(["[Info] Story2"], log.Lines);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Lever_raise_stores_the_raised_value(bool before, bool raised)
    {
        // The rows with equal values rule out a toggle: true raised on true has to stay true.
        var manager = CreateManager(m => m.leverIsOn = before);

        lever.RaiseEvent(raised);

        Assert.Equal(raised, manager.LeverIsOn());
    }

    [Fact]
    public void Later_manager_becomes_instance_and_every_manager_stays_subscribed()
    {
        var first = CreateManager();
        Assert.Same(first, GameManager.instance);

        var second = CreateManager();
        lever.RaiseEvent(true);

        Assert.Same(second, GameManager.instance);
        Assert.True(first.LeverIsOn());
        Assert.True(second.LeverIsOn());

        // Destroying the second manager leaves instance and the channel's two handlers as they
        // were, so the next raise still reaches the first manager.
        world.DestroyNow(second.Entity);
        lever.RaiseEvent(false);

        Assert.Same(second, GameManager.instance);
        Assert.Equal(2, lever.OnEventRaised!.GetInvocationList().Length);
        Assert.False(first.LeverIsOn());
    }
}
