namespace Furrow.Game.Level;

/// <summary>The machine a story level is played with, which decides what its spawner places at the start.</summary>
public enum StoryMachine
{
    /// <summary>The truck chosen in the showroom (the one tagged "Player").</summary>
    Truck,
    /// <summary>The level's water tanker, tagged "Player"; the trucks are hidden.</summary>
    Tanker,
    /// <summary>The harvester the level's spawner names; the trucks are hidden.</summary>
    Harvester,
}

/// <summary>What happens when the player's vehicle reaches a story level's finish zone.</summary>
public enum StoryEnding
{
    /// <summary>The vehicle's finishing view shows and the level is complete.</summary>
    Complete,
    /// <summary>The level goes on (at the tubewell): the finish only shows the way there.</summary>
    ShowsTheWayOn,
    /// <summary>The delivered load shows in the zone's own view, for longer, before the level is complete.</summary>
    ShowsTheLoad,
}

/// <summary>One story level's own settings; see <see cref="StoryLevels"/>.</summary>
/// <param name="Level">The level's number, 1 to 12.</param>
/// <param name="Machine">What the player drives, and so what the spawner places and hides.</param>
/// <param name="StartText">The instruction the level opens with; null for none.</param>
/// <param name="PullsCameraOut">The course needs the wide view from the start.</param>
/// <param name="Prompt">The equipment's opening prompt, shown with the pop-up; null for none.</param>
/// <param name="PromptAfter">Seconds after the level starts before the prompt shows.</param>
/// <param name="PromptWidensCamera">The camera widens a while after the prompt (a trolley behind the tractor).</param>
/// <param name="Briefing">Which of the seven briefing objects the level shows; -1 for none.</param>
/// <param name="Ending">What the finish zone does on arrival.</param>
public sealed record StoryLevel(int Level, StoryMachine Machine, string? StartText, bool PullsCameraOut,
    string? Prompt, float PromptAfter, bool PromptWidensCamera, int Briefing, StoryEnding Ending);

/// <summary>
/// What each of the twelve story levels does differently from the others, a row a level, in one place: the
/// spawner, the equipment's prompt, the briefing and the finish read their level's row. What a level holds
/// (its course, its targets, its countdown) is in its own file under content/levels/story.
/// </summary>
public static class StoryLevels
{
    private const StoryMachine Truck = StoryMachine.Truck;
    private const StoryMachine Tanker = StoryMachine.Tanker;
    private const StoryMachine Harvester = StoryMachine.Harvester;
    private const StoryEnding Complete = StoryEnding.Complete;

    private static readonly StoryLevel[] Rows =
    [
        //  level  machine    start text                                         camera out  opening prompt                                       after  widens  briefing  ending
        new(1,     Truck,     null,                                              false,      "Attach Equipement",                                 0f,    false,  -1,       Complete),
        new(2,     Truck,     null,                                              false,      "Attach Equipement",                                 0f,    false,  -1,       Complete),
        new(3,     Truck,     null,                                              false,      "Attach Equipement",                                 0f,    false,   0,       Complete),
        new(4,     Tanker,    "Give water to Crop",                              false,      "Drive Water Tank toward Field",                     0f,    false,   1,       StoryEnding.ShowsTheWayOn),
        new(5,     Harvester, "Wheat crop is ready Drive harvester to field",    false,      "Drive Harvester",                                   2f,    false,   2,       Complete),
        new(6,     Harvester, "Rip the wheat crop",                              false,      "Crop the Field",                                    3f,    false,   3,       Complete),
        new(7,     Truck,     null,                                              false,      "Drive Tractor attach Trolley",                      0f,    false,   4,       StoryEnding.ShowsTheLoad),
        new(8,     Truck,     null,                                              false,      "Drive Tractor trolley to market",                   0f,    true,    5,       Complete),
        new(9,     Truck,     PlayerSpawn.GoatOfferText,                         false,      null,                                                0f,    false,   6,       Complete),
        new(10,    Truck,     "Transport Logs to Farmhouse",                     true,       "Drive Wooden Logs Tractor trolley to Destination",  0f,    false,  -1,       Complete),
        new(11,    Truck,     "Transport Animals",                               true,       "Drive cow Tractor trolley to Farm",                 0f,    false,  -1,       Complete),
        new(12,    Truck,     "Clear the bridge to open the path for farming",   false,      "Attach Equipement",                                 11f,   false,   5,       Complete),
    ];

    /// <summary>A level number outside the story: the truck, no texts, no briefing, an ordinary finish.</summary>
    public static readonly StoryLevel None = new(0, Truck, null, false, null, 0f, false, -1, Complete);

    /// <summary>Every story level, in order.</summary>
    public static IReadOnlyList<StoryLevel> All => Rows;

    /// <summary>The row of a level; <see cref="None"/> for a number that is not a story level.</summary>
    public static StoryLevel Of(int level) => level is >= 1 and <= 12 ? Rows[level - 1] : None;
}
