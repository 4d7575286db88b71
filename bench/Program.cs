using Rickshaw.Bench;

var benches = new Dictionary<string, Func<int>>(StringComparer.OrdinalIgnoreCase)
{
    ["frameloop"] = FrameLoopBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["renderbench"] = RenderBench.Run,
    ["city"] = CityBench.Run,
    ["town"] = TownBench.Run,
    ["scenes"] = ScenesBench.Run,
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
return bench();
