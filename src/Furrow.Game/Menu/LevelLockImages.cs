using Furrow.Engine;
using Furrow.Game.State;

namespace Furrow.Game.Menu;

/// <summary>Opens the parking panel's level buttons up to the parking progress when the panel first shows.</summary>
public sealed class LevelLockImages : Component
{
    /// <summary>Element i is the button of parking level i + 2.</summary>
    public List<SceneObject> LevelBtns = new();

    /// <summary>Element i is the lock picture of parking level i + 2.</summary>
    public List<SceneObject> LockImage = new();

    protected override void Start() => unlock(Prefs.GetInt(SavedKeys.ParkingLevels));

    internal void unlock(int a) => LevelUnlocks.Open(LevelBtns, LockImage, a);
}
