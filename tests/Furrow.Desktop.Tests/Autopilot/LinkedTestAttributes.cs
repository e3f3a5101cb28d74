namespace Furrow.Game.Tests.Autopilot;

// The story levels' autopilot plays are linked in from the game's tests to be run headless here, once, so that their
// inputs can be written into an input script. Inside that namespace these stand-ins take the place of xunit's test
// attributes, so this project does not run those plays as tests of its own a second time.

[AttributeUsage(AttributeTargets.Method)]
internal sealed class FactAttribute : Attribute;

[AttributeUsage(AttributeTargets.Method)]
internal sealed class TheoryAttribute : Attribute;

[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
internal sealed class MemberDataAttribute(string memberName) : Attribute
{
    public string MemberName { get; } = memberName;
}

[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
internal sealed class InlineDataAttribute(params object?[] data) : Attribute
{
    public object?[] Data { get; } = data;
}
