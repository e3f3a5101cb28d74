using Furrow.Desktop.Cli;
using Furrow.Desktop.Input;
using Furrow.Desktop.Window;
using Furrow.Engine;
using Furrow.Engine.Scenes.Files;
using Furrow.Engine.Store;
using Furrow.Game.App;
using Furrow.Game.Platform;

namespace Furrow.Desktop;

public static class Program
{
    public static int Main(string[] args) => GameCommandLine.Invoke(args, Play);

    private static int Play(GameOptions options)
    {
        var errors = Console.Error;
        // Checked before the window library loads: without a display it cannot even say why.
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            errors.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }

        ScriptPlayer? script = null;
        if (options.InputScript != null)
        {
            try
            {
                script = new ScriptPlayer(InputScript.Load(options.InputScript));
            }
            catch (InputScriptException e)
            {
                errors.WriteLine($"furrow: {e.Message}");
                return ExitCodes.BadArguments;
            }
        }

        string content;
        try
        {
            content = ContentFolder.Locate();
        }
        catch (DirectoryNotFoundException e)
        {
            errors.WriteLine($"furrow: {e.Message}");
            return ExitCodes.WindowFailed;
        }

        // Checked while the save store opens; a broken file still stops the game before any window.
        var checkedContent = GameBoot.CheckContent(content);

        void Report(string line) => errors.WriteLine($"furrow: {line}");
        var dataFolder = DataFolder.Resolve(options.DataDir);
        // A damaged or unwritable save is reported and set aside by the store; the game still starts.
        var store = SqliteSettingsStore.Open(dataFolder, Report);
        try
        {
            var world = new World(store);
            world.Log.Sink = Report;
            using var services = DesktopServices.Install(world, dataFolder);
            try
            {
                GameBoot.Start(world, checkedContent, store, options.Scene);
            }
            catch (SceneFileException e)
            {
                Report(e.Message);
                return ExitCodes.BrokenScene;
            }
            return new GameWindow(options, world, script, content, errors).Run();
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }
}
