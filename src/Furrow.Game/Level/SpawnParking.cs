using Furrow.Engine;

namespace Furrow.Game.Level;

/// <summary>Prepares a level of the parking scene: places the player's vehicle at the level's start point.</summary>
public sealed class SpawnParking : Component
{
    public SceneObject? Tractorpos;
    /// <summary>The level's vehicle in the parking scene.</summary>
    public SceneObject? Tractor;
    public List<SceneObject> req = new();
    public List<SceneObject> nonReq = new();
    public List<SceneObject> arrows = new();

    public static SpawnParking? instance;

    protected override void Start() => instance = this;
}
