using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game;

/// The interface's word on saving, in the label on its entity: "已保存" with <see cref="savedSound"/>
/// when a save stone has saved (<see cref="ShowSaved"/>), and, for any save the save factory could
/// not write, <see cref="FAILED_TEXT"/> in red, as well as the factory's log line. Each notice stays
/// <see cref="showSeconds"/> seconds after the latest one. The label is hidden otherwise.
public sealed class SaveNotice : Component
{
    public const string SAVED_TEXT = "已保存";
    public const string FAILED_TEXT = "保存失败：存档没有写入";

    public static readonly Color SavedColor = new(1, 1, 1, 1);
    public static readonly Color FailedColor = new(1, 0.3f, 0.3f, 1);

    public float showSeconds = 1.5f;
    public AudioClip? savedSound;
    public MixerGroup? output;

    private TextLabel? label;
    private SaveFactory? factory;
    private RoutineHandle? hiding;

    protected override void OnFirstFrame()
    {
        label = Entity.Get<TextLabel>();
        if (label.IsAlive()) label.Enabled = false;
        factory = SaveFactory.instance;
        if (factory.IsAlive()) factory.Saved += OnSaved;
    }

    protected override void OnDestroyed()
    {
        if (factory is not null) factory.Saved -= OnSaved;
    }

    /// A save stone's save was written.
    public void ShowSaved()
    {
        Show(SAVED_TEXT, SavedColor);
        if (savedSound is not null) World!.Facility<AudioPlayback>().PlayOnce(savedSound, 1f, output);
    }

    private void OnSaved(bool written)
    {
        if (!written) Show(FAILED_TEXT, FailedColor);
    }

    private void Show(string text, Color color)
    {
        if (!label.IsAlive()) return;
        label.Text = text;
        label.Color = color;
        label.Enabled = true;
        StopRoutine(hiding);
        hiding = StartRoutine(HideLater());
    }

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(showSeconds);
        if (label.IsAlive()) label.Enabled = false;
    }
}
