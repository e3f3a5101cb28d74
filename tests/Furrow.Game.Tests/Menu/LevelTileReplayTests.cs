using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Store;
using Furrow.Engine.UI;
using Furrow.Game.Replays;
using Furrow.Game.State;

using static Furrow.Game.Tests.Menu.MenuScene;

namespace Furrow.Game.Tests.Menu;

/// <summary>A level tile's Replay button, for the level's best win: shown only where one is kept, and reached without a mouse too.</summary>
public sealed class LevelTileReplayTests : IDisposable
{
    public void Dispose()
    {
        ReplayRequests.Kept = null;
        ReplayRequests.Take();
        SharedState.Reset();
    }

    [Theory]
    [InlineData("LevelPanel", 0)]
    [InlineData("ParkingLevelPanel", 1)]
    public void Tile_WithABestWin_WatchesIt_ByMouseOrByR_AndTheGridStillWalksByKeys(string panel, int mode)
    {
        ReplayRequests.Kept = (m, level, which) => m == mode && which == "best" && level is 1 or 3;
        var store = new MemorySettingsStore();
        store.SetInt("levels", 5);
        store.SetInt("levelss", 5);
        var world = Open(store);
        Get(world, "StartPanel").SetActive(false);
        Get(world, panel).SetActive(true);
        world.Step(Frame);
        for (var n = 1; n <= 12; n++) Assert.Equal(n is 1 or 3, Get(world, $"{panel}/Grid/Level{n}/Replay").ActiveSelf);

        // The mouse: the small button watches the best win, and does not start the level.
        world.Ui.Press(Get(world, $"{panel}/Grid/Level3/Replay").GetComponent<UiButton>()!);
        world.Step(Frame);
        Assert.Equal((mode, 3, "best"), ReplayRequests.Take());
        Assert.Null(world.Scenes.CurrentLoad);
        Assert.False(Get(world, "LoadingPanel").ActiveSelf);

        // The keys: Right walks tile to tile, past the small buttons; R on a tile with a best win watches it.
        var tiles = Enumerable.Range(1, 4).Select(n => Get(world, $"{panel}/Grid/Level{n}").GetComponent<UiButton>()!).ToArray();
        typeof(UiSystem).GetProperty(nameof(UiSystem.Focused))!.SetValue(world.Ui, tiles[0]);
        for (var n = 1; n < tiles.Length; n++)
        {
            world.Ui.MoveFocus(new Vector2(1, 0));
            Assert.Same(tiles[n], world.Ui.Focused);
            Tap(world, Key.R);
            Assert.Equal(n == 2 ? (mode, 3, "best") : null, ReplayRequests.Take());
        }
    }
}
