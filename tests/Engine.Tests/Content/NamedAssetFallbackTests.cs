/*
 * Checks how component fields left out of a scene entry get their asset by name, through real
 * files read by a ContentLibrary. Channels writes the asset folder the tests share, each test adds
 * a scene called Case, and the Listener on its first root shows what was filled. CheckAll then
 * shows which cases count as problems. The last test checks the step from field name to asset name
 * alone, without files.
 */
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Scenes;

namespace Errata.Engine.Tests.Content;

/// Fields of a type marked FilledByName that a component entry leaves out take the asset of its
/// folder named after the field, when it fits the field; what an entry writes is kept.
public class NamedAssetFallbackTests
{
    private const string Scene = "scenes/Case.yaml";

    /// <summary>
    /// Some file names differ from the fields in case: overridecontrol serves _overrideControlEvent
    /// and GoToBeforeBoss serves goTOBeforeBossEvent_SO, so the match has to ignore case. Quiet
    /// holds an OtherChannel, which is not a Signal and so cannot fill quietEvent.
    /// </summary>
    private static ContentFolder Channels() => new ContentFolder()
        .Write("assets/channels/TurnLever.yaml", "type: Signal\n")
        .Write("assets/channels/SceneLoad.yaml", "type: Signal\n")
        .Write("assets/channels/overridecontrol.yaml", "type: LoudSignal\n")
        .Write("assets/channels/Storyline.yaml", "type: Signal\n")
        .Write("assets/channels/GoToBeforeBoss.yaml", "type: LoudSignal\n")
        .Write("assets/channels/Quiet.yaml", "type: OtherChannel\n");

    /// <summary>
    /// The entries go under the entities key as they stand, so they must carry their own two-space
    /// indent, and the first one must hold a Listener.
    /// </summary>
    private static Listener LoadListener(ContentFolder content, string entries)
    {
        content.Write(Scene, "entities:\n" + entries);
        var scene = content.Library().LoadScene(new World(), "Case")!;
        return scene.Roots[0].Get<Listener>()!;
    }

    [Fact]
    public void Left_out_fields_take_the_asset_named_after_them_that_fits_their_type()
    {
        using var content = Channels();
        var library = content.Write(Scene, "entities:\n  - name: A\n    components:\n      - type: Listener\n").Library();

        var listener = library.LoadScene(new World(), "Case")!.Roots[0].Get<Listener>()!;

        Assert.Same(library.LoadAsset<Signal>("channels/TurnLever"), listener.TurnLeverEvent_SO);
        Assert.Same(library.LoadAsset<Signal>("channels/SceneLoad"), listener.sceneLoadEvent);
        Assert.Same(library.LoadAsset<Signal>("channels/overridecontrol"), listener.OverrideControl);
        Assert.Same(library.LoadAsset<Signal>("channels/Storyline"), listener.storylineEventSo);
        Assert.Same(library.LoadAsset<Signal>("channels/GoToBeforeBoss"), listener.goTOBeforeBossEvent_SO);
        Assert.Null(listener.quietEvent);
        Assert.Null(listener.missingEvent);
        // A field that finds no asset, or only one of the wrong type, stays null without being
        // reported.
        Assert.Empty(library.CheckAll());
    }

    [Theory]
    [InlineData("      - { type: Listener, storylineEventSo: ~ }\n", null)]
    [InlineData("      - { type: Listener, storylineEventSo: { asset: channels/TurnLever } }\n", "channels/TurnLever")]
    [InlineData("      - { type: Listener, storylineEventSo: { asset: channels/Nope } }\n", null,
        $"{Scene}:4:54: missing asset 'channels/Nope' (no file assets/channels/Nope.yaml)")]
    public void A_written_field_keeps_what_it_says_even_none_or_a_missing_asset(string component, string? taken, params string[] problems)
    {
        using var content = Channels();
        var listener = LoadListener(content, "  - name: A\n    components:\n" + component);

        Assert.Equal(taken, listener.storylineEventSo?.AssetPath);
        Assert.Equal(problems, content.Library().CheckAll().Select(e => e.ToString()));
    }

    [Theory]
    [InlineData("  - template: Quiet\n", null)]
    [InlineData("  - template: Quiet\n    Listener: { sceneLoadEvent: ~ }\n", null)]
    [InlineData("  - template: Quiet\n    components:\n      - type: Listener\n      - type: Listener\n", "channels/Storyline")]
    public void A_copy_keeps_the_none_its_template_wrote_and_a_component_it_adds_is_filled(string entries, string? addedTakes)
    {
        using var content = Channels().Write("templates/Quiet.yaml", "name: Quiet\ncomponents:\n  - { type: Listener, storylineEventSo: ~ }\n");
        content.Write(Scene, "entities:\n" + entries);

        var listeners = content.Library().LoadScene(new World(), "Case")!.Roots[0].GetAll<Listener>();

        Assert.Null(listeners[0].storylineEventSo);
        Assert.Equal("channels/TurnLever", listeners[0].TurnLeverEvent_SO?.AssetPath);
        // SingleOrDefault throws on more than one item, so the last case also shows that its first
        // Listener entry goes to the template's component and only the second adds one.
        Assert.Equal(addedTakes, listeners.Skip(1).SingleOrDefault()?.storylineEventSo?.AssetPath);
    }

    /// <summary>
    /// With two Signals the choice is open, so echoEvent stays null and the problem points at the
    /// component's type. With an OtherChannel in echo.yaml only Echo fits, and it is taken without
    /// a report. The files differ only in case, so the test needs a file system that keeps both.
    /// </summary>
    [Theory]
    [InlineData("type: Signal\n", null, $"{Scene}:4:15: field 'echoEvent' could take 'channels/Echo' or 'channels/echo'; write the one it takes")]
    [InlineData("type: OtherChannel\n", "channels/Echo")]
    public void Two_fitting_assets_of_one_name_in_different_case_are_reported_and_fill_nothing(string lowerCaseEcho, string? taken, params string[] problems)
    {
        using var content = Channels()
            .Write("assets/channels/Echo.yaml", "type: Signal\n")
            .Write("assets/channels/echo.yaml", lowerCaseEcho);

        var listener = LoadListener(content, "  - name: A\n    components:\n      - type: Listener\n");

        Assert.Equal(taken, listener.echoEvent?.AssetPath);
        Assert.Equal(problems, content.Library().CheckAll().Select(e => e.ToString()));
    }

    /// <summary>
    /// The endings come off from the right: TurnLeverEvent_SO loses _SO, then Event, and leaves
    /// TurnLever. Eventful stays whole because Event is not at its end, and the case of the
    /// remaining letters is kept.
    /// </summary>
    [Theory]
    [InlineData("TurnLeverEvent_SO", "TurnLever")]
    [InlineData("_overrideControlEvent", "overrideControl")]
    [InlineData("storylineEventSo", "storyline")]
    [InlineData("__jumpSo", "jump")]
    [InlineData("fade_SO", "fade")]
    [InlineData("Eventful", "Eventful")]
    [InlineData("_Event_SO", "")]
    public void A_field_name_gives_its_asset_name_without_leading_underscores_and_channel_suffixes(string field, string asset) =>
        Assert.Equal(asset, NamedAssetFallback.AssetNameOf(field));
}
