using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;
using Errata.Engine.UI;

namespace Errata.Game.Tests.Skill;

/// A world laid out as the persistent scene lays it out for skills: the hero "MainPlayer" (a body
/// and a controller on fresh gravity channels, gravity scale 10), the in-game panel "UI_InGame" on
/// a canvas with the use button "Potion", a corona and a wheel of <c>slots</c> slot buttons (each
/// with a skill button, a name label and a description label), a game manager on a fresh lever
/// channel, a scene loader when asked for, and the entity "SkillManager" with its manager on fresh control channels; then two
/// frames. Skills come from <see cref="Template"/>s put in the inventory. Frames last 0.02 s.
internal sealed class SkillRig : IDisposable
{
    public const float FrameSeconds = 0.02f;

    public readonly World World = new();
    public readonly Scene Scene;
    public readonly VoidEvent_SO Override = new(), Regain = new(), Gravity = new(), NoGravity = new();
    public readonly BoolEvent_SO Lever = new();
    public readonly Vector3Event_SO Teleport = new();
    public readonly PlayerController Hero = null!;
    public readonly BasePanel Panel = null!;
    public readonly UIWheelController Wheel = null!;
    public readonly Image UseButtonImage = null!;
    public readonly Image CoronaImage = null!;
    public readonly SkillActionManager Manager;

    /// The scene loader, when asked for: the level's entrance at <see cref="Entrance"/>, teleports on
    /// <see cref="Teleport"/>, control on the manager's channels, no level loaded at start.
    public readonly SceneLoader? Loader;

    public static readonly Vector3 Entrance = new(2, 3, 0);
    public readonly List<Button> Slots = [];

    /// <paramref name="inventory"/>: the manager's templates. <paramref name="without"/> leaves out
    /// "manager" (the game manager), "hero", "panel" or "wheel"; <paramref name="wheelAngle"/> turns the wheel before it starts;
    /// <paramref name="setUpPotion"/> adds to the use button before it enters the world;
    /// <paramref name="owned"/> are copied under the manager before it starts.
    public SkillRig(int slots = 6, IEnumerable<EntityTemplate?>? inventory = null, string without = "", float wheelAngle = 0f,
        Action<Entity>? setUpPotion = null, bool withLoader = false, IEnumerable<EntityTemplate>? owned = null)
    {
        Scene = World.CreateScene("Persistent");
        Gravity.OnEventRaised += () => GravityRaises++;
        NoGravity.OnEventRaised += () => NoGravityRaises++;

        if (!without.Contains("manager"))
        {
            var managers = new Entity("Managers");
            managers.Add<GameManager>().TurnLeverEvent_SO = Lever;
            Scene.Add(managers);
        }

        if (!without.Contains("hero"))
        {
            var hero = new Entity(PlayerController.HERO_NAME);
            hero.Add<PhysicsBody>();
            Hero = hero.Add<PlayerController>();
            Hero.GravityEvent_SO = Gravity;
            Hero.NoGravityEvent_SO = NoGravity;
            Hero.gravityScale = 10;
            Hero.TeleportEvent_SO = Teleport;
            Scene.Add(hero);
            Hero.rb!.GravityScale = 10;
        }

        if (!without.Contains("panel"))
        {
            var canvas = new Entity("Interface");
            canvas.Add<RectTransform>();
            canvas.Add<Canvas>();
            var panel = Node("UI_InGame", canvas);
            panel.Add<CanvasGroup>();
            Panel = panel.Add<BasePanel>();
            var potion = Node(SkillActionManager.USE_BUTTON_NAME, panel);
            UseButtonImage = potion.Add<Image>();
            potion.Add<Button>();
            setUpPotion?.Invoke(potion);
            var corona = Node("Corona", panel);
            CoronaImage = corona.Add<Image>();
            CoronaImage.Enabled = false;
            corona.Add<ShowCorona>();
            if (!without.Contains("wheel"))
            {
                var wheel = Node("SkillWheel", panel);
                wheel.Transform.LocalEulerAngles = new Vector3(0, 0, wheelAngle);
                wheel.Add<Image>();
                Wheel = wheel.Add<UIWheelController>();
                for (var i = 1; i <= slots; i++) Slots.Add(Slot(wheel, "Slot" + i));
            }
            Scene.Add(canvas);
        }

        if (withLoader)
        {
            var entity = new Entity("SceneLoader");
            entity.Add<DataId>().id = "SceneLoader";
            Loader = entity.Add<SceneLoader>();
            Loader.loadSceneOnStart = false;
            Loader.posToGo = Entrance;
            (Loader.TeleportEvent_SO, Loader.OverrideControlEvent_SO, Loader.RegainControlEvent_SO) = (Teleport, Override, Regain);
            Scene.Add(entity);
        }

        var skillManager = new Entity("SkillManager");
        Manager = skillManager.Add<SkillActionManager>();
        Manager._overrideControlEvent = Override;
        Manager._regainControlEvent_SO = Regain;
        Manager.SkillInventory.AddRange(inventory ?? []);
        foreach (var skill in owned ?? []) EntityCopier.Copy(skill.Root).SetParent(skillManager);
        Scene.Add(skillManager);
        // The interface lays out at the start of each frame: the second frame places the slots
        // where the wheel arranged them on the first.
        Step(2);
    }

