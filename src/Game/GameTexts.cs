namespace Errata.Game;

/// The texts a player reads that the game's code writes rather than its content: each needs an
/// entry in every translation table outside the flowcharts, as the content check warns. Placeholders
/// ("{seconds}") are filled in after translation.
public static class GameTexts
{
    public static IReadOnlyList<string> ShownByCode =>
    [
        SaveNotice.SAVED_TEXT,
        SaveNotice.FAILED_TEXT,
        RestartGame.HOLDING_TEXT,
        RestartGame.WAITING_TEXT,
        RestartGame.RESTARTING_TEXT,
        TallyText.PLACE_SEPARATOR,
    ];
}
