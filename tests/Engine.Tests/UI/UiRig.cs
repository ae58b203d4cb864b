using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Errata.Engine.Core;
using Errata.Engine.Input;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// A world with the interface layer, a mouse (parked over the screen's top-right corner) and a
/// touchscreen connected, and helpers to build widgets and drive pointers by script. Pointer events
/// of <see cref="Recorder"/> components are written to <see cref="Events"/> as "frame: Entity Kind".
internal sealed class UiRig
{
    public const float FrameSeconds = 0.02f;
    public static readonly Vector2 Parked = new(1275, 715);

    public readonly World World = new();
    public readonly Scene Scene;
    public readonly InputHub Hub;
    public readonly UiLayer Layer;
    public readonly UiScreen Screen;
    public readonly InputDevice Mouse;
    public readonly InputDevice Touch;
    public readonly List<string> Events = [];
    private int? scriptFrame;

    public UiRig()
    {
        Hub = World.Facility<InputHub>();
        Layer = World.Facility<UiLayer>();
        Screen = World.Facility<UiScreen>();
        Mouse = Hub.Connect(DeviceKind.Mouse);
        Touch = Hub.Connect(DeviceKind.Touchscreen);
        Hub.Queue(Mouse, "position", Parked);
        Scene = World.CreateScene("Interface");
        Step();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(FrameSeconds);
    }

    public Entity Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var entity = new Entity(name);
        entity.Add<RectTransform>();
        entity.Add<Canvas>().SortOrder = sortOrder;
        return Scene.Add(entity);
    }

    /// A widget pinned by its lower-left corner at (x, y) of its parent's rectangle.
    public Entity Widget(Entity parent, string name, float x, float y, float width, float height, bool image = true)
    {
        var entity = new Entity(name);
        var rect = entity.Add<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        if (image) entity.Add<Image>();
        return Scene.Add(entity, parent);
    }

    /// An entity filling its parent's rectangle, with a canvas group.
    public CanvasGroup Group(Entity parent, string name)
    {
        var entity = new Entity(name);
        var rect = entity.Add<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var group = entity.Add<CanvasGroup>();
        Scene.Add(entity, parent);
        return group;
    }

    public T Record<T>(Entity entity) where T : Recorder, new()
    {
        var recorder = entity.Add<T>();
        recorder.Events = Events;
        recorder.Frame = () => scriptFrame ?? (int)World.Clock.FrameCount;
        return recorder;
    }

    /// Runs a script: frames separated by "|", each a list of steps done before the frame runs:
    /// "m=x,y" moves the mouse, "m+" / "m-" presses and releases its left button, "m!" disconnects
    /// it; "t3=x,y", "t3+", "t3-" do the same with finger 3. Events are numbered by the script's
    /// frame, counted from 1.
    public string[] Run(string script)
    {
        Events.Clear();
        var frames = script.Split('|');
        for (var i = 0; i < frames.Length; i++)
        {
            scriptFrame = i + 1;
            foreach (var step in frames[i].Split(' ', StringSplitOptions.RemoveEmptyEntries)) Do(step);
            Step();
        }
        scriptFrame = null;
        return [.. Events];
    }

    private void Do(string step)
    {
        var parts = Regex.Match(step, @"^(?:m|t(\d+))(?:=(.+),(.+)|([-+!]))$");
        if (!parts.Success) throw new ArgumentException($"bad script step '{step}'");
        var device = parts.Groups[1].Success ? Touch : Mouse;
        var control = device == Touch ? $"touch{parts.Groups[1].Value}/" : "";
        if (parts.Groups[2].Success)
        {
            var at = new Vector2(float.Parse(parts.Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(parts.Groups[3].Value, CultureInfo.InvariantCulture));
            Hub.Queue(device, control + "position", at);
            return;
        }
        var button = device == Touch ? control + "press" : "leftButton";
        switch (parts.Groups[4].Value)
        {
            case "!": Hub.Disconnect(device); break;
            case "+": Hub.Queue(device, button, 1f); break;
            default: Hub.Queue(device, button, 0f); break;
        }
    }
}

/// Writes every pointer event but drags of its entity to the rig's list; can clear the press or
/// switch off the drag threshold when pressed.
internal class Recorder : Component, IPointerDownTarget, IPointerUpTarget, IPointerClickTarget, IPointerEnterTarget,
    IPointerExitTarget, IPointerMoveTarget
{
    public List<string> Events = [];
    public Func<int> Frame = () => 0;
    public string? Label;
    public bool CancelsClick;
    public bool DragsAtOnce;

    protected void Write(PointerEventKind kind) => Events.Add($"{Frame()}: {Label ?? Entity.Name} {kind}");

    public void PointerDown(PointerEvent pointer)
    {
        Write(PointerEventKind.Down);
        if (CancelsClick) pointer.Pressed = null;
        if (DragsAtOnce) pointer.UseDragThreshold = false;
    }

    public void PointerUp(PointerEvent pointer) => Write(PointerEventKind.Up);
    public void PointerClick(PointerEvent pointer) => Write(PointerEventKind.Click);
    public void PointerEnter(PointerEvent pointer) => Write(PointerEventKind.Enter);
    public void PointerExit(PointerEvent pointer) => Write(PointerEventKind.Exit);
    public void PointerMove(PointerEvent pointer) => Write(PointerEventKind.Move);
}

/// A recorder that also takes drags.
internal sealed class DragRecorder : Recorder, IDragBeginTarget, IDragTarget, IDragEndTarget
{
    public void DragBegin(PointerEvent pointer) => Write(PointerEventKind.BeginDrag);
    public void Drag(PointerEvent pointer) => Write(PointerEventKind.Drag);
    public void DragEnd(PointerEvent pointer) => Write(PointerEventKind.EndDrag);
}
