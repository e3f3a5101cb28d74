using Furrow.Engine.Scenes.Files;

namespace Furrow.Engine.Tests.Scenes;

/// <summary>Makes a copy of a prefab under its own object as soon as it wakes, as the game's spawners do.</summary>
public sealed class Spawner : Component
{
    public static SceneFileLoader? Loader;

    public string prefab = "";

    protected override void Awake() => Loader!.Instantiate(World, prefab, Object);
}
