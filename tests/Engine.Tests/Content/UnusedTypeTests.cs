using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Story;
using Errata.Engine.Tests.Core.Fixtures;
using Errata.Engine.Tests.Story;

namespace Errata.Engine.Tests.Content;

/// The content check's list of offered types that no content file names: a component named by a
/// component entry (in a scene or any template) or by a call, a story command by a flowchart
/// entry, a data asset by its file; a type marked as made by code is never listed.
public class UnusedTypeTests
{
    /// Added by a test in code, never named in content.
    [MadeByCode("a test adds it in code")]
    public sealed class MadeAtRunTime : Component;

    /// A command no fixture names.
    public sealed class Silent : Command
    {
        protected override void OnEnter() => Continue();
    }

    private static readonly Type[] Offered =
        [typeof(Caller), typeof(CallSink), typeof(Marker), typeof(Mover), typeof(MadeAtRunTime), typeof(Channel), typeof(Note), typeof(Silent)];

    private static ContentCheck Check(ContentFolder content)
    {
        var registry = StoryRig.Registry(more =>
        {
            foreach (var type in Offered) more.Register(type);
        });
        return new ContentLibrary(content.Root, registry).Check(Offered);
    }

    [Fact]
    public void Types_named_through_a_template_a_call_and_a_flowchart_are_used_and_the_rest_are_listed()
    {
        using var content = new ContentFolder()
            .Write("templates/props/Lever.yaml", "name: Lever\ncomponents:\n  - type: Marker\n")
            .Write("scenes/Room.yaml", """
                entities:
                  - template: props/Lever
                  - name: Sink
                    id: sink
                  - name: Button
                    components:
                      - type: Caller
                        Done: [ { Target: { entity: sink }, Call: CallSink.Ping } ]
                """)
            .Write("flowcharts/Talk.yaml", "blocks:\n  - name: Hello\n    commands:\n      - { type: Note, Text: hi }\n");

        var check = Check(content);

        Assert.Empty(check.Problems);
        Assert.Equal(
            [
                "warning: component 'Mover' is used by no content",
                "warning: data asset 'Channel' is used by no content",
                "warning: story command 'Silent' is used by no content",
            ],
            check.Unused.Select(u => u.ToString()));
    }

    public static TheoryData<string, string, Type> Namings => new()
    {
        // a component entry in a scene
        { "scenes/Room.yaml", "entities:\n  - name: A\n    components:\n      - type: Mover\n", typeof(Mover) },
        // a template no scene copies
        { "templates/props/Spare.yaml", "name: Spare\ncomponents:\n  - type: Mover\n", typeof(Mover) },
        // a call in a child of a template, whose target has no such component in content
        { "templates/props/Panel.yaml",
            "name: Panel\nid: panel\nchildren:\n  - name: Knob\n    components:\n      - type: Caller\n        Moved: [ { Target: { entity: panel }, Call: CallSink.Scale } ]\n",
            typeof(CallSink) },
        // a command inside an if branch
        { "flowcharts/Talk.yaml",
            "variables:\n  met: { bool: false }\nblocks:\n  - name: Hello\n    commands:\n      - { type: If, Variable: met }\n      - { type: Silent }\n      - { type: End }\n",
            typeof(Silent) },
        // an asset file
        { "assets/channels/Lever.yaml", "type: Channel\n", typeof(Channel) },
        // an entry with a bad field, a problem of its own
        { "scenes/Room.yaml", "entities:\n  - name: A\n    components:\n      - type: Mover\n        speeed: 1\n", typeof(Mover) },
    };

    [Theory]
    [MemberData(nameof(Namings))]
    public void Each_way_of_naming_a_type_makes_it_used(string file, string text, Type named)
    {
        using var empty = new ContentFolder();
        using var content = new ContentFolder().Write(file, text);

        Assert.Contains(named, Check(empty).Unused.Select(u => u.Type));
        Assert.DoesNotContain(named, Check(content).Unused.Select(u => u.Type));
    }

    [Fact]
    public void An_empty_content_folder_lists_every_offered_type_in_order_but_the_one_made_by_code()
    {
        using var content = new ContentFolder();

        var check = Check(content);

        Assert.Empty(check.Problems);
        Assert.Equal(Offered.Where(t => t != typeof(MadeAtRunTime)), check.Unused.Select(u => u.Type));
        Assert.Equal(["component", "component", "component", "component", "data asset", "story command", "story command"], check.Unused.Select(u => u.Kind));
    }
}
