using Rickshaw.Desktop;

try
{
    var options = CommandLine.Parse(args);
    if (options.Help)
    {
        Console.Out.WriteLine(CommandLine.Usage);
        return 0;
    }
    if (options.Headless) return HeadlessRunner.Run(options, Console.Error);
    return WindowRunner.Run(options, Console.Error);
}
catch (UsageException e)
{
    Console.Error.WriteLine("rickshaw: " + e.Message);
    return 2;
}
