/*
 * Follows a spot's reported state from the hero's key press to the channel, into the save record
 * and through the save file. Spot builds a detached spot, which a test completes and then adds to
 * the scene of a hero rig or a save rig. The save tests either pass a record straight to the spot
 * or raise the rig's save and load channels, which reach it through the factory it registers with.
 * The last test covers the manager that shows the record's list of reports.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;
using Errata.Game.Tests.Player;
using Errata.Game.Tests.Save;

namespace Errata.Game.Tests.Bug;

/// Bug spots: reported once by the hero, broadcast, and their reported state kept in the save
/// record and the save file.
[Collection(SharedHeroLibrary.Name)]
public sealed class BugReporterTests
{
    private const string Id = "Meadow.FlickeringTree";

    /// A detached spot with its id (none when <paramref name="id"/> is null) and channel.
    private static BugReporter Spot(string? id, BugReportEvent_SO? channel, string name = "BugSpot")
    {
        // The id and channel must be in place before the entity enters a scene, because a spot
        // warns about missing ones at that moment.
        var entity = new Entity(name);
        if (id is not null) entity.Add<DataId>().id = id;
        var spot = entity.Add<BugReporter>();
        spot.report = "树在闪烁";
        spot.bugReportEvent_SO = channel;
        return spot;
    }

    [Fact]
    public void The_hero_reports_a_spot_once_and_the_report_carries_its_description()
    {
        using var rig = new HeroRig();
        var channel = new BugReportEvent_SO();
        var reports = new List<string>();
        channel.OnEventRaised += report => reports.Add(report.description);
        var spot = Spot(Id, channel);
        spot.Entity.Transform.Position = new Vector3(0, 0.5f, 0);
        var region = spot.Entity.Add<ColliderBox>();
        (region.Trigger, region.Size) = (true, new Vector2(0.8f, 1));
        rig.Scene.Add(spot.Entity);
        // The overlap between the hero and the region is found while stepping, so CanInteract
        // needs these frames first.
        rig.Step(2);
        Assert.True(spot.CanInteract());

        using var log = Log.Capture();
        rig.Press("e");
        // Pressed twice in a row and once more after some frames, to cover an immediate repeat as
        // well as a late one.
        rig.Press("e");
        rig.Step(5);
        rig.Press("e");

        Assert.Equal(["树在闪烁"], reports);
        Assert.Equal(["树在闪烁"], log.Messages(LogLevel.Info).Where(line => line == "树在闪烁"));
        Assert.True(spot.reported);
        Assert.False(spot.CanInteract());
    }

    /// <summary>
    /// Whether the spot is reported, the record's ids before, and the ids after two saves. In the
    /// row with three copies, the first save leaves Other, Id, Id and the second leaves Other, Id.
    /// </summary>
    public static TheoryData<bool, string[], string[]> Saves => new()
    {
        { true, [], [Id] },
        { true, [Id], [Id] },
        { true, ["Other", Id], ["Other", Id] },
        { false, [Id, "Other"], ["Other"] },
        // Each save takes out the first occurrence only.
        { false, [Id, "Other", Id, Id], ["Other", Id] },
        { false, ["Other"], ["Other"] },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void Saving_keeps_the_id_once_while_reported_and_takes_it_out_otherwise(bool reported, string[] before, string[] after)
    {
        using var rig = new SaveRig();
        var spot = Spot(Id, new BugReportEvent_SO());
        rig.Scene.Add(spot.Entity);
        spot.reported = reported;
        var data = new GameData { reportedBugs = [.. before] };

        spot.SaveToData(data);
        // The second save shows that a reported id is not added twice.
        spot.SaveToData(data);

        Assert.Equal(after, data.reportedBugs);
        // Turned round so that loading has to change the flag wherever the record agrees with the
        // old state. The list decides: a copy of the id left behind makes an unreported spot load
        // as reported.
        spot.reported = !reported;
        spot.LoadFromData(data);
        Assert.Equal(after.Contains(Id), spot.reported);
        Assert.Equal(Id, spot.GetDataID());
    }

    [Fact]
    public void A_reported_spot_stays_reported_across_the_save_file_and_others_do_not()
    {
        string dataFolder;
        // The folder has a unique name, so runs do not read each other's files. This rig is
        // disposed at the end of the block, before the second one opens the same folder.
        using (var first = new SaveRig(dataFolder: Path.Combine(Path.GetTempPath(), "errata-tests", "bugs-" + Guid.NewGuid().ToString("N"))))
        {
            dataFolder = first.DataFolder;
            first.AddFactory();
            var spot = Spot(Id, new BugReportEvent_SO());
            first.Scene.Add(spot.Entity);
            first.Scene.Add(Spot("Meadow.Other", new BugReportEvent_SO(), "OtherSpot").Entity);
            first.Step();
            spot.Interact();
            first.SaveChannel.RaiseEvent();
        }
        try
        {
            using var second = new SaveRig(dataFolder: dataFolder);
            var factory = second.AddFactory();
            var again = Spot(Id, new BugReportEvent_SO());
            var other = Spot("Meadow.Other", new BugReportEvent_SO(), "OtherSpot");
            second.Scene.Add(again.Entity);
            second.Scene.Add(other.Entity);
            // The record has already been read from the file here. Raising the load channel is
            // what passes it on to the spots.
            Assert.Equal([Id], factory.gameData!.reportedBugs);

            second.LoadChannel.RaiseEvent();

            Assert.False(again.CanInteract());
            Assert.True(other.CanInteract());
        }
        finally
        {
            // Runs even when an assertion fails, and after the second rig is disposed, since its
            // using ends with the try block.
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    [Fact]
    public void A_spot_registers_with_the_save_factory_only_while_enabled()
    {
        using var rig = new SaveRig();
        var factory = rig.AddFactory();
        var spot = Spot(Id, new BugReportEvent_SO());
        rig.Scene.Add(spot.Entity);
        Assert.Contains(spot, factory.savableList);

        spot.Enabled = false;

        Assert.DoesNotContain(spot, factory.savableList);
    }

    [Fact]
    public void A_spot_without_an_id_or_a_channel_warns_when_created_and_saves_nothing()
    {
        using var rig = new SaveRig();
        var spot = Spot(null, null, "Nameless");
        // The capture ends before Interact, so the comparison holds only the lines from the spot's
        // creation.
        using (var log = Log.Capture())
        {
            rig.Scene.Add(spot.Entity);
            Assert.Equal(
            [
                "[Warning] BugReporter on 'Nameless': bugReportEvent_SO has no channel; its report reaches no one",
                "[Warning] BugReporter on 'Nameless': the entity has no DataId with an id; whether it was reported is not saved",
            ], log.Lines);
        }
        var data = new GameData { reportedBugs = [""] };

        spot.Interact();
        // The spot counts as reported after Interact, so a save that went ahead would change the
        // list.
        spot.SaveToData(data);
        spot.reported = false;
        spot.LoadFromData(data);

        Assert.Equal([""], data.reportedBugs);
        Assert.False(spot.reported);
    }

    [Fact]
    public void The_report_manager_views_the_records_own_list_and_listens_only_while_enabled()
    {
        using var rig = new SaveRig();
        var reports = new BugReportEvent_SO();
        var undone = new BugReportEvent_SO();
        var manager = new Entity("BugReports").Add<BugReportManager>();
        (manager.bugReportEvent_SO, manager.undoBugReportEvent_SO) = (reports, undone);
        rig.Scene.Add(manager.Entity);
        var data = new GameData { reportedBugs = [Id] };

        manager.LoadFromData(data);
        reports.RaiseEvent("树在闪烁");
        undone.RaiseEvent("树在闪烁");
        // Switching off, on and off again would leave a handler behind if enabling subscribed more
        // often than disabling unsubscribed.
        manager.Enabled = false;
        manager.Enabled = true;
        manager.Enabled = false;

        // The manager holds the very list of the record, not a copy, so changes made through one
        // are seen through the other.
        Assert.Same(data.reportedBugs, manager.reportedBugs);
        Assert.Null(reports.OnEventRaised);
        Assert.Null(undone.OnEventRaised);
        Assert.Null(BugReportManager.Instance);
    }
}
