using System.Text.RegularExpressions;
using Furrow.Engine.Scenes.Files;
using Furrow.Game.App;

namespace Furrow.Game.Tests.Content;

public partial class ComponentReferenceTests
{
    private static readonly string File = Path.Combine(Repository.Root, "src", "Furrow.Engine", "Scenes", "Files", "COMPONENTS.md");

    private static string Made() => ComponentReference.Write(new ComponentRegistry(GameBoot.ComponentAssemblies));

    [Fact]
    public void ComponentReference_ListsTheComponentsAsTheyAreNow()
    {
        var made = Made();
        if (Environment.GetEnvironmentVariable("FURROW_WRITE_COMPONENTS") == "1") System.IO.File.WriteAllText(File, made);
        var kept = System.IO.File.Exists(File) ? System.IO.File.ReadAllText(File) : "";
        Assert.True(made == kept,
            "src/Furrow.Engine/Scenes/Files/COMPONENTS.md is out of date with the components' code; make it again with " +
            "FURROW_WRITE_COMPONENTS=1 dotnet test tests/Furrow.Game.Tests --filter ComponentReference");
    }

    /// <summary>
    /// A designer reads the reference to learn what a component and each of its fields do: one with no line of its
    /// own (no doc comment in the code) leaves them guessing, so every component and field must have one.
    /// </summary>
    [Fact]
    public void ComponentReference_DescribesEveryComponentAndField()
    {
        var missing = Undescribed(Made());
        Assert.True(missing.Count == 0,
            "these have no description in the designers' component reference; give each a <summary> doc comment in its " +
            "component's code (what it does in the game, its unit, its range or default):\n  " + string.Join("\n  ", missing));
    }

    [Fact]
    public void Undescribed_NamesTheComponentAndTheFieldThatHaveNoLine()
    {
        const string reference = """
            ## Furrow.Game.Farm

            ### `Plough`

            Turns the soil.

            | field | type | what it does |
            | --- | --- | --- |
            | `Depth` | number | How deep it cuts, in metres. |
            | `Width` | number |  |

            ### `Seeder`

            No fields.

            ### `Sprayer`

            | field | type | what it does |
            | --- | --- | --- |
            | `Rate` | number | Litres a second \| none. |
            """;
        Assert.Equal(["Plough.Width", "Seeder (the component itself)", "Sprayer (the component itself)"], Undescribed(reference));
    }

    /// <summary>Each component of the reference with no description line, and each field row with an empty one.</summary>
    private static List<string> Undescribed(string reference)
    {
        var missing = new List<string>();
        var lines = reference.ReplaceLineEndings("\n").Split('\n');
        string? component = null;
        for (var i = 0; i < lines.Length; i++)
        {
            var heading = ComponentHeading().Match(lines[i]);
            if (heading.Success)
            {
                component = heading.Groups["name"].Value;
                // The heading, a blank line, then the description; a table or "No fields." there means it has none.
                var next = i + 2 < lines.Length ? lines[i + 2] : "";
                if (next.Length == 0 || next.StartsWith('|') || next == "No fields.") missing.Add($"{component} (the component itself)");
                continue;
            }
            var row = FieldRow().Match(lines[i]);
            if (row.Success && row.Groups["doc"].Value.Trim().Length == 0) missing.Add($"{component}.{row.Groups["field"].Value}");
        }
        return missing;
    }

    [GeneratedRegex(@"^### `(?<name>[^`]+)`$")]
    private static partial Regex ComponentHeading();

    [GeneratedRegex(@"^\| `(?<field>[^`]+)` \| (?<type>.+?) \| (?<doc>.*) \|$")]
    private static partial Regex FieldRow();
}
