using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Course;

namespace Furrow.Game.Tests.Course;

public class MovePathScriptTests
{
    private static (World world, MovePathScript walker) Path(float speed, int startAt, params Vector3[] points)
    {
        var world = new World { RethrowErrors = true };
        var path = world.CreateObject("Path");
        foreach (var p in points) world.CreateObject("W", path).Position = p;
        var editorPath = path.AddComponent<EditorPath>();
        var walker = world.CreateObject("Farmer").AddComponent<MovePathScript>();
        walker.PathFollow = editorPath;
        walker.speed = speed;
        walker.currentWayPointID = startAt;
        return (world, walker);
    }

    [Theory]
    // speed, waypoint to start at, seconds -> waypoint ahead
    [InlineData(4f, 0, 1f, 1)]   // reached the first within a unit: heads for the second without stopping
    [InlineData(4f, 0, 5f, 0)]   // past the last: back to the first
    [InlineData(4f, 7, 0.1f, 0)] // an index past the end is wrapped before it is read
    public void Walker_GoesFromWaypointToWaypoint_AndStartsOver(float speed, int startAt, float seconds, int ahead)
    {
        var (world, walker) = Path(speed, startAt, new(0, 0, 4), new(4, 0, 4), new(4, 0, 0));
        world.Run(seconds);
        Assert.Equal(ahead, walker.currentWayPointID);
    }

    [Fact]
    public void Walker_WithoutSpeed_OnlyTurnsTowardTheFirstWaypoint()
    {
        var (world, walker) = Path(0f, 0, new Vector3(5, 0, 0));
        world.Run(3f);
        Assert.Equal(Vector3.Zero, walker.Object.Position);
        Assert.True(Vector3.Distance(Vector3.UnitX, walker.Object.Forward) < 1e-3f);
    }

    [Fact]
    public void Walker_OnItsOnlyWaypoint_StaysThere_FacingTheWayItCame()
    {
        var (world, walker) = Path(4f, 0, new Vector3(2, 0, 0));
        world.Run(3f);
        Assert.Equal(new Vector3(2, 0, 0), walker.Object.Position);
        var forward = walker.Object.Forward;
        Assert.False(float.IsNaN(forward.X));
        Assert.True(forward.X > 0.9f);
    }
}
