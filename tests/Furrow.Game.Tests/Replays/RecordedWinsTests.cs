using System.IO.Compression;
using System.Text;
using Furrow.Engine;
using Furrow.Engine.Scenes.Files;
using Furrow.Game.App;
using Furrow.Game.Play;
using Furrow.Game.Replays;
using Furrow.Game.Tests.Autopilot;

namespace Furrow.Game.Tests.Replays;

/// <summary>
/// The autopilot's win of every story level and parking yard, kept as a replay, plays back the same: every second's
/// state and the complete panel at its end. A change that makes a level play otherwise on purpose records them again
/// (see <see cref="LevelStart.WinsFolder"/>).
/// </summary>
public sealed class RecordedWinsTests : IDisposable
{
    private static readonly SceneFileLoader Loader = new(ContentFolder.Locate(), GameBoot.ComponentAssemblies);

    private const string RecordAgain =
        "FURROW_RECORD_REPLAYS=1 dotnet test tests/Furrow.Game.Plays.Tests --filter \"FullyQualifiedName~Autopilot|FullyQualifiedName~ParkingLevelTests\"";

    public void Dispose() => LevelStart.Reset();

    public static TheoryData<string> Wins()
    {
        var data = new TheoryData<string>();
        foreach (var mode in new[] { 0, 1 })
            for (var level = 1; level <= 12; level++) data.Add(ReplayLibrary.Name(mode, level, "win"));
        return data;
    }

    [Theory]
    [MemberData(nameof(Wins))]
    public void RecordedWin_PlaysBackTheSame_ToTheCompletePanel(string name)
    {
        var path = Path.Combine(LevelStart.WinsFolder, name);
        Assert.True(File.Exists(path), $"no recorded win {name}; record the wins with {RecordAgain}");
        var replay = ReplayFile.Load(path);
        Assert.Equal("complete", replay.Ending);
        var player = ReplayPlayer.Open(replay, Loader);
        var mismatch = player.PlayToEnd();
        Assert.True(mismatch == null, $"{name}: {mismatch}. If the game now plays this level otherwise on purpose, record the wins again with {RecordAgain}");
        Assert.Equal(replay.Checkpoints.Count, player.SecondsChecked);
        Assert.True(GameUI.Instance?.CompletePanel?.ActiveSelf == true, $"{name} played back without reaching the complete panel");
    }

    /// <summary>
    /// A win played back and recorded as it plays is the very file that was recorded: the same header, frames,
    /// seconds and ending, byte for byte, so the recorder writes today what it wrote when the wins were made.
    /// </summary>
    [Theory]
    [InlineData("story-01-win.replay")]
    [InlineData("story-06-win.replay")]
    [InlineData("yard-07-win.replay")]
    public void RecordedWin_RecordedAgainAsItPlaysBack_IsTheSameFile(string name)
    {
        var path = Path.Combine(LevelStart.WinsFolder, name);
        var replay = ReplayFile.Load(path);
        var player = ReplayPlayer.Open(replay, Loader);
        using var recorder = new ReplayRecorder(player.World, replay.Header.Content, replay.Header.Game);
        string? again = null;
        recorder.Finished += (_, ending, _, text) =>
        {
            Assert.Equal("complete", ending);
            again = Encoding.UTF8.GetString(text.Span);
        };
        player.World.FrameObserver = new ObserversInTurn(player, recorder);
        Assert.Null(player.PlayToEnd());
        recorder.Finish();

        using var file = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        var recorded = new StreamReader(file, Encoding.UTF8).ReadToEnd();
        Assert.NotNull(again);
        var lines = (Recorded: recorded.Split('\n'), Again: again!.Split('\n'));
        var first = Enumerable.Range(0, Math.Min(lines.Recorded.Length, lines.Again.Length)).FirstOrDefault(i => lines.Recorded[i] != lines.Again[i], -1);
        Assert.True(first < 0 && lines.Recorded.Length == lines.Again.Length,
            first < 0 ? $"{lines.Recorded.Length} lines recorded, {lines.Again.Length} again" : $"line {first + 1}: recorded '{lines.Recorded[first]}', again '{lines.Again[first]}'");
    }
}
