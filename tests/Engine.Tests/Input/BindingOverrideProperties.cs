using Errata.Engine.Input;
using Xunit.Abstractions;

namespace Errata.Engine.Tests.Input;

/// Ten thousand hostile binding-override texts (<see cref="HostileText"/>, a fixed seed): each is
/// refused whole with one line and changes nothing, or is applied with one line for each entry it
/// skips; nothing throws, and what was applied writes a text that applies again cleanly.
public sealed class BindingOverrideProperties(ITestOutputHelper output)
{
    private static readonly string[] Samples =
    [
        """{"bindings":[{"action":"Play/Move","id":"Play/Move#3","path":"<Keyboard>/k"},{"action":"Play/Jump","id":"Play/Jump#0","path":"<Keyboard>/q"}]}""",
        """{"bindings":[{"id":"Play/Aim#0","path":"<Gamepad>/leftStick"},{"id":"Play/Point#0","path":"<Touchscreen>/primaryTouch/position"}]}""",
        """{"bindings":[{"id":"Play/Jump#1","path":"<Gamepad>/dpad/up"},{"id":"Play/Move#2","path":"*/{Submit}"}]}""",
        """{"bindings":[]}""",
    ];

    private static readonly string[] Tokens =
        [.. HostileText.CommonTokens, "<Keyboard>/", "<Mouse>/position", "<Nope>/j", "Play/Jump#0", "Play/Move#1", "\"id\"", "\"path\"", "*/", "{Submit}", "<Pointer>/press"];

    [Fact]
    public void Every_hostile_override_text_is_applied_or_refused_with_one_line_for_each_problem()
    {
        var cases = new HostileText(seed: 18, Samples, Tokens);
        var (clean, skipped, refused) = (0, 0, 0);
        // One set for the cases and one to apply what they leave, each set back before a case.
        var (rig, fresh) = (new InputRig(), new InputRig());
        for (var i = 0; i < 10_000; i++)
        {
            var text = cases.Next();
            rig.Set.RemoveAllOverrides();
            rig["Jump"].OverrideBinding(0, "<Keyboard>/x");
            var before = rig.Set.Bindings.Select(b => b.EffectivePath).ToList();

            var result = rig.Set.ApplyOverridesJson(text);

            Assert.All(result.Problems, problem => Assert.DoesNotContain(problem, c => c is '\n' or '\r'));
            if (result.IsMalformed)
            {
                refused++;
                Assert.Single(result.Problems);
                Assert.Equal(before, rig.Set.Bindings.Select(b => b.EffectivePath));
                continue;
            }
            if (result.IsClean) clean++;
            else skipped++;
            fresh.Set.RemoveAllOverrides();
            Assert.True(fresh.Set.ApplyOverridesJson(rig.Set.OverridesToJson()).IsClean);
            Assert.Equal(rig.Set.Bindings.Select(b => b.EffectivePath), fresh.Set.Bindings.Select(b => b.EffectivePath));
        }
        output.WriteLine($"binding overrides: 10000 cases, {clean} applied cleanly, {skipped} applied with entries skipped, {refused} refused");
        Assert.True(clean > 0 && skipped > 0 && refused > 0, $"{clean} clean, {skipped} skipped, {refused} refused: the cases miss an outcome");
    }
}
