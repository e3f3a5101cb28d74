using Furrow.Engine.Physics;

namespace Furrow.Engine.Tests.Physics;

/// <summary>Writes down the trigger reports its object gets, as "enter B" / "exit B".</summary>
public sealed class ContactLog : Component
{
    public List<string> Lines { get; } = new();

    protected override void OnTriggerEnter(BoxCollider other) => Lines.Add("enter " + other.Object.Name);

    protected override void OnTriggerExit(BoxCollider other) => Lines.Add("exit " + other.Object.Name);
}
