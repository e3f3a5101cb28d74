using System.Reflection;
using Furrow.Game.Tests.Autopilot;
using Furrow.Game.Tests.Parking;

namespace Furrow.Game.Tests.Play;

/// <summary>
/// One message at a time, at the smallest interface size. Every level the autopilot plays, from its opening
/// through its play to its result panel, is watched for two messages over each other (see
/// <see cref="MessageLayout"/>): the autopilot's own runs watch at full size, and these run each of them once
/// more, with its first vehicle, at 70%.
/// </summary>
public sealed class MessageLayoutTests : IDisposable
{
    private const float Smallest = 0.7f;

    private static readonly Type[] Plays = [typeof(StoryAutopilotTests), typeof(HaulAutopilotTests), typeof(ParkingLevelTests)];

    public void Dispose()
    {
        LevelStart.InterfaceScale = 1f;
        LevelStart.Reset();
    }

    /// <summary>Every test of the autopilot classes, named "Class.Method".</summary>
    public static TheoryData<string> Runs()
    {
        var data = new TheoryData<string>();
        foreach (var type in Plays)
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
                if (method.GetCustomAttribute<FactAttribute>() != null) data.Add($"{type.Name}.{method.Name}");
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Level_ShowsOneMessageAtATime_AtTheSmallestInterface(string run)
    {
        var (typeName, methodName) = (run[..run.IndexOf('.')], run[(run.IndexOf('.') + 1)..]);
        var type = Plays.Single(t => t.Name == typeName);
        var method = type.GetMethod(methodName)!;
        LevelStart.InterfaceScale = Smallest;
        var instance = Activator.CreateInstance(type)!;
        try
        {
            method.Invoke(instance, FirstCase(type, method));
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        finally
        {
            (instance as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void Watch_FindsTheOverlapOfTwoCards()
    {
        // The watch itself: a level with the task pop-up moved onto the level pill fails at once.
        var driver = LevelStart.Story(1, 1);
        var popup = Furrow.Game.Play.GameUI.Instance!.Ins_Corvane!;
        popup.GetComponent<Furrow.Engine.UI.UiRect>()!.Offset = new System.Numerics.Vector2(104, 24);
        popup.SetActive(true);
        var failure = Assert.ThrowsAny<Exception>(() => { for (var i = 0; i < 12; i++) driver.Step(); });
        Assert.Contains("InstructionPopup", failure.Message);
        Assert.Contains("LevelPill", failure.Message);
    }

    /// <summary>The first row of a theory's data (inline or a member), or nothing for a fact.</summary>
    private static object?[]? FirstCase(Type type, MethodInfo method)
    {
        if (method.GetCustomAttributes<InlineDataAttribute>().FirstOrDefault() is { } inline) return inline.GetData(method).First();
        if (method.GetCustomAttribute<MemberDataAttribute>() is { } member)
        {
            var source = type.GetProperty(member.MemberName, BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
                         ?? type.GetMethod(member.MemberName, BindingFlags.Public | BindingFlags.Static)?.Invoke(null, null);
            return ((IEnumerable<object?[]>)source!).First();
        }
        return null;
    }
}
