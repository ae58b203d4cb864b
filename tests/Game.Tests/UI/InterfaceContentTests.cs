/*
 * Tests the link between the interface components and the content files that use them. One test
 * asks the registry for the component types by name. The other writes a small content folder to a
 * temporary place, loads its scene into an empty world, and reads the values back from the
 * components. The scene constant and the files written beside it belong together: asset paths,
 * mixer group names and entity ids in the scene must match what the test writes and what it
 * asserts.
 */
using Errata.Engine.Audio;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Scenes;

namespace Errata.Game.Tests.UI;

/// The interface components as content names them: every type is known to the content and every
/// field a scene sets on them reads from a scene file.
public sealed class InterfaceContentTests
{
    /// <summary>
    /// The names come from nameof, so the registry must know each component by exactly its C# type
    /// name.
    /// </summary>
    [Theory]
    [InlineData(nameof(BasePanel))]
    [InlineData(nameof(UIManager))]
    [InlineData(nameof(UIWheelController))]
    [InlineData(nameof(UIRotateWheelButtonFix))]
    [InlineData(nameof(SettingPanle))]
    [InlineData(nameof(AlienScreenFix))]
    [InlineData(nameof(FadeCanvas))]
    [InlineData(nameof(ShowCorona))]
    [InlineData(nameof(ReadText))]
    [InlineData(nameof(QuitGame))]
    [InlineData(nameof(JoystickArea))]
    [InlineData(nameof(JoystickFollow))]
    [InlineData(nameof(InteractButton))]
    public void Content_can_name_each_interface_component(string name) =>
        Assert.NotNull(GameContentTypes.Registry().FindComponent(name));

    /// <summary>
    /// References go by an entity's id, not its name, and may point forward: the settings refer to
    /// stick and action, which are declared further down under Controls. The closing quotes set the
    /// margin that is stripped, so entities begins at the first column; moving them would change
    /// the indentation of the YAML. Field names follow the C# fields in letter case, which is why
    /// one joystick component uses joystick and the other Joystick.
    /// </summary>
    private const string Scene = """
        entities:
          - name: Settings
            id: settings
            components:
              - type: RectTransform
              - type: CanvasGroup
              - type: BasePanel
                isOpen: false
              - type: SettingPanle
                basePanel: { entity: settings }
                musicMixer: [{ mixer: audio/Mixer, group: Music }]
                sfxMixer: [{ mixer: audio/Mixer, group: SFX }, { mixer: audio/Mixer, group: SFX }]
              - type: AlienScreenFix
                rectTransforms_Left: [{ entity: stick }]
                rectTransforms_Right: [{ entity: action }]
                sliderLeft: { entity: left }
                sliderRight: { entity: right }
                controlCoefficient: 120
                autoAdjustForSafeArea: false
            children:
              - name: Left
                id: left
                components: [{ type: Slider }]
              - name: Right
                id: right
                components: [{ type: Slider }]
          - name: Controls
            components:
              - type: RectTransform
            children:
              - name: Stick
                id: stick
                components: [{ type: RectTransform }, { type: OnScreenJoystick }]
              - name: StickArea
                components:
                  - type: JoystickArea
                    joystick: { entity: stick }
                  - type: JoystickFollow
                    Joystick: { entity: stick }
              - name: Action
                id: action
                components:
                  - type: RectTransform
                  - type: Image
                  - type: InteractButton
                    ButtonSpriteList: [{ art: square }, { art: square }]
              - name: Wheel
                components:
                  - type: RectTransform
                  - type: UIWheelController
                    RotationDirection: -1
                    buttonRadius: 140
                    snapRange: 20
                children:
                  - name: Skill
                    components: [{ type: Button }, { type: UIRotateWheelButtonFix }]
          - name: Fade
            components:
              - type: Image
                Color: [0, 0, 0, 0]
              - type: FadeCanvas
                fadeImage: { entity: fade }
                fadeEvent: { asset: channels/Fade }
            id: fade
          - name: Corona
            components:
              - type: Image
                enabled: false
              - type: ShowCorona
          - name: Ending
            id: ending
            components:
              - type: TextLabel
                Text: 完
              - type: ReadText
                text: { entity: ending }
                delay: 1
                readSpeed: 0.2
                readLength: 2
              - type: QuitGame
          - name: Managers
            components: [{ type: UIManager }]
        """;

