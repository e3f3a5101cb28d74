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
        var (stick, forward) = Plan(world, frame);
        world.Input.SetAxis(PadAxis.RightTrigger, forward ? 0.5f : 0f);
        world.Input.SetAxis(PadAxis.LeftTrigger, forward ? 0f : 0.8f);
        world.Input.SetAxis(PadAxis.LeftX, stick);
        world.Step(Frame);
    }

    /// <summary>
    /// One frame of the drive by keys, on the pad drive's line: the steering keys are pressed and let go to keep
    /// the wheel near the angle the pad's stick would give, the accelerator to hold the pad drive's speed (the
    /// brake key held to back away), and the brake and Space are tapped now and then. Every press is a fresh
    /// key-down, as a player's would be.
    /// </summary>
    public static void DriveByKeys(World world, int frame)
    {
        var input = world.Input;
        var vehicle = PlayerVehicle(world);
        var (stick, forward) = Plan(world, frame);
        var playing = GameUI.Instance is { LevelEnded: false };
        forward &= playing;
        var steer = vehicle == null ? 0f : vehicle.SteerAngle / MathF.Max(1f, vehicle.MaxSteerAngle);
        var speed = vehicle?.Speed ?? 0f;
        input.SetKey(Key.Right, playing && steer < stick - 0.08f);
        input.SetKey(Key.Left, playing && steer > stick + 0.08f);
        input.SetKey(Key.Up, forward && speed < KeyboardSpeed);
        input.SetKey(Key.Down, playing && (!forward || frame % 300 is >= 200 and < 204));
        input.SetKey(Key.Space, forward && frame % 300 is >= 250 and < 254);
        world.Step(Frame);
    }

    /// <summary>About the speed the pad drive settles at, in metres a second.</summary>
    private const float KeyboardSpeed = 5f;

    /// <summary>Below this speed for <see cref="StuckFrames"/> frames while going forward, the vehicle is held by something.</summary>
    private const float StuckSpeed = 0.5f;
    private const int StuckFrames = 40;
    private const int ReverseFrames = 150;

    private const int RestartDelayFrames = 60;
    private const int SettleFrames = 900;

    private static World? _planWorld;
    private static int _endedAt = -1, _settledFrom;

    /// <summary>How often the drive has restarted its level since it opened, after the level ended.</summary>
    public static int Restarts { get; private set; }

    /// <summary>
    /// Whether <paramref name="frame"/> is a driving frame to measure: not one of the frames from a level's end
    /// until its restart has settled (the result panel, the loading, the briefing and the vehicle's placing).
    /// </summary>
    public static bool Settled(int frame) => frame >= _settledFrom;
    private static bool _reversing;
    private static int _phaseStart, _slowFrames;
    private static float _turn = 1f;

    /// <summary>
    /// Where the drive goes this frame: forward on a weave that keeps turning one way (so it circles in open
    /// ground), and when something holds the vehicle, backing away for a few seconds with the wheel the other way
    /// before going on in the other direction of turn.
    /// </summary>
    private static (float Stick, bool Forward) Plan(World world, int frame)
    {
        if (_planWorld != world)
        {
            _planWorld = world;
            _reversing = false;
            _phaseStart = frame;
            _slowFrames = 0;
            _turn = 1f;
            _endedAt = -1;
            _settledFrom = 0;
            Restarts = 0;
        }
        if (GameUI.Instance is { LevelEnded: true } ended)
        {
            // The result panel's Restart, pressed after a moment as a player would; the frames that load the level
            // again are not driving frames, so they are left out of the figures.
            if (_endedAt < 0) _endedAt = frame;
            if (frame - _endedAt >= RestartDelayFrames)
            {
                ended.RestartBtn_Call();
                Restarts++;
                _endedAt = -1;
                _reversing = false;
                _phaseStart = frame;
                _slowFrames = 0;
            }
            _settledFrom = frame + SettleFrames;
            return (0f, true);
        }
        var speed = PlayerVehicle(world)?.Speed ?? 0f;
        var driving = GameUI.Instance is { Driving: true };
        if (_reversing)
        {
            if (frame - _phaseStart >= ReverseFrames)
            {
                _reversing = false;
                _phaseStart = frame;
                _slowFrames = 0;
            }
        }
        else if (driving && frame - _phaseStart > StuckFrames)
        {
            _slowFrames = MathF.Abs(speed) < StuckSpeed ? _slowFrames + 1 : 0;
            if (_slowFrames >= StuckFrames)
            {
                _reversing = true;
                _phaseStart = frame;
                _turn = -_turn;
            }
        }
        var weave = 0.2f * MathF.Sin(frame * Frame * 0.5f);
        return _reversing ? (-0.9f * _turn, false) : (_turn * 0.45f + weave, true);
    }

    /// <summary>The player's vehicle's speed, in metres a second (0 with no vehicle).</summary>
    public static float Speed(World world) => MathF.Abs(PlayerVehicle(world)?.Speed ?? 0f);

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
