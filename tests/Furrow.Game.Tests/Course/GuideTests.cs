/*
 * Checks the guide that leads the player through a level: the route that picks the current target,
 * and the display that points at it with an arrow over the vehicle and a marker on the screen.
 * Tests of the route build a Course, finish some of its steps by changing the scene, and then read
 * CurrentTarget. Tests of the whole display do the same but step the world first, since the
 * pointer and marker follow the route frame by frame. The placing and distance text are also
 * tested without a world, by direct calls with worked positions.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;
using Furrow.Engine.Scenes.Files;
using Furrow.Engine.UI;
using Furrow.Game.App;
using Furrow.Game.Course;
using Furrow.Game.Level;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Vehicles;
using Furrow.Game.State;

namespace Furrow.Game.Tests.Course;

public sealed class GuideTests
{
    private const float Frame = 1f / 60f;
    private static readonly SceneFileLoader Loader = new(ContentFolder.Locate(), GameBoot.ComponentAssemblies);
    private static readonly UiBox Canvas = new(0, 0, 1280, 720);
    /// <summary>
    /// The marker's limits: x from 70 to 70 + 1140 = 1210 and y from 130 to 130 + 420 = 550. The
    /// off-screen cases below expect just these edges.
    /// </summary>
    private static readonly UiBox Inset = new(70, 130, 1140, 420);

    /// <summary>A level's route (pick-up, trailer, field, finish) beside the heads-up guide from its prefab.</summary>
    private sealed class Course
    {
        public World World { get; }
        public SceneObject Pickup { get; }
        public Hitch Trailer { get; }
        public SceneObject Field { get; }
        public BoxCollider Finish { get; }
        public SceneObject Vehicle { get; }
        public SceneObject Eye { get; }
        public GuideRoute Route { get; }
        /// <summary>
        /// Looked up by path on each read. The lookup must find inactive objects too, because tests
        /// read ActiveSelf after the display has hidden them.
        /// </summary>
        public SceneObject Pointer => World.Find("GuideHud/Pointer")!;
        public SceneObject Marker => World.Find("GuideHud/Marker")!;

        public Course()
        {
            // A play scene of an earlier test may have left its controller, with the driving controls hidden.
            SharedState.Reset();
            World = new World { RethrowErrors = true };
            World.Scenes.PrepareInline = true;
            World.Scenes.Preparer = Loader.CreatePreparer();
            // The prefab is loaded as a scene of its own, through a build list with it as the only
            // entry. The step after Load brings its objects into the world before the route is
            // built beside them.
            var hud = new SceneInfo("Guide", 0, "prefabs/guide-hud.prefab.json", []);
            World.Scenes.SetBuildList([hud]);
            World.Scenes.Load(hud.Name);
            World.Step(Frame);

            // The distances matter to the display test: with the vehicle at the origin, the
            // pick-up is 30 ahead along +Z and the finish 50 behind.
            Pickup = Place("Pickup", new Vector3(0, 0, 30));
            Pickup.AddComponent<BoxCollider>().IsTrigger = true;
            var trailer = Place("Trailer", new Vector3(10, 0, 40));
            Trailer = trailer.AddComponent<Hitch>();
            // The field gets neither a collider nor a hitch, so it stands for a plain waypoint: it
            // is done when switched off or when the vehicle has come near.
            Field = Place("Field", new Vector3(-20, 0, 60));
            var finish = Place("Finish", new Vector3(0, 0, -50));
            finish.AddComponent<Finish>();
            Finish = finish.AddComponent<BoxCollider>();
            Finish.IsTrigger = true;
            Vehicle = Place("Tractor", Vector3.Zero);
            Vehicle.Tag = "Player";
            Eye = Place("Eye", new Vector3(0, 3, -6));
            Eye.AddComponent<Camera>();
            var level = Place("Level", Vector3.Zero);
            Route = level.AddComponent<GuideRoute>();
            // The order of this list is the order of the route. The step after it lets the new
            // components start before a test changes anything.
            Route.Targets.AddRange([Pickup, trailer, Field, finish]);
            World.Step(Frame);
        }

        private SceneObject Place(string name, Vector3 position)
        {
            var obj = World.CreateObject(name);
            obj.Position = position;
            return obj;
        }
    }

    [Theory]
    [InlineData("", "Pickup")]
    [InlineData("pickup", "Trailer")]
    [InlineData("pickup trailer", "Field")]
    [InlineData("pickup trailer field", "Finish")]
    [InlineData("trailer field", "Pickup")]
    [InlineData("pickup trailer field finish", null)]
    public void GuideRoute_CurrentTargetIsTheFirstNotDone(string done, string? expected)
    {
        // Each kind of target is finished in its own way. No step runs before the read, so
        // CurrentTarget must reflect the changes at once. In the case "trailer field" the later
        // steps are done first, and the route still asks for the pick-up.
        var course = new Course();
        foreach (var step in done.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "pickup": course.Pickup.SetActive(false); break;
                case "trailer": course.Trailer.HitchTo(course.Vehicle); break;
                case "field": course.Field.SetActive(false); break;
                // A finish counts as reached when its trigger box is off, which is how the finish
                // zone leaves it on arrival.
                case "finish": course.Finish.Enabled = false; break;
            }
        }

        Assert.Equal(expected, course.Route.CurrentTarget?.Name);
    }

    [Fact]
    public void GuideRoute_WaypointIsPassedOnceTheVehicleComesNear()
    {
        var course = new Course();
        course.Pickup.SetActive(false);
        course.Trailer.HitchTo(course.Vehicle);
        Assert.Same(course.Field, course.Route.CurrentTarget);

        // Twelve units away is not near enough. The next position is √(6² + 5²) ≈ 7.8 away and
        // does pass, so the limit lies between the two.
        course.Vehicle.Position = course.Field.Position + new Vector3(12, 0, 0);
        course.World.Step(Frame);
        Assert.Same(course.Field, course.Route.CurrentTarget);

        course.Vehicle.Position = course.Field.Position + new Vector3(6, 0, 5);
        course.World.Step(Frame);
        // Driving off again must not bring the waypoint back: once passed, it stays passed.
        course.Vehicle.Position = Vector3.Zero;
        course.World.Step(Frame);
        Assert.Same(course.Finish.Object, course.Route.CurrentTarget);
    }

    [Fact]
    public void GuideRoute_TargetInsideAnInactiveParentIsSkipped()
    {
        var course = new Course();
        var group = course.World.CreateObject("Group");
        // The pick-up itself stays active and only its parent is switched off, so a check of its
        // own flag alone would still choose it.
        course.Pickup.SetParent(group);
        group.SetActive(false);

        Assert.Same(course.Trailer.Object, course.Route.CurrentTarget);
    }

    // A camera at the origin looking along +Z, upright, 60 degrees high, on a 16:9 canvas.
    [Theory]
    [InlineData(0, 0, 10, true, 640, 360, 90)]
    [InlineData(0, -2, 10, true, 640, 484.7f, 90)]
    [InlineData(20, 0, 10, false, 1210, 360, 0)]
    [InlineData(-20, 0, 10, false, 70, 360, 180)]
    [InlineData(0, 0, -10, false, 640, 550, 90)]
    [InlineData(0, 30, 10, false, 640, 130, -90)]
    public void GuideDisplay_PlacesTheMarkerOverTheTargetOrAtTheEdgeTowardIt(float x, float y, float z, bool onScreen, float px, float py, float arrow)
    {
        // Half the canvas height is 360 and tan 30° ≈ 0.577, so a target 2 below and 10 ahead
        // lands 2 / 10 / 0.577 × 360 ≈ 124.7 under the centre, at y 484.7. One 20 to the right
        // would land about 1247 from the centre, beyond the half width of 640, and is held at x
        // 1210. Arrow angles run clockwise from right: 90 is down and -90 is up.
        var place = GuideDisplay.Locate(Vector3.Zero, Quaternion.Identity, 60f, Canvas, Inset, new Vector3(x, y, z));

        Assert.Equal(onScreen, place.OnScreen);
        Assert.Equal(px, place.Point.X, 0.5f);
        Assert.Equal(py, place.Point.Y, 0.5f);
        // Sine and cosine are compared instead of degrees, so that 180 and -180 count as the same
        // direction.
        var (sin, cos) = MathF.SinCos(place.ArrowDegrees * MathF.PI / 180f);
        var (wantSin, wantCos) = MathF.SinCos(arrow * MathF.PI / 180f);
        Assert.Equal(wantSin, sin, 0.01f);
        Assert.Equal(wantCos, cos, 0.01f);
    }

    [Theory]
    [InlineData(0f, true, "")]
    [InlineData(30f, true, "")]
    [InlineData(-30f, false, "right")]
    [InlineData(120f, false, "left")]
    [InlineData(200f, false, "left")]
    public void GuideDisplay_OnScreenFollowsTheCamerasTurn(float yaw, bool onScreen, string side)
    {
        // The target lies 45 degrees to the right; a 16:9 view at 60 degrees high sees about 58 degrees either way.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);

        // Positive yaw turns the camera right. At yaw 0 the target is just in view, at 1 / (0.577
        // × 16 / 9) ≈ 0.975 of the half width. At yaw 200 it lies 155 degrees to the left, behind
        // the camera, where a bare perspective division would mirror it to the right; the marker
        // must still go left.
        var place = GuideDisplay.Locate(Vector3.Zero, turn, 60f, Canvas, Inset, new Vector3(10, 0, 10));

        Assert.Equal(onScreen, place.OnScreen);
        if (side != "") Assert.Equal(side, place.Point.X < 640 ? "left" : "right");
    }

    /// <summary>
    /// The distance is rounded to the nearest metre, not cut: 84.6 gives 85.
    /// </summary>
    [Theory]
    [InlineData(0.2f, "0 m")]
    [InlineData(84.6f, "85 m")]
    [InlineData(312f, "312 m")]
    public void GuideDisplay_DistanceInWholeMetres(float metres, string text) => Assert.Equal(text, GuideDisplay.DistanceText(metres));

    [Fact]
    public void GuideDisplay_PointsAtTheCurrentTargetAndHidesWhenTheRouteIsRun()
    {
        var course = new Course();

        course.World.Step(Frame);
        Assert.True(course.Pointer.ActiveSelf);
        Assert.True(course.Marker.ActiveSelf);
        Assert.Equal(0f, Yaw(course.Pointer), 1f);
        Assert.True(course.Pointer.Position.Y > 2f, "the arrow hovers over the vehicle");
        // The distance is measured from the vehicle. From the camera, 6 behind and 3 up, it would
        // read 36 m.
        Assert.Equal("30 m", course.World.Find("GuideHud/Marker/Pill/Distance")!.GetComponent<UiText>()!.Text);
        Assert.Equal(90f, course.World.Find("GuideHud/Marker/Arrow")!.GetComponent<UiImage>()!.Rotation);

        // The finish lies behind the camera: the marker goes to the lower edge, pointing down.
        course.Pickup.SetActive(false);
        course.Trailer.HitchTo(course.Vehicle);
        course.Field.SetActive(false);
        course.World.Step(Frame);
        // Straight behind can come out as 180 or -180, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(Yaw(course.Pointer)), 1f);
        var marker = course.Marker.GetComponent<UiRect>()!;
        Assert.True(marker.Offset.Y > 500f, $"marker at {marker.Offset}");
        Assert.Equal("50 m", course.World.Find("GuideHud/Marker/Pill/Distance")!.GetComponent<UiText>()!.Text);

        // With the last target done the route has no current target, and both parts of the display
        // go.
        course.Finish.Enabled = false;
        course.World.Step(Frame);
        Assert.False(course.Pointer.ActiveSelf);
        Assert.False(course.Marker.ActiveSelf);
    }

    [Theory]
    // where the camera is -> whether the arrow over the vehicle is drawn
    [InlineData(0f, 3.7f, -6f, true)]    // the chase view, behind and above: the arrow shows over the vehicle
    [InlineData(0f, 3.2f, 0.1f, false)]  // inside it
    [InlineData(0.9f, 3.6f, -1.2f, false)] // just beside it
    [InlineData(0f, 11f, -2.5f, false)]  // high above, looking down past it onto the vehicle
    [InlineData(0f, 2.4f, 0.1f, false)]  // the driver's seat, right under it
    public void GuideDisplay_HidesTheArrowWhenTheCameraIsInItOrItCoversTheVehicle(float x, float y, float z, bool drawn)
    {
        var course = new Course();
        course.Eye.Position = new Vector3(x, y, z);
        // The camera is aimed one unit above the vehicle's origin. Positive pitch looks down,
        // hence the minus sign on Y.
        var toVehicle = course.Vehicle.Position + Vector3.UnitY - course.Eye.Position;
        course.Eye.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(toVehicle.X, toVehicle.Z), MathF.Asin(-toVehicle.Y / toVehicle.Length()), 0f);
        course.World.Step(Frame);
        course.World.Step(Frame);

        // The pointer object stays active here and only its renderers are switched. Hiding at the
        // end of the route switches the object itself.
        Assert.True(course.Pointer.ActiveInHierarchy);
        var parts = new List<MeshRenderer>();
        course.Pointer.GetComponentsInChildren(parts);
        Assert.All(parts, p => Assert.Equal(drawn, p.IsActiveAndEnabled));

        // Back in the chase view it shows again.
        course.Eye.Position = new Vector3(0f, 3.7f, -6f);
        course.World.Step(Frame);
        Assert.All(parts, p => Assert.True(p.IsActiveAndEnabled));
    }

    /// <summary>
    /// Heading in degrees from -180 to 180: 0 along +Z, 90 along +X.
    /// </summary>
    private static float Yaw(SceneObject obj)
    {
        var f = obj.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
