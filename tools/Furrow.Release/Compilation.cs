namespace Furrow.Release;

/// <summary>How the game's code reaches the player's machine. All three are self-contained and trimmed.</summary>
public enum Compilation
{
    /// <summary>IL only, compiled as it first runs: the slowest start, kept to measure against.</summary>
    Jit,

    /// <summary>IL with precompiled code beside it; the just-in-time compiler only re-tunes hot code.</summary>
    ReadyToRun,

    /// <summary>One native executable, no just-in-time compiler at all: the fastest start where it can be built.</summary>
    NativeAot,
}
