using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game;

/// The skill wheel: lays its buttons out on a circle, turns with one finger about its centre, and
/// on release snaps to the nearest of six 60-degree slots (or, with the slots off, coasts), with
/// optional angle limits that resist a drag and pull the wheel back. It publishes the slot it rests
/// in as <see cref="leftmostButtonIndex"/>, which changes only on the first frame, when a snap
/// completes and through <see cref="UpdateLeftmostButtonIndex"/>. Code can turn it to a slot with
/// <see cref="SettleInSlot"/>, which ends as a released drag's snap ends.
///
/// Angles are degrees, counter-clockwise on the screen (y up); <see cref="currentAngle"/> is kept in
/// −180..180. The wheel's world position is compared with pointer positions as they are, so it
/// belongs on a canvas whose world units are screen pixels. Every frame, in order: coasting,
/// snap-back to the limits, slot snap.
public sealed class UIWheelController : Component, IDragBeginTarget, IDragTarget, IDragEndTarget
{
    public const float SLOT_ANGLE = 60f;

    private const float DegreesToRadians = 0.017453292f;
    private const float RadiansToDegrees = 57.29578f;

    /// A wheel this close to its target angle has arrived.
    private const float ArrivedDegrees = 0.1f;

    public bool useInertia = true;
    public float inertiaDuration = 1.5f;
    public float maxInertiaSpeed = 500f;
    /// Factor on the finger's angle change (0.1 to 5 makes sense).
    public float rotationSensitivity = 1f;
    /// 1: the wheel turns with the finger; −1: against it.
    public int RotationDirection = 1;
    public float minDragRadius = 10f;
    public bool useAngleLimit;
    public float minAngle = -360f;
    public float maxAngle = 360f;
    public float dragResistance;
    public bool useSnapBack;
    public float snapBackStrength = 5f;
    public bool useSpeedLimit = true;
    public float maxRotationSpeed = 1000f;
    public float buttonRadius = 100f;
    public bool useSnapSlots = true;
    public float snapRange = 15f;
    public float snapStrength = 15f;

    /// Index (0..5) of the slot the wheel rests in.
    public int leftmostButtonIndex;

    internal RectTransform? rectTransform;
    internal bool isDragging;
    internal float currentAngularVelocity;
    internal float inertiaTimer;
    internal float lastFingerAngleRad;
    internal float currentAngle;
    internal Button[]? childButtons;
    internal bool isSnapping;
    internal float targetSnapAngle;

    private float FrameTime => World!.Clock.DeltaTime;

    protected override void OnFirstFrame()
    {
        rectTransform = Entity.Get<RectTransform>();
        var z = Wrap360(Transform.EulerAngles.Z);
        currentAngle = z > 180f ? z - 360f : z;
        InitializeButtonLayout();
        UpdateLeftmostButtonIndex();
    }

    protected override void EveryFrame()
    {
        var dt = FrameTime;
        Coast(dt);
        SnapBack(dt);
        SnapToSlot(dt);
    }

    /// Collects every button of the wheel's entity and below (inactive ones too) and arranges them.
    public void InitializeButtonLayout()
    {
        childButtons = [.. Entity.FindAllInChildren<Button>(includeInactive: true)];
        if (childButtons.Length > 0) ArrangeButtonsInCircle();
    }

    /// As <see cref="InitializeButtonLayout"/>, collecting only when no buttons are held yet.
    public void UpdateButtonLayout()
    {
        if (childButtons is null || childButtons.Length == 0) childButtons = [.. Entity.FindAllInChildren<Button>(includeInactive: true)];
        if (childButtons.Length > 0) ArrangeButtonsInCircle();
    }

    /// Button i goes to angle 360 / n × i on a circle of <see cref="buttonRadius"/>: button 0 to
    /// the right of the centre, the others counter-clockwise.
    public void ArrangeButtonsInCircle()
    {
        if (childButtons is not { Length: > 0 } held) return;
        var step = 360f / held.Length;
        for (var i = 0; i < held.Length; i++)
        {
            var rect = held[i].Entity.Get<RectTransform>() ?? held[i].Entity.Add<RectTransform>();
            var radians = step * i * DegreesToRadians;
            rect.AnchoredPosition = new Vector2(MathF.Cos(radians) * buttonRadius, MathF.Sin(radians) * buttonRadius);
        }
    }

