/*
 * Checks how saved progress opens level buttons and hides their lock pictures, for the story
 * levels in the menu handler and the parking levels in LevelLockImages. Both keep two parallel
 * lists in which index 0 stands for level 2, as level 1 has no lock. Progress p opens p - 1
 * entries, never fewer than 0 or more than 11. Story progress is saved under "levels" and parking
 * progress under "levelss", and neither may open the other's list. Fill builds a panel's lists and
 * AssertOpened checks both against one count.
 */
using Furrow.Engine;
using Furrow.Engine.Store;
using Furrow.Engine.UI;
using Furrow.Game.Menu;

namespace Furrow.Game.Tests.Menu;

public class LevelUnlockTests
{
    /// <summary>
    /// Progress 5 opens four entries, levels 2 to 5. Progress 13 already opens all 11, so 40 must
    /// not run past the lists, and -3 opens none.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    [InlineData(13, 11)]
    [InlineData(40, 11)]
    [InlineData(-3, 0)]
    public void MenuStart_OpensTheStoryLevelsReached(int progress, int opened)
    {
        var store = new MemorySettingsStore();
        store.SetInt("levels", progress);
        using var rig = new MenuRig(store);
        AssertOpened(rig.Menu.LevelBtns, rig.Menu.LockImage, opened);
        // The start goes on past the unlock: showroom, volumes and banners are set.
        Assert.Equal("Free", rig.Menu.CoinsCars!.Text);
        Assert.Equal(1f, rig.Menu.MusicVolume!.Volume);
        Assert.Equal("show TopRight", rig.Ads.Calls[^1]);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    [InlineData(13, 11)]
    public void ParkingPanel_OpensItsLevelsWhenFirstShown_FromItsOwnProgress(int progress, int opened)
    {
        var store = new MemorySettingsStore();
        store.SetInt("levelss", progress);
        // Story progress is set to its full value, so reading the wrong key would open all 11
        // parking levels and fail the smaller cases.
        store.SetInt("levels", 13);
        using var rig = new MenuRig(store);
        var panel = rig.World.CreateObject("ParkingLevels");
        // Hidden before the component is added, so its start waits until the panel is first shown.
        // The three steps below must leave everything locked.
        panel.SetActive(false);
        var locks = new LevelLockImages();
        Fill(rig.World, panel, locks.LevelBtns, locks.LockImage, 11, 11);
        panel.AddComponent(locks);

        rig.Step(3);
        AssertOpened(locks.LevelBtns, locks.LockImage, 0);

        panel.SetActive(true);
        rig.Step();
        AssertOpened(locks.LevelBtns, locks.LockImage, opened);
    }

    [Fact]
    public void StoryProgress_LeavesTheParkingPanelLocked()
    {
        var store = new MemorySettingsStore();
        store.SetInt("levels", 2);
        using var rig = new MenuRig(store);
        var locks = new LevelLockImages();
        var panel = rig.World.CreateObject("ParkingLevels");
        Fill(rig.World, panel, locks.LevelBtns, locks.LockImage, 11, 11);
        panel.AddComponent(locks);
        rig.Step();
        AssertOpened(rig.Menu.LevelBtns, rig.Menu.LockImage, 1);
        AssertOpened(locks.LevelBtns, locks.LockImage, 0);
    }

    /// <summary>
    /// Progress 13 asks for more entries than either list has. With 3 buttons and 2 pictures the
    /// first two pairs open, and the third button stays disabled.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 3)]
    public void ListsShorterThanTheProgress_AreWalkedToTheEndOfTheShorter(int buttons, int pictures)
    {
        var world = new World { RethrowErrors = true };
        var panel = world.CreateObject("Panel");
        var locks = new LevelLockImages();
        Fill(world, panel, locks.LevelBtns, locks.LockImage, buttons, pictures);
        locks.unlock(13);
        var walked = Math.Min(buttons, pictures);
        for (var i = 0; i < buttons; i++) Assert.Equal(i < walked, locks.LevelBtns[i].GetComponent<UiButton>()!.Interactable);
        for (var i = 0; i < pictures; i++) Assert.Equal(i >= walked, locks.LockImage[i].ActiveSelf);
    }

    /// <summary>
    /// Builds the locked state that unlocking starts from: buttons that cannot be pressed and lock
    /// pictures that are showing. Names begin at 2 to match the level each index stands for.
    /// </summary>
    private static void Fill(World world, SceneObject panel, List<SceneObject> buttons, List<SceneObject> pictures, int buttonCount, int pictureCount)
    {
        for (var i = 0; i < buttonCount; i++)
        {
            var b = world.CreateObject("Level" + (i + 2), panel);
            b.AddComponent(new UiButton { Interactable = false });
            buttons.Add(b);
        }
        for (var i = 0; i < pictureCount; i++) pictures.Add(world.CreateObject("Lock" + (i + 2), panel));
    }

    /// <summary>
    /// Walks by the number of buttons and uses the same index for the pictures, so it needs at
    /// least as many pictures as buttons.
    /// </summary>
    private static void AssertOpened(List<SceneObject> buttons, List<SceneObject> pictures, int opened)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            Assert.Equal(i < opened, buttons[i].GetComponent<UiButton>()!.Interactable);
            Assert.Equal(i >= opened, pictures[i].ActiveSelf);
        }
    }
}
