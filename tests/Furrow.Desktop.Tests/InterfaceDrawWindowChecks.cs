using Furrow.Desktop.Rendering;
using Furrow.Desktop.Ui;
using Furrow.Desktop.Window;
using Furrow.Engine;
using Furrow.Engine.Store;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.State;
using Raylib_cs;

namespace Furrow.Desktop.Tests;

/// <summary>
/// What the interface does for speed alone changes nothing on screen: in a real window, the main menu with its welcome
/// card over the dimmed menu looks the same with what the card covers left out as with all of it drawn, and with its
/// shapes drawn from the letters' texture as from the library's white texel. The letters of every size come from one
/// texture. Run from <see cref="DrawPathWindowTests"/>, in its window.
/// </summary>
public static class InterfaceDrawWindowChecks
{
    public static void Leaving_out_what_a_card_covers_and_taking_shapes_from_the_letters_texture_keep_the_menu_as_it_was(
        string folder, int width, int height)
    {
        var content = ContentFolder.Locate();
        using var scene = new SceneRenderer();
        using var fonts = new FontSet(Path.Combine(content, "fonts"), warning => Assert.Fail(warning));
        Assert.NotNull(fonts.Atlas);
        foreach (var size in new[] { 10f, 16f, 18f, 30f, 60f, 140f })
            Assert.Equal(fonts.Atlas.Texture.Id, fonts.Pick(size).Texture.Id);

        SharedState.Reset();
        var world = new World(new MemorySettingsStore());
        GameBoot.Start(world, content, world.Prefs, GameScenes.MainMenu);
        (world.Display.Width, world.Display.Height) = (width, height);
        // Past the opening, to the welcome card over the dimmed menu.
        for (var f = 0; f < 240; f++) world.Step(1f / 60f);
        var ui = new UiRenderer(fonts, scene.Patterns);

        PngImage Draw(string name, bool withInterface, bool leaveOutCovered = true, bool shapesFromAtlas = false)
        {
            (ui.LeaveOutCovered, ui.ShapesFromAtlas) = (leaveOutCovered, shapesFromAtlas);
            var path = Path.Combine(folder, name);
            Raylib.BeginDrawing();
            scene.Draw(world, QualityProfile.ForLevel(3), world.Clock.UnscaledTime, width, height);
            if (withInterface) ui.Draw(world);
            Assert.Null(Screenshot.Save(path));
            Raylib.EndDrawing();
            return PngImage.Read(path);
        }

        var bare = Draw("bare.png", withInterface: false);
        var game = Draw("game.png", withInterface: true);
        var everything = Draw("everything.png", withInterface: true, leaveOutCovered: false);
        var oneTexture = Draw("one-texture.png", withInterface: true, shapesFromAtlas: true);

        // The dim over the whole screen and the card on it are there to be left out.
        Assert.True(bare.PixelsDifferingFrom(game).Count > width * height / 2, "the menu's dim and welcome card were not drawn");
        var (r, g, b) = PngImage.Rgb(game.Pixel(330 * width / 1280, 450 * height / 720));
        Assert.True(r > 245 && g > 236 && b > 210 && b < 235, $"no cream card at the welcome card's place: {r},{g},{b}");
        Assert.Equal(0, everything.PixelsDifferingFrom(game).Count);
        var (count, worst) = oneTexture.PixelsDifferingFrom(game);
        Assert.True(count == 0, $"{count} pixels differ, by up to {worst}, with shapes from the letters' texture");
    }
}
