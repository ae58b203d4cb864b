using Errata.Engine.Core;
using Errata.Engine.Input;
using Errata.Engine.Language;
using Errata.Engine.UI;

namespace Errata.Game;

/// The controls screen, opened from the settings: a row per action (<see cref="ControlRows"/>)
/// with its keyboard and its gamepad binding. Its content holds, below its entity:
///   - a row entity per <see cref="ControlRow.Name"/>, whose text label names the action, with the
///     buttons "Keyboard" and "Pad" showing the bindings (a caption label below each);
///   - the buttons "ResetOne", "ResetAll" and "Back", and the label "Status";
///   - "Messages": the texts it writes on "Status", by name ("Waiting", "Swapped", "ResetOne",
///     "ResetAll", "Choose", "Saved"; {0} and {1} stand for action names) and "Unbound" for a cell
///     without a binding, so every text it shows is a label of its content.
/// Pressing a cell's button waits for the next key or button of that column's devices (the mouse's
/// left button, which works the menus, does not count; Escape cancels, and so do
/// <see cref="captureSeconds"/> of real time without one, so a player on a pad or a mouse alone can
/// back out too) and makes it the binding, with the menu keys off meanwhile. When the new control
/// is already another row's binding of the same section and column, that row takes the old one:
/// the two swap, and "Status" says so. "ResetOne" gives the chosen row (the one focused or last
/// pressed) its default bindings, "ResetAll" every row. Each change is in effect at once and saved
/// (<see cref="GameInput.SaveBindings"/>).
/// While it is open the settings underneath lend it their navigation and submit, and their cancel
/// keys close it ("Back" too), giving the focus back to <see cref="opener"/>.
public sealed class ControlsScreen : Component
{
    public const string KEYBOARD_BUTTON = "Keyboard", PAD_BUTTON = "Pad";
    public const string MOUSE_MENU_BUTTON = "<Mouse>/leftButton";

    public SettingsMenu? settings;
    public Button? opener;

    /// How long a capture waits for a key or button before it gives up, in seconds of real time.
    public float captureSeconds = 5f;

    private readonly List<(ControlRow Row, Entity Entity)> rows = [];
    private BasePanel panel = null!;
    private TextLabel? status;
    private RebindCapture? capture;
    private float captureStarted;
    private string pathBefore = "";
    private bool menuKeysOff;

    public bool IsOpen { get; private set; }

    /// The row "ResetOne" resets.
    public ControlRow? Chosen { get; private set; }

    /// Whether a cell waits for its new key.
    public bool IsCapturing => capture is { IsWaiting: true };

    public IReadOnlyList<ControlRow> Rows => rows.Select(r => r.Row).ToArray();

    protected override void OnFirstFrame()
    {
        panel = Entity.Get<BasePanel>()!;
        status = Entity.FindChild("Status")?.Get<TextLabel>();
        if (GameInput.Instance is { } input)
            foreach (var row in ControlRows.Of(input))
            {
                if (Entity.FindChild(row.Name) is not { } entity) continue;
                rows.Add((row, entity));
                Wire(entity, KEYBOARD_BUTTON, row, row.Keyboard);
                Wire(entity, PAD_BUTTON, row, row.Pad);
            }
        Entity.FindChild("ResetOne")?.Get<Button>()?.OnClick.AddListener(ResetChosen);
        Entity.FindChild("ResetAll")?.Get<Button>()?.OnClick.AddListener(ResetAll);
        Entity.FindChild("Back")?.Get<Button>()?.OnClick.AddListener(Close);
        ShowBindings();
    }

    protected override void OnDestroyed() => capture?.Dispose();

    public void Open()
    {
        if (IsOpen || panel is null) return;
        IsOpen = true;
        panel.Open();
        if (settings.IsAlive()) settings.Covering = this;
        Chosen = null;
        ShowBindings();
        Say("");
        var navigator = World!.Facility<UiNavigator>();
        navigator.Scope = Entity;
        navigator.Selected = null;
        navigator.Move(NavigationDirection.Next);
    }

    public void Close()
    {
        if (!IsOpen) return;
        capture?.Cancel();
        IsOpen = false;
        panel.Close();
        var navigator = World!.Facility<UiNavigator>();
        if (settings.IsAlive())
        {
            if (settings.Covering == this) settings.Covering = null;
            navigator.Scope = settings.Entity;
        }
        navigator.Selected = opener.IsAlive() ? opener : null;
    }

    /// A cancel key of the settings: closes the screen, unless a cell waits for its key (which may
    /// be that very key).
    public void Back()
    {
        if (!IsCapturing) Close();
    }

