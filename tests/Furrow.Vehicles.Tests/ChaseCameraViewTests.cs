/*
 * Places plain shapes around a player's vehicle, steps the world and checks where the chase camera
 * ends up. Setup gives each test its own vehicle and camera, Block adds a shape, and Hides and Arm
 * measure the result independently of the camera's own search. The first half covers shapes in the
 * line of sight, including ones that appear late and ones that must be ignored. The second half
 * covers the switch of views and the swing to look back in reverse, which depends on speed and on
 * the player not having chosen a view.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Rendering;

namespace Furrow.Vehicles.Tests;

/// <summary>The chase camera keeps the vehicle in view: round the shapes of the world, and looking back when reversing.</summary>
public class ChaseCameraViewTests
{
    private static (VehicleRig Rig, ChaseCamera Camera) Setup(float followDistance = 6f)
    {
        var rig = new VehicleRig(player: true);
        var camera = rig.World.CreateObject("Camera").AddComponent<ChaseCamera>();
        camera.FollowDistance = followDistance;
        return (rig, camera);
    }

    /// <summary>
    /// The shape gets a renderer and no body or collider, so the camera has to find it by what is
    /// drawn, and the vehicle can drive straight through it.
    /// </summary>
    private static SceneObject Block(World world, string name, Vector3 centre, Vector3 size, Shape shape = Shape.Box)
    {
        var o = world.CreateObject(name);
        o.Position = centre;
        var mesh = o.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Size = size;
        return o;
    }

    /// <summary>Whether a shape's box, grown by <paramref name="margin"/>, holds the point or crosses the line to the vehicle's look point.</summary>
    private static bool Hides(SceneObject block, ChaseCamera camera, float margin)
    {
        // Half the size on each axis plus the margin. The test uses world axes, so it suits blocks
        // that are neither turned nor scaled, and it treats a cylinder as its surrounding box.
        var size = block.GetComponent<MeshRenderer>()!.Size / 2f + new Vector3(margin);
        var from = camera.Object.Position;
        var to = camera.LookPoint;
        for (var i = 0; i <= 100; i++)
        {
            // Step 0 is the camera itself, so sitting inside the shape counts as hidden. Over an
            // arm of 7 m the samples lie 7 cm apart, close enough not to jump over the 0.16 m
            // mast.
            var p = Vector3.Lerp(from, to, i / 100f) - block.Position;
            if (MathF.Abs(p.X) <= size.X && MathF.Abs(p.Y) <= size.Y && MathF.Abs(p.Z) <= size.Z) return true;
        }
        return false;
    }

    /// <summary>
    /// Measured to the look point, the spot the camera aims at, and not to the vehicle's origin.
    /// </summary>
    private static float Arm(ChaseCamera camera) => Vector3.Distance(camera.Object.Position, camera.LookPoint);

    public static TheoryData<string, Vector3, Vector3, Shape> InTheWay() => new()
    {
        // what, centre, size: behind a vehicle facing +z whose near camera rests about 6 m back and 3.7 m up
        { "a tall shed wall close behind", new Vector3(0f, 4f, -4f), new Vector3(30f, 8f, 1f), Shape.Box },
        { "a lorry behind", new Vector3(0f, 1.5f, -6.5f), new Vector3(2.6f, 3f, 8f), Shape.Box },
        { "a lorry against the tail", new Vector3(0f, 1.5f, -5.5f), new Vector3(2.6f, 3.4f, 8f), Shape.Box },
        { "a lamp mast where the camera rests", new Vector3(0f, 3.2f, -6f), new Vector3(0.16f, 6.4f, 0.16f), Shape.Cylinder },
        { "a roof over the camera", new Vector3(0f, 4.2f, -6f), new Vector3(6f, 0.3f, 6f), Shape.Box },
    };

    /// <summary>
    /// Checks every frame, not just the settled view, so a camera that passes through the shape on
    /// its way to a clear place fails too.
    /// </summary>
    [Theory]
    [MemberData(nameof(InTheWay))]
    public void ShapeBetweenTheCameraAndTheVehicle_TheCameraRisesOrPullsIn_AndNeverSitsInIt(string what, Vector3 centre, Vector3 size, Shape shape)
    {
        var (rig, camera) = Setup();
        var block = Block(rig.World, "Block", centre, size, shape);
        // Watch every frame of settling, and of the vehicle driving away and back past it.
        for (var i = 0; i < 240; i++)
        {
            rig.World.Step(VehicleRig.Frame);
            Assert.False(Hides(block, camera, 0.1f), $"{what}: frame {i}, the camera at {camera.Object.Position} is in or behind it");
        }
        // A camera pulled right onto the look point would hide nothing, so it must also keep more
        // than a metre away.
        Assert.True(Arm(camera) > 1f, $"{what}: the camera came {Arm(camera)} m from the vehicle");
        // Half steering while driving forward turns the line of sight across the shape, which
        // brings its edges and corners into play.
        rig.Drive(new DriveCommand(0.6f, 0f, 0.5f));
        for (var i = 0; i < 300; i++)
        {
            rig.World.Step(VehicleRig.Frame);
            Assert.False(Hides(block, camera, 0.1f), $"{what}: turning away, frame {i}, the camera at {camera.Object.Position} is in or behind it");
        }
    }

    /// <summary>
    /// Ways a shape comes into the way after the camera has settled with a clear view, the shape hanging right under
    /// its holder or three deep in a branch of the scene where nothing else moves.
    /// </summary>
    public static TheoryData<string, int> ComesIntoTheWay() => new()
    {
        { "moved there", 1 }, { "its parent moved", 1 }, { "switched on", 1 }, { "grown", 1 },
        { "moved there", 3 }, { "its parent moved", 3 }, { "its root moved", 3 }, { "switched on", 3 }, { "grown", 3 },
    };

    [Theory]
    [MemberData(nameof(ComesIntoTheWay))]
    public void ShapeThatComesIntoTheWayLater_IsSeenAtOnce(string how, int depth)
    {
        var (rig, camera) = Setup();
        var wall = new Vector3(0f, 4f, -4f);
        var size = new Vector3(30f, 8f, 1f);
        var holder = rig.World.CreateObject("Holder");
        var parent = holder;
        // Depth 1 adds nothing and the wall hangs under Holder; depth 3 builds Holder, Holder 1,
        // Holder 2 and then the wall.
        for (var level = 1; level < depth; level++)
        {
            var below = rig.World.CreateObject($"Holder {level}");
            below.SetParent(parent);
            parent = below;
        }
        // Starts out of the way in the two cases about the wall itself: 60 m further along z, or
        // only 0.1 m in size. In the others it already has its final place and size.
        var block = Block(rig.World, "Shed wall", how == "moved there" ? wall + new Vector3(0f, 0f, 60f) : wall, how == "grown" ? new Vector3(0.1f) : size);
        block.SetParent(parent);
        var mover = how == "its root moved" ? holder : parent;
        // Moved after the wall was attached, so the wall is carried along from z = -4 to z = 56,
        // in front of the vehicle.
        if (how is "its parent moved" or "its root moved") mover.Position = new Vector3(0f, 0f, 60f);
        if (how == "switched on") block.SetActive(false);
        // Two seconds with a clear view let the camera settle, so a camera that went on using an
        // earlier search of the scene would miss the change.
        rig.Run(2f);

        switch (how)
        {
            case "moved there": block.Position = wall; break;
            case "its parent moved" or "its root moved": mover.Position = Vector3.Zero; break;
            case "switched on": block.SetActive(true); break;
            case "grown": block.GetComponent<MeshRenderer>()!.Size = size; break;
        }
        // Two frames are allowed, one for the change to be taken up and one for the camera to
        // answer; there is no time for a slow correction.
        rig.World.Step(VehicleRig.Frame);
        rig.World.Step(VehicleRig.Frame);
        Assert.False(Hides(block, camera, 0.1f), $"{how}: the camera at {camera.Object.Position} is in or behind the wall");
    }

    [Fact]
    public void LowShapeBehind_TheCameraRisesOverIt_RatherThanCloseIn()
    {
        var (rig, camera) = Setup();
        rig.Run(2f);
        // The resting place with nothing behind, taken before the lorry exists, is the measure for
        // both checks.
        var open = camera.Object.Position;
        Block(rig.World, "Lorry", new Vector3(0f, 1.5f, -6.5f), new Vector3(2.6f, 3f, 8f));
        rig.Run(2f);
        // The lorry's top is at 3 m, below the camera's usual height, so a modest rise is enough
        // to see over it.
        Assert.True(camera.Object.Position.Y > open.Y + 0.5f, $"the camera stood at {open}, now {camera.Object.Position}");
        // Keeping over 80% of the open distance rules out a camera that clears the lorry mainly by
        // moving closer.
        Assert.True(Arm(camera) > Vector3.Distance(open, camera.LookPoint) * 0.8f, $"it closed in to {Arm(camera)} m");
    }

    [Fact]
    public void TheVehiclesOwnShapes_WhatItTows_AndSeeThroughMarkers_LeaveTheCameraWhereItWas()
    {
        var (rig, camera) = Setup();
        rig.Run(2f);
        var open = camera.Object.Position;

        var body = Block(rig.World, "Cab", Vector3.Zero, new Vector3(2f, 3f, 3f));
        body.SetParent(rig.Vehicle);
        // Set after the parent, so the cab sits 1.5 m above the vehicle's origin and travels with
        // it.
        body.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var trailer = Block(rig.World, "Trailer", new Vector3(0f, 1.5f, -4f), new Vector3(2.4f, 3f, 4f));
        // The trailer is not a child of the vehicle; the hitch to its tow point is what ties the
        // two together.
        trailer.AddComponent<Hitch>().TowedBy = rig.Vehicle.Find(VehicleController.TowPointName);
        // Centred exactly on the camera, so it would certainly push the camera away if the
        // SeeThrough list were ignored.
        var marker = Block(rig.World, "Marker", open, new Vector3(1f, 1f, 1f));
        camera.SeeThrough.Add(marker);
        var glass = Block(rig.World, "Glass", new Vector3(0f, 2f, -5f), new Vector3(6f, 4f, 0.1f));
        // An alpha of 0.4 makes the pane see-through, although it stands across the whole line of
        // sight.
        glass.GetComponent<MeshRenderer>()!.Material = new Material("glass", new Color(0.6f, 0.8f, 0.9f, 0.4f));
        rig.Run(1f);

        Assert.True(Vector3.Distance(open, camera.Object.Position) < 0.01f, $"moved from {open} to {camera.Object.Position}");
    }

    [Fact]
    public void FarView_IsPlainlyFartherThanTheNearOne()
    {
        var (rig, camera) = Setup(followDistance: 6f);
        rig.Run(2f);
        var near = Arm(camera);
        camera.NextView();
        // One NextView from the near view gives the far one, which takes over FollowDistance.
        Assert.Equal(camera.FarDistance, camera.FollowDistance);
        rig.Run(3f);
        var far = Arm(camera);
        Assert.True(far > 1.5f * near, $"near {near:F1} m, far {far:F1} m");
    }

    /// <summary>
    /// Degrees about the vertical axis, with 0 along +z and 90 along +x.
    /// </summary>
    private static float HeadingOf(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    [Fact]
    public void ReversingFasterThanAWalk_SwingsTheChaseViewRoundToLookBack_AndForwardSwingsItBehind()
    {
        var (rig, camera) = Setup();
        rig.Run(1f);

        // At a walk the view stays behind.
        rig.Drive(new DriveCommand(0f, 0.1f, 0f));
        rig.Run(3f);
        // Speed is negative in reverse, hence the minus sign. The range shows that the vehicle
        // really backs, yet stays below the speed at which the view swings round.
        Assert.InRange(-rig.Controller.Speed, 0.2f, camera.LookBackSpeed - 0.1f);
        Assert.False(camera.LookingBack);
        Assert.True(camera.Object.Position.Z < rig.Vehicle.Position.Z);

        // Full reverse takes the speed past LookBackSpeed, and three seconds also leave time for
        // the swing to finish.
        rig.Drive(new DriveCommand(0f, 1f, 0f));
        rig.Run(3f);
        Assert.True(camera.LookingBack);
        // Ahead of the nose, looking the way the vehicle backs (-z), over it.
        Assert.True(camera.Object.Position.Z > rig.Vehicle.Position.Z + 4f, $"camera at {camera.Object.Position}, vehicle at {rig.Vehicle.Position}");
        // Less than -0.8 means looking within about 37 degrees of straight back.
        Assert.True(camera.Object.Forward.Z < -0.8f);

        // It eases round: half a second after the swing starts it is on its way, not there.
        rig.Drive(new DriveCommand(1f, 0f, 0f));
        rig.Run(1.2f);
        // The flag drops as soon as the vehicle is no longer backing fast, while the camera itself
        // needs the longer run below to get behind again.
        Assert.False(camera.LookingBack);
        rig.Run(3f);
        Assert.True(camera.Object.Position.Z < rig.Vehicle.Position.Z - 4f);
    }

    [Fact]
    public void LookBack_EasesRound_RatherThanJumping()
    {
        var (rig, camera) = Setup();
        rig.Run(1f);
        rig.Drive(new DriveCommand(0f, 1f, 0f));
        var headings = new List<float>();
        for (var i = 0; i < 240; i++)
        {
            rig.World.Step(VehicleRig.Frame);
            var toVehicle = rig.Vehicle.Position - camera.Object.Position;
            headings.Add(HeadingOf(toVehicle));
        }
        // Wraps each difference into -180 to 180 before taking its size: from 179 to -179 the raw
        // difference is -358, then -358 + 540 = 182, and 182 - 180 = 2 degrees.
        var steps = headings.Zip(headings.Skip(1), (a, b) => MathF.Abs(((b - a) % 360f + 540f) % 360f - 180f)).ToList();
        // At under 12 degrees a frame, a half turn has to be spread over more than 15 frames.
        Assert.True(steps.Max() < 12f, $"the view turned {steps.Max():F1} degrees in one frame");
        // Without this, a camera that never swung round would pass the check above.
        Assert.True(camera.LookingBack);
    }

    /// <summary>
    /// The player chooses either by switching to orbit before the vehicle gathers speed, or by
    /// pressing the reset key while it is already backing fast.
    /// </summary>
    [Theory]
    [InlineData("orbit")]
    [InlineData("reset")]
    public void ReversingInAViewThePlayerChose_KeepsIt(string chosen)
    {
        var (rig, camera) = Setup();
        rig.Run(1f);
        rig.Drive(new DriveCommand(0f, 1f, 0f));
        if (chosen == "orbit")
        {
            camera.NextView(); // far
            camera.NextView(); // cockpit
            camera.NextView(); // orbit, from behind
            Assert.Equal(CameraView.Orbit, camera.View);
        }
        rig.Run(1.6f);
        if (chosen == "reset")
        {
            // Makes sure the key is pressed at a speed where the view would otherwise look back;
            // below it the test would prove nothing.
            Assert.True(-rig.Controller.Speed > camera.LookBackSpeed);
            rig.World.Input.SetKey(Key.V, true);
            rig.Run(0.1f);
            // Released again, so the three seconds that follow show the choice lasting after the
            // key is up.
            rig.World.Input.SetKey(Key.V, false);
        }
        rig.Run(3f);
        Assert.False(camera.LookingBack);
        Assert.True(camera.Object.Position.Z < rig.Vehicle.Position.Z, $"camera at {camera.Object.Position}, vehicle at {rig.Vehicle.Position}");
    }
}
