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
        "FURROW_RECORD_REPLAYS=1 dotnet test tests/Furrow.Game.Tests --filter \"FullyQualifiedName~Autopilot|FullyQualifiedName~ParkingLevelTests\"";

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
}
