namespace Furrow.Game.Platform;

/// <summary>Records named events without parameters, without waiting for delivery, never throwing.</summary>
public interface IAnalytics
{
    void Record(string eventName);
}
