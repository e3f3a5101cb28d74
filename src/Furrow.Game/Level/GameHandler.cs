using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Game.Menu;
using Furrow.Vehicles;

namespace Furrow.Game.Level;

/// <summary>
/// Prepares the story scene for the chosen level: switches on the level's object group, shows the vehicle
/// picked in the showroom and paints the flags in the flag chosen in the menu.
/// </summary>
public sealed class GameHandler : Component
{
    /// <summary>The vehicle and the flags are set just after the first frame, once every object has started.</summary>
    public const float TruckSelectionDelay = 0.009f;

    /// <summary>Element k - 1 is the object group of level k.</summary>
    public List<SceneObject> levels = new();
    /// <summary>Truck 1 of the showroom, shown when it was chosen.</summary>
    public SceneObject? Truck1;
    /// <summary>Truck 2 of the showroom, shown when it was chosen.</summary>
    public SceneObject? Truck2;
    /// <summary>Truck 3 of the showroom, shown when it was chosen.</summary>
    public SceneObject? Truck3;
    /// <summary>The scenery shared by every level, switched on when the level starts.</summary>
    public SceneObject? Environment;
    /// <summary>One material per flag choice, by <see cref="MenuUiHandler.flagcount"/>.</summary>
    public List<Material> flagMaterials = new();
    /// <summary>A flag painted in the material of the chosen flag.</summary>
    public MeshRenderer? MeshFlag;
    /// <summary>A second flag painted in the material of the chosen flag.</summary>
    public MeshRenderer? MeshFlag1;
    /// <summary>A third flag painted in the material of the chosen flag.</summary>
    public MeshRenderer? MeshFlag2;

    public static GameHandler? Instance;

    protected override void Awake()
    {
        Environment?.SetActive(true);
        Instance = this;
        selectLevel();
    }

    protected override void Start() => Invoke(nameof(TruckSelectionMethod), TruckSelectionDelay);

    public void selectLevel()
    {
        var index = MenuUiHandler.levelNo - 1;
        if (index >= 0 && index < levels.Count) levels[index].SetActive(true);
    }

    public void TruckSelectionMethod()
    {
        var car = MenuUiHandler.carNumber;
        if (car is >= 1 and <= 3)
        {
            Truck1?.SetActive(car == 1);
            Truck2?.SetActive(car == 2);
            Truck3?.SetActive(car == 3);
            var buttons = World.FindComponent<DrivingButtons>();
            if (buttons != null) buttons.Enabled = true;
        }
        var flag = MenuUiHandler.flagcount;
        if (flag is >= 0 and <= 4 && flag < flagMaterials.Count)
        {
            var material = flagMaterials[flag];
            if (MeshFlag != null) MeshFlag.Material = material;
            if (MeshFlag1 != null) MeshFlag1.Material = material;
            if (MeshFlag2 != null) MeshFlag2.Material = material;
        }
    }
}
