/*
 * Pins down how FrameDriver paces a world for its host: Update runs a frame and tells whether it
 * did, FinishFrame closes it, and Done turns true only once the last frame is closed. The tests
 * play the host by hand and vary what ends or holds the run: a quit request, a frame limit, or a
 * screenshot still to be taken. Small components in a fresh World act from inside the frames, and
 * one test goes through HeadlessRun instead.
 */
using Errata.Desktop.CommandLine;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Game;

namespace Errata.Desktop.Tests;

public class FrameDriverTests
{
    /// Counts its frames and destroys its own entity on the first one (a deferred destroy, due at
    /// the end of that frame).
    private sealed class SelfDestroyer : Component
    {
        /// <summary>
        /// Stays at 1 if the entity is gone before the second frame's updates; a late destroy would
        /// make it 2.
        /// </summary>
        public int Frames;

        protected override void EveryFrame()
        {
            Frames++;
            if (Frames == 1) World!.Destroy(Entity);
        }
    }

    /// Presses the game's quit button on the third frame.
    private sealed class QuitsOnThirdFrame : Component
    {
        protected override void EveryFrame()
        {
            // Needs a QuitGame on the same entity, which QuittingWorld adds.
            if (World!.Clock.FrameCount == 3) Entity.Get<QuitGame>()!.Quit();
        }
    }

    private static World QuittingWorld()
    {
        var world = new World();
        var entity = new Entity("Quit");
        entity.Add<QuitGame>();
        entity.Add<QuitsOnThirdFrame>();
        world.CreateScene("Test").Add(entity);
        return world;
    }

    /// <summary>
    /// The limit of 100 is far off, so only the quit can end this run.
    /// </summary>
    [Fact]
    public void A_quit_request_finishes_its_frame_and_runs_no_further_one()
    {
        var world = QuittingWorld();
        var driver = new FrameDriver(world, frameLimit: 100);
        // The third Update raises the quit and still returns true, because its frame did run.
        for (var i = 0; i < 3; i++) Assert.True(driver.Update(1 / 60f));

        // The quit alone does not end the run: its frame is still open and may yet be drawn.
        Assert.False(driver.Done);
        Assert.False(driver.Update(1 / 60f));
        driver.FinishFrame();
        Assert.True(driver.Done);
        Assert.Equal(3, world.Clock.FrameCount);
    }

    /// A quit request is announced once, as soon as its frame is finished, however often the host
    /// announces it again (the window closing after it); a run whose frames are over announces none.
    [Theory]
    [InlineData(100, 1)]
    [InlineData(2, 0)]
    public void The_game_hears_a_quit_once_and_a_run_whose_frames_are_over_is_not_a_quit(int frames, int heard)
    {
        var world = QuittingWorld();
        var quits = 0;
        // Subscribed before the first frame, so an announcement at any point of the run is
        // counted.
        world.Facility<QuitRequest>().Quitting += () => quits++;
        // With a limit of 100 the quit comes on frame 3. With a limit of 2 the run is over before
        // the button is pressed, so nothing may be announced.
        var driver = new FrameDriver(world, frameLimit: frames);

        while (!driver.Done)
        {
            driver.Update(1 / 60f);
            driver.FinishFrame();
        }
        // Stands for the window closing after the quit; the count must stay at 1.
        if (heard > 0) driver.AnnounceQuit();

        Assert.Equal(heard, quits);
    }

    [Fact]
    public void A_headless_run_ends_on_a_quit_request_with_exit_code_0()
    {
        using var log = Log.Capture();

        var code = HeadlessRun.Run(new FrameDriver(QuittingWorld(), frameLimit: 100), 0.02f);

        Assert.Equal(0, code);
        // Only the start of the line is compared, since the time taken differs from run to run.
        Assert.StartsWith("[Info] headless run: 3 frames of 0.02 s in ", Assert.Single(log.Lines));
    }

    /// <summary>
    /// FinishFrame is not called here at all: the second Update has to close the first frame
    /// itself, before any component runs.
    /// </summary>
    [Fact]
    public void A_frame_left_undrawn_is_finished_before_the_next_one_runs()
    {
        var world = new World();
        var entity = new Entity("Doomed");
        var counter = entity.Add<SelfDestroyer>();
        world.CreateScene("Test").Add(entity);
        var driver = new FrameDriver(world);

        driver.Update(1 / 60f);
        // The destroy is only queued so far, as the first frame is still open.
        Assert.False(entity.IsDestroyed);
        driver.Update(1 / 60f);

        Assert.True(entity.IsDestroyed);
        Assert.Equal(1, counter.Frames);
    }

