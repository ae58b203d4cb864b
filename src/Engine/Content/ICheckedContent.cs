namespace Errata.Engine.Content;

/// Content that checks itself once a content entry has set its fields, for problems a single
/// field value cannot show: a name that must match another field of the same asset (a transition's
/// target state) or another file (a draw layer of the rendering settings). The content reader
/// calls <see cref="CheckContent"/> at load time only, after every field of the entry is set; each
/// problem is reported like any content problem (file:line:column, a warning at run time, a line
/// of the content check), and the object replaces the bad value with a neutral one.
public interface ICheckedContent
{
    void CheckContent(IContentCheck check);
}

/// What a checking object is given: the library it was read from and a way to report a problem at
/// the place in the entry that caused it.
public interface IContentCheck
{
    ContentLibrary Library { get; }

    /// Whether the entry is in a template file. A template may leave out what each of its copies
    /// gives: every copy is checked again once its own entry is read, so a check that asks for such
    /// a field can pass a template and catch the copy that forgets it.
    bool InTemplate { get; }

    /// Whether this entry wrote the field (an entry copied from a template may leave it out).
    bool Sets(string field);

    /// Reports <paramref name="message"/> at the value reached by <paramref name="path"/> from the
    /// entry: field names (string) and list indices (int), e.g. ("States", 1, "Frames", 0). A path
    /// that goes further than the file does stops at the last value it reached.
    void Problem(string message, params ReadOnlySpan<object> path);
}

public static class ContentChecks
{
    /// Reports at a field, or at item <paramref name="index"/> of a list field when it is 0 or more.
    public static void ProblemAt(this IContentCheck check, string message, string field, int index = -1)
    {
        if (index < 0) check.Problem(message, field);
        else check.Problem(message, field, index);
    }
}
