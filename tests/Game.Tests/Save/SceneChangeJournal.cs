using System.Globalization;
using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Game.Tests.Save;

/// Journals every raise of the channels around a scene change with the frame it was raised in
/// (counted from <see cref="Origin"/>) and the level scenes loaded at that moment:
/// "10: fade to black 0.5 s [LevelA]". <see cref="AfterFrame"/> adds "41: levels []" when the
/// loaded levels changed during the frame. Level scenes are all but "Persistent" and the holder of
/// kept entities.
internal sealed class SceneChangeJournal
{
    private readonly World world;
    private string lastLevels = "";

    public SceneChangeJournal(World world, SceneLoadEvent_SO doors, FadeEvent_SO fade, VoidEvent_SO takeControl, VoidEvent_SO giveControl,
        VoidEvent_SO save, VoidEvent_SO load, Vector3Event_SO teleport)
    {
        this.world = world;
        save.OnEventRaised += () => Note("save request");
        load.OnEventRaised += () => Note("load request");
        takeControl.OnEventRaised += () => Note("control taken");
        giveControl.OnEventRaised += () => Note("control given back");
        teleport.OnEventRaised += p => Note($"teleport {Text(p)}");
        fade.OnEventRaised += (color, seconds, fadeIn) => Note(
            color == Color.Black && fadeIn ? $"fade to black {Text(seconds)} s"
            : color == Color.Clear && !fadeIn ? $"fade back {Text(seconds)} s"
            : $"fade {color} {seconds} {fadeIn}");
        doors.LoadRequestEvent += (scene, p, withFade) => Note($"door asks {scene.Name} {Text(p)} {(withFade ? "with" : "without")} fade");
    }

    private readonly List<(long Frame, string What)> entries = [];

    /// The frame counted as 0.
    public long Origin;

    /// The lines so far, frames counted from <see cref="Origin"/>.
    public List<string> Lines => entries.Select(e => $"{e.Frame - Origin}: {e.What}").ToList();

    /// The frame the first line was written in, or -1.
    public long FirstFrame => entries.Count > 0 ? entries[0].Frame : -1;

    public void Clear() => entries.Clear();

    public void AfterFrame()
    {
        var levels = Levels();
        if (levels == lastLevels) return;
        lastLevels = levels;
        entries.Add((world.Clock.FrameCount, $"levels [{levels}]"));
    }

    public static string Text(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X}, {p.Y}, {p.Z})");

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private string Levels() =>
        string.Join(",", world.Scenes.Where(s => s.Name is not ("Persistent" or World.KeptAcrossScenesName)).Select(s => s.Name));

    private void Note(string what) => entries.Add((world.Clock.FrameCount, $"{what} [{Levels()}]"));
}
