namespace Furrow.Engine;

/// <summary>A running timed routine; ends when its steps run out, it is stopped, or its owner goes away.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }

    internal IEnumerator<Wait> Steps { get; }

    internal double ResumeAt { get; set; }

    internal long ResumeNotBeforeFrame { get; set; }

    public bool IsDone { get; internal set; }
}
