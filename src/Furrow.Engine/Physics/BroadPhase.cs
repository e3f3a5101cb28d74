namespace Furrow.Engine.Physics;

/// <summary>How the physics finds the pairs of colliders worth a close look.</summary>
public enum BroadPhase
{
    /// <summary>A uniform grid in the ground plane; only colliders that moved are looked at again.</summary>
    Grid,
    /// <summary>Every pair, every step: slow, kept as the reference the grid is checked against.</summary>
    EveryPair,
}
