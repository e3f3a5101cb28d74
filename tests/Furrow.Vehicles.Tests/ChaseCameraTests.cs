/*
 * Drives a VehicleRig with a ChaseCamera added to its world and checks where the camera ends up.
 * Each test sets distances, keys or targets, steps the world long enough for the camera to settle,
 * then compares positions. Distances are mostly measured along the ground by BackDistance, and key
 * presses go through Tap, which steps the world itself. Tests that rely on the starting view count
 * on a follow distance of 6 and the chase view.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;

namespace Furrow.Vehicles.Tests;

public class ChaseCameraTests
{
    private static (VehicleRig rig, ChaseCamera camera) Setup()
    {
        var rig = new VehicleRig(player: true);
        var camera = rig.World.CreateObject("Camera").AddComponent<ChaseCamera>();
        return (rig, camera);
    }

    /// <summary>
    /// Measures along the ground only: the height difference is zeroed, so a camera 6 m behind and
    /// 3 m up gives 6, not 6.7.
    /// </summary>
    private static float BackDistance(VehicleRig rig, ChaseCamera camera)
    {
        var offset = rig.Vehicle.Position - camera.Object.Position;
        offset.Y = 0f;
        return offset.Length();
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(10f)]
    [InlineData(3f)]
    public void FollowDistance_SetsHowFarBehindTheCameraSettles(float distance)
    {
        var (rig, camera) = Setup();
        camera.FollowDistance = distance;
        // The run at speed and the stop on the handbrake leave the vehicle facing +Z, which is why
        // comparing Z alone can tell behind from ahead below. The last four seconds let the
        // trailing camera catch up.
        rig.Drive(new DriveCommand(1f, 0f, 0f));
        rig.Run(20f); // at top speed the camera trails a little
        rig.Drive(new DriveCommand(0f, 0f, 0f, Handbrake: true));
        rig.Run(4f);

        Assert.Equal(distance, BackDistance(rig, camera), 0.1f);
        Assert.True(camera.Object.Position.Z < rig.Vehicle.Position.Z, "the camera is behind the vehicle");
        Assert.True(camera.Object.Position.Y > rig.Vehicle.Position.Y + 1f, "and above it");
        var look = Vector3.Normalize(rig.Vehicle.Position - camera.Object.Position);
        Assert.True(Vector3.Dot(look, camera.Object.Forward) > 0.95f, "looking at it");
    }

    /// <summary>
    /// Reach multiplies the follow distance: 6 m with 1.8 must settle at 10.8 m, and 10 m with 1.5
    /// at 15 m. The height is noted before ChaseFraming is added, so the rise is measured against
    /// the same vehicle without it.
    /// </summary>
    [Theory]
    [InlineData(6f, 1.8f)]
    [InlineData(10f, 1.5f)]
    public void ChaseFraming_BigVehicleKeepsTheCameraFartherBackAndHigher(float distance, float reach)
    {
        var (rig, camera) = Setup();
        camera.FollowDistance = distance;
        rig.Run(3f);
        var plainHeight = camera.Object.Position.Y;
        rig.Vehicle.AddComponent<ChaseFraming>().Reach = reach;
        rig.Run(4f);

        Assert.Equal(distance * reach, BackDistance(rig, camera), 0.1f);
        Assert.True(camera.Object.Position.Y > plainHeight + 1f, "the camera rises with its distance");
        var look = Vector3.Normalize(rig.Vehicle.Position - camera.Object.Position);
        Assert.True(Vector3.Dot(look, camera.Object.Forward) > 0.95f, "looking at the vehicle");
    }

    [Fact]
    public void FarView_MovesTheCameraBackSmoothly_NotInOneJump()
    {
        var (rig, camera) = Setup();
        rig.Run(1f);
        camera.FollowDistance = 10f;
        rig.World.Step(VehicleRig.Frame);
        var afterOneFrame = BackDistance(rig, camera);
        // The way from 6 m to 10 m is 4 m long. One frame must cover some of it, at least 0.01 m,
        // but at most 1 m; a jump would read 10 at once.
        Assert.InRange(afterOneFrame, 6.01f, 7f);
        rig.Run(3f);
        Assert.Equal(10f, BackDistance(rig, camera), 0.05f);
    }

    /// <summary>
    /// Presses and releases a key with a frame for each state, so the world sees both. Without the
    /// released frame, two taps in a row would look like one long press.
    /// </summary>
    private static void Tap(VehicleRig rig, Key key)
    {
        rig.World.Input.SetKey(key, true);
        rig.World.Step(VehicleRig.Frame);
        rig.World.Input.SetKey(key, false);
        rig.World.Step(VehicleRig.Frame);
    }

    /// <summary>
    /// Starting at 6, the presses of C give the far chase view at 10, then cockpit, then orbit,
    /// then the near chase view at 6 again. The distance stays 10 through cockpit and orbit and
    /// drops back only on the fourth press.
    /// </summary>
    [Theory]
    // distance the level set, presses of C -> the view and follow distance then
    [InlineData(6f, 1, CameraView.Chase, 10f)]
    [InlineData(6f, 2, CameraView.Cockpit, 10f)]
    [InlineData(6f, 3, CameraView.Orbit, 10f)]
    [InlineData(6f, 4, CameraView.Chase, 6f)]
    [InlineData(10f, 1, CameraView.Cockpit, 10f)] // a level that set the far view keeps it: the next view is the seat
    public void CameraKey_StepsNearFarCockpitOrbit(float levelDistance, int presses, CameraView view, float distance)
    {
        var (rig, camera) = Setup();
        camera.FollowDistance = levelDistance;
        rig.Run(0.1f);
        for (var i = 0; i < presses; i++) Tap(rig, Key.C);
        Assert.Equal(view, camera.View);
        Assert.Equal(distance, camera.FollowDistance);
    }

    /// <summary>
    /// With the far distance already set, a single press of C leads to the cockpit. V then has only
    /// the two frames of Tap to bring the camera back to 10 m, so a gradual move like the one in
    /// the far view test would fail here.
    /// </summary>
    [Fact]
    public void Cockpit_SitsInTheVehicleLookingAhead_AndResetPutsTheCameraBehindAtOnce()
    {
        var (rig, camera) = Setup();
        camera.FollowDistance = 10f;
        rig.Run(0.5f);
        Tap(rig, Key.C);
        Assert.Equal(CameraView.Cockpit, camera.View);
        Assert.InRange(BackDistance(rig, camera), 0f, 1f);
        Assert.True(Vector3.Dot(camera.Object.Forward, rig.Vehicle.Forward) > 0.95f, "looking where the vehicle goes");

        Tap(rig, Key.V);
        Assert.Equal(CameraView.Chase, camera.View);
        Assert.Equal(10f, BackDistance(rig, camera), 0.1f);
    }

    /// <summary>
    /// Three presses of C lead from the near view through far and cockpit to orbit. The button goes
    /// down with the pointer at x 600, and the pointer then moves 257 pixels, one a frame; the
    /// expected 90 degrees make that about 0.35 degrees a pixel.
    /// </summary>
    [Fact]
    public void Orbit_TurnsRoundTheVehicleWithAMouseDrag_AtTheFollowDistance()
    {
        var (rig, camera) = Setup();
        rig.Run(0.5f);
        Tap(rig, Key.C);
        Tap(rig, Key.C);
        Tap(rig, Key.C);
        Assert.Equal(CameraView.Orbit, camera.View);
        var input = rig.World.Input;
        input.MousePosition = new Vector2(600, 300);
        input.SetMouseButton(true);
        rig.World.Step(VehicleRig.Frame);
        for (var x = 600; x <= 857; x += 1)
        {
            input.MousePosition = new Vector2(x, 300);
            rig.World.Step(VehicleRig.Frame);
        }
        input.SetMouseButton(false);
        rig.Run(4f);

        Assert.Equal(90f, camera.OrbitYaw, 1f);
        var offset = camera.Object.Position - rig.Vehicle.Position;
        // The dot product of two level unit vectors is the cosine of the angle between them: -1
        // would be right behind, 0 beside. A band of 0.1 allows about 6 degrees either way.
        var side = Vector3.Dot(Vector3.Normalize(offset with { Y = 0 }), rig.Vehicle.Forward);
        Assert.InRange(side, -0.1f, 0.1f); // a quarter turn round: beside the vehicle, not behind it
        // The camera sits on a sphere round the vehicle, so its distance along the ground shrinks
        // with the cosine of the pitch: at 10 m and 20 degrees it is 9.4 m.
        Assert.Equal(camera.FollowDistance * MathF.Cos(camera.OrbitPitch * MathF.PI / 180f), (offset with { Y = 0 }).Length(), 0.2f);
    }

    [Fact]
    public void RebindingTheCameraKey_MovesTheViewToTheNewKey()
    {
        var (rig, camera) = Setup();
        var actions = DrivingActions.Of(rig.World.Bindings);
        // Slot 0 held C, so setting Q there replaces it: C must leave the distance at 6, and Q
        // must move it to FarDistance.
        rig.World.Bindings.SetKey(actions.CameraView, 0, Key.Q);
        rig.Run(0.1f);
        Tap(rig, Key.C);
        Assert.Equal(6f, camera.FollowDistance);
        Tap(rig, Key.Q);
        Assert.Equal(camera.FarDistance, camera.FollowDistance);
    }

    [Fact]
    public void Camera_SwingsRoundBehindATurningVehicle()
    {
        var (rig, camera) = Setup();
        rig.Drive(new DriveCommand(0.5f, 0f, 1f));
        rig.Run(4f);
        rig.Drive(new DriveCommand(0f, 0f, 0f, Handbrake: true));
        rig.Run(5f);
        // The expected place is worked out from the heading the vehicle has after its turn, so a
        // camera that kept its old direction would miss it. Height is left out of the comparison.
        var behind = rig.Vehicle.Position - rig.Vehicle.Forward * camera.FollowDistance;
        Assert.Equal(0f, Vector2.Distance(new Vector2(behind.X, behind.Z), new Vector2(camera.Object.Position.X, camera.Object.Position.Z)), 0.3f);
    }

    [Fact]
    public void Camera_FollowsTheCamTargetChild_AndASetTarget()
    {
        var (rig, camera) = Setup();
        var mark = rig.World.CreateObject(ChaseCamera.CamTargetName, rig.Vehicle);
        mark.LocalPosition = new Vector3(0f, 0f, 5f);
        rig.Run(3f);
        // The vehicle stays at the origin and the mark is 5 m ahead of it, so with a follow
        // distance of 6 the camera settles at z -1, not -6.
        Assert.Equal(5f - camera.FollowDistance, camera.Object.Position.Z, 0.05f);

        var post = rig.World.CreateObject("Post");
        post.Position = new Vector3(30f, 0f, 0f);
        // A target set by hand wins over the child found by name: the camera leaves the vehicle
        // and lines up with the post at x 30.
        camera.Target = post;
        rig.Run(5f);
        Assert.Equal(30f, camera.Object.Position.X, 0.1f);
    }
}
