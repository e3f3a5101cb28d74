/*
 * Runs the real scene files in a World and checks the key hint, the key labels and the dashboard's
 * engine text. Each test goes through Start, which resets the shared state, sets the menu's static
 * choices, loads the scene and steps once; after that a test changes bindings or presses keys and
 * steps again, since the texts follow on a later frame. Dispose clears the static state after each
 * test.
 */
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Scenes.Files;
using Furrow.Engine.Store;
using Furrow.Engine.UI;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.State;
using static Furrow.Game.Menu.MenuUiHandler;

namespace Furrow.Game.Tests.Play;

/// <summary>The first run's key hint and the key texts of the level scenes, as their scene files build them.</summary>
public sealed class KeyHintTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Static, so the tests of this class share one loader, although each test gets its own
    /// instance of the class.
    /// </summary>
    private static readonly SceneFileLoader Loader = new(ContentFolder.Locate(), GameBoot.ComponentAssemblies);

    /// <summary>
    /// The order matters. The static menu choices are set before the scene loads, because the level
    /// is built from them. The callback runs after the stored bindings are loaded, so they cannot
    /// overwrite a test's key, and before the scene loads, so its texts meet the changed key from
    /// the start. The final step lets the requested scene come up before a test searches it.
    /// </summary>
    private static World Start(string scene, mode playMode, int level, ISettingsStore store, Action<World>? before = null)
    {
        SharedState.Reset();
        MenuUiHandler.myMode = playMode;
        MenuUiHandler.levelNo = level;
        MenuUiHandler.carNumber = 1;
        var world = new World(store) { RethrowErrors = true };
        BindingStore.Load(world);
        before?.Invoke(world);
        world.Scenes.PrepareInline = true;
        world.Scenes.Preparer = Loader.CreatePreparer();
        world.Scenes.SetBuildList(GameScenes.BuildList);
        world.Scenes.Load(scene);
        world.Step(Frame);
        return world;
    }

    public void Dispose()
    {
        SharedState.Reset();
    }

    [Theory]
    // mode, level, already shown -> hint shown
    [InlineData(mode.parking, 1, false, true)]
    [InlineData(mode.parking, 1, true, false)]
    [InlineData(mode.parking, 2, false, false)]
    [InlineData(mode.free, 1, false, false)]
    public void KeyHint_ShowsOnceInTheFirstStoryLevel_ThenGoes(mode playMode, int level, bool shownBefore, bool shown)
    {
        var store = new MemorySettingsStore();
        if (shownBefore) store.SetInt(SettingKeys.KeyHintShown, 1);
        var world = Start(GameScenes.GamePlay, playMode, level, store);
        world.Step(Frame);
        var hint = world.Find("Hud/KeyHint")!;
        Assert.Equal(shown, hint.ActiveSelf);
        // Showing the hint must also save that it was shown; the rows where it stays hidden must
        // not set the mark, or a later first level would lose its hint.
        Assert.Equal(shown || shownBefore, store.GetInt(SettingKeys.KeyHintShown) == 1);
        // Long enough for the hint to leave by itself, with no key pressed.
        world.Run(10f);
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void KeyTexts_NameTheKeysAsBound()
    {
        var world = Start(GameScenes.GamePlay, mode.parking, 1, new MemorySettingsStore(), w =>
            w.Bindings.SetKey(w.Bindings.Find("drive.camera")!, 0, Key.K));
        world.Step(Frame);
        var hint = world.Find("Hud/KeyHint/Text")!.GetComponent<UiText>()!;
        Assert.Equal("↑ ↓ ← → drive   E engine on   K camera   Esc pause", hint.Text);

        var parking = Start(GameScenes.ParkingMode, mode.pickDrop, 12, new MemorySettingsStore());
        var keys = parking.Find("Hud/ControlsBtns/ForkControls/Keys")!;
        // Switches the fork controls on by hand, so their label can fill in on the next step.
        keys.Parent!.SetActive(true);
        parking.Step(Frame);
        Assert.Equal("R / F lift    T / G reach", keys.GetComponent<UiText>()!.Text);
        // Rebinding in a running scene: the label has to follow after one step, without a reload.
        parking.Bindings.SetKey(parking.Bindings.Find("fork.up")!, 0, Key.PageUp);
        parking.Step(Frame);
        Assert.Equal("PgUp / F lift    T / G reach", keys.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void EngineKey_TheHintSaysTheEnginesState_AndTheAcceleratorWithTheEngineOffSaysWhatToPress()
    {
        var world = Start(GameScenes.GamePlay, mode.parking, 1, new MemorySettingsStore(), w =>
            w.Bindings.SetKey(w.Bindings.Find("drive.engine")!, 0, Key.G));
        world.Run(1f);
        var hint = world.Find("Hud/KeyHint/Text")!.GetComponent<UiText>()!;
        var engine = world.Find("Hud/ControlsBtns/Dashboard/Engine")!.GetComponent<UiText>()!;
        Assert.Contains("G engine on ", hint.Text);
        Assert.Equal("Engine on", engine.Text);

        Tap(world, Key.G);
        Assert.Contains("G engine off ", hint.Text);
        Assert.Equal("Engine off", engine.Text);
        // The accelerator is held for several frames with the engine off, and the dashboard's
        // engine text turns into a prompt naming the bound key, here G. It is released before the
        // engine is started again.
        world.Input.SetKey(Key.W, true);
        world.Run(0.2f);
        Assert.Equal("Press G to start the engine", engine.Text);
        world.Input.SetKey(Key.W, false);

        Tap(world, Key.G);
        Assert.Contains("G engine on ", hint.Text);
        Assert.Equal("Engine on", engine.Text);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so two taps in a row count as two presses
    /// and not as one held key.
    /// </summary>
    private static void Tap(World world, Key key)
    {
        world.Input.SetKey(key, true);
        world.Step(Frame);
        world.Input.SetKey(key, false);
        world.Step(Frame);
    }
}
