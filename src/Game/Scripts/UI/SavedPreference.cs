using System.Globalization;
using Errata.Engine.Core;
using Errata.Engine.Storage;
using Errata.Engine.UI;

namespace Errata.Game;

/// Keeps the value of the slider, the toggle or the choice widget on its entity across runs, as one
/// of the player's <see cref="Preferences"/>: the settings store's key <see cref="Key"/> ("Settings."
/// and the entity's name) holds a slider's value as text, a toggle's state as 1 or 0, a choice
/// widget's chosen place as a whole number (0 the first value). On its first frame a
/// stored value is given to the widget as the player would set it, so whatever listens to the
/// widget (the mixers, the control places) takes it up; a stored value that does not read as one
/// is left alone. From then on every change is stored. New games and restarts keep it.
public sealed class SavedPreference : Component
{
    private Slider? slider;
    private Toggle? toggle;
    private OptionCycler? choice;
    private SettingsStore? settings;

    public string Key => Preferences.PREFIX + Entity.Name;

    protected override void OnFirstFrame()
    {
        var storage = World!.Facility<Storage>();
        if (!storage.IsConfigured) return;
        settings = storage.Settings;
        slider = Entity.Get<Slider>();
        toggle = Entity.Get<Toggle>();
        choice = Entity.Get<OptionCycler>();
        if (slider is not null)
        {
            if (float.TryParse(settings.GetString(Key), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
                slider.Value = value;
            slider.OnValueChanged.AddListener(Store);
        }
        else if (toggle is not null)
        {
            if (settings.TryGetInt(Key, out var on)) toggle.IsOn = on != 0;
            toggle.OnValueChanged.AddListener(Store);
        }
        else if (choice is not null)
        {
            if (settings.TryGetInt(Key, out var index) && index >= 0 && index < choice.Options.Count) choice.Index = index;
            choice.OnValueChanged.AddListener(Store);
        }
    }

    protected override void OnDestroyed()
    {
        slider?.OnValueChanged.RemoveListener(Store);
        toggle?.OnValueChanged.RemoveListener(Store);
        choice?.OnValueChanged.RemoveListener(Store);
    }

    private void Store(float value) => settings?.SetString(Key, value.ToString("R", CultureInfo.InvariantCulture));

    private void Store(bool on) => settings?.SetInt(Key, on ? 1 : 0);

    private void Store(int index) => settings?.SetInt(Key, index);
}
