using System.Diagnostics;

namespace Furrow.Release;

/// <summary>Runs <c>dotnet publish</c> for one target into a folder of its own, away from the developer's build output.</summary>
public sealed class Publisher(string repository, string workFolder, Action<string> say)
{
    private string Project => Path.Combine(repository, "src", "Furrow.Desktop", "Furrow.Desktop.csproj");

    /// <summary>Publishes the game for <paramref name="target"/> and returns the folder that holds it.</summary>
    public string Publish(Target target, Compilation compilation, string? windowsIcon, IEnumerable<string> extraProperties)
    {
        var output = Path.Combine(workFolder, "publish", $"{target.Rid}-{compilation}".ToLowerInvariant());
        if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
        List<string> args =
        [
            "publish", Project,
            "-c", "Release",
            "-r", target.Rid,
            "--self-contained",
            // Its own obj and bin: a release build never disturbs the developer's, nor one target another's.
            "--artifacts-path", Path.Combine(workFolder, "build"),
            "-o", output,
            "-nologo",
            "-p:PublishTrimmed=true",
            "-p:DebugType=none",
            "-p:GenerateDocumentationFile=false",
            // The game speaks English; the libraries' translated messages would only be carried along.
            "-p:SatelliteResourceLanguages=en",
        ];
        switch (compilation)
        {
            case Compilation.ReadyToRun:
                args.Add("-p:PublishReadyToRun=true");
                // The framework and the game precompiled as one image: it starts faster than each assembly on its own.
                args.Add("-p:PublishReadyToRunComposite=true");
                break;
            case Compilation.NativeAot:
                args.Add("-p:PublishAot=true");
                // The processor features the just-in-time compiler uses on any machine of the last fifteen years
                // (SSE4.2 and the like). Compiled for the bare x86-64 baseline instead, vector arithmetic rounds a
                // little differently, and a run recorded on a JIT build no longer plays back the same.
                if (target.Rid.EndsWith("-x64", StringComparison.Ordinal)) args.Add("-p:IlcInstructionSet=x86-64-v2");
                break;
        }
        if (target.Platform == Platform.Windows)
        {
            // The game project makes these a window with no console beside it and puts the icon in the executable.
            args.Add("-p:FurrowWindowsRelease=true");
            if (windowsIcon != null) args.Add($"-p:FurrowIcon={windowsIcon}");
        }
        args.AddRange(extraProperties);

        say($"{target.Rid}: dotnet publish ({compilation})");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new ReleaseException($"dotnet publish for {target.Rid} failed (exit {process.ExitCode}):{Environment.NewLine}{stdout.Result}{stderr.Result}");
        return output;
    }
}
