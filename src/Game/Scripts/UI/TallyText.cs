using System.Globalization;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.UI;

namespace Errata.Game;

/// Writes a bug tally into a label as it comes into view: each time it is enabled, in the text of
/// <see cref="text"/>, "{reported}" and "{existing}" become the tally's numbers and "{missing}"
/// becomes <see cref="missingLine"/> with "{places}" in it the places of the spots not reported yet,
/// joined by <see cref="placeSeparator"/>, or <see cref="allFoundLine"/> when every spot is reported.
/// The label's first text is kept as the pattern, so the numbers can be written again later. It
/// writes before any first frame, so a typewriter on the label types the finished text.
public sealed class TallyText : Component
{
    public BugTally? tally;
    public TextLabel? text;
    public string missingLine = "{places}";
    public string allFoundLine = "";
    public string placeSeparator = "、";

    private string? pattern;

    protected override void OnCreated()
    {
        if (tally is null) Log.Warning(Describe("no tally; the label keeps its text"));
    }

    protected override void OnEnabled()
    {
        if (!text.IsAlive() || !tally.IsAlive()) return;
        pattern ??= text.Text;
        var missing = string.Join(placeSeparator, tally.MissingPlaces);
        text.Text = pattern
            .Replace("{reported}", tally.Reported.ToString(CultureInfo.InvariantCulture))
            .Replace("{existing}", tally.Existing.ToString(CultureInfo.InvariantCulture))
            .Replace("{missing}", missing.Length == 0 ? allFoundLine : missingLine.Replace("{places}", missing));
    }
}
