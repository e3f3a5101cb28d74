using Furrow.Engine;
using Furrow.Engine.Animation;
using Furrow.Engine.Physics;
using Furrow.Game.Course;
using Furrow.Game.Play;

namespace Furrow.Game.Farm;

/// <summary>The farmer: walks his path to the tubewell, stops there and shows its start button.</summary>
#pragma warning disable CS8981 // the scenes name this component so
public sealed class kissan : Component
{
    public const string TubewellTag = "tubewell";
    public const string IdleState = "idle";
    /// <summary>The field is watered this long after the tubewell is started.</summary>
    public const float WateringSeconds = 10f;

    /// <summary>The farmer's animator: it plays its "idle" state when he reaches the tubewell and stops
    /// walking.</summary>
    public Animator? anim;
    /// <summary>Read by nothing: setting it has no effect.</summary>
    public SceneObject? gelimati;
    /// <summary>Read by nothing: setting it has no effect.</summary>
    public SceneObject? cam;
    /// <summary>The tubewell's start button, hidden until the farmer is there.</summary>
    public SceneObject? strtbtn;

    private bool _tubewellStarted;

    protected override void OnTriggerEnter(BoxCollider other) => StartRoutine(Arrived(other.Object));

    private IEnumerator<Wait> Arrived(SceneObject entering)
    {
        yield return Wait.NextFrame;
        if (entering.Tag != TubewellTag) yield break;
        anim?.Play(IdleState);
        var walker = GetComponent<MovePathScript>();
        if (walker != null) walker.Enabled = false;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        strtbtn?.SetActive(true);
    }

    /// <summary>
    /// Starts the tubewell; the level completes once the field is watered. The tubewell starts once, so its button
    /// goes: left up, it would sit over the complete panel's buttons.
    /// </summary>
    public void tubewell_Click()
    {
        if (_tubewellStarted) return;
        _tubewellStarted = true;
        strtbtn?.SetActive(false);
        StartRoutine(compltecall());
    }

    public IEnumerator<Wait> compltecall()
    {
        yield return Wait.For(WateringSeconds);
        GameUI.Instance?.Complete_Call();
    }
}
#pragma warning restore CS8981
