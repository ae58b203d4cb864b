using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Language;
using Errata.Engine.UI;

namespace Errata.Game;

/// Writes a bug tally into a label as it comes into view: each time it is enabled, in the text of
/// <see cref="text"/>, "{reported}" and "{existing}" become the tally's numbers and "{missing}"
/// becomes <see cref="missingLine"/> with "{places}" in it the places of the spots not reported yet,
/// joined by <see cref="placeSeparator"/>, or <see cref="allFoundLine"/> when every spot is reported.
/// The label's first text is kept as the pattern, so the numbers can be written again later. It
/// writes before any first frame, so a typewriter on the label types the finished text. The
/// pattern, the lines, the separator and the places are written in the world's language (see
/// <see cref="Texts"/>), as it is when the label comes into view.
public sealed class TallyText : Component
{
    public BugTally? tally;
    public TextLabel? text;
    [ShownText]
    public string missingLine = "{places}";
    [ShownText]
    public string allFoundLine = "";
    [ShownText]
    public string placeSeparator = PLACE_SEPARATOR;

    public const string PLACE_SEPARATOR = "、";

    private string? pattern;

    protected override void OnCreated()
    {
        if (tally is null) Log.Warning(Describe("no tally; the label keeps its text"));
    }

    protected override void OnEnabled()
    {
        if (!text.IsAlive() || !tally.IsAlive()) return;
        pattern ??= text.Text;
        var texts = World!.Facility<Texts>();
        var missing = string.Join(texts.Translate(placeSeparator), tally.MissingPlaces.Select(texts.Translate));
        text.Text = texts.Format(pattern,
            ("reported", tally.Reported),
            ("existing", tally.Existing),
            ("missing", missing.Length == 0 ? texts.Translate(allFoundLine) : texts.Format(missingLine, ("places", missing))));
    }
}
