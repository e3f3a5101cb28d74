using Furrow.Engine;

namespace Furrow.Vehicles;

/// <summary>Shows the player's speed and whether the engine runs.</summary>
public sealed class Dashboard : Component
{
}
