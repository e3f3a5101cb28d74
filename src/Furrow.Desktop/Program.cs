using Furrow.Desktop.Cli;
using Furrow.Desktop.Crash;
using Furrow.Desktop.Input;
using Furrow.Desktop.Logging;
using Furrow.Desktop.Window;
using Furrow.Engine;
using Furrow.Engine.Scenes.Files;
using Furrow.Engine.Store;
using Furrow.Game.App;
using Furrow.Game.Platform;
using Furrow.Game.Replays;

namespace Furrow.Desktop;

public static class Program
{
    public static int Main(string[] args) => GameCommandLine.Invoke(args, Play);

    /// <summary>
    /// <c>--replay FILE</c>: watches a recorded run in the window, or with <c>--verify</c> plays it headless as fast as
    /// the machine allows and checks every recorded second. A file that is no replay is one line and exit 1.
    /// </summary>
    private static int Watch(GameOptions options, string content, ScriptPlayer? script, TextWriter errors)
    {
        var path = options.Replay!;
        ReplayFile replay;
        SceneFileLoader loader;
        try
        {
            replay = ReplayFile.Load(path);
            loader = GameBoot.CheckContent(content, inBackground: false, assets: DesktopAssets.Names).GetAwaiter().GetResult();
        }
        catch (ReplayException e)
        {
            errors.WriteLine($"furrow: {e.Message}");
            return ExitCodes.BadArguments;
        }
        catch (SceneFileException e)
        {
            errors.WriteLine($"furrow: {e.Message}");
            return ExitCodes.BrokenScene;
        }
        if (replay.Header.Content != ReplayLibrary.ContentHash(content) || replay.Header.Game != ReplayLibrary.GameVersion)
            errors.WriteLine($"furrow: {path}: recorded with other content; it may not play back the same");
        ReplayPlayer player;
        try
        {
            player = ReplayPlayer.Open(replay, loader);
        }
        catch (ReplayException e)
        {
            errors.WriteLine($"furrow: {path}: {e.Message}");
            return ExitCodes.BadArguments;
        }
        if (options.Verify)
        {
            player.Step(); // the level's load, which is not playback
            var start = player.Seconds;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var mismatch = player.PlayToEnd();
            if (mismatch != null)
            {
                errors.WriteLine($"furrow: {path}: {mismatch}");
                return ExitCodes.BadArguments;
            }
            var ending = ReplayState.EndingOf(player.World);
            if (ending != replay.Ending)
            {
                errors.WriteLine($"furrow: {path}: the run ended '{replay.Ending}' when recorded and '{ending}' played back");
                return ExitCodes.BadArguments;
            }
            var speed = (player.Seconds - start) / Math.Max(clock.Elapsed.TotalSeconds, 1e-6);
            Console.Out.WriteLine($"{path}: {player.SecondsChecked} seconds checked, the same as recorded; ended {ending}; {speed:F0} simulated seconds per wall second");
            return ExitCodes.Ok;
        }
        if (DisplayCheck.NoDisplay(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            errors.WriteLine(noDisplay);
            return ExitCodes.NoDisplay;
        }
        if (DisplayCheck.Unusable(Environment.GetEnvironmentVariable) is { } unusable)
        {
            errors.WriteLine(unusable.Line);
            return unusable.ExitCode;
        }
        // Watching a replay keeps no log file of its own; a fault still leaves its report in the data folder.
        using var log = GameLog.ConsoleOnly(errors);
        var dataFolder = DataFolder.Resolve(options.DataDir);
        var crashes = new CrashReporter(DataFolder.Prepare(dataFolder) == null ? dataFolder : null, log) { World = player.World, LastReplay = Path.GetFullPath(path) };
        return new GameWindow(options, player.World, script, content, log, crashes, loadFirstScene: () => null) { Replay = player }.Run();
    }

    private static int Play(GameOptions options)
    {
        StartupReport.Current?.Mark("main");
        var errors = Console.Error;
        // Checked before the window library loads: without a display it cannot even say why. A replay's check needs none.
        if (!(options.Replay != null && options.Verify) && DisplayCheck.NoDisplay(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            errors.WriteLine(noDisplay);
            return ExitCodes.NoDisplay;
        }

        ScriptPlayer? script = null;
        if (options.InputScript != null)
        {
            try
            {
                script = new ScriptPlayer(InputScript.Load(options.InputScript), options.InputScript);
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
            content = options.Content != null ? ContentFolder.Given(options.Content) : ContentFolder.Locate();
        }
        catch (DirectoryNotFoundException e)
        {
            errors.WriteLine($"furrow: {e.Message}");
            return options.Content != null ? ExitCodes.BadArguments : ExitCodes.WindowFailed;
        }

        if (options.Replay != null) return Watch(options, content, script, errors);

        if (options.Screenshot != null && Screenshot.CannotWrite(options.Screenshot) is { } unwritable)
        {
            errors.WriteLine($"furrow: {unwritable}");
            return ExitCodes.BadArguments;
        }

        // Checked on another thread while the save store and the window open; a broken file stops the game before its
        // first frame, and before any window where no display answers.
        var checkedContent = GameBoot.CheckContent(content, assets: DesktopAssets.Names);

        var dataFolder = DataFolder.Resolve(options.DataDir);
        // One fault, one line: a data folder that cannot be made is said once here, not again by each of
        // the store, the services and the analytics writer that would each trip over it.
        var folderProblem = DataFolder.Prepare(dataFolder);
        using var log = folderProblem == null ? GameLog.Open(dataFolder, errors) : GameLog.ConsoleOnly(errors);
        void Report(string line) => log.Warn(line);
        if (folderProblem != null)
            Report($"cannot use the data folder '{dataFolder}' ({folderProblem}); progress and settings will not be saved this session.");
        var crashes = new CrashReporter(folderProblem == null ? dataFolder : null, log);
        crashes.TellAboutWaitingReport();
        // A fault on another thread ends the process; the report is written on the way out.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception fault) crashes.Report(fault, "another thread");
        };
        // A damaged or unwritable save is reported and set aside by the store; the game still starts.
        var store = folderProblem == null
            ? SqliteSettingsStore.Open(dataFolder, Report)
            : new MemorySettingsStore("Progress is not being saved: the save folder cannot be used.");
        try
        {
            StartupReport.Current?.Mark("store");
            var world = new World(store);
            world.Log.Sink = Report;
            // The game's notes to itself go to the log file, and reach the console only when asked for; its warnings always do.
            world.Log.InfoSink = Environment.GetEnvironmentVariable("FURROW_VERBOSE") == "1" ? Report : log.Info;
            crashes.World = world;
            // A store that fell back to memory has said in its one line that this folder takes no writes; the
            // analytics file beside it would only say the same again.
            var folderReported = folderProblem != null || store is MemorySettingsStore;
            using var services = DesktopServices.Install(world, dataFolder, folderReported: folderReported);
            GameBoot.Prepare(world, store);
            // The first scene is loaded once the window is open: the content is checked on another thread meanwhile,
            // and opening the window is most of the wait before the first frame.
            int? LoadFirstScene()
            {
                try
                {
                    GameBoot.LoadFirstScene(world, checkedContent, options.Scene);
                    return null;
                }
                catch (SceneFileException e)
                {
                    Report(e.Message);
                    return ExitCodes.BrokenScene;
                }
            }
            // Asked before the window library is loaded: it crashes on a display that does not answer. A broken file
            // is still named (exit 3) where no X server runs.
            if (DisplayCheck.Unusable(Environment.GetEnvironmentVariable) is { } unusable)
            {
                if (LoadFirstScene() is { } broken) return broken;
                errors.WriteLine(unusable.Line);
                return unusable.ExitCode;
            }
            var contentHash = ReplayLibrary.ContentHash(content);
            using var recorder = new ReplayRecorder(world, contentHash, ReplayLibrary.GameVersion);
            var library = new ReplayLibrary(Path.Combine(dataFolder, "replays"), Report);
            // A parking yard's best win drives its ghost; the content has been checked by the time a yard is played.
            GhostRace.Source = new GhostSource(() => checkedContent.GetAwaiter().GetResult(), contentHash, ReplayLibrary.GameVersion,
                yard => library.BestOf(1, yard), Report);
            recorder.Finished += (header, ending, seconds, text) =>
            {
                library.Keep(header, ending, seconds, text.Span);
                crashes.LastReplay = library.LastOf(header.Mode, header.Level);
            };
            world.FrameObserver = recorder;
            // The run being played can be watched from its result panel; a level tile offers its best win.
            ReplayRequests.Kept = (mode, level, which) =>
                which == "last" && recorder.Recording || File.Exists(which == "best" ? library.BestOf(mode, level) : library.LastOf(mode, level));
            try
            {
                return new GameWindow(options, world, script, content, log, crashes, LoadFirstScene) { Recorder = recorder, Library = library }.Run();
            }
            finally
            {
                ReplayRequests.Kept = null;
                GhostRace.Source = null;
            }
        }
        catch (Exception fault)
        {
            crashes.Report(fault, "start-up");
            return ExitCodes.Crashed;
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }
}
