namespace Furrow.Release;

/// <summary>A step of the release that failed, with what to tell the person who ran it.</summary>
public sealed class ReleaseException(string message) : Exception(message);
