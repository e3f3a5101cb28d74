using Furrow.Engine;

namespace Furrow.Vehicles;

/// <summary>The on-screen driving controls: arrows and pedals, or a steering wheel, by the control scheme.</summary>
public sealed class DrivingButtons : Component
{
}
