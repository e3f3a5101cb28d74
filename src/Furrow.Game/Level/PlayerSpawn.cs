using Furrow.Engine;
using Furrow.Game.Farm;
using Furrow.Game.Menu;
using Furrow.Game.Play;

namespace Furrow.Game.Level;

/// <summary>
/// Starts a story level: places the level's vehicle at its start point, shows the first instruction, and
/// when the level's countdown <see cref="timr"/> runs out swaps the required objects in and the
/// non-required ones out. Each level group carries one; only the active level's one starts.
/// </summary>
public sealed class PlayerSpawn : Component
{
    public const float PlacingDelay = 0.02f;
    public const float CameraPullOutDelay = 4f;
    public const float SwapDelay = 0.01f;
    public const string GoatOfferText = "Buy this goat trailer";
    public const string GoatTransportText = "Transport Goat Trailer to your Farmhouse";

    /// <summary>The vehicle placed at the start point: the scene's choice in the harvester levels, else the one tagged "Player".</summary>
    public SceneObject? Car;
    /// <summary>Hidden at the start of the levels played with other machines than the trucks (see <see cref="StoryLevels"/>).</summary>
    public SceneObject? Vehicles;
    /// <summary>The level's opening cutscene, switched on when the level starts; empty for none.</summary>
    public SceneObject? Cutscn;
    /// <summary>The start point: the vehicle is placed at its position and rotation.</summary>
    public SceneObject? Carpos;
    /// <summary>The level's 3-D guide arrows over its targets, which the equipment switches as the task moves on.</summary>
    public List<SceneObject> Arrows = new();
    /// <summary>Objects switched on when the countdown `timr` runs out.</summary>
    public List<SceneObject> required = new();
    /// <summary>Objects switched off when the countdown `timr` runs out.</summary>
    public List<SceneObject> nonrequired = new();
    /// <summary>Seconds of game time until the required and non-required objects swap.</summary>
    public float timr;

    public static PlayerSpawn? instance;

    protected override void Start()
    {
        instance = this;
        Cutscn?.SetActive(true);
        var level = StoryLevels.Of(MenuUiHandler.levelNo);
        if (level.StartText != null) SetInstruction(level.StartText);
        if (level.Machine != StoryMachine.Truck) Vehicles?.SetActive(false);
        if (level.PullsCameraOut) Invoke(nameof(CamSet), CameraPullOutDelay);
        Invoke(nameof(PositionAssinging), PlacingDelay);
    }

    protected override void Update()
    {
        timr -= Clock.DeltaTime;
        if (timr > 0f) return;
        Invoke(nameof(Req), SwapDelay);
        Invoke(nameof(NonThing), SwapDelay);
        World.Log.Write("TimeKhtm");
        SetInstruction("");
        Enabled = false;
    }

    public void PositionAssinging()
    {
        if (StoryLevels.Of(MenuUiHandler.levelNo).Machine != StoryMachine.Harvester) Car = World.FindWithTag("Player");
        if (Car == null || Carpos == null) return;
        Car.Position = Carpos.Position;
        Car.Rotation = Carpos.Rotation;
    }

    public void CamSet() => ThingsAttach.instance?.CameraFarSet();

    public void Req()
    {
        foreach (var obj in required) obj.SetActive(true);
    }

    public void NonThing()
    {
        foreach (var obj in nonrequired) obj.SetActive(false);
    }

    /// <summary>The goat-trailer offer of level 9; it is free.</summary>
    public void Purchase_Goat()
    {
        SetInstruction("");
        Invoke(nameof(CamSet), CameraPullOutDelay);
        SetInstruction(GoatTransportText);
    }

    private static void SetInstruction(string text)
    {
        var guiText = GameUI.Instance?.GUITEXT;
        if (guiText != null) guiText.Text = text;
    }
}
