using System.Globalization;
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Input;
using Errata.Engine.Storage;

namespace Errata.Game.Tests.Input;

/// A world with a keyboard, a mouse, a gamepad and a touchscreen connected, its storage in a fresh
/// temporary folder (shared with a later rig through <see cref="NextRun"/>), and the four action
/// events of a started <see cref="GameInput"/> written to <see cref="Heard"/> as "frame: Event".
internal sealed class GameInputRig : IDisposable
{
    public const float FrameSeconds = 1 / 60f;

    public readonly World World = new();
    public readonly InputHub Hub;
    public readonly InputDevice Keyboard, Mouse, Gamepad, Touchscreen;
    public readonly string Folder;
    public readonly List<string> Heard = [];
    private readonly bool ownsFolder;
    private GameInput? input;

    /// <paramref name="folder"/>: the storage folder of an earlier run; null makes a new one.
    /// <paramref name="withStorage"/>: false leaves the world's storage without folders.
    public GameInputRig(string? folder = null, bool withStorage = true)
    {
        ownsFolder = folder is null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "errata-gameinput-" + Guid.NewGuid().ToString("N"));
        if (withStorage) World.Facility<Storage>().Use(new StoragePaths(Folder, Folder));
        Hub = World.Facility<InputHub>();
        Keyboard = Hub.Connect(DeviceKind.Keyboard);
        Mouse = Hub.Connect(DeviceKind.Mouse);
        Gamepad = Hub.Connect(DeviceKind.Gamepad);
        Touchscreen = Hub.Connect(DeviceKind.Touchscreen);
        Step();
    }

    public SettingsStore Settings => World.Facility<Storage>().Settings;

    public GameInput Input => input ?? throw new InvalidOperationException("call Start first");

    /// Adds the facade to the world and runs its first frame (the actions are wired then);
    /// <paramref name="listen"/> subscribes the recorder to the eight events.
    public GameInput Start(bool listen = true)
    {
        var entity = new Entity("Input");
        input = entity.Add<GameInput>();
        World.CreateScene("Persistent").Add(entity);
        if (listen) Listen();
        Step();
        return input;
    }

    private void Listen()
    {
        Input.OnInteractAction += (sender, args) => Hear("Interact", sender, args);
        Input.OnJumpAction += (sender, args) => Hear("Jump", sender, args);
        Input.OnInteractAlternateAction += (sender, args) => Hear("InteractAlternate", sender, args);
        Input.OnPauseAction += (sender, args) => Hear("Pause", sender, args);
        Input.OnUseSkillAction += (sender, args) => Hear("UseSkill", sender, args);
        Input.OnNextSkillAction += (sender, args) => Hear("NextSkill", sender, args);
        Input.OnPreviousSkillAction += (sender, args) => Hear("PreviousSkill", sender, args);
        Input.OnBindingRebind += (sender, args) => Hear("BindingRebind", sender, args);
    }

    /// Records an event; one from another sender or with another argument record is written as such.
    public void Hear(string name, object? sender, EventArgs args)
    {
        var from = ReferenceEquals(sender, input) ? "" : " from another sender";
        var with = ReferenceEquals(args, EventArgs.Empty) ? "" : " with other arguments";
        Heard.Add($"{World.Clock.FrameCount}: {name}{from}{with}");
    }

    /// A rig on this rig's storage folder, as the next start of the game sees it.
    public GameInputRig NextRun() => new(Folder);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(FrameSeconds);
    }

    /// Queues "kb:e=1", "pad:leftStick=0.5,0.5", "mouse:position=1,2" or "touch:touch1/press=1".
    public void Do(params string[] steps)
    {
        foreach (var step in steps)
        {
            var colon = step.IndexOf(':');
            var equals = step.IndexOf('=');
            var device = step[..colon] switch
            {
                "kb" => Keyboard,
                "mouse" => Mouse,
                "pad" => Gamepad,
                "touch" => Touchscreen,
                var other => throw new ArgumentException($"no device '{other}'"),
            };
            var numbers = step[(equals + 1)..].Split(',').Select(n => float.Parse(n, CultureInfo.InvariantCulture)).ToArray();
            var value = numbers.Length == 2 ? new Vector2(numbers[0], numbers[1]) : new Vector2(numbers[0], 0);
            Hub.Queue(device, step[(colon + 1)..equals], value);
        }
    }

    /// Presses a control, holds it for three frames, releases it and runs one more frame.
    public void Press(string deviceAndControl)
    {
        Do($"{deviceAndControl}=1");
        Step(3);
        Do($"{deviceAndControl}=0");
        Step();
    }

    public static string Format(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.####}, {v.Y:0.####})");

    public void Dispose()
    {
        World.Dispose();
        if (ownsFolder && Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