    public int GravityRaises, NoGravityRaises;

    /// A skill template: an entity named <paramref name="name"/> with a <typeparamref name="T"/>
    /// given a description "about NAME" and, unless told otherwise, an icon of its own.
    public static EntityTemplate Template<T>(string name, Action<T>? setUp = null, bool icon = true) where T : SkillAction, new()
    {
        var root = new Entity(name);
        var skill = root.Add<T>();
        skill.description = "about " + name;
        if (icon) skill.skillIcon = new Sprite(1, 1, [0xffffffff]);
        setUp?.Invoke(skill);
        return new EntityTemplate("skills/" + name) { Root = root };
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(FrameSeconds);
    }

    /// The slots from left to right by world x.
    public List<Button> SlotsLeftToRight() => [.. Slots.OrderBy(slot => slot.Transform.Position.X)];

    /// The slots round the wheel's centre, from the leftmost one clockwise.
    public List<Button> SlotsClockwiseFromLeft()
    {
        var centre = Wheel.Transform.Position;
        float Angle(Button slot) => MathF.Atan2(slot.Transform.Position.Y - centre.Y, slot.Transform.Position.X - centre.X) * 180f / MathF.PI;
        var from = Angle(SlotsLeftToRight()[0]);
        return [.. Slots.OrderBy(slot => ((from - Angle(slot)) % 360f + 360.5f) % 360f)];
    }

    /// The skill shown by each slot round the wheel, from the leftmost one clockwise: its display
    /// name, or "-" for a hidden slot.
    public string WheelText() =>
        string.Join(" ", SlotsClockwiseFromLeft().Select(slot =>
            slot.Entity.ActiveSelf ? slot.Entity.Get<SkillButton>()!.skillNameText!.Text : "-"));

    /// The owned skills' entity names in list order.
    public string Owned() => string.Join(" ", Manager.skillActions.Select(skill => skill.Entity.Name));

    public void Dispose() => World.Dispose();

    private static Entity Node(string name, Entity parent)
    {
        var entity = new Entity(name);
        entity.Add<RectTransform>();
        entity.SetParent(parent, keepWorldPosition: false);
        return entity;
    }

    private static Button Slot(Entity wheel, string name)
    {
        var slot = Node(name, wheel);
        slot.Get<RectTransform>()!.SizeDelta = new Vector2(64, 64);
        slot.Add<Image>();
        var button = slot.Add<Button>();
        slot.Add<UIRotateWheelButtonFix>();
        var skillButton = slot.Add<SkillButton>();
        skillButton.skillNameText = Node("SkillName", slot).Add<TextLabel>();
        var description = Node("SkillDescription", slot).Add<TextLabel>();
        description.Enabled = false;
        skillButton.skillDescriptionText = description;
        return button;
    }
}
