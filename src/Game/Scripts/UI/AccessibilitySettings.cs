using Errata.Engine.Camera;
using Errata.Engine.Core;
using Errata.Engine.Story;
using Errata.Engine.UI;

namespace Errata.Game;

/// Connects the settings panel's accessibility rows, choice widgets below its entity named
/// <see cref="TEXT_SPEED"/>, <see cref="WAIT_FOR_ME"/>, <see cref="SCREEN_SHAKE"/> and
/// <see cref="UI_SIZE"/>, to what they change, at once and for the whole run: the typing speed of
/// every typed text (<see cref="TypingSpeeds"/>: slow, normal, fast, instant), whether no text moves
/// on by itself (off, on), whether the view shakes (off, on) and the interface's size
/// (<see cref="InterfaceSizes"/>, 100 % to 200 %). The rows' captions and value names are content;
/// their order of values is fixed here. On its first frame it applies what the rows show, then
/// follows their changes (a <see cref="SavedPreference"/> on each row brings back the player's
/// choice, through a change). A row that is missing leaves its setting as the world starts it.
public sealed class AccessibilitySettings : Component
{
    public const string TEXT_SPEED = "TextSpeed";
    public const string WAIT_FOR_ME = "WaitForMe";
    public const string SCREEN_SHAKE = "ScreenShake";
    public const string UI_SIZE = "UiSize";

    public static readonly float[] TypingSpeeds = [0.5f, 1f, 2f, float.PositiveInfinity];
    public static readonly float[] InterfaceSizes = [1f, 1.25f, 1.5f, 1.75f, 2f];

    private readonly List<(OptionCycler Row, Action<int> Apply)> rows = [];

    protected override void OnFirstFrame()
    {
        var pace = World!.Facility<ReadingPace>();
        var impulses = World.Facility<CameraImpulses>();
        var screen = World.Facility<UiScreen>();
        Connect(TEXT_SPEED, index => pace.TypingSpeed = TypingSpeeds[Math.Clamp(index, 0, TypingSpeeds.Length - 1)]);
        Connect(WAIT_FOR_ME, index => pace.WaitForPress = index != 0);
        Connect(SCREEN_SHAKE, index => impulses.ShakesView = index != 0);
        Connect(UI_SIZE, index => screen.InterfaceScale = InterfaceSizes[Math.Clamp(index, 0, InterfaceSizes.Length - 1)]);
    }

    protected override void OnDestroyed()
    {
        foreach (var (row, apply) in rows) row.OnValueChanged.RemoveListener(apply);
        rows.Clear();
    }

    private void Connect(string name, Action<int> apply)
    {
        if (Entity.FindAllInChildren<OptionCycler>(includeInactive: true).Find(row => row.Entity.Name == name) is not { } row) return;
        apply(row.Index);
        row.OnValueChanged.AddListener(apply);
        rows.Add((row, apply));
    }
}
