/*
 * Calls the pointer handlers of the joystick area, the follower and the action button directly,
 * then steps a UiRig world and looks at positions, stick deflection and sprites. What a test sees
 * depends on how many frames it has stepped: a drag is held until the end of the next frame and
 * read from the on-screen gamepad at the start of the one after. Joystick runs one frame while it
 * is built, whereas ActionButton runs none, so its tests step the rig themselves. Hero can also be
 * called later, to give the running world a new hero.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;
using Errata.Engine.UI;

namespace Errata.Game.Tests.UI;

/// The touch controls: the floating joystick region, the joystick graphic that follows a press, and
/// the action button's picture.
public sealed class TouchControlsTests
{
    private sealed class Joystick
    {
        public readonly UiRig Rig = new();
        public readonly JoystickArea Area;
        public readonly OnScreenJoystick Stick;

        public Joystick()
        {
            var root = UiRig.Node("Controls");
            // An offset parent makes local and world positions differ: a press at (300, 200)
            // written as a local position would end up at (340, 230) and fail the checks.
            root.Transform.LocalPosition = new Vector3(40, 30, 0);
            Stick = UiRig.Widget<OnScreenJoystick>(root, "Joystick");
            Stick.Handle = UiRig.Node("Handle", Stick.Entity).Get<RectTransform>();
            Area = UiRig.Widget<JoystickArea>(root, "JoystickArea");
            Area.joystick = Stick;
            // The tree goes in only once Handle and joystick are set, because the step below is
            // the first frame the components run.
            Rig.Add(root);
            Rig.Step();
        }

        /// The on-screen gamepad's stick as bindings read it (device changes apply at a frame's start).
        public Vector2 Deflection => Rig.World.Facility<InputHub>().OnScreenGamepad[Stick.ControlPath].ReadVector2();
    }

    [Fact]
    public void A_press_moves_the_joystick_under_the_finger_and_sends_it_nothing()
    {
        var joystick = new Joystick();
        using var log = Log.Capture();

        joystick.Area.PointerDown(UiRig.Pointer(300, 200));
        joystick.Area.PointerMove(UiRig.Pointer(310, 200));
        // Two frames are what a drag needs to show up in Deflection, so a zero after them means
        // nothing was sent, not that it was read too early.
        joystick.Rig.Step(2);

        Assert.Equal(new Vector2(300, 200), joystick.Stick.Entity.Get<RectTransform>()!.WorldPosition);
        Assert.Equal(new Vector3(300, 200, 0), joystick.Stick.Transform.Position);
        Assert.Equal(Vector2.Zero, joystick.Deflection);
        Assert.Null(joystick.Area.lastEventData);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Of_two_drags_in_one_frame_only_the_latest_reaches_the_joystick_after_the_frame()
    {
        var joystick = new Joystick();
        joystick.Area.PointerDown(UiRig.Pointer(300, 200));
        // The two fingers lie 60 units right of and 60 above the press. Had both counted, the
        // deflection would have an X part as well as a Y part.
        var (right, up) = (UiRig.Pointer(360, 200), UiRig.Pointer(300, 260));

        joystick.Area.Drag(right);
        joystick.Area.Drag(up);
        Assert.Same(up, joystick.Area.lastEventData);
        joystick.Rig.Step();
        Assert.Null(joystick.Area.lastEventData);
        // The frame before handed the drag on and cleared lastEventData; this one applies the
        // device change, so Deflection can see it.
        joystick.Rig.Step();

        var deflection = joystick.Deflection;
        Assert.True(MathF.Abs(deflection.X) < 1e-3f && deflection.Y > 0.5f, $"deflection {deflection}");
    }

    [Fact]
    public void Several_drags_in_a_frame_reach_the_stick_as_one_value_the_next_frame()
    {
        var joystick = new Joystick();
        var stick = new ActionSetBuilder("Pad").Map("Play").Action("Stick", ActionKind.PassThrough, "Vector2").Bind("<Gamepad>/leftStick")
            .Build(joystick.Rig.World.Facility<InputHub>());
        stick.Enable();
        var seen = new List<string>();
        // Each call is logged with its frame number, so comparing the list checks the number of
        // calls, their timing and the value in one go.
        stick.FindAction("Play/Stick", throwIfNotFound: true)!.Performed += context =>
            seen.Add($"{joystick.Rig.World.Clock.FrameCount}: {Rounded(context.ReadVector2())}");
        joystick.Area.PointerDown(UiRig.Pointer(300, 200));

        // Taken before the drags and the steps, so the expected entry is two frames after this
        // count.
        var start = joystick.Rig.World.Clock.FrameCount;

        // Passed on after the next frame, the value is read at the start of the one after it.
        foreach (var x in new[] { 320, 340, 360 }) joystick.Area.Drag(UiRig.Pointer(x, 200));
        joystick.Rig.Step(2);

        Assert.Equal([$"{start + 2}: (1, 0)"], seen);
    }

    /// <summary>
    /// Rounds to three places so that float noise in the stick value does not break the text
    /// comparison.
    /// </summary>
    private static string Rounded(Vector2 value) => $"({MathF.Round(value.X, 3)}, {MathF.Round(value.Y, 3)})";

    [Fact]
    public void The_joystick_graphic_moves_to_a_press_after_the_frame_of_the_press()
    {
        var rig = new UiRig();
        var root = UiRig.Node("Controls");
        root.Transform.LocalPosition = new Vector3(40, 30, 0);
        var graphic = UiRig.Node("Graphic", root).Get<RectTransform>()!;
        var follow = UiRig.Widget<JoystickFollow>(root, "Region");
        follow.Joystick = graphic;
        rig.Add(root);
        rig.Step();

        follow.PointerDown(UiRig.Pointer(250, 120));
        // The handler only notes the press. Until a frame has run, the graphic still stands at its
        // parent's position.
        Assert.Equal(new Vector2(40, 30), graphic.WorldPosition);
        rig.Step();
        Assert.Equal(new Vector2(250, 120), graphic.WorldPosition);
        // The anchored position is relative to the parent: 250 - 40 = 210 and 120 - 30 = 90.
        Assert.Equal(new Vector2(210, 90), graphic.AnchoredPosition);

        // Moving the graphic by hand shows that a press is applied once; a follower that wrote its
        // position each frame would pull it back to (250, 120).
        graphic.WorldPosition = new Vector2(5, 5);
        rig.Step();
        Assert.Equal(new Vector2(5, 5), graphic.WorldPosition);
    }

    private sealed class Reachable(bool usable) : IInteractable
    {
        public void Interact() { }

        public bool CanInteract() => usable;
    }

    /// <summary>
    /// The three pictures have different pixels, so Named can tell them apart and a failed check
    /// prints a word instead of an object.
    /// </summary>
    private static readonly Sprite Initial = new(1, 1, [0xFF0000FF]);
    private static readonly Sprite InteractPicture = new(1, 1, [0x00FF00FF]);
    private static readonly Sprite JumpPicture = new(1, 1, [0x0000FFFF]);

    private static string Named(Sprite? sprite) =>
        sprite == Initial ? "initial" : sprite == InteractPicture ? "interact" : sprite == JumpPicture ? "jump" : "none";

    private sealed class ActionButton
    {
        public readonly UiRig Rig = new();
        public readonly InteractButton Button;
        public readonly Image Image;

        public ActionButton(int pictures = 2, bool hero = true)
        {
            var root = UiRig.Node("Action");
            Image = root.Add<Image>();
            Image.Sprite = Initial;
            Button = root.Add<InteractButton>();
            // Keeps the first entries only: 2 gives interact and jump, 1 gives interact alone, 0
            // gives an empty list.
            Button.ButtonSpriteList = new List<Sprite?> { InteractPicture, JumpPicture }[..pictures];
            if (hero) Hero(gravityScale: 1f);
            Rig.Add(root);
        }

        /// <summary>
        /// Nothing passes the hero to the button, which has to find it in the world, so the entity
        /// carries PlayerController.HERO_NAME. The returned trigger sits on a child and lets a test
        /// choose what is in reach.
        /// </summary>
        public InteractTrigger Hero(float gravityScale)
        {
            var hero = new Entity(PlayerController.HERO_NAME);
            var body = hero.Add<PhysicsBody>();
            body.Kind = BodyKind.Kinematic;
            body.GravityScale = gravityScale;
            var sensor = new Entity("Sensor");
            var trigger = sensor.Add<InteractTrigger>();
            sensor.SetParent(hero, keepWorldPosition: false);
            Rig.Add(hero);
            return trigger;
        }

        public string Shown => Named(Image.Sprite);
    }

    /// <summary>
    /// Interact is picture 0 and jump is picture 1. A choice the list has no picture for leaves the
    /// old sprite: with gravity, nothing in reach and one picture, jump asks for index 1 and
    /// "initial" stays.
    /// </summary>
    [Theory]
    [InlineData(1f, "nothing", 2, "jump")]
    [InlineData(0f, "nothing", 2, "interact")]
    [InlineData(1f, "usable", 2, "interact")]
    [InlineData(0f, "usable", 2, "interact")]
    [InlineData(1f, "used up", 2, "jump")]
    [InlineData(0f, "used up", 2, "interact")]
    [InlineData(1f, "nothing", 1, "initial")]
    [InlineData(0f, "nothing", 1, "interact")]
    [InlineData(1f, "usable", 0, "initial")]
    public void The_button_shows_interact_with_something_usable_in_reach_or_without_gravity_and_jump_otherwise(float gravityScale, string inReach, int pictures, string shown)
    {
        var button = new ActionButton(pictures, hero: false);
        var sensor = button.Hero(gravityScale);
        // "used up" puts an object in reach whose CanInteract is false, which must count the same
        // as having none.
        if (inReach != "nothing") sensor.interactable = new Reachable(usable: inReach == "usable");

        button.Rig.Step(2);

        Assert.Equal(shown, button.Shown);
    }

    [Fact]
    public void After_the_hero_is_replaced_the_button_follows_the_new_one_and_without_a_hero_it_stays()
    {
        var button = new ActionButton();
        button.Rig.Step();
        Assert.Equal("jump", button.Shown);

        button.Rig.World.DestroyNow(button.Rig.World.FindEntity(PlayerController.HERO_NAME));
        button.Rig.Step(3);
        Assert.Equal("jump", button.Shown);

        // The new hero has no gravity, so the picture has to change from jump to interact; a
        // button still holding the old hero would not show it.
        button.Hero(gravityScale: 0f);
        button.Rig.Step();
        Assert.Equal("interact", button.Shown);
    }

    /// <summary>
    /// With two pictures the valid indices are 0 and 1, so 2 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(7)]
    public void A_picture_index_outside_the_list_changes_nothing(int index)
    {
        // Without a hero the button picks no picture of its own, so only the calls below can
        // change the sprite.
        var button = new ActionButton(hero: false);
        button.Rig.Step();

        button.Button.SetButtonSprite(index);
        Assert.Equal("initial", button.Shown);

        button.Button.Button_Interact();
        Assert.Equal("interact", button.Shown);
        button.Button.Button_Jump();
        Assert.Equal("jump", button.Shown);
    }
}
