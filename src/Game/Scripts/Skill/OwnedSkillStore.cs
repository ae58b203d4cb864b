using Errata.Engine.Core;

namespace Errata.Game;

/// The owned skills kept beside the story progress (<see cref="StoryProgress"/>): the skill list
/// text under <see cref="SkillActionManager.OWNED_SKILLS_KEY"/> in the settings store. The story
/// blocks that give skills run only once, so a skill gained in an earlier run would otherwise be
/// lost for good; a new game clears the store, and the skills with it. Writing flushes the store
/// to its file at once. A world whose storage has no folders keeps no list: none is read and none
/// is written.
internal static class OwnedSkillStore
{
    /// Stores <paramref name="skillList"/> and writes the store (a failed write is logged by the store).
    public static void Write(World world, string skillList)
    {
        if (StoryProgress.SettingsOf(world) is not { } settings) return;
        settings.SetString(SkillActionManager.OWNED_SKILLS_KEY, skillList);
        settings.Flush();
    }

    /// The stored skill list, or none.
    public static string? Read(World world) =>
        StoryProgress.SettingsOf(world) is { } settings && settings.HasKey(SkillActionManager.OWNED_SKILLS_KEY)
            ? settings.GetString(SkillActionManager.OWNED_SKILLS_KEY)
            : null;
}