    /// Turns the wheel by <paramref name="angle"/> degrees (counter-clockwise when positive).
    public void RotateWheel(float angle)
    {
        var euler = Transform.LocalEulerAngles;
        // Z is the innermost Euler rotation, so adding to it turns about the wheel's own axis.
        Transform.LocalEulerAngles = euler with { Z = Wrap360(euler.Z + angle) };
        currentAngle += angle;
        if (currentAngle > 180f) currentAngle -= 360f;
        if (currentAngle < -180f) currentAngle += 360f;
    }

    public void DragBegin(PointerEvent pointer)
    {
        isDragging = true;
        isSnapping = false;
        inertiaTimer = 0f;
        var finger = FingerOffset(pointer);
        if (finger.Length() < minDragRadius) isDragging = false;
        else lastFingerAngleRad = MathF.Atan2(finger.Y, finger.X);
    }

    public void Drag(PointerEvent pointer)
    {
        if (!isDragging) return;
        var finger = FingerOffset(pointer);
        if (finger.Length() < minDragRadius) return;
        var angle = MathF.Atan2(finger.Y, finger.X);
        var delta = angle - lastFingerAngleRad;
        if (delta > MathF.PI) delta -= 2f * MathF.PI;
        if (delta < -MathF.PI) delta += 2f * MathF.PI;

        var step = rotationSensitivity * RotationDirection * delta * RadiansToDegrees;
        if (useAngleLimit && (currentAngle + step < minAngle || currentAngle + step > maxAngle))
            step *= Math.Clamp(1f - dragResistance, 0f, 1f);
        RotateWheel(step);

        // A frame of no time (a paused game) measures no speed rather than an infinite one.
        var dt = FrameTime;
        var speed = dt > 0f ? step / dt : 0f;
        if (useSpeedLimit) speed = Math.Clamp(speed, -maxRotationSpeed, maxRotationSpeed);
        currentAngularVelocity = speed;
        lastFingerAngleRad = angle;
    }

    public void DragEnd(PointerEvent pointer)
    {
        isDragging = false;
        if (useSnapSlots)
        {
            var slot = GetClosest60DegreeSlot();
            var distance = MathF.Abs(ShortestAngle(currentAngle, slot));
            if (distance <= snapRange && distance > ArrivedDegrees)
            {
                targetSnapAngle = slot;
                isSnapping = true;
                currentAngularVelocity = 0f;
                inertiaTimer = 0f;
            }
        }
        else if (useInertia)
        {
            currentAngularVelocity = Math.Clamp(currentAngularVelocity, -maxInertiaSpeed, maxInertiaSpeed);
            inertiaTimer = inertiaDuration;
        }
    }

    /// The slot nearest <see cref="currentAngle"/>: one of 0, 60, 120, 180, −120, −60. Halfway
    /// angles go to the even multiple of 60 (30 → 0, 90 → 120).
    public float GetClosest60DegreeSlot()
    {
        var a = currentAngle % 360f;
        if (a < 0f) a += 360f;
        var slot = MathF.Round(a / SLOT_ANGLE) * SLOT_ANGLE;
        if (slot >= 360f) slot -= 360f;
        if (slot > 180f) slot -= 360f;
        return slot;
    }

    /// The nearest slot as an index counter-clockwise from 0 (0 → 0, 60 → 1, …, −60 → 5).
    public int GetSelectedSlotIndex()
    {
        var slot = GetClosest60DegreeSlot();
        if (slot < 0f) slot += 360f;
        return (int)MathF.Round(slot / SLOT_ANGLE) % 6;
    }

    public void UpdateLeftmostButtonIndex() => leftmostButtonIndex = GetSelectedSlotIndex();

    /// The slot the wheel rests in or, while snapping, the one it is headed for; in −180..180
    /// (180 itself rather than −180).
    public float HeadingSlot => isSnapping ? targetSnapAngle : GetClosest60DegreeSlot();

