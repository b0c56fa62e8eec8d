/*
 * Runs the lab from the command line. The options ask either for a comparison of two earlier
 * outputs, which ends the process once its page is written, or for a batch of plans that LabRunner
 * plays on several threads. The batch's results then go to CSV files and a report page in the
 * output folder, and the measurements taken around the playing are printed. The exit code is 0 on
 * success, 1 on an I/O or access error, and whatever Parse set when it returns no options.
 */
using System.Diagnostics;
using System.Runtime;
using Spectre.Console;
using Stardrift.Lab;
using Stardrift.Lab.Output;
using Stardrift.Lab.Report;
using Stardrift.Lab.Runs;

var options = LabOptions.Parse(args, Console.Out, Console.Error, out int code);
if (options == null) return code;

try
{
    if (options.Compare is { } pair)
    {
        string page = ComparePage.Write(pair.Before, pair.After, options.Out);
        Console.WriteLine("Comparison written to " + page);
        return 0;
    }

    Directory.CreateDirectory(options.Out);
    var plans = options.Plans();
    Console.WriteLine("Stardrift lab: " + options);
    var clock = Stopwatch.StartNew();
    var processor = Process.GetCurrentProcess().TotalProcessorTime;
    long allocated = GC.GetTotalAllocatedBytes();
    // Null when no replays are wanted: RunPlayer then drops the world's recorder, which spares
    // each run the cost of recording.
    Func<RunPlan, RunRecording>? recording = options.Replays ? plan => LabReplays.For(options.Out, plan) : null;
    RunResult[] results;
    if (options.Quiet || !AnsiConsole.Profile.Capabilities.Interactive)
    {
        results = LabRunner.PlayAll(plans, options.Threads, recording: recording);
    }
    else
    {
        // The compiler cannot tell that the lambda below assigns the variable, so it needs a value
        // first; Start returns only after the lambda has run.
        results = [];
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask("runs", maxValue: plans.Count);
                results = LabRunner.PlayAll(plans, options.Threads, _ => task.Increment(1), recording);
            });
    }
    double seconds = clock.Elapsed.TotalSeconds;
    double processorSeconds = (Process.GetCurrentProcess().TotalProcessorTime - processor).TotalSeconds;
    allocated = GC.GetTotalAllocatedBytes() - allocated;
    CsvFiles.WriteAll(options.Out, results);
    string report = ReportPage.Write(options.Out, results);
    // Runs step at 60 frames per game second: 36,000 frames are 600 game seconds, which played in
    // 20 s of clock time prints as 30x.
    double gameSeconds = results.Sum(r => r.Frames) / 60.0;
    Console.WriteLine($"{results.Length} runs in {seconds:F1} s ({results.Length / seconds:F2} runs/s, {gameSeconds / seconds:F0}x real time over {options.Threads} threads)");
    // Processor time is what the runs cost whatever else the machine is doing; on a busy machine the clock is not.
    Console.WriteLine($"Processor time {processorSeconds:F1} s: {gameSeconds / processorSeconds:F0}x real time per processor second; {allocated / (1024.0 * 1024.0) / results.Length:F1} MB allocated a run");
    // Every collection stops all the runs at once, so its pauses are the part of the time that no core can share.
    double paused = GC.GetTotalPauseDuration().TotalSeconds;
    Console.WriteLine($"Collections paused every run for {paused:F2} s ({100 * paused / seconds:F1} % of the time; {GC.CollectionCount(0)} collections, {(GCSettings.IsServerGC ? "server" : "workstation")} collector)");
    Console.WriteLine("Report written to " + report);
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("stardrift-lab: cannot write to " + options.Out + ": " + e.Message);
    return 1;
}