    /// <summary>
    /// Two steps end a limited run: the limit stops further frames at once, but Done waits for the
    /// third frame to be finished.
    /// </summary>
    [Fact]
    public void It_stops_after_the_frame_limit_once_the_last_frame_is_finished()
    {
        var world = new World();
        var driver = new FrameDriver(world, frameLimit: 3);
        for (var i = 0; i < 3; i++)
        {
            Assert.False(driver.Done);
            Assert.True(driver.Update(1 / 60f));
        }
        Assert.False(driver.Done);
        Assert.False(driver.Update(1 / 60f));
        driver.FinishFrame();

        Assert.True(driver.Done);
        Assert.Equal(3, driver.FramesRun);
        Assert.Equal(3, world.Clock.FrameCount);
    }

    /// <summary>
    /// The screenshot frame is also the last one, so finishing it meets the limit while the picture
    /// is still owed. Until ScreenshotCaptured is called, the driver is not done and runs no frame.
    /// </summary>
    [Fact]
    public void It_holds_after_the_screenshot_frame_until_that_frame_is_captured()
    {
        var world = new World();
        var driver = new FrameDriver(world, frameLimit: 2, screenshotFrame: 2);
        driver.Update(1 / 60f);
        Assert.False(driver.ScreenshotDue);
        driver.Update(1 / 60f);
        Assert.True(driver.ScreenshotDue);

        driver.FinishFrame();
        Assert.False(driver.Done);
        Assert.False(driver.Update(1 / 60f));
        Assert.Equal(2, driver.FramesRun);

        driver.ScreenshotCaptured();
        Assert.False(driver.ScreenshotDue);
        Assert.True(driver.Done);
    }

    [Fact]
    public void Without_a_limit_it_runs_on_and_the_screenshot_frame_only_pauses_it()
    {
        var world = new World();
        var driver = new FrameDriver(world, screenshotFrame: 1);
        Assert.True(driver.Update(1 / 60f));
        // Refused because frame 1 awaits its capture. The refused call does not count, so the
        // total below is 1 + 100.
        Assert.False(driver.Update(1 / 60f));
        driver.ScreenshotCaptured();
        for (var i = 0; i < 100; i++) Assert.True(driver.Update(1 / 60f));
        Assert.False(driver.Done);
        Assert.Equal(101, driver.FramesRun);
    }

    /// Frames the host leaves undrawn before the screenshot frame, on it, or after it (then they
    /// change nothing): the picture is of the first frame drawn from the one asked for on, and
    /// the run goes on past its limit until it is taken.
    [Theory]
    [InlineData(1, 1, "", 1, 1)]
    [InlineData(1, 1, "1 2", 3, 3)]
    [InlineData(3, 2, "2", 3, 3)]
    [InlineData(3, 2, "1", 2, 3)]
    [InlineData(3, 2, "3", 2, 3)]
    public void A_screenshot_due_on_a_frame_not_drawn_is_taken_of_the_next_frame_drawn(int frames, int at, string undrawn, int shotOf, int framesRun)
    {
        // In the row (1, 1, "1 2"), the picture is due on frame 1, but frames 1 and 2 are not
        // drawn, so frame 3 is taken, two past the limit. In the last row frame 2 has been taken
        // before frame 3 goes undrawn, so nothing shifts.
        var world = new World();
        var driver = new FrameDriver(world, frameLimit: frames, screenshotFrame: at);
        // Dropping empty entries turns "" into an empty set; int.Parse would throw on the empty
        // piece.
        var notDrawn = undrawn.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        int? shot = null;
        // The cap of 20 makes a driver that never finishes fail the Done check below instead of
        // hanging the test.
        for (var tick = 0; tick < 20 && !driver.Done; tick++)
        {
            driver.Update(1 / 60f);
            if (notDrawn.Contains(driver.FramesRun)) driver.FrameNotDrawn();
            else if (driver.ScreenshotDue)
            {
                shot = driver.FramesRun;
                driver.ScreenshotCaptured();
            }
            driver.FinishFrame();
        }

        Assert.True(driver.Done);
        // A picture never taken leaves shot null, which equals no expected frame.
        Assert.Equal((shotOf, framesRun), (shot, driver.FramesRun));
    }
}