    /// The slot at which <paramref name="button"/> stands leftmost (at 180 degrees): the one nearest
    /// 180 minus the button's angle on the circle, in −180..180 as <see cref="HeadingSlot"/>.
    public float SlotBringingLeft(Button button)
    {
        var place = button.Entity.Get<RectTransform>() is { } rect ? rect.AnchoredPosition : Vector2.Zero;
        var angle = 180f - MathF.Atan2(place.Y, place.X) * RadiansToDegrees;
        return WrapSlot(MathF.Round(angle / SLOT_ANGLE) * SLOT_ANGLE);
    }

    /// Turns the wheel to <paramref name="slotAngle"/> (a multiple of <see cref="SLOT_ANGLE"/>) and
    /// settles it there as a released drag settles: a drag in progress, coasting and snap-back stop;
    /// with the slots on the wheel eases there the shorter way round and, on arrival, stands exactly
    /// in the slot and publishes it; with them off it stands there at once.
    public void SettleInSlot(float slotAngle)
    {
        var slot = WrapSlot(slotAngle);
        isDragging = false;
        currentAngularVelocity = 0f;
        inertiaTimer = 0f;
        targetSnapAngle = slot;
        if (useSnapSlots)
        {
            isSnapping = true;
            return;
        }
        isSnapping = false;
        currentAngle = slot;
        Transform.EulerAngles = new Vector3(0f, 0f, slot);
        UpdateLeftmostButtonIndex();
    }

    private void Coast(float dt)
    {
        if (isDragging || !useInertia || inertiaTimer <= 0f || isSnapping) return;
        inertiaTimer -= dt;
        var t = Math.Clamp(inertiaTimer / inertiaDuration, 0f, 1f);
        var speed = currentAngularVelocity * t;
        if (dragResistance > 0f) speed *= Math.Clamp(1f - dragResistance * dt, 0f, 1f);
        RotateWheel(speed * dt);
        currentAngularVelocity = speed;
    }

    private void SnapBack(float dt)
    {
        if (isDragging || !useSnapBack || !useAngleLimit || isSnapping) return;
        var inside = Math.Clamp(currentAngle, minAngle, maxAngle);
        var delta = ShortestAngle(currentAngle, inside);
        if (MathF.Abs(delta) > ArrivedDegrees) RotateWheel(delta * snapBackStrength * dt);
    }

    private void SnapToSlot(float dt)
    {
        if (!useSnapSlots || !isSnapping) return;
        var delta = ShortestAngle(currentAngle, targetSnapAngle);
        if (MathF.Abs(delta) > ArrivedDegrees)
        {
            RotateWheel(delta * snapStrength * dt);
            return;
        }
        isSnapping = false;
        currentAngularVelocity = 0f;
        currentAngle = targetSnapAngle;
        Transform.EulerAngles = new Vector3(0f, 0f, targetSnapAngle);
        UpdateLeftmostButtonIndex();
    }

    /// From the wheel's centre (its rectangle's pivot in world space) to the pointer.
    private Vector2 FingerOffset(PointerEvent pointer)
    {
        var centre = rectTransform.IsAlive() ? rectTransform.WorldPosition : new Vector2(Transform.Position.X, Transform.Position.Y);
        return pointer.Position - centre;
    }

    /// The shortest turn from <paramref name="from"/> to <paramref name="to"/>, in −180..180.
    internal static float ShortestAngle(float from, float to)
    {
        var d = to - from;
        var r = Math.Clamp(d - MathF.Floor(d / 360f) * 360f, 0f, 360f);
        return r > 180f ? r - 360f : r;
    }

    /// A slot angle in −180..180, keeping 180 (as <see cref="GetClosest60DegreeSlot"/> does).
    private static float WrapSlot(float degrees)
    {
        var wrapped = Wrap360(degrees);
        return wrapped > 180f ? wrapped - 360f : wrapped;
    }

    private static float Wrap360(float degrees)
    {
        var wrapped = degrees % 360f;
        return wrapped < 0f ? wrapped + 360f : wrapped;
    }
}
