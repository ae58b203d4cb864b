/*
 * Checks the effect of each skill on a small test rig instead of the shipped game. Case builds a
 * rig that owns one skill, and its State turns the part of the world that skill changes into text,
 * so one table of before and after values can serve every kind. The shared tests wire the
 * channels, use the skill through the button or by name, step the rig and compare that text. The
 * remaining tests cover single skills at their limits: exact zero gravity, half light intensity,
 * and a missing hero, game manager or scene loader.
 */
using System.Globalization;
using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;

namespace Errata.Game.Tests.Skill;

/// What each skill does to the world, used from the wheel as the player uses it: the one owned
/// skill sits on the leftmost button and releasing the use button uses it.
public sealed class SkillEffectTests
{
    /// A rig owning one skill of each kind, its channels wired to the rig, and the world state the
    /// skill changes as text.
    private sealed class Case : IDisposable
    {
        public readonly SkillRig Rig;
        public readonly VoidEvent_SO DuplicateRequest = new();
        /// <summary>
        /// Raised by the listener added in the constructor; it is the only trace the Duplicate
        /// skill leaves here, as nothing makes copies from this channel.
        /// </summary>
        public int DuplicateRequests;
        private readonly string skill;

        /// <summary>
        /// The without argument names a part the rig leaves out, such as "manager"; empty leaves
        /// out nothing.
        /// </summary>
        public Case(string skill, string without = "")
        {
            this.skill = skill;
            // Only the return skill gets a scene loader. Passing this is fine here because field
            // initializers have already run, so the template finds DuplicateRequest set.
            Rig = new SkillRig(inventory: [Template(skill, this)], without: without, withLoader: skill == "ReturnToEntrance");
            DuplicateRequest.OnEventRaised += () => DuplicateRequests++;
            Rig.Manager.AddSkill(skill);
            if (skill != "ReturnToEntrance") return;
            // Floating, so it stays where it is put.
            Rig.Hero.rb!.GravityScale = 0;
            Rig.Hero.rb.Velocity = Vector2.Zero;
            // Away from the entrance at (2, 3), so that a return is visible as a move.
            Rig.Hero.rb.Teleport(new Vector2(7, 7));
        }

        /// <summary>
        /// Any name without an arm of its own, such as Duplicate, becomes a skill that raises the
        /// owner's request channel.
        /// </summary>
        private static EntityTemplate Template(string skill, Case owner) => skill switch
        {
            "Gravity" => SkillRig.Template<GravitySkill>(skill),
            "Growth" => SkillRig.Template<LargenSkill>(skill),
            "Light" => SkillRig.Template<ToggleLightSkill>(skill),
            "LeverSwitch" => SkillRig.Template<TurnOnOffSkill>(skill),
            "ReturnToEntrance" => SkillRig.Template<RestartAtEntranceSkill>(skill),
            _ => SkillRig.Template<VoidEventSkill>(skill, s => s.VoidEvent_SO = owner.DuplicateRequest),
        };

        /// Wires the copy's channels to the rig's (a template copy keeps the template's channels).
        public void Wire()
        {
            // Has to run after the skill is added and before its first use, since it changes the
            // owned copies and not the templates. Kinds without a case need no channel from the
            // rig.
            foreach (var owned in Rig.Manager.skillActions)
                switch (owned)
                {
                    case GravitySkill gravity:
                        (gravity.GravityEvent_SO, gravity.NoGravityEvent_SO) = (Rig.Gravity, Rig.NoGravity);
                        break;
                    case TurnOnOffSkill lever:
                        lever.TurnLeverEvent_SO = Rig.Lever;
                        break;
                }
        }

