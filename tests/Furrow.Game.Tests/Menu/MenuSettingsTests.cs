/*
 * Checks the menu settings: graphics quality, the two volumes, the flag choice and the ghost
 * switch. Most tests drive the controller directly through a MenuRig, while the ghost test opens
 * the scene with MenuScene and presses real buttons, which must be reachable. Choices that should
 * last are tested by building a second menu on the same stored data, with shared state reset in
 * between, so the store is what carries them over. Values that the menu reads while starting must
 * be set in beforeStart.
 */
using Furrow.Engine.Store;
using Furrow.Game.Menu;
using Furrow.Game.State;
using static Furrow.Game.Tests.Menu.MenuScene;

namespace Furrow.Game.Tests.Menu;

public class MenuSettingsTests
{
    /// <summary>
    /// The rows sit on both sides of each limit: up to 4096 gives level 0, 4097 to 6144 gives 2,
    /// and more gives 3. Zero and negative amounts fall into the lowest level.
    /// </summary>
    [Theory]
    [InlineData(4096, 0)]
    [InlineData(4097, 2)]
    [InlineData(6144, 2)]
    [InlineData(6145, 3)]
    [InlineData(0, 0)]
    [InlineData(-512, 0)]
    [InlineData(65536, 3)]
    public void MenuStart_PicksTheQualityFromTheMachinesMemory(int megabytes, int level)
    {
        // Memory is set before the scene loads because the quality is picked during the menu's
        // first frame.
        using var rig = new MenuRig(beforeStart: r => r.Device.SystemMemoryMegabytes = megabytes);
        Assert.Equal(level, rig.World.Display.QualityLevel);
        Assert.True(rig.World.Display.QualityAppliedAtOnce);
    }

    [Fact]
    public void QualityButtons_HoldUntilTheMenuStartsAgain()
    {
        var store = new MemorySettingsStore();
        using var rig = new MenuRig(store, r => r.Device.SystemMemoryMegabytes = 3000);
        rig.Menu.HighQuality();
        Assert.Equal(3, rig.World.Display.QualityLevel);
        rig.Menu.MedQuality();
        Assert.Equal(2, rig.World.Display.QualityLevel);
        rig.Menu.LowQuality();
        Assert.Equal(0, rig.World.Display.QualityLevel);
        // The low button left level 0, which is also what detection gives for 3000 megabytes, so
        // the level is raised again to make the detection's change visible.
        rig.Menu.HighQuality();

        rig.Menu.AutoDetectGraphicSetting();
        Assert.Equal(0, rig.World.Display.QualityLevel);
    }

    [Theory]
    [InlineData("music")]
    [InlineData("effects")]
    public void Slider_SavesItsValue_AndTheSourcePlaysAtIt(string which)
    {
        using var rig = new MenuRig();
        var slider = which == "music" ? rig.Menu.volumeSlider! : rig.Menu.SFXSlider!;
        var source = which == "music" ? rig.Menu.MusicVolume! : rig.Menu.SFXvolumeAudio!;
        var key = which == "music" ? "Vvalue" : "Svalue";
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, source.Volume);

        slider.Value = 0.25f;

