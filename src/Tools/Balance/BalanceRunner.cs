using System.Collections.Concurrent;
using System.Diagnostics;

namespace MosaicCrew.Tools.Balance;

/// <summary>
/// Plays every (level, seed) pair, on <c>jobs</c> child processes of the program when it can start them
/// (each process has its own game, so runs never share state), else one after another in this process.
/// </summary>
public sealed class BalanceRunner
{
    public required string contentDir;
    public int jobs = Environment.ProcessorCount;
    /// <summary>Called once per finished run, from any thread.</summary>
    public Action<BalanceRun>? finished;

    /// <summary>Runs that play at once for <paramref name="runs"/> runs: one without a program to start again (in tests).</summary>
    public int JobsFor(int runs) => HostProgram.Command() == null ? 1 : Math.Clamp(jobs, 1, Math.Max(1, runs));

    public List<BalanceRun> Run(IReadOnlyList<string> levels, int seeds)
    {
        // Large levels take longest, so they start first and the last runs are short ones.
        var work = new List<(string level, int seed)>();
        for (int i = levels.Count - 1; i >= 0; i--)
            for (int seed = 1; seed <= seeds; seed++) work.Add((levels[i], seed));
        var results = new ConcurrentBag<BalanceRun>();
        if (JobsFor(work.Count) <= 1)
        {
            foreach (var (level, seed) in work) Done(BalanceWorker.Play(contentDir, level, seed));
        }
        else
        {
            var queue = new ConcurrentQueue<(string level, int seed)>(work);
            var threads = Enumerable.Range(0, Math.Min(jobs, work.Count)).Select(_ => new Thread(() => Serve(queue)) { IsBackground = true }).ToList();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
        }
        var order = levels.Select((l, i) => (l, i)).ToDictionary(p => p.l, p => p.i);
        return results.OrderBy(r => order.GetValueOrDefault(r.level)).ThenBy(r => r.seed).ToList();

        void Done(BalanceRun run)
        {
            results.Add(run);
            finished?.Invoke(run);
        }

        void Serve(ConcurrentQueue<(string level, int seed)> queue)
        {
            Process? process = null;
            try
            {
                while (queue.TryDequeue(out var item))
                {
                    process ??= StartWorker();
                    var run = process == null ? null : Ask(process, item.level, item.seed);
                    if (run == null)
                    {
                        // The child died or could not start: this run is lost with a reason, the next gets a new child.
                        run = new BalanceRun { level = item.level, seed = item.seed };
                        run.problems.Add($"{item.level}: seed {item.seed}: the worker process {(process == null ? "could not start" : "stopped without an answer")}.");
                        Stop(process);
                        process = null;
                    }
                    Done(run);
                }
            }
            finally { Stop(process); }
        }
    }

    Process? StartWorker()
    {
        var info = HostProgram.StartInfo(new[] { "balance", "--worker", "--content", Path.GetFullPath(contentDir) });
        if (info == null) return null;
        info.RedirectStandardInput = info.RedirectStandardOutput = info.RedirectStandardError = true;
        try
        {
            var process = Process.Start(info);
            if (process == null) return null;
            // The children's own messages would tear the progress bar; a lost run names its reason instead.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            return process;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { return null; }
    }

    static BalanceRun? Ask(Process process, string level, int seed)
    {
        try
        {
            process.StandardInput.WriteLine($"{level}\t{seed}");
            process.StandardInput.Flush();
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null)
                if (line.StartsWith(BalanceWorker.RESULT_MARK, StringComparison.Ordinal))
                    return BalanceRun.FromJson(line[BalanceWorker.RESULT_MARK.Length..]);
        }
        catch (IOException) { }
        return null;
    }

    static void Stop(Process? process)
    {
        if (process == null) return;
        try
        {
            process.StandardInput.Close();
            if (!process.WaitForExit(5000)) process.Kill(true);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException) { }
        process.Dispose();
    }
}
