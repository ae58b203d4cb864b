/*
 * Tests callback lists written in YAML, from the text to the method call. The test types CallSink
 * and Caller stand at the two ends: a Caller's callbacks, or those of a Button or
 * PointerEventTrigger, are invoked, and the sink records what reached it. CheckAll reports calls
 * that cannot bind, with their position, while LoadScene leaves such calls out and keeps the rest.
 */
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Scenes;
using Errata.Engine.Tests.Core.Fixtures;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.Content;

/// Callback lists written in content files: a list of calls with targets by id, read into working
/// calls, and the content check's report of calls that could never bind.
public class CallbackContentTests
{
    /// <summary>
    /// This path opens every expected message, and LoadScene finds the same scene by the short name
    /// "Case".
    /// </summary>
    private const string Case = "scenes/Case.yaml";

    private static ContentLibrary Library(ContentFolder content)
    {
        // The component types named in these scenes must be registered, or the check would report
        // them as unknown and hide the problem under test.
        var registry = ContentFolder.Registry();
        registry.Register<CallSink>();
        registry.Register<Caller>();
        registry.Register<Button>();
        registry.Register<PointerEventTrigger>();
        return new ContentLibrary(content.Root, registry);
    }

    /// A scene of a sink (id sink) and a caller whose fields are the given lines (at line 9, column 9).
    private static string CallerScene(string fields) =>
        "entities:\n  - name: Sink\n    id: sink\n    components:\n      - type: CallSink\n  - name: Caller\n    components:\n      - type: Caller\n" +
        string.Join("", fields.Split('\n').Select(line => "        " + line + "\n"));

    [Fact]
    public void Calls_read_from_content_reach_their_targets_with_arguments_and_values()
    {
        using var content = new ContentFolder().Write(Case, """
            entities:
              - name: Quit
                id: quit
                components:
                  - type: CallSink
                  - type: Button
                    OnClick: [ { Target: { entity: quit }, Call: CallSink.Ping }, { Target: { entity: quit }, Call: CallSink.Count, Argument: 3 } ]
                  - type: PointerEventTrigger
                    Entries:
                      - Kind: Down
                        Callback: [ { Target: { entity: quit }, Call: CallSink.Hear } ]
              - name: Volume
                components:
                  - type: Caller
                    Moved:
                      - Target: { entity: quit }
                        Call: CallSink.Scale
                    Done: ~
            """);
        var world = new World();
        var library = Library(content);

        // Loading has to resolve the target ids: Volume's call points to quit, which is another
        // entity of the scene.
        var scene = library.LoadScene(world, "Case")!;
        var quit = scene.Roots[0];
        var caller = scene.Roots[1].Get<Caller>()!;
        quit.Get<Button>()!.OnClick.Invoke();
        // This callback passes a value on: Hear receives the event's PointerId, 4, where Count
        // gets its 3 from the Argument in the content.
        quit.Get<PointerEventTrigger>()!.PointerDown(new PointerEvent { PointerId = 4 });
        caller.Moved.Invoke(0.5f);
        // Done is written as null (~) in the content but must load as an empty list, so that
        // invoking it does nothing instead of throwing.
        caller.Done.Invoke();

        Assert.Empty(library.CheckAll());
        Assert.Equal(["Ping", "Count 3", "Hear 4", "Scale 0.5"], quit.Get<CallSink>()!.Heard);
        Assert.Empty(caller.Done.Calls);
    }

    public static TheoryData<string, string[]> Problems => new()
    {
        { CallerScene("Done: [ { Target: { entity: sink }, Call: CallSinc.Ping } ]"),
            [$"{Case}:9:51: call 'CallSinc.Ping': unknown component 'CallSinc'"] },
        { CallerScene("Done: [ { Target: { entity: sink }, Call: CallSink.Pong } ]"),
            [$"{Case}:9:51: call 'CallSink.Pong': CallSink has no public method Pong that takes no value"] },
        { CallerScene("Done: [ { Target: { entity: sink }, Call: CallSink.Count, Argument: lots } ]"),
            [$"{Case}:9:51: call 'CallSink.Count': CallSink has no public method Count that takes the argument 'lots'"] },
        { CallerScene("Moved: [ { Target: { entity: sink }, Call: CallSink.Say } ]"),
            [$"{Case}:9:52: call 'CallSink.Say': CallSink has no public method Say that takes no value or a float"] },
        { CallerScene("Done: [ { Target: { entity: sink }, Call: Ping } ]"),
            [$"{Case}:9:51: call 'Ping': a call names ComponentType.Method"] },
        { CallerScene("Done: [ { Call: CallSink.Ping } ]"),
            [$"{Case}:9:17: call 'CallSink.Ping': no target entity (Target: {{ entity: id }})"] },
        { CallerScene("Done: [ { Target: { entity: ghost }, Call: CallSink.Ping } ]"),
            [$"{Case}:9:37: no entity with id 'ghost' in this file"] },
        { CallerScene("Done: [ { Target: { entity: sink }, Cal: CallSink.Ping } ]"),
            [$"{Case}:9:17: call '': a call names ComponentType.Method", $"{Case}:9:45: unknown field 'Cal' on SceneCall"] },
        { CallerScene("Done: CallSink.Ping"),
            [$"{Case}:9:15: field 'Done' expects a list of calls ({{ Target: {{ entity: id }}, Call: ComponentType.Method }}), got 'CallSink.Ping'"] },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void The_content_check_reports_a_call_that_cannot_bind_where_it_stands(string scene, string[] expected)
    {
        using var content = new ContentFolder().Write(Case, scene);

        var errors = Library(content).CheckAll().Select(e => e.ToString());

        // The whole list is compared in order, so a second report for the same call would fail the
        // test.
        Assert.Equal(expected, errors);
    }

    [Fact]
    public void A_reported_call_is_left_out_and_the_good_ones_stay()
    {
        // The bad call stands first, so the test also shows that reading goes on after it.
        using var content = new ContentFolder().Write(Case, CallerScene(
            "Done: [ { Target: { entity: sink }, Call: CallSink.Pong }, { Target: { entity: sink }, Call: CallSink.Ping } ]"));
        var world = new World();

        var scene = Library(content).LoadScene(world, "Case")!;
        var caller = scene.Roots[1].Get<Caller>()!;
        caller.Done.Invoke();

        // Single fails if the unbindable call was kept, and the sink's record shows that the
        // remaining one is really bound.
        Assert.Equal("CallSink.Ping", Assert.Single(caller.Done.Calls).Call);
        Assert.Equal(["Ping"], scene.Roots[0].Get<CallSink>()!.Heard);
    }
}
