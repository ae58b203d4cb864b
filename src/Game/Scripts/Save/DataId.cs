using Errata.Engine.Content;
using Errata.Engine.Core;

namespace Errata.Game;

/// The key under which the savable components of its entity are stored in the save record. Set per
/// entity in content and never changed at run time; keeping ids unique is the level designer's
/// job. Content that leaves the id unset or empty is reported (for a template, at each copy), and
/// the id reads as "".
public sealed class DataId : Component, ICheckedContent
{
    public string? id;

    void ICheckedContent.CheckContent(IContentCheck check)
    {
        // A template leaves the id to each of its copies; those are checked in turn.
        if (check.InTemplate || !string.IsNullOrEmpty(id)) return;
        check.Problem("DataId needs an id: the key its entity's saved state is stored under");
        id = "";
    }
}
