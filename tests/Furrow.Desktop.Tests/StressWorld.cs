using Furrow.Engine;
using Furrow.Engine.Store;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.State;

namespace Furrow.Desktop.Tests;

/// <summary>The stress scene as the draw checks look at it: loaded from a fresh state, at a window's size, settled for half a second.</summary>
public static class StressWorld
{
    public static World Start(int width, int height)
    {
        SharedState.Reset();
        MenuUiHandler.myMode = MenuUiHandler.mode.parking;
        MenuUiHandler.levelNo = 1;
        MenuUiHandler.carNumber = 1;
        var world = new World(new MemorySettingsStore());
        GameBoot.Start(world, ContentFolder.Locate(), world.Prefs, "Stress");
        world.Display.Width = width;
        world.Display.Height = height;
        for (var f = 0; f < 30; f++) world.Step(1f / 60f);
        return world;
    }
}
