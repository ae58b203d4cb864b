/*
 * Writes binding overrides to JSON, reads them back and checks which ones take effect. Entries are
 * matched to bindings by id. A load ends in one of three ways: malformed, with one problem and
 * nothing changed; clean; or applied with a problem line for each entry skipped. A load that is
 * not malformed replaces the overrides the set had before, including those the text does not
 * mention. The tests look at EffectivePath, which is the override if there is one and the asset's
 * path otherwise, and several also run input to show that the controls were bound anew.
 */
using Errata.Engine.Input;

namespace Errata.Engine.Tests.Input;

/// Binding overrides written and read as JSON text.
public class BindingOverrideTests
{
    [Fact]
    public void Overrides_survive_a_round_trip_into_a_fresh_set()
    {
        var rig = new InputRig();
        // Jump is overridden before Move, yet Move comes first in the text: entries follow the
        // order of the set's bindings, not the order of the calls.
        rig["Jump"].OverrideBinding(0, "<Keyboard>/q");
        // Move's indexes are 0 for the stick, 1 for the WASD head, 2 for up and 3 for down. So K
        // takes the place of S, and pressing it below gives (0, -1).
        rig["Move"].OverrideBinding(3, "<Keyboard>/k");
        var json = rig.Set.OverridesToJson();
        Assert.Equal(
            """{"bindings":[{"action":"Play/Move","id":"Play/Move#3","path":"<Keyboard>/k"},{"action":"Play/Jump","id":"Play/Jump#0","path":"<Keyboard>/q"}]}""",
            json);

        var fresh = new InputRig();
        var result = fresh.Set.ApplyOverridesJson(json);

        // Problems is replaced by an empty list on the left and the right alike, so this compares
        // the malformed flag and the count; the next line covers the problems.
        Assert.Equal(new OverrideLoadResult(false, 2, []), result with { Problems = [] });
        Assert.True(result.IsClean);
        Assert.Equal("<Keyboard>/q", fresh["Jump"].Bindings[0].EffectivePath);
        Assert.Equal(["1: Move Started (0, -1)", "1: Move Performed (0, -1)"], fresh.Run("kb:k=1"));
        Assert.Equal(json, fresh.Set.OverridesToJson());
    }

    [Fact]
    public void Sets_sharing_one_text_write_set_by_set_and_read_each_id_back_into_its_own_set()
    {
        var rig = new InputRig();
        // The second set is built on the rig's hub, and its ids start with its own map name,
        // "More", so they cannot clash with those under "Play".
        var extra = new ActionSetBuilder("Extra").Map("More").Action("Use").Bind("<Keyboard>/q", "Keyboard").Build(rig.Hub);
        extra.FindAction("More/Use", throwIfNotFound: true)!.OverrideBinding(0, "<Keyboard>/u");
        rig["Jump"].OverrideBinding(0, "<Keyboard>/j");

        // Entries come out in the order of the list of sets. The text does not name the sets, so
        // reading it back relies on ids that differ between them.
        var json = ActionSet.OverridesToJson([rig.Set, extra]);

        Assert.Equal(
            """{"bindings":[{"action":"Play/Jump","id":"Play/Jump#0","path":"<Keyboard>/j"},{"action":"More/Use","id":"More/Use#0","path":"<Keyboard>/u"}]}""",
            json);
        var fresh = new InputRig();
        var freshExtra = new ActionSetBuilder("Extra").Map("More").Action("Use").Bind("<Keyboard>/q", "Keyboard").Build(fresh.Hub);
        var result = ActionSet.ApplyOverridesJson([fresh.Set, freshExtra], json);
        Assert.True(result.IsClean);
        Assert.Equal(2, result.Applied);
        Assert.Equal(("<Keyboard>/j", "<Keyboard>/u"),
            (fresh["Jump"].Bindings[0].EffectivePath, freshExtra.FindAction("More/Use")!.Bindings[0].EffectivePath));
        // The same text given to one set alone leaves the other set's id without an owner, so that
        // entry is skipped and reported.
        Assert.Equal(["binding override for unknown binding id 'More/Use#0' (<Keyboard>/u); skipped"],
            fresh.Set.ApplyOverridesJson(json).Problems);
    }

    [Theory]
    [InlineData("not json", "binding overrides are not valid JSON (line 1, byte 2)")]
    [InlineData("{\n\"bindings\": [", "binding overrides are not valid JSON (line 2, byte 14)")]
    [InlineData(" ", "binding overrides are empty")]
    [InlineData("""{"bindings":{}}""", "binding overrides are not a JSON object with a \"bindings\" list")]
    [InlineData("[]", "binding overrides are not a JSON object with a \"bindings\" list")]
    [InlineData("""{"bindings":[{"id":"Play/Jump#0","path":"<Keyboard>/j"},{"id":"\ud800","path":"<Keyboard>/k"}]}""",
        "binding overrides hold an unpaired surrogate escape")]
    public void A_malformed_text_changes_nothing_and_says_why(string json, string problem)
    {
        var rig = new InputRig();
        // This override must outlive the refused text. In the last row a good entry for the same
        // binding comes before the bad one, so a reader that applied entries as it went would
        // leave J here.
        rig["Jump"].OverrideBinding(0, "<Keyboard>/q");

        var result = rig.Set.ApplyOverridesJson(json);

        Assert.True(result.IsMalformed);
        Assert.Equal(0, result.Applied);
        Assert.Equal([problem], result.Problems);
        Assert.Equal("<Keyboard>/q", rig["Jump"].Bindings[0].EffectivePath);
    }

