namespace Errata.Engine.Storage;

/// One value of the settings store: a whole number, or a text when <see cref="Text"/> is not null.
internal readonly record struct SettingValue(int Number, string? Text)
{
    public static SettingValue Of(int number) => new(number, null);

    public static SettingValue Of(string text) => new(0, text);
}