        // The default of -1 tells a missing key from a saved value.
        Assert.Equal(0.25f, rig.Store.GetFloat(key, -1f));
        Assert.Equal(0.25f, source.Volume);
        Assert.Equal(0.25f, slider.Value);
    }

    [Fact]
    public void Volumes_SurviveReopeningTheStore()
    {
        var folder = Directory.CreateTempSubdirectory("furrow-volumes-").FullName;
        try
        {
            var store = SqliteSettingsStore.Open(folder, _ => { });
            using var first = new MenuRig(store);
            first.Menu.volumeSlider!.Value = 0.25f;
            first.Menu.SFXSlider!.Value = 0.6f;
            (store as IDisposable)?.Dispose();

            // The first store is closed before the folder is opened again, so the second menu can
            // get the volumes just from what was written to disk.
            var reopened = SqliteSettingsStore.Open(folder, _ => { });
            using var second = new MenuRig(reopened);
            (reopened as IDisposable)?.Dispose();

            Assert.Equal(0.25f, second.Menu.volumeSlider!.Value);
            Assert.Equal(0.25f, second.Menu.MusicVolume!.Volume);
            Assert.Equal(0.6f, second.Menu.SFXSlider!.Value);
            Assert.Equal(0.6f, second.Menu.SFXvolumeAudio!.Volume);
        }
        finally
        {
            // Pooled connections can keep the database file open after the stores are disposed,
            // and on Windows an open file would make the folder's deletion fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The texts are method names looked up by reflection, so case matters and renaming a method
    /// breaks its row without a compile error.
    /// </summary>
    [Theory]
    [InlineData("pak", 0)]
    [InlineData("Ind", 1)]
    [InlineData("bang", 2)]
    [InlineData("braz", 3)]
    [InlineData("nep", 4)]
    public void FlagButtonThenFlagSelection_PaintsAllThreeMenuFlags(string button, int index)
    {
        using var rig = new MenuRig();
        var sceneMaterial = rig.Menu.MeshFlag!.Material;
        typeof(MenuUiHandler).GetMethod(button)!.Invoke(rig.Menu, null);
        Assert.Equal(index, MenuUiHandler.flagcount);
        // The button merely records the index; the cloth stays as it was until FlagSelection
        // applies it.
        Assert.Same(sceneMaterial, rig.Menu.MeshFlag.Material);

        rig.Menu.FlagSelection();

        var chosen = rig.FlagMaterials[index];
        Assert.Same(chosen, rig.Menu.MeshFlag.Material);
        Assert.Same(chosen, rig.Menu.MeshFlag1!.Material);
        Assert.Same(chosen, rig.Menu.MeshFlag2!.Material);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void FlagSelection_WithAFlagOutsideTheFive_ChangesNothing(int flag)
    {
        using var rig = new MenuRig();
        var before = rig.Menu.MeshFlag!.Material;
        // The index is set after the rig is built because the menu's start puts it back to 0.
        // Valid indexes are 0 to 4, and the rows lie just outside on both sides.
        MenuUiHandler.flagcount = flag;
        rig.Menu.FlagSelection();
        Assert.Same(before, rig.Menu.MeshFlag.Material);
    }

    [Fact]
    public void MenuStart_ResetsTheFlagToTheFirst_WithoutRepaintingTheFlags()
    {
        // The rig resets shared state before it calls beforeStart, so the stale 3 is still there
        // when the menu starts.
        using var rig = new MenuRig(beforeStart: _ => MenuUiHandler.flagcount = 3);
        Assert.Equal(0, MenuUiHandler.flagcount);
        // The flags keep the cloth their poles are built with, not the stale choice.
        Assert.Equal("flag-pak", rig.Menu.MeshFlag!.Material!.Name);
        Assert.NotSame(rig.FlagMaterials[3], rig.Menu.MeshFlag1!.Material);
    }

    /// <summary>
    /// The setting is stored inverted: 1 under GhostOff means off, and a store without the key
    /// reads as on. The visible button shows the present state, so pressing GhostOn turns the ghost
    /// off.
    /// </summary>
    [Fact]
    public void GhostSwitch_IsOnUntilTurnedOff_AndSaysSoAfterAReopen()
    {
        var store = new MemorySettingsStore();
        var world = Open(store);
        // The start panel is put away and the settings panel opened by hand, as Press refuses a
        // button that is covered or not shown.
        Get(world, "StartPanel").SetActive(false);
        Get(world, "SettingPanel").SetActive(true);
        world.Step(Frame);
        Assert.True(Get(world, "SettingPanel/Card/GhostOn").ActiveSelf);
        Assert.False(Get(world, "SettingPanel/Card/GhostOff").ActiveSelf);

        Press(world, "SettingPanel/Card/GhostOn");
        Assert.Equal(1, store.GetInt(SettingKeys.GhostOff));
        Assert.True(Get(world, "SettingPanel/Card/GhostOff").ActiveSelf);
        Assert.False(Get(world, "SettingPanel/Card/GhostOn").ActiveSelf);

        var again = Open(store);
        Get(again, "StartPanel").SetActive(false);
        Get(again, "SettingPanel").SetActive(true);
        again.Step(Frame);
        Assert.True(Get(again, "SettingPanel/Card/GhostOff").ActiveSelf);
        Press(again, "SettingPanel/Card/GhostOff");
        Assert.Equal(0, store.GetInt(SettingKeys.GhostOff));
        Assert.True(Get(again, "SettingPanel/Card/GhostOn").ActiveSelf);
    }
}
