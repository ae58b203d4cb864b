using System.Numerics;

namespace Errata.Engine.Input;

/// A touchscreen with ten fingers, touch0 to touch9. Only each finger's press and position are
/// fed; the rest follows from them:
///   delta          the sum of this frame's moves while pressed (0 again at the next frame)
///   startPosition  where the finger went down
///   phase          <see cref="TouchPhase"/>: Began on the press, Moved on a move, Ended on the
///                  release, then Stationary (still down) or None at the next frame
///   tap            1 for the frame of a release within <see cref="TapSeconds"/> of the press and
///                  <see cref="TapRadius"/> pixels of where it went down
/// The primary touch is the finger that went down while no other was down; it stays primary
/// (also after lifting) until the next such finger. Positions are in screen pixels, origin at
/// the bottom-left corner, y up.
public sealed class TouchscreenDevice : InputDevice
{
    public const float TapSeconds = 0.2f;
    public const float TapRadius = 10f;

    private readonly Finger[] fingers = new Finger[DeviceLayout.TouchCount];
    private readonly double[] pressTimes = new double[DeviceLayout.TouchCount];
    private readonly bool[] beganThisFrame = new bool[DeviceLayout.TouchCount];

    internal readonly record struct Finger(
        DeviceControl Press, DeviceControl Position, DeviceControl Delta, DeviceControl StartPosition,
        DeviceControl Tap, DeviceControl Phase);

    internal TouchscreenDevice(string name) : base(DeviceKind.Touchscreen, name)
    {
        for (var i = 0; i < fingers.Length; i++)
            fingers[i] = new Finger(this[$"touch{i}/press"], this[$"touch{i}/position"], this[$"touch{i}/delta"],
                this[$"touch{i}/startPosition"], this[$"touch{i}/tap"], this[$"touch{i}/phase"]);
    }

    internal Finger FingerAt(int index) => fingers[index];

    /// The finger went down during this frame (it may be up again already).
    internal bool BeganThisFrame(int index) => beganThisFrame[index];

    /// Which finger the primaryTouch controls read.
    public int PrimaryTouchIndex { get; private set; }

    /// Fingers touching the screen now.
    public int TouchCount
    {
        get
        {
            var count = 0;
            foreach (var finger in fingers)
                if (finger.Press.Stored.X >= DeviceControl.PressPoint) count++;
            return count;
        }
    }

    internal override void Apply(DeviceControl control, Vector2 value, double time, List<DeviceControl> changed)
    {
        var index = IndexOf(control);
        if (index < 0)
        {
            Store(control, value, changed);
            return;
        }
        var finger = fingers[index];
        var wasDown = finger.Press.Stored.X >= DeviceControl.PressPoint;
        if (control == finger.Position)
        {
            var moved = value - finger.Position.Stored;
            Store(control, value, changed);
            if (wasDown)
            {
                Store(finger.Delta, finger.Delta.Stored + moved, changed);
                if (!beganThisFrame[index]) Store(finger.Phase, Phase(TouchPhase.Moved), changed);
            }
            return;
        }
        if (control != finger.Press)
        {
            Store(control, value, changed);
            return;
        }
        var isDown = value.X >= DeviceControl.PressPoint;
        if (isDown && !wasDown)
        {
            if (TouchCount == 0) PrimaryTouchIndex = index;
            pressTimes[index] = time;
            beganThisFrame[index] = true;
            Store(finger.StartPosition, finger.Position.Stored, changed);
            Store(finger.Delta, Vector2.Zero, changed);
            Store(finger.Phase, Phase(TouchPhase.Began), changed);
        }
        else if (!isDown && wasDown)
        {
            Store(finger.Phase, Phase(TouchPhase.Ended), changed);
            var quick = time - pressTimes[index] <= TapSeconds;
            var still = Vector2.Distance(finger.Position.Stored, finger.StartPosition.Stored) <= TapRadius;
            if (quick && still) Store(finger.Tap, Vector2.UnitX, changed);
        }
        Store(control, value, changed);
    }

    internal override void BeginFrame(List<DeviceControl> changed)
    {
        base.BeginFrame(changed);
        for (var i = 0; i < fingers.Length; i++)
        {
            beganThisFrame[i] = false;
            var phase = (TouchPhase)(int)fingers[i].Phase.Stored.X;
            var next = phase switch
            {
                TouchPhase.Began or TouchPhase.Moved => TouchPhase.Stationary,
                TouchPhase.Ended or TouchPhase.Canceled => TouchPhase.None,
                _ => phase,
            };
            Store(fingers[i].Phase, Phase(next), changed);
        }
    }

    internal override void Clear(List<DeviceControl> changed)
    {
        base.Clear(changed);
        PrimaryTouchIndex = 0;
    }

    private int IndexOf(DeviceControl control)
    {
        for (var i = 0; i < fingers.Length; i++)
            if (control == fingers[i].Press || control == fingers[i].Position) return i;
        return -1;
    }

    private static Vector2 Phase(TouchPhase phase) => new((int)phase, 0);
}
