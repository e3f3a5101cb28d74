/*
 * Sums the results of KillProbeLane's rounds: each round returns one tally, and the + operator
 * folds it into a new total, leaving both operands unchanged.
 */
namespace Furrow.Engine.Tests.Store;

/// <summary>What a run of kill-and-check rounds found; lanes add theirs together.</summary>
internal sealed record DurabilityTally
{
    public int Kills { get; init; }
    /// <summary>
    /// Also counted in Kills: the probe was killed before it acknowledged any write, whichever kill
    /// moment was chosen.
    /// </summary>
    public int KillsDuringStartUp { get; init; }
    public long AcknowledgedWrites { get; init; }
    public int LostWrites { get; init; }
    /// <summary>
    /// One round can add two: the probe's own error output and a copy that does not open.
    /// </summary>
    public int UnreadableStores { get; init; }
    public int WrongValues { get; init; }
    public int HalfDoneActions { get; init; }
    public IReadOnlyList<string> Problems { get; init; } = [];

    public static DurabilityTally operator +(DurabilityTally a, DurabilityTally b) => new()
    {
        Kills = a.Kills + b.Kills,
        KillsDuringStartUp = a.KillsDuringStartUp + b.KillsDuringStartUp,
        AcknowledgedWrites = a.AcknowledgedWrites + b.AcknowledgedWrites,
        LostWrites = a.LostWrites + b.LostWrites,
        UnreadableStores = a.UnreadableStores + b.UnreadableStores,
        WrongValues = a.WrongValues + b.WrongValues,
        HalfDoneActions = a.HalfDoneActions + b.HalfDoneActions,
        Problems = [.. a.Problems, .. b.Problems],
    };
}
