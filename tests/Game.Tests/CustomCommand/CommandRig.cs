using System.Numerics;
using Errata.Engine.Audio;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Rendering;
using Errata.Engine.Story;
using Errata.Engine.UI;
using Errata.Game.Tests.Skill;

namespace Errata.Game.Tests.CustomCommand;

/// The skill world (hero, in-game panel, skill manager, game manager) with what the story commands
/// also reach: the hero's picture "Visual" with the hero's animator, the hearts "Heart_1" to
/// "Heart_3" on the panel, the bug counter, the bug sounds (0.5 s to add, 0.3 s to take off), a
/// storyline channel, the "Ping" skill in the inventory (it counts its uses in <see cref="Pings"/>)
/// and a flowchart "Flowchart". <see cref="Run"/> runs one command in a block followed by a marker.
internal sealed class CommandRig : IDisposable
{
    public readonly SkillRig Skills;
    public readonly Flowchart Flowchart;
    public readonly BugUI Bugs;
    public readonly Entity Visual;
    public readonly SpriteAnimator Animator;
    public readonly AudioClip BugSound = new() { length = 0.5f };
    public readonly AudioClip UndoSound = new() { length = 0.3f };
    public readonly StorylineEvent_SO StorylineChannel = new();
    public readonly VoidEvent_SO PingChannel = new();
    public readonly List<Storyline> StorylinesHeard = [];
    public int Pings;

    /// The frame number of each marker entry and callback, by what happened ("onFinish").
    public readonly List<string> Journal = [];

    public int Frame { get; private set; }

    public CommandRig(bool ownsPing = false)
    {
        var ping = SkillRig.Template<VoidEventSkill>("Ping", s => s.VoidEvent_SO = PingChannel);
        Skills = new SkillRig(inventory: [ping], owned: ownsPing ? [ping] : null);
        PingChannel.OnEventRaised += () => Pings++;
        var world = Skills.World;
        var scene = Skills.Scene;

        GameManager.instance!.storylineEventSo = StorylineChannel;
        StorylineChannel.OnEventRaised += StorylinesHeard.Add;

        Visual = new Entity("Visual");
        Visual.Add<SpriteRenderer>();
        Animator = Visual.Add<SpriteAnimator>();
        Animator.Graph = ShippedContent.NewLibrary().LoadAsset<AnimationGraph>("animation/Hero");
        scene.Add(Visual);
        Visual.SetParent(Skills.Hero.Entity, keepWorldPosition: false);

        foreach (var name in new[] { "Heart_1", "Heart_2", "Heart_3" })
        {
            var heart = new Entity(name);
            heart.Add<RectTransform>();
            heart.Add<Image>();
            scene.Add(heart);
            heart.SetParent(Skills.Panel.Entity, keepWorldPosition: false);
        }
        Skills.Panel.RefreshUIComponents();

        var counter = new Entity("BugCount");
        counter.Add<TextLabel>();
        Bugs = counter.Add<BugUI>();
        var tip = new Entity("BugTip");
        Bugs.dynamicTipText = tip.Add<RichTextLabel>();
        tip.SetParent(counter);
        scene.Add(counter);

        var sounds = new Entity("Sounds").Add<AudioClipManager>();
        sounds.bugSound = BugSound;
        sounds.undoBugSound = UndoSound;
        scene.Add(sounds.Entity);

        Flowchart = scene.Add(new Entity("Flowchart")).Add<Flowchart>();
        Step();
    }

    public World World => Skills.World;

    public PlayerController Hero => Skills.Hero;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame++;
            Skills.Step();
        }
    }

    /// Runs <paramref name="command"/> in a new block "Run" with the marker after it, then steps
    /// until the marker is reached (at most <paramref name="maxFrames"/>): the number of frames
    /// stepped, 0 when the block reached the marker within the start.
    public int Run(Command command, int maxFrames = 200)
    {
        var block = new Block { Name = "Run", Commands = [command, new Marker(this)] };
        var start = Frame;
        Flowchart.ExecuteBlock(block);
        while (!Journal.Contains("marker@" + (Frame - start)) && Frame - start < maxFrames) Step();
        return Frame - start;
    }

    /// A callback list that writes "NAME@frame" to the journal.
    public CallbackList Callback(string name, int startFrame)
    {
        var list = new CallbackList();
        list.AddListener(() => Journal.Add($"{name}@{Frame - startFrame}"));
        return list;
    }

    public void Dispose()
    {
        Skills.Dispose();
    }

    /// Writes "marker@frames since the run began" and goes on.
    private sealed class Marker(CommandRig rig) : Command
    {
        private readonly int start = rig.Frame;

        protected override void OnEnter()
        {
            rig.Journal.Add("marker@" + (rig.Frame - start));
            Continue();
        }
    }
}
