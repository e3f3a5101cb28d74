using Furrow.Game.Level;

namespace Furrow.Game.Tests.Level;

public class LevelTablesTests
{
    /// <summary>A row is found by its place in the table, so a row moved or left out would give a level another's settings.</summary>
    [Fact]
    public void LevelTables_HoldARowForEachLevel_InOrder()
    {
        Assert.Equal(Enumerable.Range(1, 12), StoryLevels.All.Select(r => r.Level));
        Assert.Equal(Enumerable.Range(1, 12), ParkingYards.All.Select(r => r.Level));
        for (var level = 1; level <= 12; level++)
        {
            Assert.Equal(level, StoryLevels.Of(level).Level);
            Assert.Equal(level, ParkingYards.Of(level)!.Level);
        }
        foreach (var outside in new[] { 0, 13, -1 })
        {
            Assert.Same(StoryLevels.None, StoryLevels.Of(outside));
            Assert.Null(ParkingYards.Of(outside));
        }
    }
}