        /// <summary>
        /// Describes only what this case's skill changes. The text must match the table entries
        /// exactly, so a new skill needs both a case here and a row there.
        /// </summary>
        public string State()
        {
            switch (skill)
            {
                case "Gravity":
                    return "gravity " + Text(Rig.Hero.rb!.GravityScale);
                case "Growth":
                    var scale = Rig.Hero.Transform.LocalScale;
                    // Growth has to scale all three axes alike; the text then needs only one of
                    // them.
                    Assert.True(scale.X == scale.Y && scale.Y == scale.Z, $"uneven scale {scale}");
                    return "scale " + Text(scale.X);
                case "Light":
                    // No light exists until the first use creates one, which is why the table
                    // starts with "light none" and not "light 0".
                    return Rig.World.FindEntity(ToggleLightSkill.GLOBAL_LIGHT_NAME)?.Get<GlobalLight>() is { } light ? "light " + Text(light.Intensity) : "light none";
                case "LeverSwitch":
                    // Reads the static game manager, so this works only on a rig that has one.
                    return "lever " + GameManager.instance!.leverIsOn;
                case "ReturnToEntrance":
                    var at = Rig.Hero.Transform.Position;
                    // Rounded to three decimals so that tiny physics drift does not break the text
                    // comparison.
                    return $"at ({Text(MathF.Round(at.X, 3))}, {Text(MathF.Round(at.Y, 3))})";
                default:
                    return "requests " + DuplicateRequests;
            }
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// The invariant culture keeps 1.5 as "1.5" on machines that write a decimal comma.
    /// </summary>
    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Each row gives the skill, then the state before, after one use and after two. Gravity, Light
    /// and LeverSwitch toggle, Growth multiplies by 1.5 each time (1, 1.5, 2.25), and the return
    /// gives the same place twice.
    /// </summary>
    public static TheoryData<string, string, string, string> Skills => new()
    {
        { "Gravity", "gravity 10", "gravity 0", "gravity 10" },
        { "Growth", "scale 1", "scale 1.5", "scale 2.25" },
        { "Light", "light none", "light 1", "light 0" },
        { "LeverSwitch", "lever False", "lever True", "lever False" },
        { "Duplicate", "requests 0", "requests 1", "requests 2" },
        { "ReturnToEntrance", "at (7, 7)", "at (2, 3)", "at (2, 3)" },
    };

    /// Long enough for every effect to be over: the entrance's fade and teleport take 0.5 s.
    private const int AfterUse = 30;

    /// <summary>
    /// Goes through the manager's pointer release as the use button does. The second use matters
    /// because it tells a toggle from a one-way change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Skills))]
    public void Releasing_the_use_button_uses_the_skill_each_time(string skill, string before, string afterOne, string afterTwo)
    {
        using var test = new Case(skill);
        test.Wire();
        Assert.Equal(before, test.State());

        test.Rig.Manager.OnPointerUp();
        test.Rig.Step(AfterUse);
        Assert.Equal(afterOne, test.State());

        // Away from the entrance again, so the second return shows too.
        test.Rig.Hero.rb?.Teleport(new Vector2(-4, 5));
        test.Rig.Manager.OnPointerUp();
        test.Rig.Step(AfterUse);
        Assert.Equal(afterTwo, test.State());
    }

    /// <summary>
    /// Taking control blocks the button but not UseSkill by name, which is the way a story uses a
    /// skill. Once control is given back, the button works again and its use counts as the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Skills))]
    public void While_control_is_taken_the_use_button_uses_nothing_but_a_story_use_still_acts(string skill, string before, string afterOne, string afterTwo)
    {
        using var test = new Case(skill);
        test.Wire();
        test.Rig.Override.RaiseEvent();

        using (var log = Log.Capture())
        {
            test.Rig.Manager.OnPointerUp();
            // The release itself is still logged; being the only line, it shows that the press
            // went no further.
            Assert.Equal(["[Info] Button Released"], log.Lines);
        }
        test.Rig.Step(AfterUse);
        Assert.Equal(before, test.State());

        test.Rig.Manager.UseSkill(skill);
        test.Rig.Step(AfterUse);
        Assert.Equal(afterOne, test.State());

        test.Rig.Regain.RaiseEvent();
        test.Rig.Manager.OnPointerUp();
        test.Rig.Step(AfterUse);
        Assert.Equal(afterTwo, test.State());
    }

    /// <summary>
    /// The comparison with zero has no tolerance: one millionth still counts as having gravity, and
    /// so does a negative scale, so both are switched off.
    /// </summary>
    [Theory]
    [InlineData(0f, "gravity on")]
    [InlineData(1e-6f, "gravity off")]
    [InlineData(10f, "gravity off")]
    [InlineData(-2f, "gravity off")]
    public void The_gravity_skill_switches_gravity_on_only_for_a_body_at_exactly_zero(float gravityScale, string raised)
    {
        using var test = new Case("Gravity");
        test.Wire();
        test.Rig.Hero.rb!.GravityScale = gravityScale;

        test.Rig.Manager.UseSkill("Gravity");

        // Exactly one of the two channels must be raised exactly once; any other pair of counts
        // ends up in the failure text.
        Assert.Equal(raised, (test.Rig.GravityRaises, test.Rig.NoGravityRaises) switch
        {
            (1, 0) => "gravity on",
            (0, 1) => "gravity off",
            var counts => $"raised {counts}",
        });
    }

    [Fact]
    public void The_first_light_use_makes_a_lit_sun_in_the_latest_level_scene()
    {
        using var test = new Case("Light");
        // Created after the rig's own scene, which makes it the latest and so the one the sun must
        // land in.
        var level = test.Rig.World.CreateScene("Cavern");
        var light = test.Rig.Manager.GetSkill("Light")!;

        using var log = Log.Capture();
        test.Rig.Manager.UseSkill(light);

        Assert.Equal(["[Info] 2D太阳光照已创建"], log.Lines);
        var sun = test.Rig.World.FindEntity(ToggleLightSkill.GLOBAL_LIGHT_NAME)!;
        Assert.Same(level, sun.Scene);
        var global = sun.Get<GlobalLight>()!;
        Assert.Equal((1f, new Color(1, 1, 1, 1)), (global.Intensity, global.Color));
        Assert.Equal(new Vector3(50, -30, 0), sun.Transform.LocalEulerAngles);

        // The sun stands at intensity 1, so the second use turns it off and the third on again.
        // The single light at the end shows that later uses reuse it.
        test.Rig.Manager.UseSkill(light);
        test.Rig.Manager.UseSkill(light);
        Assert.Equal(["[Info] 2D太阳光照已创建", "[Info] 光照已关闭", "[Info] 光照已开启"], log.Lines);
        Assert.Single(test.Rig.World.FindAll<GlobalLight>());
    }

    /// <summary>
    /// The limit is strict: 0.5 goes up to 1 while 0.51 goes down to 0. A point light on the sun
    /// entity follows the same rule as a global one.
    /// </summary>
    [Theory]
    [InlineData("global", 0.5f, 1f, "[Info] 光照已开启")]
    [InlineData("global", 0.51f, 0f, "[Info] 光照已关闭")]
    [InlineData("global", 0f, 1f, "[Info] 光照已开启")]
    [InlineData("point", 0.5f, 1f, "[Info] 光照已开启")]
    [InlineData("point", 0.8f, 0f, "[Info] 光照已关闭")]
    public void An_existing_sun_is_switched_off_above_half_intensity_and_on_otherwise(string kind, float intensity, float after, string line)
    {
        using var test = new Case("Light");
        var sun = new Entity(ToggleLightSkill.GLOBAL_LIGHT_NAME);
        // Hides which of the two light types was added, so one assertion reads either.
        Func<float> read;
        if (kind == "global")
        {
            var global = sun.Add<GlobalLight>();
            global.Intensity = intensity;
            read = () => global.Intensity;
        }
        else
        {
            var point = sun.Add<PointLight>();
            point.Intensity = intensity;
            read = () => point.Intensity;
        }
        test.Rig.Scene.Add(sun);

        using var log = Log.Capture();
        test.Rig.Manager.UseSkill(test.Rig.Manager.GetSkill("Light")!);

        Assert.Equal(after, read());
        Assert.Equal([line], log.Lines);
    }

    /// <summary>
    /// Finding the entity by name is enough to stop a new sun from being made, even when it has no
    /// light to switch.
    /// </summary>
    [Fact]
    public void A_sun_entity_without_a_light_is_left_alone_silently()
    {
        using var test = new Case("Light");
        test.Rig.Scene.CreateEntity(ToggleLightSkill.GLOBAL_LIGHT_NAME);

        using var log = Log.Capture();
        test.Rig.Manager.UseSkill(test.Rig.Manager.GetSkill("Light")!);

        Assert.Empty(log.Lines);
        Assert.Empty(test.Rig.World.FindAll<GlobalLight>());
    }

    /// <summary>
    /// With the manager's listener removed, the state stays false, so both uses raise true. A skill
    /// that kept its own toggle would raise true and then false.
    /// </summary>
    [Fact]
    public void The_lever_skill_raises_the_opposite_of_the_state_it_reads_each_time()
    {
        using var test = new Case("LeverSwitch");
        test.Wire();
        // The game manager hears another channel, so nothing changes the state between the uses.
        GameManager.instance!.TurnLeverEvent_SO.OnEventRaised -= GameManager.instance.SetLeverIsOn;
        var raised = new List<bool>();
        test.Rig.Lever.OnEventRaised += raised.Add;

        test.Rig.Manager.UseSkill("LeverSwitch");
        test.Rig.Manager.UseSkill("LeverSwitch");

        Assert.Equal([true, true], raised);
    }

    /// <summary>
    /// State cannot be used here, as there is no game manager to read from; the warning and the
    /// empty list stand in for it.
    /// </summary>
    [Fact]
    public void The_lever_skill_without_a_game_manager_warns_and_raises_nothing()
    {
        using var test = new Case("LeverSwitch", without: "manager");
        test.Wire();
        var raised = new List<bool>();
        test.Rig.Lever.OnEventRaised += raised.Add;

        using var log = Log.Capture();
        test.Rig.Manager.UseSkill(test.Rig.Manager.GetSkill("LeverSwitch")!);

        Assert.Equal(["[Warning] TurnOnOffSkill on 'LeverSwitch': there is no GameManager to read the lever state from; the levers stay as they are"], log.Lines);
        Assert.Empty(raised);
    }

    /// <summary>
    /// Both skills act through the manager's Owner, which stays null here, and using them must
    /// neither throw nor raise a channel.
    /// </summary>
    [Theory]
    [InlineData("Gravity")]
    [InlineData("Growth")]
    public void Skills_that_act_on_the_hero_do_nothing_when_the_manager_found_none(string skill)
    {
        SkillRig rig;
        using (var log = Log.Capture())
        {
            // Built inside the capture because the missing owner is reported during construction.
            // One channel serves as both gravity events, so a raise of either is counted.
            rig = new SkillRig(without: "hero", inventory:
            [
                SkillRig.Template<GravitySkill>("Gravity", s => s.NoGravityEvent_SO = s.GravityEvent_SO = new VoidEvent_SO()),
                SkillRig.Template<LargenSkill>("Growth"),
            ]);
            Assert.Contains("[Error] SkillActionManager: 技能管理器的拥有者为空", log.Lines);
        }
        // The rig outlives the log capture, so its disposal is tied to this block instead.
        using (rig)
        {
            rig.Manager.AddSkill(skill);
            var raised = 0;
            ((GravitySkill)rig.Manager.SkillInventory[0]!.Root.Get<SkillAction>()!).GravityEvent_SO!.OnEventRaised += () => raised++;

            rig.Manager.UseSkill(skill);
            rig.Step();

            Assert.Equal(0, raised);
            Assert.Null(rig.Manager.Owner);
        }
    }

    /// <summary>
    /// The order is the point: the screen darkens and control goes before the hero moves, and
    /// control returns only after the fade in begins.
    /// </summary>
    [Fact]
    public void The_return_to_the_entrance_fades_and_takes_control_while_the_loader_moves_the_hero()
    {
        using var test = new Case("ReturnToEntrance");
        var fades = new FadeEvent_SO();
        var seen = new List<string>();
        fades.OnEventRaised += (_, _, toBlack) => seen.Add(toBlack ? "fade out" : "fade in");
        // Set before the skill is used, so the loader raises its fades on the channel being
        // recorded.
        test.Rig.Loader!.fadeEvent = fades;
        test.Rig.Override.OnEventRaised += () => seen.Add("control taken");
        test.Rig.Regain.OnEventRaised += () => seen.Add("control back");

        test.Rig.Manager.UseSkill("ReturnToEntrance");
        test.Rig.Step(10);
        Assert.Equal(["fade out", "control taken"], seen);
        // Ten frames in, the hero has not moved yet although control is already taken.
        Assert.Equal(("at (7, 7)", false), (test.State(), test.Rig.Manager.canUseSkill));
        test.Rig.Step(20);

        Assert.Equal(["fade out", "control taken", "fade in", "control back"], seen);
        Assert.Equal(("at (2, 3)", true), (test.State(), test.Rig.Manager.canUseSkill));
    }

    [Fact]
    public void The_return_to_the_entrance_without_a_scene_loader_warns_and_leaves_the_hero()
    {
        // A Duplicate case has no scene loader, so the return skill is added to it by hand.
        using var test = new Case("Duplicate");
        var skill = new Entity("ReturnToEntrance").Add<RestartAtEntranceSkill>();
        skill.Entity.SetParent(test.Rig.Manager.Entity);
        // The skill was attached directly under the manager and not gained through AddSkill, so
        // the manager has to refresh before it can be used by name.
        test.Rig.Manager.RefreshSkills();

        using var log = Log.Capture();
        test.Rig.Manager.UseSkill("ReturnToEntrance");

        Assert.Equal(["[Warning] RestartAtEntranceSkill on 'ReturnToEntrance': there is no SceneLoader to take the hero back to the entrance"], log.Lines);
    }
}
