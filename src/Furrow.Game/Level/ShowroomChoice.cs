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
    /// <summary>The truck shown when the first showroom truck was picked; the other two are then hidden.</summary>
    public SceneObject? Truck1;
    /// <summary>The truck shown when the second showroom truck was picked; the other two are then hidden.</summary>
    public SceneObject? Truck2;
    /// <summary>The truck shown when the third showroom truck was picked; the other two are then hidden. With no pick
    /// (the scene opened on its own) all three stay as the file has them.</summary>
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
