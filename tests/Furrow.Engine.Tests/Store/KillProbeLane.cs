using System.Diagnostics;
using System.Globalization;
using Furrow.Engine.Store;

namespace Furrow.Engine.Tests.Store;

/// <summary>
/// Runs the store kill probe again and again on one folder, killing it (SIGKILL on Linux) at a random
/// moment each time, then opens a copy of what it left and checks every acknowledged write is there.
/// </summary>
internal sealed class KillProbeLane
{
    public const int KeyCount = 50;
    private static readonly TimeSpan PatienceForProbe = TimeSpan.FromSeconds(60);

    private readonly string _probeAssembly;
    private readonly string _folder;
    private readonly string _checkFolder;
    private readonly Random _random;
    private readonly int _slowMilliseconds;

    // The highest acknowledged write of each key, and of "last", over all rounds so far.
    private readonly int[] _acknowledged = new int[KeyCount];
    private int _lastAcknowledged;
    // The highest "last" found in the store so far; it may be one past an acknowledged write.
    private int _highestStored;

    /// <param name="slowMilliseconds">The pause the probe makes after each row it writes, inside the commit (0: none).</param>
    public KillProbeLane(string probeAssembly, string folder, string checkFolder, int seed, int slowMilliseconds = 0)
    {
        _slowMilliseconds = slowMilliseconds;
        _probeAssembly = probeAssembly;
        _folder = folder;
        _checkFolder = checkFolder;
        _random = new Random(seed);
    }

    public DurabilityTally Run(int rounds)
    {
        // The folder exists from the start: a probe killed during start-up may not have made it yet.
        Directory.CreateDirectory(_folder);
        var tally = new DurabilityTally();
        for (int round = 0; round < rounds; round++)
            tally += RunRound();
        return tally;
    }

    private enum KillMoment { AfterWrites, AfterDelay, DuringStartUp }

