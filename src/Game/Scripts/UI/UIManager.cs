using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// The one panel registry of the game, reached through <see cref="Instance"/>: panels by their
/// entity names, shown and hidden by name, made from <see cref="panelTemplates"/> and destroyed.
///
/// When created: the first manager is recorded, kept across scene changes and fills the registry
/// from every panel in the loaded scenes; a later manager destroys its own entity; a manager that
/// <see cref="Instance"/> already recorded only fills the registry. Panels enter the registry when
/// it is filled, when they register themselves (each panel does when created) and through
/// <see cref="CreatePanel"/>; they leave it when it is filled again and through
/// <see cref="DestroyPanel"/>. A panel destroyed otherwise stays registered by name; operations on
/// it change nothing. Lookups that fail log a warning and give none or false.
public sealed class UIManager : Component
{
    /// Name of the entity made for a manager when none is found.
    public const string ENTITY_NAME = "UIManager";

    private static readonly PerWorld<UIManager> recorded = new();

    /// The manager recorded in the current world (<see cref="World.Current"/>).
    internal static UIManager? _instance
    {
        get => recorded.Value;
        set => recorded.Value = value;
    }

    /// Registry order is the order panels were registered in.
    internal OrderedDictionary<string, BasePanel> panels = [];

    /// Default parent of created panels; the manager's own entity when empty.
    public Transform? panelRoot;

    public EntityTemplate?[] panelTemplates = [];

    /// The shared manager of the current world: the recorded one while it lives, else the first live
    /// manager of the loaded scenes, else a new entity "UIManager" with a manager. None only when no
    /// world is current.
    public static UIManager? Instance
    {
        get
        {
            if (World.Current is not { } world) return null;
            if (_instance.IsAlive()) return _instance;
            foreach (var manager in world.FindAll<UIManager>())
                if (manager.IsLive)
                {
                    _instance = manager;
                    return manager;
                }
            var scene = world.Scenes.Count > 0 ? world.Scenes[0] : world.CreateScene(ENTITY_NAME);
            var made = scene.CreateEntity(ENTITY_NAME).Add<UIManager>();
            _instance = made;
            return made;
        }
    }

    protected override void OnCreated()
    {
        if (!_instance.IsAlive())
        {
            _instance = this;
            World!.KeepAcrossScenes(Entity);
            InitializePanels();
        }
        else if (_instance != this) World!.Destroy(Entity);
        else InitializePanels();
    }

    public void RegisterPanel(BasePanel? panel)
    {
        if (panel is null) return;
        var name = panel.Entity.Name;
        if (!panels.TryAdd(name, panel)) Log.Warning($"Panel '{name}' is already registered!");
    }

    /// Rebuilds the registry from every panel in the loaded scenes, inactive ones included.
    public void InitializePanels()
    {
        panels.Clear();
        foreach (var panel in World!.FindAll<BasePanel>(includeInactive: true))
        {
            var name = panel.Entity.Name;
            if (!panels.TryAdd(name, panel)) Log.Warning($"Duplicate panel name found: {name}");
        }
    }

    public void RefreshPanels() => InitializePanels();

    public BasePanel? GetPanel(string panelName)
    {
        if (panels.TryGetValue(panelName, out var panel)) return panel;
        Log.Warning($"Panel '{panelName}' not found!");
        return null;
    }

    public void ShowPanel(string panelName) => GetPanel(panelName)?.Open();

    public void HidePanel(string panelName) => GetPanel(panelName)?.Close();

    public void TogglePanel(string panelName) => GetPanel(panelName)?.Toggle();

    public void SetPanelVisible(string panelName, bool isVisible)
    {
        if (GetPanel(panelName) is not { } panel) return;
        if (isVisible) panel.Open();
        else panel.Close();
    }

    public bool IsPanelOpen(string panelName) => GetPanel(panelName)?.IsOpen() ?? false;

    public void ShowAllPanels()
    {
        foreach (var panel in panels.Values) panel.Open();
    }

    public void HideAllPanels()
    {
        foreach (var panel in panels.Values) panel.Close();
    }

    /// Copies the first template named <paramref name="panelTemplateName"/> under
    /// <paramref name="parent"/> (else <see cref="panelRoot"/>, else the manager's entity) and
    /// returns its panel, registered under the copy's entity name. The copy keeps the name of the
    /// template's root entity.
    public BasePanel? CreatePanel(string panelTemplateName, Transform? parent = null)
    {
        EntityTemplate? template = null;
        foreach (var candidate in panelTemplates)
            if (candidate is not null && candidate.Name == panelTemplateName)
            {
                template = candidate;
                break;
            }
        if (template is null)
        {
            Log.Warning($"Panel template '{panelTemplateName}' not found!");
            return null;
        }
        var parentEntity = (parent ?? panelRoot ?? Transform).Entity;
        var copy = World!.Spawn(template.Root, parentEntity.Scene!, parentEntity);
        if (copy.Get<BasePanel>() is not { } panel)
        {
            Log.Warning($"Panel template '{panelTemplateName}' has no BasePanel component!");
            World.Destroy(copy);
            return null;
        }
        panels.TryAdd(copy.Name, panel);
        return panel;
    }

    /// Takes the name out of the registry and destroys the panel's entity if it still exists; an
    /// unregistered name does nothing.
    public void DestroyPanel(string panelName)
    {
        if (!panels.Remove(panelName, out var panel)) return;
        if (panel.Entity.IsAlive()) World!.Destroy(panel.Entity);
    }

    public List<string> GetAllPanelNames() => [.. panels.Keys];

    public List<BasePanel> GetPanelsByTag(string tag)
    {
        var found = new List<BasePanel>();
        foreach (var panel in panels.Values)
            if (panel.Entity.Tag == tag) found.Add(panel);
        return found;
    }

    public void ShowPanelsByTag(string tag)
    {
        foreach (var panel in GetPanelsByTag(tag)) panel.Open();
    }

    public void HidePanelsByTag(string tag)
    {
        foreach (var panel in GetPanelsByTag(tag)) panel.Close();
    }
}
