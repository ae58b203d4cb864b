namespace Errata.Desktop.CommandLine;

/// Either the options or the one message that says what is wrong with the command line.
public sealed record CommandLineResult
{
    public CommandLineResult(HostOptions options) => Options = options;

    public CommandLineResult(string error) => Error = error;

    public HostOptions? Options { get; }

    public string? Error { get; }
}
