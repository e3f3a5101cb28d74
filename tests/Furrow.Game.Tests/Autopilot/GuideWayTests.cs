using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Game.Course;
using Furrow.Game.Level;

namespace Furrow.Game.Tests.Autopilot;

/// <summary>
/// The guide of every story level shows the way a player drives: the straight line from the start to its first
/// place, and from each place to the next, keeps clear of every fence, building, tree and water edge, so a
/// player who steers where the arrow points never drives into one.
/// </summary>
public sealed class GuideWayTests : IDisposable
{
    /// <summary>Half the smallest truck's width: the line is looked at this far either side too.</summary>
    private const float HalfWidth = 1f;
    private const float SampleEvery = 0.5f;

    public void Dispose() => LevelStart.Reset();

    public static TheoryData<int> StoryLevels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 };

    private static bool Within(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == root) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void EveryLegOfTheGuide_KeepsClearOfFencesBuildingsTreesAndWater(int level)
    {
        var driver = LevelStart.Story(level, 1);
        driver.Wait(0.2f);
        var world = driver.World;
        var guide = GuideRoute.instance!;
        var vehicle = PlayerSpawn.instance!.Car!;
        // The vehicle, and what the guide sends it to (a trailer, the tubewell), are meant to be reached.
        var reached = new List<SceneObject> { vehicle, world.Find("Vehicles")! };
        reached.AddRange(guide.Targets);
        var colliders = new List<BoxCollider>();
        world.FindComponents(colliders);
        var solids = colliders.Where(c => !c.IsTrigger && c.Enabled && c.Object.ActiveInHierarchy && !reached.Any(r => Within(c.Object, r))).ToList();

        var from = Driver.Flat(vehicle.Position);
        var fromName = "the start";
        foreach (var target in guide.Targets)
        {
            var to = Driver.Flat(target.Position);
            var leg = to - from;
            var length = leg.Length();
            if (length > 0.01f)
            {
                var along = leg / length;
                var across = new Vector2(-along.Y, along.X) * HalfWidth;
                for (var s = 0f; s <= length; s += SampleEvery)
                {
                    var at = from + along * s;
                    foreach (var side in new[] { -1f, 0f, 1f })
                    {
                        var p = at + across * side;
                        var point = new Vector3(p.X, 0.6f, p.Y);
                        var hit = solids.FirstOrDefault(c => c.ContainsPoint(point));
                        Assert.True(hit == null, $"level {level}: the way from {fromName} to '{target.Name}' runs into '{hit?.Object.Name}' (under '{hit?.Object.Parent?.Name}') at {p}");
                    }
                }
            }
            from = to;
            fromName = $"'{target.Name}'";
        }
    }

    [Fact]
    public void AGuideThatPointsThroughTheYardFence_LeavesTheTractorStuckAgainstIt()
    {
        var driver = LevelStart.Story(1, 1);
        driver.Wait(0.5f);
        driver.Click("Levels/Level1/Cutscene/Letterbox/Skip");
        var guide = GuideRoute.instance!;
        guide.Targets.Remove(driver.World.Find("Levels/Level1/Way/Gate")!);

        Assert.False(driver.FollowGuide(5f, limit: 60f), "the tractor got through the yard fence");
        Assert.True(driver.Position.X < -6f, $"the tractor is out of the yard at {driver.Position}");
    }
}
