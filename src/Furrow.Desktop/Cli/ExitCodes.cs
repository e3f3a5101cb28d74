namespace Furrow.Desktop.Cli;

/// <summary>How the game ended, for scripts and window tests.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int BadArguments = 1;
    public const int NoDisplay = 2;
    public const int BrokenScene = 3;
    public const int WindowFailed = 4;
}
