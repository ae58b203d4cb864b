/*
 * Writes small content trees to a temporary folder and compares what ContentLibrary.CheckAll
 * reports with the exact lines expected. Each case packs its files into one string, often built
 * from the shared fragments below; the test method unpacks it, builds the library over the folder
 * and reads the problems back as text. An expected line starts with path:line:column, so editing a
 * fragment can move the positions in the cases that use it. Several cases come in pairs: a sound
 * one with no problems and a near copy with one detail wrong.
 */
using Errata.Engine.Content;

namespace Errata.Game.Tests;

/// Content the game cannot run with, which the content check reports at its place: a level asset
/// without its scene, a boot step without the persistent scene, a game manager without its
/// channels, art with a pivot that is no number; and across scenes: a missing boot scene, an empty
/// persistent scene, blocks no flowchart has, a misspelt story marker, a data id used twice, a
/// skill no inventory holds.
public sealed class GameContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the GUID gives each its own folder and no case
    /// sees the files of another.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "errata-tests", "check-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Directory.Delete throws when the folder is missing; it exists by now because a case writes
    /// at least one file below it.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Two files already joined by '|' but with none at the end, so the case that adds Manager puts
    /// a '|' between them.
    /// </summary>
    private const string Channels = "assets/channels/TurnLever.yaml=type: BoolEvent_SO\n|assets/channels/Storyline.yaml=type: StorylineEvent_SO\n";
    /// <summary>
    /// The component names neither channel: together with Channels it passes, alone it gives two
    /// problems, both at 4:9, where 'type' starts after six spaces, a dash and a space. No boot
    /// scene is demanded here, while the case whose persistent scene holds a SceneLoader does
    /// report scenes/Boot.yaml as missing.
    /// </summary>
    private const string Manager = "scenes/Persistent.yaml=entities:\n  - name: Managers\n    components:\n      - type: GameManager\n";

    /// <summary>
    /// Only refers to the scene Persistent, so each case that uses it supplies
    /// scenes/Persistent.yaml itself, once with an entity and once with an empty list.
    /// </summary>
    private const string Boot = "scenes/Boot.yaml=entities:\n  - name: InitialLoad\n    components:\n      - type: InitialLoad\n        persistentScene: { scene: Persistent }\n";

    /// A scene whose flowchart has the blocks Intro, Villager and Villager2; entities follow.
    private const string Yard =
        "flowcharts/Yard.yaml=blocks:\n  - { name: Intro, commands: [] }\n  - { name: Villager, commands: [] }\n  - { name: Villager2, commands: [] }\n"
        + "|scenes/Yard.yaml=entities:\n  - name: Flowchart\n    components:\n      - type: Flowchart\n        Story: { flowchart: Yard }\n";

    /// <summary>
    /// Stops inside the open brace, so the case ends it with totalBlockCount. A count above 1 also
    /// needs numbered blocks from 2 up: with Yard's blocks, 2 finds Villager and Villager2, while 3
    /// fails on Villager3. The problem stands at column 41, where the key blockName starts, even
    /// when the count is at fault.
    /// </summary>
    private const string Villager = "  - name: Villager\n    components:\n      - { type: InteractToExecuteBlock, blockName: Villager, ";

    /// A skill manager with the skills Gravity and Light, and a flowchart giving the skill that follows.
    private const string Skills =
        "templates/skills/Gravity.yaml=name: Gravity\n|templates/skills/Light.yaml=name: Light\n"
        + "|scenes/Yard.yaml=entities:\n  - name: SkillManager\n    components:\n      - type: SkillActionManager\n"
        + "        SkillInventory: [{ template: skills/Gravity }, { template: skills/Light }]\n"
        + "  - name: Flowchart\n    components:\n      - { type: Flowchart, Story: { flowchart: Yard } }\n"
        + "|flowcharts/Yard.yaml=blocks:\n  - { name: Gift, commands: [{ type: GetSkill, skillName: ";

    /// Files as "path=text" joined by '|', and the problems of the check.
    [Theory]
    [InlineData("scenes/Hall.yaml=entities: []\n|assets/scenes/Hall.yaml=type: GameScene_SO\nsceneAsset: { scene: Hall }\n")]
    [InlineData("assets/scenes/Hall.yaml=type: GameScene_SO\n",
        "assets/scenes/Hall.yaml:1:1: GameScene_SO needs sceneAsset: { scene: NAME }, the level scene it names")]
    [InlineData(Boot + "|scenes/Persistent.yaml=entities:\n  - name: Managers\n")]
    [InlineData(Boot + "|scenes/Persistent.yaml=entities: []\n",
        "scenes/Persistent.yaml:1:1: the persistent scene 'Persistent' has no entities: the hero, the managers and the scene loader live there")]
    [InlineData("scenes/Persistent.yaml=entities:\n  - name: SceneLoader\n    components:\n      - type: SceneLoader\n",
        "scenes/Boot.yaml:1:1: the game starts in scene 'Boot', and there is no scenes/Boot.yaml")]
    [InlineData(Yard + "  - name: Trap\n    components:\n      - { type: BlockTrigger, blockName: Intro }\n")]
    [InlineData(Yard + "  - name: Trap\n    components:\n      - { type: BlockTrigger, blockName: Outro }\n",
        "scenes/Yard.yaml:8:31: BlockTrigger on 'Trap': no flowchart block 'Outro' in this scene's flowchart")]
    [InlineData(Yard + "  - name: Door\n    components:\n      - { type: SpecialTrigger, blockName: Intro }\n  - name: Sign\n    components:\n      - { type: HideIfEvent, eventKey: Yard.Intro }\n")]
    [InlineData(Yard + "  - name: Door\n    components:\n      - { type: SpecialTrigger, blockName: Outro }\n",
        "scenes/Yard.yaml:8:33: SpecialTrigger on 'Door': no flowchart block 'Outro' in this scene's flowchart")]
    [InlineData(Yard + Villager + "totalBlockCount: 2 }\n")]
    [InlineData(Yard + Villager + "totalBlockCount: 3 }\n",
        "scenes/Yard.yaml:8:41: InteractToExecuteBlock on 'Villager': totalBlockCount is 3, but there is no block 'Villager3'")]
    [InlineData(Yard + Villager + "totalBlockCount: 1 }\n  - name: Sign\n    components:\n      - { type: HideIfEvent, eventKey: Yard.Villager }\n")]
    [InlineData(Yard + Villager + "totalBlockCount: 1 }\n  - name: Sign\n    components:\n      - { type: HideIfEvent, eventKey: Yard.Vilager }\n",
        "scenes/Yard.yaml:11:30: HideIfEvent on 'Sign': eventKey 'Yard.Vilager' is no story marker that a component of the scenes stores (SCENE.BLOCK)")]
    [InlineData("flowcharts/Yard.yaml=blocks: []\n|scenes/Yard.yaml=entities:\n  - name: Flowchart\n    components:\n      - type: Flowchart\n        Story: { flowchart: Yard }\n" + Villager + "totalBlockCount: 1 }\n",
        "scenes/Yard.yaml:8:41: InteractToExecuteBlock on 'Villager': no flowchart block 'Villager' in this scene's flowchart")]
    [InlineData(Skills + "Gravity }] }\n")]
    [InlineData(Skills + "Gravty }] }\n",
        "flowcharts/Yard.yaml:2:48: GetSkill: no skill 'Gravty' in the skill manager's inventory (it has Gravity, Light)")]
    [InlineData("scenes/A.yaml=entities:\n  - name: Chest\n    components:\n      - { type: DataId, id: Chest }\n|scenes/B.yaml=entities:\n  - name: Box\n    components:\n      - { type: DataId, id: Chest }\n",
        "scenes/B.yaml:4:25: data id 'Chest' is used again (first in scene 'A'): the two would share their saved state")]
    [InlineData("scenes/Boot.yaml=entities:\n  - name: InitialLoad\n    components:\n      - type: InitialLoad\n",
        "scenes/Boot.yaml:4:9: InitialLoad needs persistentScene: { scene: NAME }, the scene that stays loaded for the whole run")]
    [InlineData(Channels + "|" + Manager)]
    [InlineData(Manager,
        "scenes/Persistent.yaml:4:9: GameManager needs TurnLeverEvent_SO: the lever channel (assets/channels/TurnLever)",
        "scenes/Persistent.yaml:4:9: GameManager needs storylineEventSo: the storyline channel (assets/channels/Storyline)")]
    [InlineData("art/dot.art=pivot: nan nan\npalette:\n  k #000000\nrows:\n  k\n", "art/dot.art:1:7: pivot must be two finite numbers 'x y', got 'nan nan'")]
    [InlineData("art/dot.art=pixels-per-unit: 1e400\npalette:\n  k #000000\nrows:\n  k\n", "art/dot.art:1:17: pixels-per-unit must be a positive number, got '1e400'")]
    public void Content_the_game_cannot_run_with_is_reported_where_it_stands(string files, params string[] problems)
    {
        // '|' separates the files, so no content in a case may contain one, which rules out YAML's
        // literal block text.
        foreach (var file in files.Split('|'))
        {
            var (path, text) = (file[..file.IndexOf('=')], file[(file.IndexOf('=') + 1)..]);
            // File.WriteAllText does not create missing folders, and the paths go several levels
            // deep, as in templates/skills.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, path))!);
            File.WriteAllText(Path.Combine(root, path), text);
        }

        var library = new ContentLibrary(root, GameContentTypes.Registry());

        // Compares in order and in full: an extra problem fails the case, and a case without
        // expected lines demands that there are none. The two missing channels must therefore come
        // as lever, then storyline.
        Assert.Equal(problems, library.CheckAll().Select(e => e.ToString()));
    }
}
