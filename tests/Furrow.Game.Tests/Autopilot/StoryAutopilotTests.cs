/*
 * Plays levels 1 to 6 through to completion with the driver alone. Start opens a level and skips
 * its opening pass, each test then feeds the driver waypoints, and AssertCompleted waits for the
 * panel and compares the saved level and coins with the values from before the drive. Levels 1 to
 * 3 share one theory whose routes are chosen by level number, while levels 4 to 6 have tests of
 * their own. Lanes and Columns generate the back-and-forth passes over a field. Dispose clears the
 * static menu state between cases.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Game.Course;
using Furrow.Game.Farm;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Play;

namespace Furrow.Game.Tests.Autopilot;

/// <summary>
/// Each story level played from its start to the complete panel with the player's controls only: the pad,
/// the skip button of the opening pass and the level's own buttons.
/// </summary>
public sealed class StoryAutopilotTests : IDisposable
{
    /// <summary>
    /// Callers read the coins after this returns and before they drive, since AssertCompleted needs
    /// the sum from before the reward.
    /// </summary>
    private static Driver Start(int level, int car)
    {
        var driver = LevelStart.Story(level, car);
        driver.Wait(0.5f);
        driver.Click($"Levels/Level{level}/Cutscene/Letterbox/Skip");
        return driver;
    }

    public void Dispose() => LevelStart.Reset();

    private static Vector2 P(float x, float z) => new(x, z);

    /// <summary>Runs over a field in east-west lanes, turning wide at each end.</summary>
    private static IEnumerable<Vector2> Lanes(float west, float east, params float[] rows)
    {
        var eastward = true;
        for (var i = 0; i < rows.Length; i++)
        {
            var z = rows[i];
            yield return eastward ? P(west, z) : P(east, z);
            yield return eastward ? P(east, z) : P(west, z);
            if (i + 1 < rows.Length)
            {
                // The turning point sits 6 m outside the lane ends and halfway between the two
                // rows, which rounds the turn instead of pivoting at the field's edge.
                var next = rows[i + 1];
                var outside = eastward ? east + 6f : west - 6f;
                yield return P(outside, (z + next) / 2f);
            }
            eastward = !eastward;
        }
    }

    /// <summary>Runs over a field in north-south lanes, in the order given, turning wide beyond each end.</summary>
    private static IEnumerable<Vector2> Columns(float south, float north, params float[] columns)
    {
        var northward = true;
        for (var i = 0; i < columns.Length; i++)
        {
            var x = columns[i];
            yield return northward ? P(x, south) : P(x, north);
            yield return northward ? P(x, north) : P(x, south);
            if (i + 1 < columns.Length)
            {
                var next = columns[i + 1];
                var outside = northward ? north + 7f : south - 7f;
                yield return P((x + next) / 2f, outside);
            }
            northward = !northward;
        }
    }

    /// <summary>
    /// Level and vehicle share a number, so the three field levels also cover the three vehicles.
    /// </summary>
    public static TheoryData<int, int> FieldLevels => new() { { 1, 1 }, { 2, 2 }, { 3, 3 } };

    /// <summary>
    /// The last arm serves level 3, the only other level in FieldLevels; a new field level would
    /// silently take that route until it gets an arm of its own.
    /// </summary>
    private static IEnumerable<Vector2> ToPickUp(int level) => level switch
    {
        1 => [P(-6, -20), P(2, -12), P(3, 0), P(10, 6)],
        2 => [P(-6, -20), P(2, -12), P(2, 12), P(12, 20)],
        _ => [P(-6, -20), P(2, -12), P(1, 36), P(-8, 46), P(-12, 48)],
    };

    /// <summary>
    /// Picks up where ToPickUp ends and stops just short of the first lane: level 2 finishes at
    /// (78, -7.5), already in line with the lane that starts at x = 82.
    /// </summary>
    private static IEnumerable<Vector2> ToField(int level) => level switch
    {
        1 => [P(6, 10), P(1, 5), P(1, -2), P(8, -4), P(20, -4)],
        2 => [P(16, 28), P(24, 40), P(66, 40), P(70, 30), P(70, -4), P(78, -7.5f)],
        _ => [P(-4, 40), P(1, 30), P(1, 0), P(8, -4), P(20, -4)],
    };

    /// <summary>
    /// Levels 1 and 3 work the same strip, x 22 to 58; level 2 works one of equal size 60 m further
    /// east.
    /// </summary>
    private static IEnumerable<Vector2> OverField(int level) => level == 2
        ? Lanes(82, 118, -7.5f, -17.5f, -25f)
        : Lanes(22, 58, -7.5f, -17.5f, -25f);

    [Theory]
    [MemberData(nameof(FieldLevels))]
    public void FieldLevel_PickUpTheImplementAndWorkTheField_Completes(int level, int car)
    {
        var driver = Start(level, car);
        var coins = driver.World.Prefs.GetInt("coins");

        Assert.True(driver.Follow(ToPickUp(level), speed: 5f), $"did not reach the implement: the vehicle is at {driver.Position}");
        Assert.True(driver.Follow(ToField(level), speed: 5f), $"did not reach the field: the vehicle is at {driver.Position}");
        Assert.True(driver.Follow(OverField(level), speed: 4f), $"did not work the field: the vehicle is at {driver.Position}");

        AssertCompleted(driver, level, coins);
        Assert.Equal(1, PlayerCollisionControll.Pass);
    }

    [Fact]
    public void Level4_TankerWatersTheCrop_ThenTheFarmerStartsTheTubewell_Completes()
    {
        var driver = Start(4, 2);
        var coins = driver.World.Prefs.GetInt("coins");
        var button = driver.World.Find("Levels/Level4/TubewellPanel/Start")!;

        Assert.True(driver.Follow([P(3, 70), P(5, 80), P(20, 80), P(28, 87)], speed: 5f), $"did not reach the crop: the vehicle is at {driver.Position}");
        // Looked up on the vehicle being driven; its becoming active is the sign that the finish
        // was reached, so the drive ends on that and not on arriving at (40, 95).
        var finishView = driver.Vehicle.Find("LongView")!;
        driver.DriveUntil(P(40, 95), speed: 4f, () => finishView.ActiveSelf);
        // The button's own flag is not enough, as it sits inside a panel: ActiveInHierarchy also
        // needs its parents to be active.
        Assert.True(driver.WaitUntil(() => button.ActiveInHierarchy, 60f), "the tubewell button never showed");
        var renderers = new List<MeshRenderer>();
        driver.World.FindComponents(renderers);
        // Counted by material name before the button is clicked, so it reflects only what the
        // drive itself watered; at least 21 patches are needed.
        var watered = renderers.Count(m => m.Material?.Name == "crop-watered");
        Assert.True(watered > 20, $"the tanker watered {watered} patches on its way");
        driver.Click(button);

        AssertCompleted(driver, 4, coins);
    }

    [Fact]
    public void Level5_HarvesterDrivenToTheWheatField_Completes()
    {
        var driver = Start(5, 1);
        var coins = driver.World.Prefs.GetInt("coins");

        Assert.True(driver.Follow([P(3, 10), P(2, 68), P(-4, 79), P(-12, 80)], speed: 5f), $"did not reach the wheat field: the vehicle is at {driver.Position}");
        var finishView = driver.Vehicle.Find("HarvestView")!;
        driver.DriveUntil(P(-20, 80), speed: 4f, () => finishView.ActiveSelf);

        AssertCompleted(driver, 5, coins);
    }

    [Fact]
    public void Level6_HarvesterCutsTheWheat_Completes()
    {
        var driver = Start(6, 3);
        var coins = driver.World.Prefs.GetInt("coins");

        // The first three columns lie 12 m apart and the last two fill the gaps, so the passes end
        // up 6 m apart (-31, -37, -43, -49, -55) while no turn is tighter than 12 m across.
        Assert.True(driver.Follow(Columns(68, 122, -31, -43, -55, -37, -49), speed: 4f), $"did not cut the wheat: the vehicle is at {driver.Position}");

        Assert.Equal(1, PlayerCollisionControll.Pass);
        AssertCompleted(driver, 6, coins);
    }

    private static void AssertCompleted(Driver driver, int level, int coinsBefore)
    {
        // The condition is polled for up to 20 seconds, as the panel need not show the moment the
        // driving ends. Level and coins are read only after that.
        Assert.True(driver.WaitUntil(() => GameUI.Instance!.CompletePanel!.ActiveSelf, 20f),
            $"level {level} is not complete: the vehicle is at {driver.Position}, the bar at {SliderCompleteValue()}");
        Assert.Equal(level + 1, driver.World.Prefs.GetInt("levels"));
        Assert.Equal(coinsBefore + 500, driver.World.Prefs.GetInt("coins"));
        Assert.Equal(3, TimerTest.Instance!.hitCounter);
    }

    /// <summary>
    /// The failure message is built even when the check passes, so a level without a progress bar
    /// must give a text here and not throw.
    /// </summary>
    private static string SliderCompleteValue()
    {
        var bar = SliderComplete.instance?.sliderr;
        return bar == null ? "(none)" : $"{bar.Value} of {bar.Max}";
    }
}