    /// Waits for the new control of a row's cell; see the class summary.
    public void Capture(ControlRow row, ControlCell cell)
    {
        if (!IsOpen || IsCapturing || cell.IsFixed || GameInput.Instance is not { } input) return;
        Chosen = row;
        pathBefore = cell.Binding.EffectivePath;
        input.controlActions.UI.Disable();
        menuKeysOff = true;
        capture = cell.Action.CaptureBinding(cell.Binding.IndexInAction).Excluding(MOUSE_MENU_BUTTON);
        capture.Completed += done => Captured(row, cell, done);
        capture.Cancelled += _ => Say("");
        captureStarted = World!.Clock.UnscaledTime;
        Say(Message("Waiting", Label(row), captureSeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// Gives the chosen row its default bindings.
    public void ResetChosen()
    {
        if (IsCapturing) return;
        if (Chosen is not { } row)
        {
            Say(Message("Choose"));
            return;
        }
        foreach (var cell in row.Cells) Default(cell.Binding);
        Changed(Message("ResetOne", Label(row)));
    }

    public void ResetAll()
    {
        if (IsCapturing) return;
        foreach (var (row, _) in rows)
            foreach (var cell in row.Cells) Default(cell.Binding);
        Changed(Message("ResetAll"));
    }

    protected override void EveryFrame()
    {
        if (IsCapturing && World!.Clock.UnscaledTime - captureStarted >= captureSeconds) capture!.Cancel();
        if (menuKeysOff && !IsCapturing)
        {
            // Turned on again a frame after the capture, so the key that ended it works no menu.
            menuKeysOff = false;
            capture?.Dispose();
            capture = null;
            if (IsOpen && GameInput.Instance is { } input) input.controlActions.UI.Enable();
        }
        if (!IsOpen) return;
        if (settings.IsAlive() && !settings.IsOpen)
        {
            Close();
            return;
        }
        if (World!.Facility<UiNavigator>().Selected is { } selected && RowOf(selected.Entity) is { } focused) Chosen = focused;
    }

    private void Captured(ControlRow row, ControlCell cell, RebindCapture done)
    {
        var path = cell.Binding.EffectivePath;
        Keep(cell.Binding, path);
        var taken = Column(row.Section, cell)
            .FirstOrDefault(other => other.Binding != cell.Binding && !other.IsFixed
                && string.Equals(other.Binding.EffectivePath, path, StringComparison.OrdinalIgnoreCase));
        if (taken is not null)
        {
            Keep(taken.Binding, pathBefore);
            Changed(Message("Swapped", Label(row), Label(RowOfCell(taken))));
        }
        else Changed(Message("Saved", Label(row)));
    }

    /// The cells of a section in the same column as <paramref name="cell"/>.
    private IEnumerable<ControlCell> Column(ControlSection section, ControlCell cell)
    {
        var keyboard = rows.Any(r => r.Row.Keyboard == cell);
        return rows.Where(r => r.Row.Section == section)
            .Select(r => keyboard ? r.Row.Keyboard : r.Row.Pad)
            .OfType<ControlCell>();
    }

    private ControlRow RowOfCell(ControlCell cell) => rows.First(r => r.Row.Keyboard == cell || r.Row.Pad == cell).Row;

    private ControlRow? RowOf(Entity entity)
    {
        foreach (var (row, rowEntity) in rows)
            if (entity.Parent == rowEntity) return row;
        return null;
    }

    /// The path becomes the binding's: as an override, or none when it is the default.
    private static void Keep(ActionBinding binding, string path)
    {
        if (string.Equals(path, binding.Path, StringComparison.OrdinalIgnoreCase)) Default(binding);
        else binding.Action.OverrideBinding(binding.IndexInAction, path);
    }

    private static void Default(ActionBinding binding)
    {
        if (binding.OverridePath is not null) binding.Action.RemoveBindingOverride(binding.IndexInAction);
    }

    private void Changed(string message)
    {
        GameInput.Instance?.SaveBindings("the bindings set on the controls screen");
        ShowBindings();
        Say(message);
    }

    private void Wire(Entity rowEntity, string name, ControlRow row, ControlCell? cell)
    {
        if (rowEntity.FindChild(name)?.Get<Button>() is not { } button) return;
        button.Interactable = cell is { IsFixed: false };
        if (cell is not null) button.OnClick.AddListener(() => Capture(row, cell));
    }

    /// Writes every cell's binding on its button.
    private void ShowBindings()
    {
        foreach (var (row, entity) in rows)
        {
            Caption(entity, KEYBOARD_BUTTON, row.Keyboard);
            Caption(entity, PAD_BUTTON, row.Pad);
        }
    }

    private void Caption(Entity rowEntity, string name, ControlCell? cell)
    {
        if (rowEntity.FindChild(name)?.FindInChildren<TextLabel>(includeInactive: true) is not { } caption) return;
        caption.Text = cell is null || cell.Path.Length == 0 ? Message("Unbound") : ControlNames.Of(cell.Path);
    }

    /// The row's name as its label shows it, in the chosen language.
    private string Label(ControlRow row) =>
        World!.Facility<Texts>().Translate(rows.FirstOrDefault(r => r.Row == row).Entity?.Get<TextLabel>()?.Text ?? row.Name);

    /// A text of "Messages" in the chosen language, its {0} and {1} filled in.
    private string Message(string name, string first = "", string second = "") =>
        World!.Facility<Texts>().Format(Entity.FindChild("Messages/" + name)?.Get<TextLabel>()?.Text ?? name, ("0", first), ("1", second));

    private void Say(string text)
    {
        if (status is not null) status.Text = text;
    }
}
