using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Store;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.State;

namespace Furrow.Tools.MonkeySoak;

/// <summary>
/// The game without its window, loaded from the menu into every story level and parking yard in turn and back,
/// with a full collection after each round trip: what stays alive after a scene is gone is what a long session
/// would pile up. Separates the managed heap from the window's and the renderer's own memory, which the
/// windowed runs only see together in the resident size.
/// </summary>
public static class SceneChurn
{
    private const float Frame = 1f / 60f;

    /// <summary>Live managed megabytes after each round trip, and the components alive in the menu then.</summary>
    public static IReadOnlyList<(double LiveMegabytes, int Components)> Run(string contentFolder, int roundTrips)
    {
        SharedState.Reset();
        var world = new World(new MemorySettingsStore());
        world.Scenes.PrepareInline = true;
        GameBoot.Start(world, contentFolder, world.Prefs, GameScenes.MainMenu);
        Steps(world, 60);
        var after = new List<(double, int)>();
        for (var trip = 0; trip < roundTrips; trip++)
        {
            var parking = trip % 2 == 1;
            MenuUiHandler.levelNo = trip / 2 % 12 + 1;
            MenuUiHandler.myMode = parking ? MenuUiHandler.mode.pickDrop : MenuUiHandler.mode.parking;
            world.Scenes.Load(parking ? GameScenes.ParkingMode : GameScenes.GamePlay);
            // Five seconds of play with the throttle on and off, so vehicles, triggers and routines all run.
            for (var i = 0; i < 300; i++)
            {
                world.Input.SetKey(Key.Up, i % 100 < 60);
                world.Step(Frame);
            }
            world.Input.SetKey(Key.Up, false);
            world.Scenes.Load(GameScenes.MainMenu);
            Steps(world, 60);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            after.Add((GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0), world.AllComponents.Count));
        }
        return after;
    }

    private static void Steps(World world, int frames)
    {
        for (var i = 0; i < frames; i++) world.Step(Frame);
    }
}
