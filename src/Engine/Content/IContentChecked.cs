namespace Errata.Engine.Content;

/// A type content sets (component, data asset or plain object) whose values must agree with each
/// other, beyond what each field's type says: a polygon needs three points, tile rows one width.
/// Once a content entry has set its fields, the reader calls <see cref="CheckContent"/>; each problem
/// is reported with the file and line of the field (or list item) it concerns, by the content check
/// and as a warning at load. The object then puts a neutral value in place of what it reported, so
/// building it later finds nothing more to say.
public interface IContentChecked
{
    void CheckContent(ContentProblems problems);
}
