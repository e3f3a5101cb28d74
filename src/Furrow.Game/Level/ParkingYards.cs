namespace Furrow.Game.Level;

/// <summary>One parking yard's own settings; see <see cref="ParkingYards"/>.</summary>
/// <param name="Level">The yard's number, 1 to 12.</param>
/// <param name="PullsCameraOut">The yard needs the wide view from the start (a long yard, a trolley behind).</param>
/// <param name="Sound">Which of the scene's three background sounds plays, 0 to 2.</param>
public sealed record ParkingYard(int Level, bool PullsCameraOut, int Sound);

/// <summary>
/// What each of the twelve parking yards does differently from the others, a row a yard, in one place. What a
/// yard holds (its bay, its cones, its task) is in its own file under content/levels/parking; the time limit, the
/// same for every yard, is the parking scene's.
/// </summary>
public static class ParkingYards
{
    private static readonly ParkingYard[] Rows =
    [
        //  level  camera out  sound
        new(1,     true,       0),
        new(2,     false,      0),
        new(3,     false,      1),
        new(4,     false,      1),
        new(5,     false,      1),
        new(6,     false,      1),
        new(7,     false,      2),
        new(8,     false,      2),
        new(9,     false,      2),
        new(10,    true,       2),
        new(11,    true,       2),
        new(12,    false,      2),
    ];

    /// <summary>Every yard, in order.</summary>
    public static IReadOnlyList<ParkingYard> All => Rows;

    /// <summary>The row of a yard, or null for a number that is not one.</summary>
    public static ParkingYard? Of(int level) => level is >= 1 and <= 12 ? Rows[level - 1] : null;
}