    /// <summary>
    /// Loads the whole scene in one go, then samples fields of different kinds: lists, references
    /// to entities, references to assets, numbers and flags.
    /// </summary>
    [Fact]
    public void A_scene_sets_every_field_of_the_interface_components()
    {
        // A new GUID in the folder name keeps runs at the same time from writing into each other's
        // files.
        var root = Path.Combine(Path.GetTempPath(), "errata-interface-" + Guid.NewGuid().ToString("N"));
        void Write(string path, string text)
        {
            // Creates the folders on the way to the file first, since writing a file does not
            // create them and the root does not exist yet.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, path))!);
            File.WriteAllText(Path.Combine(root, path), text);
        }
        // The scene is loaded by the name Interface, which is this file's name without its folder
        // and extension.
        Write("scenes/Interface.yaml", Scene);
        // The groups Music and SFX must be spelled as in the scene, which picks them by mixer path
        // and group name.
        Write("assets/audio/Mixer.yaml", "type: SoundMixer\nMaster:\n  Name: Master\n  Groups:\n    - { Name: Music, ExposedAs: MusicVolume }\n    - { Name: SFX, ExposedAs: SFXVolume }\n");
        // The channel needs no fields of its own; its type line is enough for the scene to refer
        // to it.
        Write("assets/channels/Fade.yaml", "type: FadeEvent_SO\n");
        // The smallest picture that will do, one white cell, used for both button sprites.
        Write("art/square.art", "palette:\n  w #ffffff\nrows:\n  w\n");
        try
        {
            var world = new World();
            // Capturing starts before the load, so that messages logged while the scene is read
            // are seen.
            using var log = Log.Capture();

            Assert.NotNull(new ContentLibrary(root, GameContentTypes.Registry()).LoadScene(world, "Interface"));

            // A scene that loads can still have logged a complaint, so the log must be empty as
            // well.
            Assert.Empty(log.Lines);
            var settings = world.FindFirst<SettingPanle>()!;
            // One music group followed by two SFX groups. The repeated SFX entry must survive,
            // which shows that the list keeps duplicates and order.
            Assert.Equal(["Music", "SFX", "SFX"], settings.musicMixer.Concat(settings.sfxMixer).Select(g => g!.Name));
            // The group must also lead back to the mixer it was taken from, loaded as its real
            // type.
            Assert.IsType<SoundMixer>(settings.musicMixer[0]!.Mixer);
            var fit = world.FindFirst<AlienScreenFix>()!;
            // The entity names show that each id led to the intended entity: left is the id and
            // Left the name.
            Assert.Equal(("Stick", "Action", "Left", 120f, false), (fit.rectTransforms_Left[0]!.Entity.Name, fit.rectTransforms_Right[0]!.Entity.Name, fit.sliderLeft!.Entity.Name, fit.controlCoefficient, fit.autoAdjustForSafeArea));
            Assert.Equal((-1, 140f, 20f), (world.FindFirst<UIWheelController>()!.RotationDirection, world.FindFirst<UIWheelController>()!.buttonRadius, world.FindFirst<UIWheelController>()!.snapRange));
            Assert.Equal(2, world.FindFirst<InteractButton>()!.ButtonSpriteList.Count);
            Assert.Equal("Stick", world.FindFirst<JoystickArea>()!.joystick!.Entity.Name);
            // Checks two steps at once: the channel asset was loaded into the field, and its event
            // is ready for use.
            Assert.NotNull(world.FindFirst<FadeCanvas>()!.fadeEvent!.OnEventRaised);
            Assert.Equal((1f, 0.2f, 2), (world.FindFirst<ReadText>()!.delay, world.FindFirst<ReadText>()!.readSpeed, world.FindFirst<ReadText>()!.readLength));
            Assert.False(world.FindFirst<BasePanel>()!.IsOpen());
            // The static instance must be the very component on the Corona entity, although the
            // image beside it is disabled.
            Assert.Same(world.FindEntity("Corona")!.Get<ShowCorona>(), ShowCorona.instance);
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left behind.
            Directory.Delete(root, recursive: true);
        }
    }
}
