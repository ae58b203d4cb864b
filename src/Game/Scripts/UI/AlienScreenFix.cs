using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game;

/// Keeps the on-screen controls clear of display cut-outs. On its first frame it records where each
/// control of the left and right groups sits, then moves both groups inwards by half the gap
/// between the safe area's right edge and the screen's right edge (the left group right, the right
/// group left), and again whenever its own rectangle changes size. Two optional sliders (0..1, 0.5
/// neutral) move their group sideways by up to <see cref="controlCoefficient"/> from where it was
/// recorded, replacing the safe-area shift; a later size change replaces the slider shifts.
/// Empty entries are skipped; nothing is stored beyond the run.
public sealed class AlienScreenFix : Component
{
    public List<RectTransform?> rectTransforms_Right = [];
    public List<RectTransform?> rectTransforms_Left = [];
    public Slider? sliderLeft;
    public Slider? sliderRight;

    /// Largest slider shift to either side, in interface units.
    public float controlCoefficient = 150f;

    public bool autoAdjustForSafeArea = true;

    /// Anchored positions at the first frame, index-aligned with the groups ((0, 0) for an empty entry).
    public List<Vector2> originalRightPositions = [];
    public List<Vector2> originalLeftPositions = [];

    /// The screen's safe area as last read, in pixels.
    internal ScreenRect safeArea;

    private RectTransform? ownRect;

    private UiScreen Screen => World!.Facility<UiScreen>();

    protected override void OnEnabled()
    {
        ownRect = Entity.Get<RectTransform>();
        if (ownRect is not null) ownRect.SizeChanged += OnRectSizeChanged;
    }

    protected override void OnDisabled()
    {
        if (ownRect is not null) ownRect.SizeChanged -= OnRectSizeChanged;
        ownRect = null;
    }

    protected override void OnFirstFrame()
    {
        originalRightPositions.Clear();
        originalLeftPositions.Clear();
        safeArea = Screen.SafeArea;
        Record(rectTransforms_Right, originalRightPositions);
        Record(rectTransforms_Left, originalLeftPositions);
        if (autoAdjustForSafeArea) AdjustForSafeArea();
        if (sliderLeft.IsAlive())
        {
            sliderLeft.Value = 0.5f;
            sliderLeft.OnValueChanged.AddListener(OnLeftSliderValueChanged);
        }
        if (sliderRight.IsAlive())
        {
            sliderRight.Value = 0.5f;
            sliderRight.OnValueChanged.AddListener(OnRightSliderValueChanged);
        }
    }

    protected override void OnDestroyed()
    {
        if (sliderLeft.IsAlive()) sliderLeft.OnValueChanged.RemoveListener(OnLeftSliderValueChanged);
        if (sliderRight.IsAlive()) sliderRight.OnValueChanged.RemoveListener(OnRightSliderValueChanged);
    }

    /// Places both groups for the stored safe area on the current screen width.
    public void AdjustForSafeArea()
    {
        var offset = (Screen.Size.X - (safeArea.Width + safeArea.X)) * 0.5f;
        Place(rectTransforms_Left, originalLeftPositions, offset);
        Place(rectTransforms_Right, originalRightPositions, -offset);
    }

    public void OnLeftSliderValueChanged(float value) => Place(rectTransforms_Left, originalLeftPositions, SliderShift(value));

    public void OnRightSliderValueChanged(float value) => Place(rectTransforms_Right, originalRightPositions, SliderShift(value));

    private float SliderShift(float value) => (value - 0.5f) * 2f * controlCoefficient;

    private void OnRectSizeChanged()
    {
        if (!autoAdjustForSafeArea) return;
        safeArea = Screen.SafeArea;
        AdjustForSafeArea();
    }

    private static void Record(List<RectTransform?> group, List<Vector2> positions)
    {
        foreach (var rect in group) positions.Add(rect.IsAlive() ? rect.AnchoredPosition : Vector2.Zero);
    }

    /// Each entry present in both lists goes to its recorded position moved right by <paramref name="dx"/>.
    private static void Place(List<RectTransform?> group, List<Vector2> positions, float dx)
    {
        var count = Math.Min(group.Count, positions.Count);
        for (var i = 0; i < count; i++)
            if (group[i].IsAlive()) group[i]!.AnchoredPosition = positions[i] + new Vector2(dx, 0f);
    }
}
