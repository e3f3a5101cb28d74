namespace Furrow.Desktop.Cli;

/// <summary>How the game ended, for scripts and window tests.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int BadArguments = 1;
    public const int NoDisplay = 2;
    public const int BrokenScene = 3;
    public const int WindowFailed = 4;
    /// <summary>The game stopped on a fault; a crash report was written to the data folder where it could be.</summary>
    public const int Crashed = 5;
}
