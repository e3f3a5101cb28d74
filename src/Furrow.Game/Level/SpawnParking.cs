using Furrow.Engine;

namespace Furrow.Game.Level;

/// <summary>Prepares a level of the parking scene: places the player's vehicle at the level's start point.</summary>
public sealed class SpawnParking : Component
{
    public static SpawnParking? instance;

    /// <summary>The level's vehicle in the parking scene.</summary>
    public SceneObject? Tractor;

    protected override void Start() => instance = this;
}
