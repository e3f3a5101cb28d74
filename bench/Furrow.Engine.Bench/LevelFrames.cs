using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Game.State;

namespace Furrow.Engine.Bench;

/// <summary>
/// A real level from the content files, opened as the menu leaves it and driven with the gamepad: part
/// throttle and a slow weave, so the timer, the field, the guide and the dashboard all keep changing.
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
}
