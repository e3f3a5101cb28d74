using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Game.State;
using Furrow.Vehicles;

namespace Furrow.Engine.Bench;

/// <summary>
/// A real level from the content files, opened as the menu leaves it and driven with the gamepad (part
/// throttle and a slow weave) or with the keyboard (the accelerator in pulses, steering keys pressed and let go,
/// now and then the brake and Space), so the timer, the field, the guide and the dashboard all keep changing.
/// </summary>
public static class LevelFrames
{
    public const float Frame = 1f / 60f;

    public static World Open(MenuUiHandler.mode mode, int level, string scene)
    {
        SharedState.Reset();
        MenuUiHandler.myMode = mode;
        MenuUiHandler.levelNo = level;
        MenuUiHandler.carNumber = 1;
        var world = new World();
        world.Log.Enabled = false;
        world.Display.Width = 1280;
        world.Display.Height = 720;
        world.Input.GamepadConnected = true;
        world.Scenes.PrepareInline = true;
        world.Scenes.Preparer = GameBoot.Loader.CreatePreparer();
        world.Scenes.SetBuildList(GameScenes.BuildList);
        world.Scenes.Load(scene);
        return world;
    }

    /// <summary>One frame of the drive; <paramref name="frame"/> counts from the level's start.</summary>
    public static void Drive(World world, int frame)
    {
        world.Input.SetAxis(PadAxis.RightTrigger, 0.5f);
        world.Input.SetAxis(PadAxis.LeftX, 0.6f * MathF.Sin(frame * Frame * 0.5f));
        world.Step(Frame);
    }

    /// <summary>
    /// One frame of the drive by keys, on the pad drive's line: the steering keys are pressed and let go to keep
    /// the wheel near the angle the pad's stick would give, the accelerator to hold the pad drive's speed, and the
    /// brake and Space are tapped now and then. Every press is a fresh key-down, as a player's would be.
    /// </summary>
    public static void DriveByKeys(World world, int frame)
    {
        var input = world.Input;
        var vehicle = PlayerVehicle(world);
        var stick = 0.6f * MathF.Sin(frame * Frame * 0.5f);
        var steer = vehicle == null ? 0f : vehicle.SteerAngle / MathF.Max(1f, vehicle.MaxSteerAngle);
        var speed = vehicle?.Speed ?? 0f;
        input.SetKey(Key.Right, steer < stick - 0.08f);
        input.SetKey(Key.Left, steer > stick + 0.08f);
        input.SetKey(Key.Up, speed < KeyboardSpeed);
        input.SetKey(Key.Down, frame % 300 is >= 200 and < 204);
        input.SetKey(Key.Space, frame % 300 is >= 250 and < 254);
        world.Step(Frame);
    }

    /// <summary>About the speed the pad drive settles at, in metres a second.</summary>
    private const float KeyboardSpeed = 5f;

    private static VehicleController? _vehicle;

    private static VehicleController? PlayerVehicle(World world)
    {
        if (_vehicle is { IsActiveAndEnabled: true } && _vehicle.World == world) return _vehicle;
        _vehicle = world.FindWithTag(VehicleController.PlayerTag)?.GetComponent<VehicleController>();
        return _vehicle;
    }

    /// <summary>Whether the level is still in play (not ended, not paused), so the frames measured are driving frames.</summary>
    public static bool InPlay() => GameUI.Instance is { LevelEnded: false, Pausing: false };
}
