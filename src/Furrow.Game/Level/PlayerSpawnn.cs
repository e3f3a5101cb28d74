using Furrow.Engine;

namespace Furrow.Game.Level;

/// <summary>A marker some story objects carry; it has no behaviour.</summary>
public sealed class PlayerSpawnn : Component
{
}
