using Furrow.Engine;

namespace Furrow.Game.Farm;

/// <summary>Lets its object's animation play for the first seconds of a level only.</summary>
#pragma warning disable CS8981 // the scenes name this component so
public sealed class xyzz : Component
{
}
#pragma warning restore CS8981
