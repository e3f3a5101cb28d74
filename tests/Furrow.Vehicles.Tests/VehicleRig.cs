/*
 * Builds the world and vehicle that the driving tests share, and offers short ways to command,
 * step and observe them. The constructor makes one vehicle through MakeVehicle and keeps its
 * controller, body and engine sound; tests may add more vehicles or the driving buttons to the
 * same world. Drive and PressOn only set input, so nothing happens until Run, RunUntil or a direct
 * World.Step moves time on.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Audio;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;

namespace Furrow.Vehicles.Tests;

/// <summary>A flat world with one tractor-like vehicle, stepped at 60 frames a second.</summary>
internal sealed class VehicleRig
{
    public const float Frame = 1f / 60f;

    public VehicleRig(bool player = false, float topSpeed = 25f, float acceleration = 2.5f)
    {
        // The scheme is static and would otherwise carry over from a test that chose the steering
        // wheel.
        VehicleControls.Scheme = ControlScheme.TouchScreen;
        World = new World { RethrowErrors = true };
        World.Display.Width = 1280;
        World.Display.Height = 720;
        Vehicle = MakeVehicle("Tractor", Vector3.Zero, player, topSpeed, acceleration);
        Controller = Vehicle.GetComponent<VehicleController>()!;
        Body = Vehicle.GetComponent<Rigidbody>()!;
        Engine = Vehicle.GetComponentInChildren<AudioSource>()!;
    }

    public World World { get; }
    public SceneObject Vehicle { get; }
    public VehicleController Controller { get; }
    public Rigidbody Body { get; }
    public AudioSource Engine { get; }

    /// <summary>
    /// The box stands on the ground, from 0 to 2 m high, and reaches 1.8 m ahead of and behind the
    /// vehicle's origin. The tow point is 2 m back, 0.2 m clear of the rear face. Wall and hitch
    /// tests count on these sizes.
    /// </summary>
    public SceneObject MakeVehicle(string name, Vector3 position, bool player, float topSpeed = 25f, float acceleration = 2.5f)
    {
        var v = World.CreateObject(name);
        v.Position = position;
        var body = v.AddComponent<Rigidbody>();
        body.Mass = 3000f;
        var box = v.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1f, 0f);
        box.Size = new Vector3(2f, 2f, 3.6f);
        var tow = World.CreateObject(VehicleController.TowPointName, v);
        tow.LocalPosition = new Vector3(0f, 0.5f, -2f);
        var sound = World.CreateObject("Engine", v).AddComponent<AudioSource>();
        sound.Clip = VehicleController.EngineClip;
        sound.Loop = true;
        var controller = v.AddComponent<VehicleController>();
        controller.IsPlayer = player;
        controller.TopSpeed = topSpeed;
        controller.Acceleration = acceleration;
        return v;
    }

    public DrivingButtons AddDrivingButtons()
    {
        var canvas = World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var hud = World.CreateObject("Hud", canvas);
        return hud.AddComponent<DrivingButtons>();
    }

    /// <summary>
    /// The command stays in force until the next call, so one Drive covers a run of any length.
    /// </summary>
    public void Drive(DriveCommand command) => Controller.SetCommand(command);

    public void Run(float seconds) => World.Run(seconds, Frame);

    /// <summary>Runs until the condition holds, up to a limit; returns the seconds it took, or null.</summary>
    public float? RunUntil(Func<bool> done, float limit)
    {
        // The condition is tested before each step, so one that already holds returns 0 without
        // moving the world.
        for (var t = 0f; t <= limit; t += Frame)
        {
            if (done()) return t;
            World.Step(Frame);
        }
        return null;
    }

    /// <summary>The centre of the circle through three points of the ground plane.</summary>
    public static Vector3 CircleCentre(Vector3 a, Vector3 b, Vector3 c)
    {
        float ax = a.X, az = a.Z, bx = b.X, bz = b.Z, cx = c.X, cz = c.Z;
        // The points must not lie on one line, or d is 0 and the divisions give no usable centre.
        // For the x and z pairs (1, 0), (0, 1) and (-1, 0), d is 4 and both sums are 0, which puts
        // the centre at the origin.
        var d = 2f * (ax * (bz - cz) + bx * (cz - az) + cx * (az - bz));
        var ux = ((ax * ax + az * az) * (bz - cz) + (bx * bx + bz * bz) * (cz - az) + (cx * cx + cz * cz) * (az - bz)) / d;
        var uz = ((ax * ax + az * az) * (cx - bx) + (bx * bx + bz * bz) * (ax - cx) + (cx * cx + cz * cz) * (bx - ax)) / d;
        return new Vector3(ux, 0f, uz);
    }

    /// <summary>Puts the pointer on a user-interface element and holds the button down.</summary>
    public void PressOn(SceneObject element)
    {
        // Turns the centre of the element from interface units into screen pixels. The button
        // stays down until the test releases it.
        World.Input.MousePosition = World.Ui.BoxOf(element).Center * World.Ui.Scale;
        World.Input.SetMouseButton(true);
    }
}
