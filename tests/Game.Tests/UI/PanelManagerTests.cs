/*
 * Covers the UIManager: how the shared instance comes about, how panels get into its registry, and
 * how it shows, hides, destroys and creates them by name or tag. Panels enter the registry by two
 * ways, a scan by the manager and a call from each panel as it is created, so the order of roots
 * in a scene decides whether a duplicate warning appears. The first tests build entities in code;
 * the template tests load a small scene from a temporary content folder. Destruction asked for
 * through the manager is only complete after a step, which is why many tests check before and
 * after one.
 */
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Scenes;
using Errata.Engine.UI;

namespace Errata.Game.Tests.UI;

/// The panel manager: finding or making the shared manager, the registry and its warnings, showing
/// panels by name and tag, and panels copied from templates.
public sealed class PanelManagerTests
{
    /// A panel on its own root entity (with a canvas group), not yet in a scene.
    private static BasePanel Panel(string name, string tag = Tags.Untagged)
    {
        var root = UiRig.Node(name);
        // The tag is set before the entity enters a scene; the tests by tag rely on it, while the
        // name of the entity becomes the key in the registry.
        root.Tag = tag;
        root.Add<CanvasGroup>();
        return root.Add<BasePanel>();
    }

    /// <summary>
    /// Adding the entity to the scene is what brings the manager up, so it is already a candidate
    /// for UIManager.Instance when this returns, without a step.
    /// </summary>
    private static UIManager Manager(UiRig rig, string name = "Managers")
    {
        var entity = new Entity(name);
        var manager = entity.Add<UIManager>();
        rig.Add(entity);
        return manager;
    }

