using Furrow.Engine;
using Furrow.Game.Menu;

namespace Furrow.Game.Level;

/// <summary>
/// Shows the truck picked in the showroom as soon as the parking scene is created. The parking spawner takes the
/// vehicle tagged "Player" on the scene's second frame, before the level handler's own truck choice is due, and
/// would otherwise place the scene's default truck and then see it swapped for the chosen one where it stood.
/// </summary>
public sealed class ShowroomChoice : Component
{
    public SceneObject? Truck1;
    public SceneObject? Truck2;
    public SceneObject? Truck3;

    protected override void Awake()
    {
        var car = MenuUiHandler.carNumber;
        if (car is < 1 or > 3) return;
        Truck1?.SetActive(car == 1);
        Truck2?.SetActive(car == 2);
        Truck3?.SetActive(car == 3);
    }
}
