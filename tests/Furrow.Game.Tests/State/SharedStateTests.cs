/*
 * Checks the game's static fields in two ways. The first test loads a second copy of the game
 * assembly into its own context and reads the fields there by reflection, because other tests may
 * already have changed the copy in this process. The second runs a World through two scenes and
 * expects a static reference to a component of the first to be null once the second has loaded.
 */
using System.Reflection;
using System.Runtime.Loader;
using Furrow.Engine;
using Furrow.Game.Menu;

namespace Furrow.Game.Tests.State;

public class SharedStateTests
{
    /// <summary>
    /// Loads a fresh copy of the game into its own load context, so its class-wide fields are as a new process
    /// has them, whatever other tests did to this process's copy.
    /// </summary>
    private static Assembly FreshGame(out AssemblyLoadContext context)
    {
        // Collectible, because the caller unloads the context in its finally block; Unload throws
        // on a context that is not.
        context = new AssemblyLoadContext("fresh-game", isCollectible: true);
        var shared = new[] { "Furrow.Engine", "Furrow.Vehicles" };
        context.Resolving += (ctx, name) => null;
        var dir = Path.GetDirectoryName(typeof(MenuUiHandler).Assembly.Location)!;
        // Both libraries go into the new context before the game, so its references bind to these
        // copies and not to those of the default context.
        foreach (var n in shared) context.LoadFromAssemblyPath(Path.Combine(dir, n + ".dll"));
        return context.LoadFromAssemblyPath(typeof(MenuUiHandler).Assembly.Location);
    }

    [Fact]
    public void EveryClassWideField_StartsAtZeroFalseOrEmpty()
    {
        var game = FreshGame(out var context);
        try
        {
            // Constants and readonly fields are left out since they cannot be reassigned; names
            // with '<' are backing fields of static auto-properties.
            var fields = game.GetTypes()
                .Where(t => t.IsClass && t.Namespace?.StartsWith("Furrow.Game") == true && !t.IsNested)
                .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.Name.Contains('<'))
                .ToList();
            // Without this, a filter that matched nothing would let the loop below pass.
            Assert.NotEmpty(fields);
            foreach (var f in fields)
            {
                // Reading a field by reflection first runs its class's static initialisers, so a
                // value assigned there shows up here.
                var value = f.GetValue(null);
                // A value type is compared with its default, such as 0 or false, and a reference
                // type with null, so a static string set to "" would fail.
                var expected = f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null;
                if (f.DeclaringType!.Name == "Services") continue; // the outside services start as quiet stand-ins
                Assert.True(Equals(expected, value), $"{f.DeclaringType.Name}.{f.Name} starts at {value}");
            }
            var names = fields.Select(f => f.DeclaringType!.Name + "." + f.Name).ToHashSet();
            foreach (var wanted in new[]
            {
                "MenuUiHandler.levelNo", "MenuUiHandler.myMode", "MenuUiHandler.carNumber", "MenuUiHandler.flagcount",
                "MenuUiHandler.Instance", "PlayerCollisionControll.Pass", "PlayerCollisionControll.instance",
                "SpawnParking.instance", "SliderComplete.instance", "ThingsAttachParking.instance", "ThingsAttachParking.countads",
            })
                Assert.Contains(wanted, names);
        }
        finally
        {
            context.Unload();
        }
    }

    [Fact]
    public void ClassWideReference_IsEmptiedWithItsScene()
    {
        var world = new World { RethrowErrors = true };
        world.Scenes.SetBuildList([new("One", 0, "", []), new("Two", 1, "", [])]);
        world.Scenes.Preparer = info => w =>
        {
            if (info.Name == "One") w.CreateObject("Spawner").AddComponent<Furrow.Game.Level.SpawnParking>();
        };
        world.Scenes.Load("One");
        world.Step(0.016f);
        Assert.NotNull(Furrow.Game.Level.SpawnParking.instance);
        world.Scenes.Load("Two");
        world.Step(0.016f);
        Assert.Null(Furrow.Game.Level.SpawnParking.instance);
    }
}
