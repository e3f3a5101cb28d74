namespace Furrow.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("furrow: the window is not built yet");
        return args.Length >= 0 ? 1 : 0;
    }
}
