/*
 * Guards the rule that the game's static fields start empty in a new process and return to that
 * state when SharedState.Reset runs. The starting values are read from a second copy of the game
 * in its own load context, because other tests may have changed this process's copy. Reset is
 * tested on the ordinary copy by filling fields, services and links first and then checking them
 * by reflection. A last test shows that a static reference to a component goes away with its
 * scene.
 */
using System.Reflection;
using System.Runtime.Loader;
using Furrow.Engine;
using Furrow.Game.App;
using Furrow.Game.Course;
using Furrow.Game.Farm;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Game.State;
using Furrow.Game.Tests.Play;
using Furrow.Vehicles;

namespace Furrow.Game.Tests.State;

public class SharedStateTests
{
    /// <summary>
    /// Loads a fresh copy of the game into its own load context, so its class-wide fields are as a new process
    /// has them, whatever other tests did to this process's copy.
    /// </summary>
    private static Assembly FreshGame(out AssemblyLoadContext context)
    {
        // Collectible, so that Unload can release this copy once nothing refers to it any more.
        context = new AssemblyLoadContext("fresh-game", isCollectible: true);
        var shared = new[] { "Furrow.Engine", "Furrow.Vehicles" };
        context.Resolving += (ctx, name) => null;
        var dir = Path.GetDirectoryName(typeof(MenuUiHandler).Assembly.Location)!;
        // Loaded before the game, so its references to these two find the copies in this context
        // and their static state is fresh as well.
        foreach (var n in shared) context.LoadFromAssemblyPath(Path.Combine(dir, n + ".dll"));
        return context.LoadFromAssemblyPath(typeof(MenuUiHandler).Assembly.Location);
    }

    [Fact]
    public void EveryClassWideField_StartsAtZeroFalseOrEmpty()
    {
        var game = FreshGame(out var context);
        try
        {
            // Takes the assignable static fields of top-level game classes. Constants and readonly
            // fields are left out because they cannot be reset, and names containing '<', such as
            // the backing fields of auto-properties, are skipped too.
            var fields = game.GetTypes()
                .Where(t => t.IsClass && t.Namespace?.StartsWith("Furrow.Game") == true && !t.IsNested)
                .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.Name.Contains('<'))
                .ToList();
            Assert.NotEmpty(fields);
            foreach (var f in fields)
            {
                // Reading a static field through reflection runs the class's initialisers first,
                // so a field that is given a starting value shows it here.
                var value = f.GetValue(null);
                // The default of a value type, or null for a reference; an empty string or list
                // would therefore fail.
                var expected = f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null;
                if (f.DeclaringType!.Name == "Services") continue; // the outside services start as quiet stand-ins
                Assert.True(Equals(expected, value), $"{f.DeclaringType.Name}.{f.Name} starts at {value}");
            }
            var names = fields.Select(f => f.DeclaringType!.Name + "." + f.Name).ToHashSet();
            // Names fields that have to be among those checked. If one were renamed or made
            // readonly it would drop out of the query unnoticed, and the loop above would still
            // pass.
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
    public void Reset_PutsEveryClassWideFieldServiceAndReferenceBack()
    {
        // Gives each kind of shared state a value other than its default: numbers, an enum,
        // component references, the cached loader, the services and the links.
        var world = new World { RethrowErrors = true };
        var hud = world.CreateObject("Hud");
        MenuUiHandler.levelNo = 7;
        MenuUiHandler.myMode = MenuUiHandler.mode.pickDrop;
        MenuUiHandler.carNumber = 2;
        MenuUiHandler.flagcount = 3;
        GameUI.soundcount = 2;
        ThingsAttach.countads = 4;
        PlayerCollisionControll.Pass = 1;
        GameUI.Instance = hud.AddComponent<GameUI>();
        GuideRoute.instance = hud.AddComponent<GuideRoute>();
        DrivingButtons.Active = hud.AddComponent<DrivingButtons>();
        // Reading the property fills the _loader field behind it, so Reset has something to clear.
        _ = GameBoot.Loader;
        var ads = new RecordingAds();
        Services.Ads = ads;
        Services.Analytics = new RecordingAnalytics();
        Services.Network = new SwitchableNetwork();
        GameLinks.Current = new GameLinks { StorePage = "https://elsewhere.example/" };

        SharedState.Reset();

        // Goes through the list Reset itself offers, so a static field added to it later is
        // covered without a change here.
        foreach (var field in SharedState.ClassWideFields)
        {
            var fresh = field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null;
            Assert.True(Equals(fresh, field.GetValue(null)), $"{field.DeclaringType!.Name}.{field.Name} is {field.GetValue(null)}");
        }
        // The loop would pass on an incomplete list, so two fields are looked up by name.
        var names = SharedState.ClassWideFields.Select(f => f.DeclaringType!.Name + "." + f.Name).ToList();
        Assert.Contains("GuideRoute.instance", names);
        Assert.Contains("GameBoot._loader", names);
        Assert.Null(DrivingButtons.Active);
        // Links and services are never null at rest, so they are compared with a new GameLinks and
        // with the doubles put in above.
        Assert.Equal(new GameLinks().StorePage, GameLinks.Current.StorePage);
        Assert.NotSame(ads, Services.Ads);
        Assert.IsNotType<RecordingAnalytics>(Services.Analytics);
        Assert.False(Services.Network.IsReachable);
    }

    [Fact]
    public void ClassWideReference_IsEmptiedWithItsScene()
    {
        var world = new World { RethrowErrors = true };
        world.Scenes.SetBuildList([new("One", 0, "", []), new("Two", 1, "", [])]);
        // Only scene One creates a SpawnParking. In Two nothing can overwrite the reference, so a
        // null there means it was cleared with the old scene.
        world.Scenes.Preparer = info => w =>
        {
            if (info.Name == "One") w.CreateObject("Spawner").AddComponent<Furrow.Game.Level.SpawnParking>();
        };
        world.Scenes.Load("One");
        // The load takes effect in the step, and the component has set its instance by the end of
        // it.
        world.Step(0.016f);
        Assert.NotNull(Furrow.Game.Level.SpawnParking.instance);
        world.Scenes.Load("Two");
        world.Step(0.016f);
        Assert.Null(Furrow.Game.Level.SpawnParking.instance);
    }
}
