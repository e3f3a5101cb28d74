using Furrow.Desktop.Window;
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

public sealed class DisplayApplierTests
{
    [Theory]
    // mode, size the window reports -> the chosen size afterwards
    [InlineData(WindowMode.Windowed, 1100, 650, 1100, 650)]   // dragged by hand: it becomes the choice
    [InlineData(WindowMode.Windowed, 1280, 720, 1280, 720)]   // the size asked for, coming back
    [InlineData(WindowMode.Borderless, 1920, 1080, 1280, 720)] // the monitor's size is no window size
    [InlineData(WindowMode.Fullscreen, 1920, 1080, 1280, 720)]
    public void AWindowResizedByHand_IsThePlayersChoice_OnlyWhenWindowed(WindowMode mode, int width, int height, int chosenW, int chosenH)
    {
        var display = new DisplaySettings { WindowWidth = 1280, WindowHeight = 720 };
        var applier = new DisplayApplier();
        applier.Opened(display);
        display.WindowMode = mode;
        applier.NoteWindowSize(display, width, height);
        Assert.Equal((chosenW, chosenH), (display.WindowWidth, display.WindowHeight));
    }
}