    [Fact]
    public void A_text_holding_half_a_surrogate_pair_itself_is_refused()
    {
        var rig = new InputRig();

        var result = rig.Set.ApplyOverridesJson("{\"bindings\":[{\"id\":\"Play/Jump#0\",\"path\":\"<Keyboard>/\ud800\"}]}");

        Assert.Equal(new OverrideLoadResult(true, 0, []), result with { Problems = [] });
        Assert.Equal(["binding overrides are not valid text (half a surrogate pair)"], result.Problems);
    }

    [Fact]
    public void Entries_for_unknown_bindings_are_skipped_and_the_rest_replace_every_override()
    {
        var rig = new InputRig();
        // The text below does not mention this binding, so loading it must remove the override.
        rig["Move"].OverrideBinding(0, "<Gamepad>/rightStick");

        var result = rig.Set.ApplyOverridesJson(
            """{"bindings":[{"id":"gone","path":"<Keyboard>/x"},{"id":"Play/Jump#0","path":"<Keyboard>/j"},{"path":"<Keyboard>/y"}]}""");

        Assert.False(result.IsMalformed);
        Assert.Equal(1, result.Applied);
        // Entries are numbered from 0, so number 2 is the third. It is reported ahead of 'gone',
        // the first entry, so problems do not follow the order of the text.
        Assert.Equal(
        [
            "binding override 2 has no \"id\" and \"path\" texts; skipped",
            "binding override for unknown binding id 'gone' (<Keyboard>/x); skipped",
        ], result.Problems);
        Assert.Null(rig["Move"].Bindings[0].OverridePath);
        Assert.Equal(["1: Jump Started (1, 0)", "1: Jump Performed (1, 0)"], rig.Run("kb:j=1"));
    }

    /// A binding id, an override path, and whether the binding can take what the path names.
    [Theory]
    [InlineData("Play/Jump#0", "<Keyboard>/J", true)]
    [InlineData("Play/Jump#0", "<Mouse>/leftButton", true)]
    [InlineData("Play/Jump#0", "<Gamepad>/dpad/up", true)]
    [InlineData("Play/Move#2", "<Gamepad>/dpad/up", true)]
    [InlineData("Play/Move#0", "<Gamepad>/rightStick", true)]
    [InlineData("Play/Point#0", "<Touchscreen>/primaryTouch/position", true)]
    [InlineData("Play/Jump#0", "", false)]
    [InlineData("Play/Jump#0", "<Nope>/j", false)]
    [InlineData("Play/Jump#0", "<Keyboard>/nokey", false)]
    [InlineData("Play/Jump#0", "<Keyboard>/j\\u0000", false)] // a NUL, escaped in the JSON and in the line
    [InlineData("Play/Jump#0", "<Keyboard>", false)]
    [InlineData("Play/Jump#0", "<Mouse>/position", false)]
    [InlineData("Play/Move#0", "<Keyboard>/w", false)]
    [InlineData("Play/Move#2", "<Gamepad>/leftStick", false)]
    [InlineData("Play/Float#0", "<Gamepad>/rightStick", false)]
    public void An_override_is_kept_only_when_its_path_names_a_control_the_binding_can_take(string id, string path, bool taken)
    {
        // What fits depends on the binding. Jump takes single buttons such as a key or dpad/up,
        // but not a mouse position. Move#0 wants a two-axis control and refuses a key, while
        // Move#2, the "up" part of the composite, wants a button and refuses a stick. A bare
        // "<Keyboard>" names a device and no control.
        var rig = new InputRig();
        var binding = rig.Set.Bindings.Single(b => b.Id == id);
        var assetPath = binding.EffectivePath;

        var result = rig.Set.ApplyOverridesJson($$"""{"bindings":[{"id":"{{id}}","path":"{{path}}"}]}""");

        Assert.False(result.IsMalformed);
        Assert.Equal(taken ? [] : [$"binding override for {binding.Action.QualifiedName}[{binding.IndexInAction}]: '{path}' names no control it can take; skipped"],
            result.Problems);
        // A path that is taken is kept letter for letter: "<Keyboard>/J" is not rewritten as "j".
        Assert.Equal(taken ? path : assetPath, binding.EffectivePath);
    }

    [Fact]
    public void Removing_overrides_restores_the_asset_paths()
    {
        var rig = new InputRig();
        rig["Jump"].OverrideBinding(0, "<Keyboard>/q");
        // An empty override set from code switches the binding off, whereas the same empty path in
        // a JSON text is skipped.
        rig["Jump"].OverrideBinding(1, "");
        Assert.Empty(rig.Run("pad:buttonSouth=1 | pad:buttonSouth=0"));

        rig.Set.RemoveAllOverrides();

        Assert.Equal("""{"bindings":[]}""", rig.Set.OverridesToJson());
        Assert.Equal(["1: Jump Started (1, 0)", "1: Jump Performed (1, 0)"], rig.Run("pad:buttonSouth=1"));
    }

    [Fact]
    public void A_control_already_held_when_it_is_bound_counts_as_at_enabling_time()
    {
        var rig = new InputRig();
        // Neither key is bound yet, so holding them drives nothing.
        rig.Run("kb:q=1 kb:i=1");

        // Overriding binds the new control at once and can raise phases outside a run, so the list
        // is emptied first to hold only those.
        rig.Phases.Clear();
        rig["Jump"].OverrideBinding(0, "<Keyboard>/q");
        rig["Move"].OverrideBinding(2, "<Keyboard>/i");

        // Move checks initial state, so the held key drives it as soon as it is bound; Jump does not.
        Assert.Equal(["Move Started (0, 1)", "Move Performed (0, 1)"], rig.Phases.Select(p => p[(p.IndexOf(':') + 2)..]));
        // Releasing Q raises nothing, as Jump never started; only the new press in step 2 does.
        Assert.Equal(["2: Jump Started (1, 0)", "2: Jump Performed (1, 0)"], rig.Run("kb:q=0 | kb:q=1"));
    }
}
