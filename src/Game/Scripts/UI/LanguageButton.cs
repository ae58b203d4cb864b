using Errata.Engine.Core;
using Errata.Engine.Language;
using Errata.Engine.UI;

namespace Errata.Game;

/// The settings panel's language choice: <see cref="label"/> shows the language the game is shown
/// in, by its own name (中文, English), and <see cref="Next"/> (the button's click) switches to the
/// next one, which every text on screen takes up at once and which is kept (see <see cref="GameLanguage"/>).
public sealed class LanguageButton : Component
{
    public TextLabel? label;

    private Texts? texts;

    protected override void OnCreated()
    {
        texts = World!.Facility<Texts>();
        texts.Changed += ShowLanguage;
        ShowLanguage();
    }

    protected override void OnDestroyed()
    {
        if (texts is not null) texts.Changed -= ShowLanguage;
    }

    public void Next() => GameLanguage.Choose(World!, GameLanguage.Next(World!));

    private void ShowLanguage()
    {
        if (label.IsAlive() && texts is not null) label.Text = GameLanguage.NameOf(texts.Language);
    }
}
