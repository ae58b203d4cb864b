/*
 * Verifies that an exception in a component hook ends up in the log and does not stop other
 * components or later hooks. Thrower fails once in a chosen hook, and recorders around it show
 * through a shared Journal that everything else still ran. Reader covers null references, which
 * are reported in one line naming the empty reference fields, or with a stack when none is empty.
 * Log.Capture has to be opened before the failing call, since adding to a scene already runs
 * OnCreated.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// A hook that throws is logged as an error naming the component type and entity; every other
/// component (and the thrower's own later hooks) still runs.
public class HookExceptionTests
{
    private sealed class Thrower : LoopRecorder
    {
        public string FailIn = "";

        public Thrower()
        {
            // Reads FailIn when a hook runs, not when the lambda is made, so a test may set it in
            // an initializer or later, between frames.
            When = hook =>
            {
                if (hook != FailIn) return;
                // Cleared before the throw, so the failure happens once. EveryFrame runs in both
                // frames of the first test, and a second throw would break its check for a single
                // log entry.
                FailIn = "";
                throw new InvalidOperationException("boom");
            };
        }
    }

    [Theory]
    [InlineData(nameof(Hook.OnCreated))]
    [InlineData(nameof(Hook.OnEnabled))]
    [InlineData(nameof(Hook.OnFirstFrame))]
    [InlineData(nameof(Hook.EveryPhysicsStep))]
    [InlineData(nameof(Hook.EveryFrame))]
    [InlineData(nameof(Hook.AfterEveryFrame))]
    [InlineData(nameof(Hook.OnDisabled))]
    [InlineData(nameof(Hook.OnDestroyed))]
    public void A_throwing_hook_is_logged_and_everything_else_runs(string hook)
    {
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var before = new LoopRecorder(journal, "before");
        var thrower = new Thrower { Journal = journal, Label = "bad", FailIn = hook };
        var after = new LoopRecorder(journal, "after");
        var other = new LoopRecorder(journal, "other");
        using var log = Log.Capture();

        var entity = scene.Add(Tree.Of("broken", before, thrower, after));
        scene.Add(Tree.Of("elsewhere", other));
        world.Step(0.02f);
        // Destruction takes effect late: the entities still get the whole second frame, and
        // OnDisabled and OnDestroyed come after its hooks. The expected lifecycle below depends on
        // that.
        world.Destroy(entity);
        world.Destroy(other.Entity);
        world.Step(0.02f);

        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        // Only the first line of the message is compared, because a stack trace follows it.
        Assert.Equal($"Thrower on 'broken': {hook} threw System.InvalidOperationException: boom", error.Message.Split('\n')[0]);
        string[] lifecycle =
        [
            "OnCreated", "OnEnabled",
            "OnFirstFrame", "EveryPhysicsStep", "EveryFrame", "AfterEveryFrame",
            "EveryPhysicsStep", "EveryFrame", "AfterEveryFrame",
            "OnDisabled", "OnDestroyed",
        ];
        Assert.Equal(lifecycle, journal.Of("before"));
        // The thrower's journal is complete too, failing hook included, because Record writes the
        // line before it calls When.
        Assert.Equal(lifecycle, journal.Of("bad"));
        Assert.Equal(lifecycle, journal.Of("after"));
        Assert.Equal(lifecycle, journal.Of("other"));
    }

    [Fact]
    public void Each_component_that_throws_in_one_pass_is_logged_under_its_own_name_and_the_pass_runs_to_its_end()
    {
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var first = new Thrower { Journal = journal, Label = "first" };
        var second = new Thrower { Journal = journal, Label = "second" };
        scene.Add(Tree.Of("one", first));
        scene.Add(Tree.Of("off", new LoopRecorder(journal, "off", enabled: false)));
        scene.Add(Tree.Of("two", second));
        scene.Add(Tree.Of("three", new LoopRecorder(journal, "last")));
        world.Step(0.02f);
        // Drops the lines of the warm-up frame, so the journal checked below holds the failing
        // frame alone.
        journal.Take();
        first.FailIn = second.FailIn = nameof(Hook.EveryFrame);
        using var log = Log.Capture();

        world.Step(0.02f);

        Assert.Equal(
        [
            "Thrower on 'one': EveryFrame threw System.InvalidOperationException: boom",
            "Thrower on 'two': EveryFrame threw System.InvalidOperationException: boom",
        ], log.Entries.Select(e => e.Message.Split('\n')[0]));
        // The disabled recorder between the two throwers is absent, and "last" proves that the
        // pass went on after both exceptions.
        Assert.Equal(["first:EveryFrame", "second:EveryFrame", "last:EveryFrame"], journal.Where(l => l.EndsWith(":EveryFrame", StringComparison.Ordinal)));
    }

    private sealed class Note : Errata.Engine.Assets.DataAsset
    {
        public string Text = "";
    }

    /// Reads its note and its partner's on creation, as a component wired by content does.
    private sealed class Reader : Component
    {
        public Note? note;
        public Reader? partner;
        public Entity? target;
        public string? unrelated = null; // no reference: never named

        /// <summary>
        /// The null-forgiving marks only quiet the compiler; a missing note or partner still throws
        /// here. The value is discarded, as the reads are all that matters.
        /// </summary>
        protected override void OnCreated() => _ = note!.Text.Length + partner!.note!.Text.Length;
    }

    /// <summary>
    /// The message lists every empty reference field, not just the one that caused the failure:
    /// target is named although OnCreated never reads it. With a note set, the read of partner
    /// fails instead, and note drops out of the list.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Reader on 'reader': OnCreated failed: note, partner, target name nothing (missing or unreadable in the content)")]
    [InlineData(true, false, "Reader on 'reader': OnCreated failed: partner, target name nothing (missing or unreadable in the content)")]
    public void A_null_reference_while_reference_fields_are_empty_names_those_fields_in_one_line(bool withNote, bool withPartner, string line)
    {
        var (world, scene) = Tree.NewWorld();
        var reader = new Reader { note = withNote ? new Note() : null };
        if (withPartner) reader.partner = new Reader();
        using var log = Log.Capture();

        scene.Add(Tree.Of("reader", reader));
        world.Step(0.02f);

        // Compares the complete log, so a stack trace or a second entry would fail the test.
        Assert.Equal([$"[Error] {line}"], log.Lines);
    }

    [Fact]
    public void A_null_reference_with_every_reference_field_set_is_logged_with_its_stack()
    {
        var (world, scene) = Tree.NewWorld();
        // This partner has no note, so the reader fails on partner.note although its own three
        // references are set. It is never added to the scene, so its own OnCreated does not run
        // and add a second error.
        var partner = new Reader();
        var reader = new Reader { note = new Note(), partner = partner, target = new Entity("t") };
        using var log = Log.Capture();

        scene.Add(Tree.Of("reader", reader));
        world.Step(0.02f);

        var error = Assert.Single(log.Entries);
        Assert.StartsWith("Reader on 'reader': OnCreated threw System.NullReferenceException: ", error.Message);
        Assert.Contains("Reader.OnCreated", error.Message);
    }
}
