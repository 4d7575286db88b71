/*
 * Runs the benchmark named by the first argument while a tee keeps what it prints, then exits with
 * 2 for an unknown name, 1 for a missed goal, or the benchmark's own code.
 */
using Rickshaw.Bench;

var benches = new Dictionary<string, Func<int>>(StringComparer.OrdinalIgnoreCase)
{
    ["frameloop"] = FrameLoopBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["renderbench"] = RenderBench.Run,
    ["city"] = CityBench.Run,
    ["town"] = TownBench.Run,
    ["scenes"] = ScenesBench.Run,
    ["race"] = RaceBench.Run,
    ["endless"] = EndlessBench.Run,
    ["frameallocs"] = FrameAllocsBench.Run,
};

if (args.Length == 0 || args[0] == "list")
{
    foreach (var name in benches.Keys) Console.WriteLine(name);
    return 0;
}
if (!benches.TryGetValue(args[0], out var bench))
{
    Console.Error.WriteLine($"unknown benchmark '{args[0]}'; try: {string.Join(", ", benches.Keys)}");
    return 2;
}
// The run fails when its closing line misses the goal, so a script can tell a regression from a pass.
var tee = new GoalLine.Tee(Console.Out);
Console.SetOut(tee);
var code = bench();
tee.Flush();
// The last line that yields a verdict wins; with none, null == false is false and the benchmark's
// own code stands.
var verdict = tee.Lines.Select(l => GoalLine.Met(args[0], l)).LastOrDefault(v => v is not null);
if (code == 0 && verdict == false)
{
    Console.Error.WriteLine($"{args[0]}: missed its goal");
    return 1;
}
return code;