    [Fact]
    public void A_manager_behind_its_panels_registers_each_once_and_quietly()
    {
        var rig = new UiRig();
        var managers = new Entity("Managers");
        var manager = managers.Add<UIManager>();
        using var log = Log.Capture();

        // The roots enter together and in list order. The panels come up first, yet they must find
        // the manager waiting further down the list instead of making another one.
        rig.Scene.AddRoots([Panel("Menu").Entity, Panel("Settings").Entity, managers]);

        Assert.Same(manager, UIManager.Instance);
        Assert.Equal(["Menu", "Settings"], manager.GetAllPanelNames());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_manager_ahead_of_its_panels_registers_them_first_so_each_panel_warns_when_created()
    {
        var rig = new UiRig();
        var managers = new Entity("Managers");
        managers.Add<UIManager>();
        using var log = Log.Capture();

        // Here the manager comes up first and its scan already picks up both panels. Each panel
        // then registers itself as well and meets its own entry, which gives one warning per panel
        // but leaves the names unchanged.
        rig.Scene.AddRoots([managers, Panel("Menu").Entity, Panel("Settings").Entity]);

        Assert.Equal(["[Warning] Panel 'Menu' is already registered!", "[Warning] Panel 'Settings' is already registered!"], log.Lines);
        Assert.Equal(["Menu", "Settings"], UIManager.Instance!.GetAllPanelNames());
    }

    [Fact]
    public void Without_a_manager_the_first_panel_makes_one_that_survives_scene_changes()
    {
        var rig = new UiRig();
        var panel = Panel("Menu");
        rig.Add(panel.Entity);

        // No manager was added, so an instance can only exist because the panel asked for one
        // while it was created.
        var manager = UIManager.Instance!;
        Assert.Equal(UIManager.ENTITY_NAME, manager.Entity.Name);
        // Living in the kept scene is what lets the manager outlast the scene of the panel that
        // made it.
        Assert.Equal(World.KeptAcrossScenesName, manager.Entity.Scene!.Name);
        Assert.Same(panel, manager.GetPanel("Menu"));

        // Once the shared manager is destroyed its place is free, and the next one to come up must
        // take it instead of treating itself as surplus.
        rig.World.DestroyNow(manager.Entity);
        var other = Manager(rig, "Spare");
        Assert.Same(other, UIManager.Instance);
    }

    [Fact]
    public void Of_two_managers_the_first_is_kept_and_the_second_destroys_its_own_entity()
    {
        var rig = new UiRig();
        var first = Manager(rig, "First");
        var level = rig.World.CreateScene("Level");
        var secondEntity = new Entity("Second");
        var second = secondEntity.Add<UIManager>();
        level.Add(secondEntity);

        // The surplus manager only asks for its destruction; the entity is still there until the
        // frame ends, so code in the same frame can meet both.
        Assert.False(secondEntity.IsDestroyed);
        rig.Step();

        Assert.True(secondEntity.IsDestroyed);
        Assert.Same(first, UIManager.Instance);
        Assert.Equal(World.KeptAcrossScenesName, first.Entity.Scene!.Name);
        // The first manager was added to this scene but has moved to the kept one, so unloading
        // the scene must not take it along.
        rig.World.UnloadScene(rig.Scene);
        Assert.True(first.IsAlive());
        Assert.NotSame(first, second);
    }

    /// <summary>
    /// Instance is reached through a static member and so spans worlds. A live manager in another
    /// world must not count, or the new one would be taken for a second and destroyed.
    /// </summary>
    [Fact]
    public void A_manager_of_an_earlier_world_is_not_the_shared_one_of_a_new_world()
    {
        var earlier = Manager(new UiRig());
        var rig = new UiRig();
        var manager = Manager(rig);

        Assert.False(manager.Entity.IsDestroyed);
        Assert.Same(manager, UIManager.Instance);
        Assert.NotSame(earlier, manager);
    }

    /// <summary>
    /// Rows give a label, the call, its expected result and its warnings. Only "Menu" is
    /// registered, so "Nope" is the unknown name. DestroyPanel with an unknown name and
    /// RegisterPanel with null are silent, while registering the very panel that already holds its
    /// name still warns.
    /// </summary>
    public static TheoryData<string, Func<UIManager, object?>, object?, string[]> Lookups => new()
    {
        { "GetPanel", m => m.GetPanel("Nope"), null, ["Panel 'Nope' not found!"] },
        { "HidePanel", m => { m.HidePanel("Nope"); return null; }, null, ["Panel 'Nope' not found!"] },
        { "SetPanelVisible", m => { m.SetPanelVisible("Nope", true); return null; }, null, ["Panel 'Nope' not found!"] },
        { "IsPanelOpen", m => m.IsPanelOpen("Nope"), false, ["Panel 'Nope' not found!"] },
        { "DestroyPanel", m => { m.DestroyPanel("Nope"); return null; }, null, [] },
        { "RegisterPanel again", m => { m.RegisterPanel(m.GetPanel("Menu")); return null; }, null, ["Panel 'Menu' is already registered!"] },
        { "RegisterPanel of none", m => { m.RegisterPanel(null); return null; }, null, [] },
        { "CreatePanel of an unknown template", m => m.CreatePanel("Nope", null), null, ["Panel template 'Nope' not found!"] },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_name_that_is_not_registered_gives_none_and_its_warning(string operation, Func<UIManager, object?> call, object? neutral, string[] warnings)
    {
        var rig = new UiRig();
        // The panel makes its own manager here, and the capture below starts after that, so
        // nothing logged during the setup reaches the comparison.
        rig.Add(Panel("Menu").Entity);
        var manager = UIManager.Instance!;
        using var log = Log.Capture();

        var result = call(manager);

        var expected = string.Join(" | ", warnings.Select(w => $"[Warning] {w}"));
        Assert.Equal((operation, neutral, expected), (operation, result, string.Join(" | ", log.Lines)));
        // No row may add or remove an entry, whatever it returned or logged.
        Assert.Equal(["Menu"], manager.GetAllPanelNames());
    }

    [Fact]
    public void Rebuilding_the_registry_keeps_the_first_panel_of_a_name_and_warns_about_the_rest()
    {
        var rig = new UiRig();
        var first = Panel("Menu");
        var inactive = Panel("Menu");
        // An inactive panel counts in the rebuild too: it is the only duplicate here, so the
        // expected warning can come from no other.
        inactive.Entity.SetActive(false);
        rig.Scene.AddRoots([first.Entity, inactive.Entity, Panel("Settings").Entity]);
        var manager = UIManager.Instance!;
        using var log = Log.Capture();

        // Rebuilds from the panels in the scene: of Menu, Menu and Settings the first Menu is
        // kept, the second gives the warning, and two names remain.
        manager.InitializePanels();

        Assert.Equal(["[Warning] Duplicate panel name found: Menu"], log.Lines);
        Assert.Equal(["Menu", "Settings"], manager.GetAllPanelNames());
        Assert.Same(first, manager.GetPanel("Menu"));
    }

    [Fact]
    public void Panels_are_shown_and_hidden_by_name_by_tag_and_all_together_in_registry_order()
    {
        var rig = new UiRig();
        var (menu, hud, map) = (Panel("Menu"), Panel("Hud", "Overlay"), Panel("Map", "Overlay"));
        rig.Scene.AddRoots([menu.Entity, hud.Entity, map.Entity]);
        var manager = UIManager.Instance!;
        rig.Step();
        // Reads the state back through the manager, in registry order, so each line below checks
        // the order as well as the open flags.
        string States() => string.Join(" ", manager.GetAllPanelNames().Select(n => $"{n}:{(manager.IsPanelOpen(n) ? "open" : "shut")}"));

        manager.HidePanel("Menu");
        Assert.Equal("Menu:shut Hud:open Map:open", States());
        manager.HidePanelsByTag("Overlay");
        Assert.Equal("Menu:shut Hud:shut Map:shut", States());
        // Everything is shut at this point, so the toggle opens Map. Hud shares its tag but must
        // stay shut, since a toggle goes by name.
        manager.TogglePanel("Map");
        manager.ShowPanel("Menu");
        Assert.Equal("Menu:open Hud:shut Map:open", States());
        // Map is already open and Hud is shut. Both end open, which shows that the call sets the
        // state and does not flip it.
        manager.ShowPanelsByTag("Overlay");
        manager.SetPanelVisible("Menu", false);
        Assert.Equal("Menu:shut Hud:open Map:open", States());
        manager.HideAllPanels();
        Assert.Equal("Menu:shut Hud:shut Map:shut", States());
        manager.ShowAllPanels();
        Assert.Equal("Menu:open Hud:open Map:open", States());

        Assert.Equal([hud, map], manager.GetPanelsByTag("Overlay"));
        // An unknown tag gives an empty result, not null, so callers can loop over it directly.
        Assert.Empty(manager.GetPanelsByTag("Nothing"));
    }

    [Fact]
    public void Destroying_a_panel_by_name_unregisters_it_and_destroys_its_entity_at_the_end_of_the_frame()
    {
        var rig = new UiRig();
        var menu = Panel("Menu");
        rig.Scene.AddRoots([menu.Entity, Panel("Settings").Entity]);
        var manager = UIManager.Instance!;
        // Taken before the destruction and compared after it: the result is a snapshot that does
        // not shrink with the registry, so a caller may destroy panels while going through the
        // names.
        var names = manager.GetAllPanelNames();

        manager.DestroyPanel("Menu");

        Assert.Equal(["Settings"], manager.GetAllPanelNames());
        Assert.Equal(["Menu", "Settings"], names);
        // The name is free at once, but the entity lives until the end of the frame. A new panel
        // can therefore take the name while the old one still exists.
        Assert.False(menu.Entity.IsDestroyed);
        rig.Step();
        Assert.True(menu.Entity.IsDestroyed);
    }

    [Fact]
    public void A_panel_destroyed_otherwise_stays_registered_and_showing_it_changes_nothing()
    {
        var rig = new UiRig();
        var menu = Panel("Menu");
        rig.Add(menu.Entity);
        var manager = UIManager.Instance!;
        rig.Step();
        // Hidden first, so that a ShowPanel that wrongly took effect would be visible as a change
        // from shut to open.
        manager.HidePanel("Menu");
        // This goes round the manager, so unlike DestroyPanel it leaves the entry in the registry.
        rig.World.DestroyNow(menu.Entity);
        using var log = Log.Capture();

        manager.ShowPanel("Menu");

        // GetPanel hands back the destroyed panel without a warning, so callers who keep names for
        // long have to check that the panel is alive.
        Assert.Same(menu, manager.GetPanel("Menu"));
        Assert.False(manager.IsPanelOpen("Menu"));
        Assert.Empty(log.Lines);
    }

    /// A content folder with a scene holding a manager whose templates are a settings panel (root
    /// entity "SettingsPanel" with a plain label "Title") and a decoration without a panel.
    private sealed class TemplateContent : IDisposable
    {
        /// <summary>
        /// A new Guid for each instance keeps tests that run at the same time out of each other's
        /// folders.
        /// </summary>
        private readonly string root = Path.Combine(Path.GetTempPath(), "errata-panels-" + Guid.NewGuid().ToString("N"));

        public TemplateContent()
        {
            // The template is asked for as "Settings" but its root is named SettingsPanel, so a
            // test can tell the template name from the name a copy is registered under. The panel
            // is saved closed.
            Write("templates/panels/Settings.yaml", """
                name: SettingsPanel
                components:
                  - type: RectTransform
                  - type: CanvasGroup
                  - type: BasePanel
                    isOpen: false
                children:
                  - name: Title
                    components:
                      - type: TextLabel
                        Text: 设置
                """);
            Write("templates/panels/Decoration.yaml", """
                name: Decoration
                components:
                  - type: RectTransform
                """);
            // panelRoot points to the id "canvas", while the tests read the entity name "Canvas".
            // Other has no part in the manager's settings and serves only as an explicit parent.
            Write("scenes/Interface.yaml", """
                entities:
                  - name: Canvas
                    id: canvas
                    components:
                      - type: RectTransform
                  - name: Other
                    id: other
                  - name: Managers
                    components:
                      - type: UIManager
                        panelRoot: { entity: canvas }
                        panelTemplates:
                          - { template: panels/Decoration }
                          - { template: panels/Settings }
                """);
        }

        private void Write(string path, string text)
        {
            var full = Path.Combine(root, path);
            // File.WriteAllText does not create folders, so the path has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }

        public (World World, UIManager Manager) Load()
        {
            var world = new World();
            var library = new ContentLibrary(root, GameContentTypes.Registry());
            // The scene must load without a single log line, so a mistake in the files above fails
            // here. This capture ends before the method returns and leaves the test free to start
            // its own.
            using (var log = Log.Capture())
            {
                Assert.NotNull(library.LoadScene(world, "Interface"));
                Assert.Empty(log.Lines);
            }
            return (world, world.FindFirst<UIManager>()!);
        }

        public void Dispose()
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }

    [Fact]
    public void A_created_panel_goes_under_the_given_parent_else_the_panel_root_else_the_manager()
    {
        using var content = new TemplateContent();
        var (world, manager) = content.Load();
        var other = world.FindEntity("Other")!;
        var parents = new List<string>();

        parents.Add(manager.CreatePanel("Settings", null)!.Entity.Parent!.Name);
        // Unregisters the copy under its root name, so the next copy of the same template can
        // register without a clash.
        manager.DestroyPanel("SettingsPanel");
        parents.Add(manager.CreatePanel("Settings", other.Transform)!.Entity.Parent!.Name);
        manager.DestroyPanel("SettingsPanel");
        // With no parent given and no panel root set, the manager's own entity is the last choice.
        manager.panelRoot = null;
        parents.Add(manager.CreatePanel("Settings", null)!.Entity.Parent!.Name);

        Assert.Equal(["Canvas", "Other", "Managers"], parents);
    }

    [Fact]
    public void A_created_panel_registers_itself_under_its_root_name_and_keeps_its_own_widgets()
    {
        using var content = new TemplateContent();
        var (world, manager) = content.Load();
        using var log = Log.Capture();

        var first = manager.CreatePanel("Settings", null)!;
        // Changed before the second copy is made: text shared between copies, or written back to
        // the template, would show up in the second panel below.
        first.SetText("Title", "first");
        var second = manager.CreatePanel("Settings", null)!;

        // Both copies carry the same root name. The second is still created and returned, but the
        // registry keeps the first, so the caller's reference is the way to reach it.
        Assert.Equal(["[Warning] Panel 'SettingsPanel' is already registered!"], log.Lines);
        Assert.Same(first, manager.GetPanel("SettingsPanel"));
        Assert.NotSame(first, second);
        Assert.Equal(("first", "设置"), (first.GetTextContent("Title"), second.GetTextContent("Title")));
        Assert.NotSame(first.GetText_Legacy("Title"), second.GetText_Legacy("Title"));
        Assert.False(first.IsOpen());
        world.Step(UiRig.FrameSeconds);
        Assert.Equal(0f, first.canvasGroup!.Alpha);
    }

    [Fact]
    public void A_template_without_a_panel_is_reported_and_its_copy_destroyed_at_the_end_of_the_frame()
    {
        using var content = new TemplateContent();
        var (world, manager) = content.Load();
        using var log = Log.Capture();

        Assert.Null(manager.CreatePanel("Decoration", null));

        Assert.Equal(["[Warning] Panel template 'Decoration' has no BasePanel component!"], log.Lines);
        // The copy had already been made when the missing panel was noticed, so it can still be
        // found in the world after CreatePanel returned null.
        var copy = world.FindEntity("Decoration")!;
        world.Step(UiRig.FrameSeconds);
        Assert.True(copy.IsDestroyed);
        Assert.Empty(manager.GetAllPanelNames());
    }
}
