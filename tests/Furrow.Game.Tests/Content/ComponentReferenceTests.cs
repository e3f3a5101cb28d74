using Furrow.Engine.Scenes.Files;
using Furrow.Game.App;

namespace Furrow.Game.Tests.Content;

public class ComponentReferenceTests
{
    private static readonly string File = Path.Combine(Repository.Root, "src", "Furrow.Engine", "Scenes", "Files", "COMPONENTS.md");

    [Fact]
    public void ComponentReference_ListsTheComponentsAsTheyAreNow()
    {
        var made = ComponentReference.Write(new ComponentRegistry(GameBoot.ComponentAssemblies));
        if (Environment.GetEnvironmentVariable("FURROW_WRITE_COMPONENTS") == "1") System.IO.File.WriteAllText(File, made);
        var kept = System.IO.File.Exists(File) ? System.IO.File.ReadAllText(File) : "";
        Assert.True(made == kept,
            "src/Furrow.Engine/Scenes/Files/COMPONENTS.md is out of date with the components' code; make it again with " +
            "FURROW_WRITE_COMPONENTS=1 dotnet test tests/Furrow.Game.Tests --filter ComponentReference");
    }
}
