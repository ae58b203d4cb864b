using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// A selectable value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or
/// dragging along its rectangle, or by navigation left and right.
///
/// <see cref="Value"/> is always clamped to the range (either bound may be the larger) and, with
/// <see cref="WholeNumbers"/>, rounded to a whole number (halves away from zero). Setting it to a
/// different value notifies <see cref="OnValueChanged"/> with the new value; setting the value it
/// already has (after clamping and rounding) notifies nothing; <see cref="SetValueWithoutNotify"/>
/// never notifies. A press or drag sets the value from the pointer's place across the slider's
/// rectangle, left edge to right edge (a press also switches off the drag threshold, so the handle
/// follows from the first movement). Navigation left and right step it by a tenth of the range, or
/// by 1 with whole numbers. The <see cref="FillRect"/> spans from its parent's left edge to the
/// value's place and the <see cref="HandleRect"/> sits at it, both through their horizontal anchors.
/// Content sets the starting value as <c>value</c>; it is clamped when the slider is created.
public sealed class Slider : Selectable, IDragTarget
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public CallbackList<float> OnValueChanged = new();

    [Serialized] private float value;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// The value's place in the range, 0 at <see cref="MinValue"/> to 1 at <see cref="MaxValue"/>.
    public float NormalizedValue => MaxValue == MinValue ? 0f : Math.Clamp((value - MinValue) / (MaxValue - MinValue), 0f, 1f);

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void PointerDown(PointerEvent pointer)
    {
        base.PointerDown(pointer);
        if (!AcceptsInput) return;
        pointer.UseDragThreshold = false;
        SetFromPointer(pointer.Position);
    }

    public void Drag(PointerEvent pointer)
    {
        if (AcceptsInput) SetFromPointer(pointer.Position);
    }

    internal override bool TakeMove(NavigationDirection direction)
    {
        if (direction is not (NavigationDirection.Left or NavigationDirection.Right)) return false;
        if (!AcceptsInput) return true;
        var step = WholeNumbers ? 1f : MathF.Abs(MaxValue - MinValue) / 10f;
        Value = value + (direction == NavigationDirection.Right ? step : -step);
        return true;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        value = Clamped(value);
        Place();
    }

    private void SetFromPointer(Vector2 screen)
    {
        if (Entity.Get<RectTransform>() is not { } rectTransform) return;
        var rect = rectTransform.Rect;
        var across = rect.Width > 0 ? Math.Clamp((rectTransform.ToLocal(screen).X - rect.X) / rect.Width, 0f, 1f) : 0f;
        Value = MinValue + across * (MaxValue - MinValue);
    }

    private void Set(float newValue, bool notify)
    {
        if (float.IsNaN(newValue)) return;
        var clamped = Clamped(newValue);
        if (clamped == value) return;
        value = clamped;
        Place();
        if (notify) OnValueChanged.Invoke(clamped);
    }

    private float Clamped(float candidate)
    {
        var low = MathF.Min(MinValue, MaxValue);
        var high = MathF.Max(MinValue, MaxValue);
        candidate = Math.Clamp(candidate, low, high);
        return WholeNumbers ? Math.Clamp(MathF.Round(candidate, MidpointRounding.AwayFromZero), low, high) : candidate;
    }

    private void Place()
    {
        var at = NormalizedValue;
        if (FillRect.IsAlive())
        {
            FillRect.AnchorMin = FillRect.AnchorMin with { X = 0f };
            FillRect.AnchorMax = FillRect.AnchorMax with { X = at };
        }
        if (HandleRect.IsAlive())
        {
            HandleRect.AnchorMin = HandleRect.AnchorMin with { X = at };
            HandleRect.AnchorMax = HandleRect.AnchorMax with { X = at };
        }
    }
}