    private DurabilityTally RunRound()
    {
        var moment = _random.Next(6) switch
        {
            0 => KillMoment.DuringStartUp,
            1 or 2 or 3 => KillMoment.AfterWrites,
            _ => KillMoment.AfterDelay,
        };
        // Slowed, a write takes a few pauses: a few dozen writes are as many moments as thousands unslowed.
        int writesBeforeKill = _slowMilliseconds > 0 ? _random.Next(1, 40) : _random.Next(1, 2000);
        int delayMilliseconds = moment == KillMoment.DuringStartUp ? _random.Next(20, 250) : _random.Next(5, 61);

        var problems = new List<string>();
        var acks = new List<int>();
        using var ready = new ManualResetEventSlim();
        using var enoughWrites = new ManualResetEventSlim();

        using var probe = Process.Start(new ProcessStartInfo(DotnetHost())
        {
            ArgumentList = { _probeAssembly, _folder, "--slow-ms", _slowMilliseconds.ToString(CultureInfo.InvariantCulture) },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var errors = probe.StandardError.ReadToEndAsync();
        var reader = Task.Factory.StartNew(() =>
        {
            while (probe.StandardOutput.ReadLine() is { } line)
            {
                if (line == "ready")
                    ready.Set();
                // A line cut short by the kill has no "!" and does not count as acknowledged.
                else if (line.EndsWith('!') && int.TryParse(line.AsSpan(0, line.Length - 1), CultureInfo.InvariantCulture, out var index))
                {
                    lock (acks)
                    {
                        acks.Add(index);
                        if (acks.Count >= writesBeforeKill)
                            enoughWrites.Set();
                    }
                }
            }
        }, TaskCreationOptions.LongRunning);

        bool waited = moment switch
        {
            KillMoment.AfterWrites => enoughWrites.Wait(PatienceForProbe),
            KillMoment.AfterDelay => ready.Wait(PatienceForProbe),
            _ => true,
        };
        if (!waited)
            problems.Add($"the probe did not get going within {PatienceForProbe.TotalSeconds} s");
        if (moment != KillMoment.AfterWrites)
            Thread.Sleep(delayMilliseconds);

        bool killed = !probe.HasExited;
        try
        {
            probe.Kill();
        }
        catch (InvalidOperationException)
        {
            killed = false;
        }
        probe.WaitForExit();
        reader.Wait();
        var errorText = errors.Result.Trim();
        if (!killed)
            problems.Add($"the probe ended by itself (exit code {probe.ExitCode}): {errorText}");

        int unreadable = 0;
        if (errorText.Length > 0)
        {
            // The probe's own open reports a store the previous kill left unusable.
            unreadable++;
            problems.Add($"the probe reported: {errorText}");
        }

        foreach (var index in acks)
        {
            _acknowledged[index % KeyCount] = Math.Max(_acknowledged[index % KeyCount], index);
            _lastAcknowledged = Math.Max(_lastAcknowledged, index);
        }
        // A probe numbers its writes on from the stored "last"; the kill may have caught one more write
        // done but not yet reported.
        int highestPossible = Math.Max(_lastAcknowledged, _highestStored) + 1;

        var (lost, wrong, halfDone, storeUnreadable) = CheckCopy(highestPossible, problems);
        return new DurabilityTally
        {
            Kills = killed ? 1 : 0,
            KillsDuringStartUp = killed && acks.Count == 0 ? 1 : 0,
            AcknowledgedWrites = acks.Count,
            LostWrites = lost,
            WrongValues = wrong,
            HalfDoneActions = halfDone,
            UnreadableStores = unreadable + storeUnreadable,
            Problems = problems,
        };
    }

    // Checks a copy, so the next probe meets the files exactly as the kill left them and has to recover them itself.
    private (int Lost, int Wrong, int HalfDone, int Unreadable) CheckCopy(int highestPossible, List<string> problems)
    {
        if (Directory.Exists(_checkFolder))
            Directory.Delete(_checkFolder, recursive: true);
        TempFolder.CopyStoreFiles(_folder, _checkFolder);

        var log = new List<string>();
        var opened = SqliteSettingsStore.Open(_checkFolder, log.Add);
        if (opened is not SqliteSettingsStore store || log.Count > 0)
        {
            (opened as IDisposable)?.Dispose();
            problems.Add("the store could not be read after a kill: " + string.Join(" | ", log));
            return (0, 0, 0, 1);
        }

        using (store)
        {
            int lost = 0, wrong = 0, halfDone = 0;
            var last = store.GetInt("last");
            if (last < _lastAcknowledged)
            {
                lost++;
                problems.Add($"\"last\" is {last}, but {_lastAcknowledged} was acknowledged");
            }
            if (last > highestPossible)
            {
                wrong++;
                problems.Add($"\"last\" is {last}, but no write beyond {highestPossible} was made");
            }
            _highestStored = Math.Max(_highestStored, last);

            for (int key = 0; key < KeyCount; key++)
            {
                var value = store.GetInt($"k{key}");
                if (value < _acknowledged[key])
                {
                    lost++;
                    problems.Add($"k{key} is {value}, but {_acknowledged[key]} was acknowledged");
                }
                if (value != 0 && (value % KeyCount != key || value > highestPossible))
                {
                    wrong++;
                    problems.Add($"k{key} is {value}, a value never written to it");
                }
            }
            // Each write sets its "k" and "last" in one group: the store holds both halves of an action or neither.
            if (last > 0 && store.GetInt($"k{last % KeyCount}") != last)
            {
                halfDone++;
                problems.Add($"\"last\" is {last}, but k{last % KeyCount} is {store.GetInt($"k{last % KeyCount}")}: half an action");
            }
            for (int key = 0; key < KeyCount; key++)
            {
                if (store.GetInt($"k{key}") > last)
                {
                    halfDone++;
                    problems.Add($"k{key} is {store.GetInt($"k{key}")}, past \"last\" {last}: half an action");
                }
            }
            return (lost, wrong, halfDone, 0);
        }
    }

    private static string DotnetHost()
    {
        // The test host normally runs under the dotnet muxer itself; otherwise the SDK names it.
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
            return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
